using DinoCare.Engine.Content;
using DinoCare.Engine.Scene;
using DinoCare.Game;

namespace DinoCare.Game.Tests.App;

/// <summary>
/// A headless game with the managers of start-up, the bundle manager reading the temp folder, the host bridge
/// recording page events, and an "EntityManager" object under which worlds are placed. Bundles are written into
/// the temp folder by the test.
/// </summary>
internal sealed class WorldFixture : IDisposable
{
    /// <summary>The scene-model id of the world bundle (the file's name) in <see cref="SetSceneModels"/>'s default list.</summary>
    public const string WORLD_BUNDLE = "world_r6b2";

    private readonly GameFixture _game = new();

    public WorldFixture()
    {
        Host = new TestHostBridge(_game.Host.Runtime);
        new SceneObject("GamelinkBridge", _game.Host.Runtime).AddComponent<BridgeManager>();
        _game.CreateManagers();
        Global = GlobalManager.Instance!;
        Global.SceneObject.AddComponent<AssetBundleManager>();
        EntityManager = new SceneObject("EntityManager", _game.Host.Runtime);
        Global.Init(EntityManager);
        SetSceneModels(("splash", Config.AB_UI_SPLASH), (WORLD_BUNDLE, Config.AB_VERSION_NAME));
    }

    public TestHostBridge Host { get; }

    public GlobalManager Global { get; }

    public SceneObject EntityManager { get; }

    public LogCapture Logs => _game.Logs;

    public Engine.Hosting.HeadlessHost Engine => _game.Host;

    /// <summary>The host-bridge calls so far as "method(args)".</summary>
    public List<string> HostCalls => Host.Instance!.Calls.Select(c => c.Method + "(" + string.Join(",", c.Args) + ")").ToList();

    /// <summary>The home page's scene models as (id, name).</summary>
    public void SetSceneModels(params (string? Id, string? Name)[] models) =>
        _game.View.mSceneModels = models.Select(m => new SceneModel { id = m.Id, name = m.Name }).ToList();

    /// <summary>Writes bundle <paramref name="bundleName"/> with one template per name; each template has a child "content".</summary>
    public void WriteBundle(string bundleName, params string[] templateNames)
    {
        var writer = new AssetBundleWriter();
        foreach (var name in templateNames)
        {
            writer.Add(name, Template(name));
        }

        writer.WriteTo(_game.Folder.File(bundleName));
    }

    /// <summary>Writes the world bundle with all seven templates.</summary>
    public void WriteWorldBundle() => WriteBundle(
        WORLD_BUNDLE,
        Config.AB_MODEL_DOOR,
        Config.AB_MODEL_HUD,
        Config.AB_MODEL_DNA,
        Config.AB_MODEL_ARM,
        Config.AB_MODEL_GENE,
        Config.AB_MODEL_NURSERY,
        Config.AB_MODEL_TOOLS);

    /// <summary>Writes the species bundles "0" to "3", each with its park, nursery and lab model named after the species ("model_dna_2").</summary>
    public void WriteSpeciesBundles(params int[] species)
    {
        foreach (var n in species)
        {
            var writer = new AssetBundleWriter();
            foreach (var model in new[] { Config.AB_DINOSAUR_MODEL_HUD, Config.AB_DINOSAUR_MODEL_NURSERY, Config.AB_DINOSAUR_MODEL_DNA })
            {
                writer.Add(model, Template(model + "_" + n));
            }

            writer.WriteTo(_game.Folder.File(n.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        }
    }

    public void DeleteBundle(string bundleName) => File.Delete(_game.Folder.File(bundleName));

    /// <summary>Runs frames until <paramref name="condition"/> holds, giving file reads real time.</summary>
    public Task<bool> Until(Func<bool> condition) => _game.Until(condition);

    public void Dispose()
    {
        _game.Dispose();
        Host.Dispose();
    }

    private static SceneObject Template(string name)
    {
        var template = SceneObject.CreateTemplate(name);
        SceneObject.CreateChild("content", template.Transform);
        return template;
    }
}

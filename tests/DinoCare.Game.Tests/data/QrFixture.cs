using DinoCare.Engine.Content;
using DinoCare.Engine.Scene;
using DinoCare.Engine.Text;
using DinoCare.Engine.UI;
using DinoCare.Game.Tests.App;
using DinoCare.Game.Tests.Net;

namespace DinoCare.Game.Tests.Data;

/// <summary>
/// A visitor in the park against the real game server: logged in, the home page read, the park screen shown
/// over a park world, with empty nursery and lab worlds to go to; the launch with the game's own link prefix.
/// </summary>
internal sealed class QrFixture : IAsyncDisposable
{
    private InProcessServer? _server;

    private TestHostBridge? _bridge;

    /// <summary>Made in the test's own flow, so that its log lines are the test's.</summary>
    public QrFixture()
    {
        Game = new GameFixture();
    }

    public GameFixture Game { get; }

    public UserView View => Game.View;

    public DataManager Data => DataManager.Instance!;

    public UIManager UI => UIManager.Instance!;

    /// <summary>The park, with the visitor owning a dinosaur of <paramref name="owned"/> (fossil, gene) named "Blue", or none.</summary>
    public async Task OpenAsync((int Fossil, int Gene)? owned)
    {
        var server = _server = await InProcessServer.StartAsync();
        var game = Game;
        game.Launch = LaunchSettings.DEFAULT.WithServer(server.Address);
        _bridge = new TestHostBridge(game.Host.Runtime);
        new SceneObject("GamelinkBridge", game.Host.Runtime).AddComponent<BridgeManager>();
        new SceneObject("App", game.Host.Runtime).AddComponent<DinoCare.Game.App>();
        game.CreateManagers();
        var manager = game.Host.Runtime.FindRoot("Manager")!;
        manager.AddComponent<AssetManager>().mResources = new BuiltInResources(BuiltStore.Root);
        manager.AddComponent<DataManager>().Load(LanguageStatus.Chinese);
        manager.AddComponent<SoundManager>().InitSoundSlots();
        manager.AddComponent<EntityManager>().Init();
        UiSystem.For(game.Host.Runtime).Fonts = new FontLibrary(Repository.Fonts);
        manager.AddComponent<UIManager>();
        StorageManager.Instance!.Save(UIHUD.FTUE_KEY, 1);
        var global = GlobalManager.Instance!;
        global.mHudAsset = SceneObject.CreateTemplate("model_hud");
        global.mDnaAsset = SceneObject.CreateTemplate("model_dna");
        global.mNurseryAsset = SceneObject.CreateTemplate("model_nursery");
        global.ShowWorld(GameWorld.HUD);

        bool done = false;
        HttpHelper.Login("scanner", server.HostToken("scanner"), () => done = true);
        Assert.True(await game.Until(() => done));
        done = false;
        HttpHelper.HomePage(() => done = true);
        Assert.True(await game.Until(() => done));
        if (owned is { } kind)
        {
            done = false;
            HttpHelper.Create(game.View.GetDinosaur(kind.Fossil, kind.Gene)!.id!, "Blue", () => done = true);
            Assert.True(await game.Until(() => done));
        }

        UI.ShowDialog(Config.UI_HUD, UIManager.UILevel.Hud)!.GetComponent<UIHUD>()!.Init();
        // The park's first heartbeat answered, so that what the test sees from here on is the link's.
        Assert.True(await game.Until(() => Answered("GetUser: ") > 0));
        game.Logs.Clear();
    }

    /// <summary>How many requests to <paramref name="api"/> went out since the park showed.</summary>
    public int Sent(string api) => Game.Logs.Info.Count(l => l.StartsWith("post request => " + api + "?", StringComparison.Ordinal));

    /// <summary>How many answers labelled <paramref name="label"/> ("Create: ", "Release: ") arrived.</summary>
    public int Answered(string label) => Game.Logs.Info.Count(l => l.StartsWith(label, StringComparison.Ordinal));

    /// <summary>The visitor's dinosaur as the server now holds it: (record id, kind main type, sub type, name), read afresh.</summary>
    public async Task<(string? Id, string? Fossil, string? Gene, string? Name)> OnServer()
    {
        int before = Answered("GetUser: ");
        HttpHelper.GetUser();
        Assert.True(await Game.Until(() => Answered("GetUser: ") > before));
        var d = View.GetMyDinosaur();
        return (string.IsNullOrEmpty(d?.dinosaur_id) ? null : d!.id, d?.main_type, d?.sub_type, d?.name);
    }

    public UIRelease? ShownRelease() =>
        UI.GetDialog(Config.UI_RELEASE) is { ActiveInHierarchy: true } dialog ? dialog.GetComponent<UIRelease>() : null;

    public void Step(int frames = 1) => Game.Host.Step(frames);

    public async ValueTask DisposeAsync()
    {
        _bridge?.Dispose();
        Game.Dispose();
        if (_server != null)
        {
            await _server.DisposeAsync();
        }
    }
}

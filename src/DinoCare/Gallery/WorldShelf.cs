using DinoCare.Engine;
using DinoCare.Engine.Animation;
using DinoCare.Engine.Content;
using DinoCare.Engine.Scene;

namespace DinoCare.Gallery;

/// <summary>
/// The world bundle ("R6B2") opened from the content folder, and the engine scenes of the five places read
/// from the built-in store's "Scenes/" folder (the content folder's own "Resources" when the builder wrote
/// one there, else the store beside the executable). <see cref="Show"/> loads a place's scene, gives the gate
/// camera its machine from the scene's "camera_machine" template and lays the world's template in it.
/// </summary>
public sealed class WorldShelf
{
    /// <summary>The world bundle's name.</summary>
    public const string BundleName = "R6B2";

    /// <summary>The engine scenes of the places, in the order the game visits them.</summary>
    public static readonly string[] SceneNames = ["door", "hud", "dna", "nursery", "tools"];

    private readonly EngineRuntime _runtime;
    private readonly AssetBundle? _bundle;
    private readonly BuiltInResources _store;
    private readonly Dictionary<string, SceneFile> _scenes = new(StringComparer.Ordinal);

    public WorldShelf(EngineRuntime runtime, AssetBundleStore bundles, BuiltInResources store)
    {
        ArgumentNullException.ThrowIfNull(bundles);
        _runtime = runtime;
        _store = store;
        _bundle = bundles.Open(BundleName);
        foreach (var name in SceneNames)
        {
            var json = store.Load<TextAsset>("Scenes/" + name);
            if (json == null)
            {
                EngineLog.Error($"gallery: no scene file Scenes/{name}.json in {store.RootFolder}");
                continue;
            }

            var file = SceneFile.Read(json.Bytes);
            _scenes[name] = file;
            runtime.Scenes.Register(file.Description);
        }
    }

    /// <summary>True when the bundle opened and every scene file was read.</summary>
    public bool Complete => _bundle != null && _scenes.Count == SceneNames.Length;

    /// <summary>The bundle's entries of templates, for the log.</summary>
    public IEnumerable<string> TemplateNames =>
        _bundle?.Entries.Where(e => e.Kind == AssetKinds.Template.Name).Select(e => e.Name) ?? [];

    /// <summary>The scene file of <paramref name="scene"/>, or null.</summary>
    public SceneFile? Scene(string scene) => _scenes.GetValueOrDefault(scene);

    /// <summary>A template of the world bundle, or null.</summary>
    public SceneObject? Template(string name) => _bundle?.Load<SceneObject>(name);

    /// <summary>The main camera of the scene loaded last (the one before it lingers until the end of that frame), or null.</summary>
    public SceneObject? Camera => _runtime.Roots.LastOrDefault(r => r.Name == "Main Camera");

    /// <summary>Loads <paramref name="scene"/> and lays <paramref name="world"/> in it; returns the world, or null when either is missing.</summary>
    public SceneObject? Show(string scene, string world)
    {
        var template = Template(world);
        if (!_scenes.TryGetValue(scene, out var file) || template == null || !_runtime.Scenes.Load(scene))
        {
            EngineLog.Error($"gallery: cannot show {world} in scene {scene}");
            return null;
        }

        if (file.CameraMachine != null && Camera is { } camera)
        {
            var machine = _store.Load<SceneObject>(file.CameraMachine)?.GetComponent<AnimationStateMachine>();
            if (machine == null)
            {
                EngineLog.Error($"gallery: scene {scene} names the camera machine {file.CameraMachine}, which the store does not hold");
            }
            else
            {
                machine.CopyTo(camera);
            }
        }

        return SceneObject.Instantiate(template, null, _runtime);
    }
}

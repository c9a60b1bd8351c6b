using DinoCare.Engine.Mathematics;
using DinoCare.Engine.Rendering;

namespace DinoCare.Engine.Scene;

/// <summary>
/// Engine scenes by name. Loading one destroys (at the end of the frame) every root that does not survive
/// scene changes, then creates the scene's "Main Camera" and "Directional Light" roots.
/// </summary>
public sealed class SceneManager
{
    private readonly EngineRuntime _runtime;
    private readonly Dictionary<string, SceneDescription> _scenes = new(StringComparer.Ordinal);

    internal SceneManager(EngineRuntime runtime)
    {
        _runtime = runtime;
    }

    /// <summary>The scene loaded last, or null before the first load.</summary>
    public SceneDescription? Active { get; private set; }

    /// <summary>Raised after a scene has been loaded.</summary>
    public event Action<SceneDescription>? Loaded;

    public IEnumerable<string> Names => _scenes.Keys;

    public void Register(SceneDescription scene) => _scenes[scene.Name] = scene;

    public bool Contains(string name) => _scenes.ContainsKey(name);

    /// <summary>Loads a registered scene; false (and an error log) for an unknown name.</summary>
    public bool Load(string name)
    {
        if (!_scenes.TryGetValue(name, out var scene))
        {
            EngineLog.Error($"Unknown engine scene '{name}'.");
            return false;
        }

        foreach (var root in _runtime.Roots.ToArray())
        {
            if (!root.SurvivesSceneChanges)
            {
                root.Destroy();
            }
        }

        Active = scene;
        var cameraObject = new SceneObject("Main Camera", _runtime);
        cameraObject.Transform.Position = scene.CameraPosition;
        cameraObject.Transform.LookAt(scene.CameraTarget);
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = scene.FieldOfView;
        camera.NearClip = scene.NearClip;
        camera.FarClip = scene.FarClip;
        camera.ClearColor = scene.SkyColor;

        var lightObject = new SceneObject("Directional Light", _runtime);
        lightObject.Transform.Rotation = MathUtil.LookRotation(scene.LightDirection);
        var light = lightObject.AddComponent<DirectionalLight>();
        light.Color = scene.LightColor;
        light.Intensity = scene.LightIntensity;
        light.AmbientColor = scene.AmbientColor;
        light.ShadowDistance = scene.ShadowDistance;

        Loaded?.Invoke(scene);
        return true;
    }
}

using System.Numerics;
using BenchmarkDotNet.Attributes;
using DinoCare.Content.Species;
using DinoCare.Content.Tables;
using DinoCare.Engine.Animation;
using DinoCare.Engine.Content;
using DinoCare.Engine.Hosting;
using DinoCare.Engine.Navigation;
using DinoCare.Engine.Physics;
using DinoCare.Engine.Rendering;
using DinoCare.Engine.Scene;
using DinoCare.Game;

namespace DinoCare.Benchmarks;

/// <summary>
/// One headless park frame as the game drives it: the twelve park dinosaurs spawned by the entity manager on the
/// builder's tables, each a 12-node model holding every clip of its species, idling, walking, meeting and
/// fighting on the park ground, with the encounter check once a second as in the game (so one frame in sixty
/// carries it); and one encounter check on its own. Measured after ten minutes of park life, so every sequence
/// and fight the tables name has been seen. Goal: under 1 ms a frame and 0 B allocated a frame.
/// </summary>
[MemoryDiagnoser]
public class ParkEntitiesBenchmark
{
    private const float FrameSeconds = 1f / 60f;
    private const int NodesPerModel = 12;
    private const float SettleSeconds = 600f;
    private HeadlessHost _host = null!;
    private EntityManager _entities = null!;
    private string _tables = "";

    [GlobalSetup]
    public void Setup()
    {
        _tables = Directory.CreateTempSubdirectory("dinocare-bench-tables").FullName;
        DataTables.WriteAll(Path.Combine(_tables, "Data"));

        _host = new HeadlessHost(FrameSeconds);
        var runtime = _host.Runtime;
        var manager = new SceneObject("Manager", runtime);
        var global = manager.AddComponent<GlobalManager>();
        manager.AddComponent<AssetManager>().mResources = new BuiltInResources(_tables);
        var data = manager.AddComponent<DataManager>();
        data.mRandom = new Random(11);
        data.Load(LanguageStatus.Chinese);
        manager.AddComponent<SoundManager>().InitSoundSlots();
        _entities = manager.AddComponent<EntityManager>();
        _entities.Init();
        _entities.mRandom = new Random(12);

        var ground = new SceneObject("Ground", runtime).AddComponent<NavArea>();
        ground.CellSize = 0.5f;
        ground.SetOutlines(new Vector2[] { new(33f, -71f), new(176f, -71f), new(176f, -36.5f), new(33f, -36.5f) });
        var camera = new SceneObject("Camera", runtime).AddComponent<Camera>();
        camera.Transform.Position = new Vector3(100f, 10f, -10f);
        camera.Transform.LookAt(new Vector3(100f, 0f, -45f));

        global.mHudWorld = new SceneObject("model_hud", runtime);
        global.mHudDinosaurRaptorAsset = Model(0);
        global.mHudDinosaurStegosaurusAsset = Model(1);
        global.mHudDinosaurTrexAsset = Model(2);
        global.mHudDinosaurTriceratopAsset = Model(3);
        _entities.CreateHudDinosaurs();
        _host.Step((int)(SettleSeconds / FrameSeconds));
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        Directory.Delete(_tables, recursive: true);
    }

    [Benchmark]
    public void Frame() => _host.Step();

    [Benchmark]
    public void EncounterCheck() => _entities.RefreshHudEntities();

    /// <summary>A park model of a species: a chain of nodes, a body box, every clip of the species moving the chain, an agent and an obstacle.</summary>
    private static SceneObject Model(int fossil)
    {
        var root = SceneObject.CreateTemplate(SpeciesClips.Prefixes[fossil]);
        root.Layer = Layers.NameToLayer("Entity");
        var parent = root.Transform;
        for (int n = 0; n < NodesPerModel; n++)
        {
            parent = SceneObject.CreateChild($"N{n}", parent).Transform;
        }

        var body = SceneObject.CreateChild("Body", root.Transform);
        body.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        body.AddComponent<MeshRenderer>().Mesh = MeshFactory.Box(new Vector3(1.5f, 1.5f, 3f));
        var player = root.AddComponent<ClipPlayer>();
        var names = ClipNames.For(fossil);
        for (int i = 0; i < names.Count; i++)
        {
            player.AddClip(Clip(names[i], 1f + (i * 0.1f)));
        }

        var agent = root.AddComponent<NavAgent>();
        agent.Radius = 1f;
        agent.Speed = 2f;
        agent.StoppingDistance = 0.25f;
        agent.Acceleration = 6f;
        agent.Enabled = false;
        var obstacle = root.AddComponent<NavObstacle>();
        obstacle.Radius = 1f;
        obstacle.Enabled = false;
        root.AddComponent(new BoxCollider { Center = new Vector3(0f, 1f, 0f), Size = new Vector3(1.5f, 1.5f, 3f) });
        return root;
    }

    private static AnimationClip Clip(string name, float length)
    {
        var curves = new List<NodeCurve>();
        var path = "";
        float[] times = [0f, length * 0.25f, length * 0.5f, length * 0.75f, length];
        for (int n = 0; n < NodesPerModel; n++)
        {
            path = n == 0 ? "N0" : $"{path}/N{n}";
            var rotations = new Quaternion[times.Length];
            for (int k = 0; k < times.Length; k++)
            {
                rotations[k] = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.3f * MathF.Sin(k * MathF.PI / 2f));
            }

            rotations[^1] = rotations[0];
            curves.Add(new NodeCurve(path, null, new RotationTrack(times, rotations), null));
        }

        return new AnimationClip(name, curves, length);
    }
}

using System.Numerics;
using BenchmarkDotNet.Attributes;
using DinoCare.Content.Props;
using DinoCare.Content.Species;
using DinoCare.Content.Sounds;
using DinoCare.Content.Tables;
using DinoCare.Engine.Animation;
using DinoCare.Engine.Content;
using DinoCare.Engine.Hosting;
using DinoCare.Engine.Navigation;
using DinoCare.Engine.Rendering;
using DinoCare.Engine.Scene;
using DinoCare.Engine.Services;
using DinoCare.Game;

namespace DinoCare.Benchmarks;

/// <summary>
/// Headless nursery frames as the game drives them: the visitor's T-rex made by the entity manager on the builder's
/// tables, a 12-node model holding every clip of its species, on the nursery pen, with the builder's own prop
/// bundles. <see cref="ToyFlow"/> runs a whole toy flow (the ball drops for 3.5 s, the dinosaur takes it at the middle
/// point and plays its ball play, the callback) in 25 s of frames and reports per frame, so the flow's start (two
/// models loaded and placed) is spread over its frames; <see cref="FrameWhilePlaying"/> is one frame in the middle of
/// the play, with the toy in the mouth and a ball play that loops (steady state). Goal: under 1 ms a frame, 0 B a
/// frame in steady state. On the shared 15-core build machine: 0.84 us a frame over a whole flow (10 B a frame, the
/// flow's two model loads spread over its 1500 frames) and 0.77 us a frame of steady play, 0 B.
/// </summary>
[MemoryDiagnoser]
public class NurseryEntitiesBenchmark
{
    private const float FrameSeconds = 1f / 60f;
    private const int FlowFrames = 25 * 60;
    private const int NodesPerModel = 12;
    private static readonly Vector3 Middle = new(119.1f, 0f, 15f);
    private readonly NurseryPropModel _ball = new() { id = PropIds.Toys[0] };
    private HeadlessHost? _flowHost;
    private HeadlessHost? _playHost;
    private EntityNursery _flowDino = null!;
    private string _folder = "";
    private int _calls;

    [GlobalSetup(Target = nameof(ToyFlow))]
    public void SetupFlow()
    {
        WriteContent();
        (_flowHost, _flowDino) = Nursery(loopingPlay: false);

        // One flow first, so that everything a flow touches has been seen once.
        ToyFlow();
    }

    [GlobalSetup(Target = nameof(FrameWhilePlaying))]
    public void SetupPlay()
    {
        WriteContent();
        (_playHost, var playing) = Nursery(loopingPlay: true);
        EntityNurseryPlace(playing);
        EntityManager.For(_playHost.Runtime)!.PlayToy(_ball, _ => throw new InvalidOperationException("a looping play never ends"));
        _playHost.Step(10 * 60);
        if (playing.mStatus != DinoNurseryStatus.Play || playing.mToy == null)
        {
            throw new InvalidOperationException("the dinosaur is not playing: " + playing.mStatus);
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _flowHost?.Dispose();
        _playHost?.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    [Benchmark(OperationsPerInvoke = FlowFrames)]
    public void ToyFlow()
    {
        var entities = EntityManager.For(_flowHost!.Runtime)!;
        entities.ResetNurseryStatus();
        EntityNurseryPlace(_flowDino);
        int before = _calls;
        entities.PlayToy(_ball, _ => _calls++);
        _flowHost.Step(FlowFrames);
        if (_calls != before + 1)
        {
            throw new InvalidOperationException("the toy flow did not call back once in " + FlowFrames + " frames: " + _flowDino.mStatus);
        }
    }

    [Benchmark]
    public void FrameWhilePlaying() => _playHost!.Step();

    private void WriteContent()
    {
        _folder = Directory.CreateTempSubdirectory("dinocare-bench-nursery").FullName;
        DataTables.WriteAll(Path.Combine(_folder, "Data"));
        SoundLibrary.WriteAll(Path.Combine(_folder, "Sound"));
        PropBundles.WriteAll(_folder);
    }

    private static void EntityNurseryPlace(EntityNursery dino)
    {
        dino.mAgent!.Enabled = false;
        dino.Transform.Position = Middle;
        dino.Transform.Rotation = Quaternion.Identity;
    }

    private (HeadlessHost Host, EntityNursery Dino) Nursery(bool loopingPlay)
    {
        var host = new HeadlessHost(FrameSeconds);
        var runtime = host.Runtime;
        runtime.Settings = new SettingsStore(Path.Combine(_folder, "settings.json"));
        var manager = new SceneObject("Manager", runtime);
        var global = manager.AddComponent<GlobalManager>();
        manager.AddComponent<AssetManager>().mResources = new BuiltInResources(_folder);
        manager.AddComponent<AssetBundleManager>();
        var data = manager.AddComponent<DataManager>();
        data.mRandom = new Random(11);
        data.Load(LanguageStatus.Chinese);
        if (loopingPlay)
        {
            foreach (var row in data.mDinoNurseryPlayBallDataList)
            {
                row.actions = [new DinoAnimData { name = "Rex_Play_Ball", count = 0 }];
            }
        }

        manager.AddComponent<SoundManager>().InitSoundSlots();
        manager.AddComponent<ViewModelContext>().InitViewModels();
        var user = UserView.Current!;
        user.mUserModel = new UserModel
        {
            user_dinosaur = new UserDinosaurModel
            {
                dinosaur_id = "kind",
                friendship = new DinosaurIndexModel { value = 60 },
                health_point = new DinosaurIndexModel { value = 60 },
            },
        };
        var entities = manager.AddComponent<EntityManager>();
        entities.Init();
        entities.mRandom = new Random(12);

        var pen = new SceneObject("Walkable", runtime).AddComponent<NavArea>();
        pen.CellSize = 0.5f;
        pen.SetOutlines(new Vector2[] { new(107f, -4f), new(131f, -4f), new(131f, 25f), new(107f, 25f) });
        global.mNurseryWorld = new SceneObject("model_nursery", runtime);
        global.mNurseryDinoAsset = Model(2);
        entities.CreateNurseryDinosaur(2, 0, false);
        var dino = entities.mNurseryEntity ?? throw new InvalidOperationException("no nursery dinosaur");
        host.Step(60);
        return (host, dino);
    }

    /// <summary>A nursery model of a species: a chain of nodes with the mouth anchors at its end, a body box, every clip of the species moving the chain, an agent and an obstacle.</summary>
    private static SceneObject Model(int fossil)
    {
        var root = SceneObject.CreateTemplate(SpeciesClips.Prefixes[fossil]);
        var parent = root.Transform;
        for (int n = 0; n < NodesPerModel; n++)
        {
            parent = SceneObject.CreateChild($"N{n}", parent).Transform;
        }

        SceneObject.CreateChild("toy_jot", parent);
        SceneObject.CreateChild("treat_jot", parent);
        var body = SceneObject.CreateChild("Body", root.Transform);
        body.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        body.AddComponent<MeshRenderer>().Mesh = MeshFactory.Box(new Vector3(1.5f, 1.5f, 3f));
        var player = root.AddComponent<ClipPlayer>();
        var names = ClipNames.For(fossil);
        for (int i = 0; i < names.Count; i++)
        {
            player.AddClip(Clip(names[i], names[i].EndsWith("_Eat", StringComparison.Ordinal) || names[i].EndsWith("_Aggressive", StringComparison.Ordinal) ? 4f : 1f + (i * 0.1f)));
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
        return root;
    }

    private static AnimationClip Clip(string name, float length)
    {
        var curves = new List<NodeCurve>();
        var path = "";
        float[] times = [0f, length * 0.25f, length * 0.5f, length * 0.75f, length];
        for (int n = 0; n < NodesPerModel; n++)
        {
            path = n == 0 ? "N0" : path + "/N" + n;
            var turns = times.Select((t, k) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.1f * MathF.Sin(k + n))).ToArray();
            curves.Add(new NodeCurve(path, rotation: new RotationTrack(times, turns)));
        }

        return new AnimationClip(name, curves, length);
    }
}

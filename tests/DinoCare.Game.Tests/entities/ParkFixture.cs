using System.Numerics;
using DinoCare.Content.Tables;
using DinoCare.Engine.Animation;
using DinoCare.Engine.Hosting;
using DinoCare.Engine.Mathematics;
using DinoCare.Engine.Navigation;
using DinoCare.Engine.Rendering;
using DinoCare.Engine.Scene;
using DinoCare.Engine.Services;
using DinoCare.Game.Tests.App;

namespace DinoCare.Game.Tests.Entities;

/// <summary>
/// A headless park at a fixed frame time: "Manager" with the global, data, sound and entity managers (tables set
/// by the test, or the builder's own), the park ground as walkable area, a park world object at the origin, a
/// camera, and small park models per species (every clip of the species at a known length, a box body, an agent
/// and an obstacle of radius 1).
/// </summary>
internal sealed class ParkFixture : IDisposable
{
    /// <summary>The park's walkable rectangle, world x and z.</summary>
    public static readonly Vector2 WalkMin = new(33f, -71f);

    public static readonly Vector2 WalkMax = new(176f, -36.5f);

    public const float AgentRadius = 1f;

    public const float AgentSpeed = 2f;

    public const float StoppingDistance = 0.25f;

    public ParkFixture(float frameSeconds = 1f / 60f, int seed = 7)
    {
        Host = new HeadlessHost(frameSeconds, new SteppedClock());
        Manager = new SceneObject("Manager", Host.Runtime);
        Global = Manager.AddComponent<GlobalManager>();
        Data = Manager.AddComponent<DataManager>();
        Data.mRandom = new Random(seed);
        Sound = Manager.AddComponent<SoundManager>();
        Sound.InitSoundSlots();
        Entities = Manager.AddComponent<EntityManager>();
        Entities.Init();
        Entities.mRandom = new Random(seed);

        var ground = new SceneObject("Ground", Host.Runtime).AddComponent<NavArea>();
        ground.CellSize = 0.5f;
        Vector2[] outline = [new(WalkMin.X, WalkMin.Y), new(WalkMax.X, WalkMin.Y), new(WalkMax.X, WalkMax.Y), new(WalkMin.X, WalkMax.Y)];
        ground.SetOutlines(outline);

        Park = new SceneObject("model_hud", Host.Runtime);
        Global.mHudWorld = Park;
        Camera = new SceneObject("Camera", Host.Runtime).AddComponent<Camera>();
        CameraAt(100f);
    }

    public HeadlessHost Host { get; }

    public LogCapture Logs { get; } = new();

    public SceneObject Manager { get; }

    public GlobalManager Global { get; }

    public DataManager Data { get; }

    public SoundManager Sound { get; }

    public EntityManager Entities { get; }

    public SceneObject Park { get; }

    public Camera Camera { get; }

    /// <summary>The error lines other than the come's own ("mStatus: ", "turnback0: ", "turnback1: ").</summary>
    public IEnumerable<string> OtherErrors => Logs.Errors.Where(e =>
        !e.StartsWith("mStatus: ", StringComparison.Ordinal) && !e.StartsWith("turnback", StringComparison.Ordinal));

    /// <summary>Puts the camera at x, 10 m up at z = −10, looking down the park towards z = −45.</summary>
    public void CameraAt(float x)
    {
        Camera.Transform.Position = new Vector3(x, 10f, -10f);
        Camera.Transform.LookAt(new Vector3(x, 0f, -45f));
    }

    /// <summary>Turns the camera to look at the sky away from the park.</summary>
    public void CameraAway()
    {
        Camera.Transform.Position = new Vector3(100f, 10f, -10f);
        Camera.Transform.LookAt(new Vector3(100f, 30f, 40f));
    }

    /// <summary>The builder's own tables.</summary>
    public void UseBuiltTables()
    {
        var assets = Manager.AddComponent<AssetManager>();
        assets.mResources = new Engine.Content.BuiltInResources(Tests.Data.BuiltStore.Root);
        Data.Load(LanguageStatus.Chinese);
    }

    /// <summary>Lean tables: one kind per (fossil, gene) given, with the weight, idle rows, interaction and fights the test sets.</summary>
    public void UseKinds(params (int Fossil, int Gene, int Weight)[] kinds)
    {
        Data.mDinoIndexDataList = [];
        Data.mDinoWeightDataList = [];
        for (int i = 0; i < kinds.Length; i++)
        {
            var (f, g, w) = kinds[i];
            Data.mDinoIndexDataList.Add(new DinoIndexData { index = i + 1, type = Data.GetFossil(f), gene = Data.GetGene(g), dino_name = Data.GetFossil(f) + Data.GetGene(g) });
            Data.mDinoWeightDataList.Add(new DinoWeightData { index = i + 1, main_ani_weight = w });
        }
    }

    public void AddSelf(int dinoIndex, params (string Name, int Count)[] actions) =>
        Data.mDinoMainSelfDataList.Add(new DinoActionData { dino_index = dinoIndex, actions = Actions(actions) });

    public void AddPlayer(int dinoIndex, params (string Name, int Count)[] actions) =>
        Data.mDinoMainPlayerDataList.Add(new DinoActionData { dino_index = dinoIndex, actions = Actions(actions) });

    public void AddFight(int dino1, int dino2, (string Name, int Count) actions1, (string Name, int Count) actions2) =>
        Data.mDinoMainFightDataList.Add(new DinoMainFightData
        {
            dino_1 = dino1,
            dino_2 = dino2,
            actions_1 = new DinoAnimData { name = actions1.Name, count = actions1.Count },
            actions_2 = new DinoAnimData { name = actions2.Name, count = actions2.Count },
        });

    /// <summary>The lengths the small models give their clips: 1 s, plus 0.1 s per place in the species' clip list.</summary>
    public static float ClipLength(string clipName)
    {
        foreach (var prefix in ClipNames.Prefixes)
        {
            var names = ClipNames.For(prefix);
            for (int i = 0; i < names.Count; i++)
            {
                if (names[i] == clipName)
                {
                    return 1f + (i * 0.1f);
                }
            }
        }

        throw new ArgumentException(clipName);
    }

    /// <summary>A small park model of species <paramref name="fossil"/>.</summary>
    public static SceneObject Template(int fossil)
    {
        var root = SceneObject.CreateTemplate(ClipNames.Prefixes[fossil]);
        var body = SceneObject.CreateChild("Body", root.Transform);
        body.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        body.AddComponent<MeshRenderer>().Mesh = MeshFactory.Box(new Vector3(1.5f, 1.5f, 3f));
        var player = root.AddComponent<ClipPlayer>();
        foreach (var name in ClipNames.For(fossil))
        {
            player.AddClip(new AnimationClip(name, [], ClipLength(name)));
        }

        var agent = root.AddComponent<NavAgent>();
        agent.Radius = AgentRadius;
        agent.Speed = AgentSpeed;
        agent.StoppingDistance = StoppingDistance;
        agent.AngularSpeed = 120f;
        agent.Acceleration = 6f;
        agent.Enabled = false;
        var obstacle = root.AddComponent<NavObstacle>();
        obstacle.Radius = AgentRadius;
        obstacle.Enabled = false;
        return root;
    }

    /// <summary>Gives the world loader a small park model per species.</summary>
    public void LoadTemplates()
    {
        Global.mHudDinosaurRaptorAsset = Template(0);
        Global.mHudDinosaurStegosaurusAsset = Template(1);
        Global.mHudDinosaurTrexAsset = Template(2);
        Global.mHudDinosaurTriceratopAsset = Template(3);
    }

    /// <summary>A park dinosaur of the fossil and gene with <paramref name="key"/>, at <paramref name="at"/> facing <paramref name="heading"/> degrees (0 = +z).</summary>
    public EntityHud Spawn(int fossil, int gene, string key, Vector3? at = null, float heading = 0f)
    {
        var dino = Entities.CreateHudDinosaur(Template(fossil), Park.Transform, fossil, gene, key);
        if (at is { } p)
        {
            Place(dino, p, heading);
        }

        return dino;
    }

    /// <summary>Stands <paramref name="dino"/> at <paramref name="at"/> facing <paramref name="heading"/> degrees, with no walk going on.</summary>
    public static void Place(EntityHud dino, Vector3 at, float heading)
    {
        dino.mAgent!.Enabled = false;
        dino.Transform.Position = at;
        dino.Transform.Rotation = MathUtil.FromEuler(0f, heading, 0f);
    }

    /// <summary>Runs frames for <paramref name="seconds"/> of game time.</summary>
    public void Run(float seconds) => Host.Step((int)MathF.Ceiling(seconds / Host.FrameSeconds));

    public void Dispose()
    {
        Host.Dispose();
        Logs.Dispose();
    }

    private static List<DinoAnimData> Actions((string Name, int Count)[] actions) =>
        [.. actions.Select(a => new DinoAnimData { name = a.Name, count = a.Count })];
}

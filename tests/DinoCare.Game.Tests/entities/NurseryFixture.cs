using System.Numerics;
using DinoCare.Content.Props;
using DinoCare.Content.Tables;
using DinoCare.Engine.Animation;
using DinoCare.Engine.Content;
using DinoCare.Engine.Hosting;
using DinoCare.Engine.Mathematics;
using DinoCare.Engine.Navigation;
using DinoCare.Engine.Rendering;
using DinoCare.Engine.Scene;
using DinoCare.Engine.Services;
using DinoCare.Game.Tests.App;

namespace DinoCare.Game.Tests.Entities;

/// <summary>
/// A headless nursery at a fixed frame time: "Manager" with the global, data, sound, bundle, view-model and entity
/// managers, lean tables set by the test, the nursery world object at the origin with the pen as walkable area, the
/// builder's own prop bundles in the data folder, the visitor's dinosaur (loyalty and vitality set by the test) and a
/// small nursery model per species (every clip of the species at a known length, mouth anchors, an agent of speed 2).
/// </summary>
internal sealed class NurseryFixture : IDisposable
{
    public const float AgentSpeed = 2f;

    public const float StoppingDistance = 0.25f;

    /// <summary>The eat clips last this long on the small models, in seconds.</summary>
    public const float EatSeconds = 4f;

    /// <summary>The treats the visitor's kind eats, and one it does not.</summary>
    public static readonly string Meat = PropIds.Treats[0];

    public static readonly string Egg = PropIds.Treats[1];

    public static readonly string Fern = PropIds.Treats[2];

    public static readonly string Ball = PropIds.Toys[0];

    private static readonly Lazy<IReadOnlyList<KeyValuePair<string, byte[]>>> BuiltPropBundles = new(PropBundles.Build);

    private readonly TempFolder _folder = new("dinocare-nursery");

    public NurseryFixture(float frameSeconds = 1f / 60f, int seed = 7)
    {
        Host = new HeadlessHost(frameSeconds, new SteppedClock());
        Host.Runtime.Settings = new SettingsStore(_folder.File("settings.json"));
        Manager = new SceneObject("Manager", Host.Runtime);
        Global = Manager.AddComponent<GlobalManager>();
        Manager.AddComponent<AssetManager>().mResources = new BuiltInResources(Tests.Data.BuiltStore.Root);
        Manager.AddComponent<AssetBundleManager>();
        Data = Manager.AddComponent<DataManager>();
        Data.mRandom = new Random(seed);
        Sound = Manager.AddComponent<SoundManager>();
        Sound.InitSoundSlots();
        Manager.AddComponent<ViewModelContext>().InitViewModels();
        User = UserView.Current!;
        User.mUserModel = new UserModel
        {
            user_dinosaur = new UserDinosaurModel
            {
                dinosaur_id = "kind",
                friendship = new DinosaurIndexModel { value = 50 },
                health_point = new DinosaurIndexModel { value = 50 },
            },
        };
        User.mDinosaurModels = [new DinosaurModel { id = "kind", food_id_list = [Meat, Egg] }];
        Entities = Manager.AddComponent<EntityManager>();
        Entities.Init();
        Entities.mRandom = new Random(seed);

        World = new SceneObject("model_nursery", Host.Runtime);
        Global.mNurseryWorld = World;
        var pen = new SceneObject("Walkable", Host.Runtime).AddComponent<NavArea>();
        pen.CellSize = 0.5f;
        Vector2[] outline = [new(107f, -4f), new(131f, -4f), new(131f, 25f), new(107f, 25f)];
        pen.SetOutlines(outline);
        foreach (var (id, bytes) in BuiltPropBundles.Value)
        {
            File.WriteAllBytes(_folder.File(id), bytes);
        }
    }

    public HeadlessHost Host { get; }

    public LogCapture Logs { get; } = new();

    public SceneObject Manager { get; }

    public GlobalManager Global { get; }

    public DataManager Data { get; }

    public SoundManager Sound { get; }

    public UserView User { get; }

    public EntityManager Entities { get; }

    public SceneObject World { get; }

    /// <summary>The middle point, the come point.</summary>
    public static Vector3 Middle => new(119.1f, 0f, 15f);

    public static Vector3 ComePoint => new(119.1f, 0f, 18f);

    public int Loyalty
    {
        set => User.mUserModel!.user_dinosaur!.friendship!.value = value;
    }

    public int Vitality
    {
        set => User.mUserModel!.user_dinosaur!.health_point!.value = value;
    }

    /// <summary>The lengths the small models give their clips: the eat clips <see cref="EatSeconds"/>, others 1 s plus 0.1 s per place in the species' clip list.</summary>
    public static float ClipLength(string clipName) =>
        clipName.EndsWith(ClipNames.Eat, StringComparison.Ordinal) || clipName.EndsWith(ClipNames.EatAggressive, StringComparison.Ordinal)
            ? EatSeconds
            : ParkFixture.ClipLength(clipName);

    /// <summary>One kind, of fossil and gene, dinosaur index 1, with the nursery weight given.</summary>
    public void UseKind(int fossil, int gene, int weight)
    {
        Data.mDinoIndexDataList = [new DinoIndexData { index = 1, type = Data.GetFossil(fossil), gene = Data.GetGene(gene), dino_name = "Kind" }];
        Data.mDinoWeightDataList = [new DinoWeightData { index = 1, nursery_ani_weight = weight, main_ani_weight = 100 }];
    }

    /// <summary>The rows every flow needs for dinosaur 1 of species prefix <paramref name="p"/>: an idle, a ball play, an eat and a refusal.</summary>
    public void AddFlowRows(string p, string eatClip = "_Eat")
    {
        AddVitality(0, 100, (p + "_Idle_Look", 0));
        Data.mDinoNurseryPlayBallDataList.Add(new DinoActionData { dino_index = 1, actions = Actions((p + "_Play_Ball", 2)) });
        Data.mDinoNurseryEatDataList.Add(new DinoSingleActionData { dino_index = 1, actions = new DinoAnimData { name = p + eatClip, count = 1 } });
        Data.mDinoNurseryNotEatDataList.Add(new DinoSingleActionData { dino_index = 1, actions = new DinoAnimData { name = p + "_Refuse", count = 1 } });
    }

    public void AddVitality(int min, int max, params (string Name, int Count)[] actions) =>
        Data.mDinoNurseryVitalityDataList.Add(new DinoNurseryActionData { dino_index = 1, min = min, max = max, actions = Actions(actions) });

    public void AddLoyalty(int min, int max, params (string Name, int Count)[] actions) =>
        Data.mDinoNurseryLoyaltyDataList.Add(new DinoNurseryActionData { dino_index = 1, min = min, max = max, actions = Actions(actions) });

    /// <summary>A small nursery model of species <paramref name="fossil"/>, with "toy_jot" and "treat_jot" in its head.</summary>
    public static SceneObject Template(int fossil)
    {
        var root = SceneObject.CreateTemplate("model_nursery_" + fossil);
        var body = SceneObject.CreateChild("Body", root.Transform);
        body.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        body.AddComponent<MeshRenderer>().Mesh = MeshFactory.Box(new Vector3(1.5f, 1.5f, 3f));
        var head = SceneObject.CreateChild("Head", root.Transform);
        head.Transform.LocalPosition = new Vector3(0f, 1.5f, 1.5f);
        SceneObject.CreateChild("toy_jot", head.Transform).Transform.LocalPosition = new Vector3(0f, 0f, 0.3f);
        SceneObject.CreateChild("treat_jot", head.Transform).Transform.LocalPosition = new Vector3(0f, 0f, 0.2f);
        var player = root.AddComponent<ClipPlayer>();
        foreach (var name in ClipNames.For(fossil))
        {
            player.AddClip(new AnimationClip(name, [], ClipLength(name)));
        }

        var agent = root.AddComponent<NavAgent>();
        agent.Radius = 1f;
        agent.Speed = AgentSpeed;
        agent.StoppingDistance = StoppingDistance;
        agent.AngularSpeed = 120f;
        agent.Acceleration = 6f;
        agent.Enabled = false;
        var obstacle = root.AddComponent<NavObstacle>();
        obstacle.Radius = 1f;
        obstacle.Enabled = false;
        return root;
    }

    /// <summary>Creates the nursery dinosaur of the fossil and gene through the manager (its model given to the world loader).</summary>
    public EntityNursery Create(int fossil, int gene, bool isSpecial = false)
    {
        Global.mNurseryDinoAsset ??= Template(fossil);
        Entities.CreateNurseryDinosaur(fossil, gene, isSpecial);
        return Entities.mNurseryEntity!;
    }

    /// <summary>Creates it and stands it at <paramref name="at"/> facing <paramref name="heading"/> degrees (0 = +z), idling in Normal.</summary>
    public EntityNursery CreateAt(int fossil, Vector3 at, float heading = 0f)
    {
        var dino = Create(fossil, 0);
        Place(dino, at, heading);
        return dino;
    }

    public static void Place(EntityNursery dino, Vector3 at, float heading)
    {
        dino.mAgent!.Enabled = false;
        dino.Transform.Position = at;
        dino.Transform.Rotation = MathUtil.FromEuler(0f, heading, 0f);
    }

    /// <summary>The builder's whole content in the data folder (species, worlds and prop bundles) and its own tables.</summary>
    public void UseBuiltContent()
    {
        DinoCare.Content.ContentBuilder.Build(_folder.Path);
        Data.Load(LanguageStatus.English);
    }

    /// <summary>Writes a prop bundle named <paramref name="id"/> holding only the given templates.</summary>
    public void WriteBundle(string id, params (string Name, SceneObject Template)[] templates)
    {
        var writer = new AssetBundleWriter();
        var named = new HashSet<object>(ReferenceEqualityComparer.Instance);
        void Name(object? asset)
        {
            if (asset != null && named.Add(asset))
            {
                writer.Add("asset_" + named.Count, asset);
            }
        }

        foreach (var (name, template) in templates)
        {
            writer.Add(name, template);
            foreach (var player in template.GetComponentsInChildren<ClipPlayer>(includeInactive: true))
            {
                foreach (var clip in player.Clips)
                {
                    Name(clip);
                }
            }

            foreach (var machine in template.GetComponentsInChildren<AnimationStateMachine>(includeInactive: true))
            {
                foreach (var clip in machine.Clips)
                {
                    Name(clip);
                }
            }

            foreach (var renderer in template.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
            {
                Name(renderer.Mesh);
                Name(renderer.Material);
            }
        }

        File.WriteAllBytes(_folder.File(id), writer.ToArray());
    }

    /// <summary>Runs frames for <paramref name="seconds"/> of game time (rounded to whole frames).</summary>
    public void Run(float seconds) => Host.Step((int)MathF.Round(seconds / Host.FrameSeconds));

    public void Dispose()
    {
        Host.Dispose();
        Logs.Dispose();
        _folder.Dispose();
    }

    private static List<DinoAnimData> Actions(params (string Name, int Count)[] actions) =>
        [.. actions.Select(a => new DinoAnimData { name = a.Name, count = a.Count })];
}

using System.Numerics;
using DinoCare.Engine.Animation;
using DinoCare.Engine.Content;
using DinoCare.Engine.Hosting;
using DinoCare.Engine.Scene;
using DinoCare.Engine.Services;
using DinoCare.Game.Tests.App;
using DinoCare.Game.Tests.Data;

namespace DinoCare.Game.Tests.Entities.Lab;

/// <summary>
/// A headless lab at fixed 1/60 s frames: "Manager" with the start-up services (addresses as the test sets them),
/// the builder's sounds, the host bridge recording events, a lab world with the machine's parts and as many
/// arm anchors as asked, and small arm (moves of <see cref="ARM_SECONDS"/>) and gene templates.
/// </summary>
internal sealed class LabFixture : IDisposable
{
    public const float ARM_SECONDS = 0.9f;

    private readonly GameFixture _game;

    public LabFixture(int anchors = 3, LaunchSettings? launch = null)
    {
        // Against a server the clock is the real one: signed requests carry the time.
        _game = new GameFixture(1f / 60f, launch == null ? new SteppedClock() : null);
        if (launch != null)
        {
            _game.Launch = launch;
        }

        Bridge = new TestHostBridge(_game.Host.Runtime);
        new SceneObject("GamelinkBridge", _game.Host.Runtime).AddComponent<BridgeManager>();
        _game.CreateManagers();
        Global = GlobalManager.Instance!;
        var manager = Global.SceneObject;
        manager.AddComponent<AssetManager>().mResources = new BuiltInResources(BuiltStore.Root);
        manager.AddComponent<AssetBundleManager>();
        manager.AddComponent<DataManager>();
        Sound = manager.AddComponent<SoundManager>();
        Sound.InitSoundSlots();
        Global.mArmAsset = ArmTemplate();
        Global.mGeneAsset = GeneTemplate();

        World = new SceneObject("model_dna", _game.Host.Runtime);
        var machine = SceneObject.CreateChild("Machine", World.Transform);
        Machine = World.AddComponent<DnaController>();
        var turntable = SceneObject.CreateChild("turntable_bearing", machine.Transform);
        Machine.turntable_bearing = turntable.Transform;
        Machine.arm_nodes = [.. Enumerable.Range(0, anchors).Select(i => SceneObject.CreateChild("arm_node_" + i, turntable.Transform))];
        Machine.dinosaur_node = SceneObject.CreateChild("dinosaur_node", machine.Transform);
        SceneObject.CreateChild(DnaController.TOUCH_CONTROLLER, Machine.dinosaur_node.Transform).AddComponent<TouchController>();
        Machine.glass = SceneObject.CreateChild("glass", machine.Transform);
        Machine.gene_strand = SceneObject.CreateChild("gene_strand", machine.Transform);
        Machine.particle = SceneObject.CreateChild("particle", machine.Transform);
    }

    public HeadlessHost Host => _game.Host;

    public LogCapture Logs => _game.Logs;

    public GlobalManager Global { get; }

    public SoundManager Sound { get; }

    public TestHostBridge Bridge { get; }

    public SceneObject World { get; }

    public DnaController Machine { get; }

    public UserView View => _game.View;

    /// <summary>The events reported so far.</summary>
    public List<string> Events => Bridge.Instance!.Calls.Where(c => c.Method == "reportData").Select(c => (string)c.Args[0]!).ToList();

    /// <summary>The effect sounds playing now.</summary>
    public string[] Playing() => [.. Sound.mFxSources.Where(s => s.IsPlaying).Select(s => Path.GetFileName(s.Clip!.Name))];

    public void Run(float seconds) => Host.Step((int)MathF.Round(seconds * 60f));

    public Task<bool> Until(Func<bool> condition) => _game.Until(condition);

    /// <summary>An arm: a state machine with "put_in" and "put_out" of <see cref="ARM_SECONDS"/>, and a "gene_node".</summary>
    public static SceneObject ArmTemplate()
    {
        var root = SceneObject.CreateTemplate("model_arm");
        var arm = root.AddComponent<ArmController>();
        arm.gene_node = SceneObject.CreateChild("gene_node", root.Transform);
        var machine = root.AddComponent<AnimationStateMachine>();
        machine.AddClip(new AnimationClip("arm_idle", [], 0.1f));
        foreach (var name in new[] { ArmController.PUT_IN, ArmController.PUT_OUT })
        {
            machine.AddClip(new AnimationClip(name, [], ARM_SECONDS));
            machine.AddState(new MachineState(name, name));
            machine.AddBool(name);
        }

        machine.AddState(new MachineState("arm_idle", "arm_idle"));
        machine.DefaultState = "arm_idle";
        arm.animator_arm = machine;
        return root;
    }

    /// <summary>A gene sample with three looks.</summary>
    public static SceneObject GeneTemplate()
    {
        var root = SceneObject.CreateTemplate("model_gene");
        var gene = root.AddComponent<GeneController>();
        gene.genes = [.. new[] { "gene_toxic", "gene_camo", "gene_bio" }.Select(n => SceneObject.CreateChild(n, root.Transform))];
        return root;
    }

    public void Dispose()
    {
        _game.Dispose();
        Bridge.Dispose();
    }
}

using System.Numerics;
using DinoCare.Engine.Scene;
using DinoCare.Game.Tests.Entities.Lab;
using DinoCare.Game.Tests.Screens.Hud;

namespace DinoCare.Game.Tests.Screens.Dna;

/// <summary>
/// The park's headless game (450 × 800, 1/60 s frames, the real tables and sounds) with a lab world whose machine
/// has three arm anchors, the small arm and gene templates of the machine's tests, and "ui_dna" shown from its
/// template and opened.
/// </summary>
internal sealed class LabScreenFixture : IDisposable
{
    public LabScreenFixture(int? ftue = 1, bool open = true)
    {
        Park = new HudFixture(sound: "true");
        if (ftue is { } step)
        {
            StorageManager.Instance!.Save(UIDna.FTUE_KEY, step);
        }

        var global = GlobalManager.Instance!;
        global.mDnaAsset = LabWorld();
        global.mArmAsset = LabFixture.ArmTemplate();
        global.mGeneAsset = LabFixture.GeneTemplate();
        if (open)
        {
            Screen = Open();
        }
    }

    public HudFixture Park { get; }

    public UIDna Screen { get; private set; } = null!;

    public DnaController Machine => Screen.mDnaController!;

    public List<string> Reports => Park.Reports;

    /// <summary>The effect sounds playing now.</summary>
    public string[] Playing() => [.. Park.Sound.mFxSources.Where(s => s.IsPlaying).Select(s => Path.GetFileName(s.Clip!.Name))];

    /// <summary>Language text <paramref name="id"/> as the screen shows it (with its argument, if any).</summary>
    public string Text(int id, object? arg = null) => arg == null ? Park.Data.Get(id) : Park.Data.Get(id, arg);

    public UIDna Open()
    {
        Screen = Park.UI.ShowDialog(Config.UI_DNA, UIManager.UILevel.Window)!.GetComponent<UIDna>()!;
        Screen.Init();
        return Screen;
    }

    public void Run(float seconds) => Park.Step((int)MathF.Round(seconds * 60f));

    /// <summary>A press at <paramref name="from"/> released at <paramref name="to"/> (window pixels from the top-left).</summary>
    public void Swipe(Vector2 from, Vector2 to)
    {
        Screen.OnPointerDown(from);
        Screen.OnPointerUp(to);
    }

    /// <summary>From the fossil step through the failed sequencing and the turntable's drop to the gene step.</summary>
    public void ToGeneStep()
    {
        Screen.OnFossilButtonClick();
        Run(8f + 1.05f);
    }

    public void Dispose() => Park.Dispose();

    /// <summary>The lab world: the machine on the root with its parts, three arm anchors on the turntable and the display stand.</summary>
    public static SceneObject LabWorld()
    {
        var world = SceneObject.CreateTemplate("model_dna");
        var machine = world.AddComponent<DnaController>();
        var turntable = SceneObject.CreateChild("turntable_bearing", world.Transform);
        machine.turntable_bearing = turntable.Transform;
        machine.arm_nodes = [.. Enumerable.Range(0, 3).Select(i => SceneObject.CreateChild("arm_node_" + i, turntable.Transform))];
        machine.dinosaur_node = SceneObject.CreateChild("dinosaur_node", world.Transform);
        SceneObject.CreateChild(DnaController.TOUCH_CONTROLLER, machine.dinosaur_node.Transform).AddComponent<TouchController>();
        machine.glass = SceneObject.CreateChild("glass", world.Transform);
        machine.gene_strand = SceneObject.CreateChild("gene_strand", world.Transform);
        machine.particle = SceneObject.CreateChild("particle", world.Transform);
        return world;
    }
}

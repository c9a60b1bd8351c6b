using System.Numerics;
using DinoCare.Engine;
using DinoCare.Engine.Animation;
using DinoCare.Engine.Input;
using DinoCare.Engine.Mathematics;
using DinoCare.Engine.Scene;
using DinoCare.Engine.Timing;

namespace DinoCare.Gallery;

/// <summary>
/// The gallery's worlds page (<c>--page worlds</c>): each template of the world bundle in its engine scene,
/// seen from the scene's own camera: the gate at rest and opening (door "door_open", camera "camera_move"),
/// the park with the twelve dinosaurs, the lab with its three arms and gene samples, an arm close up, the
/// nursery and the viewer. Browsing, Left and Right step through them; with a screenshot folder each is saved
/// once and the gallery quits. A caption names each world in Chinese and English.
/// </summary>
public sealed class WorldsDirector : IFrameService
{
    /// <summary>Frames a picture waits after its setup (the gate's move gets its own wait).</summary>
    private const int SettleFrames = 20;

    /// <summary>Seconds into the gate's opening the moving picture is taken.</summary>
    private const float GateOpenSeconds = 1.1f;

    private static readonly string[] GeneLooks = ["gene_toxic", "gene_camo", "gene_bio"];
    private static readonly string[] ArmAnchors = ["arm_node_0", "arm_node_1", "arm_node_2"];

    private readonly EngineRuntime _runtime;
    private readonly WorldShelf _worlds;
    private readonly SpeciesShelf? _species;
    private readonly GalleryCaption _caption;
    private readonly Action<string>? _screenshot;
    private readonly Action _quit;
    private readonly List<(GalleryShot Shot, int Frames)> _shots = [];
    private int _shot = -1;
    private int _wait;
    private bool _taken;
    private float _seconds;
    private float _holdUntil;
    private int _afterFrames;
    private Action? _after;

    /// <param name="species">The species bundles, for the dinosaurs in the park, lab, nursery and viewer; null to show the worlds empty.</param>
    /// <param name="screenshot">Saves a picture under a name; null to browse instead.</param>
    public WorldsDirector(EngineRuntime runtime, WorldShelf worlds, SpeciesShelf? species, GalleryCaption caption, Action<string>? screenshot, Action quit)
    {
        _runtime = runtime;
        _worlds = worlds;
        _species = species;
        _caption = caption;
        _screenshot = screenshot;
        _quit = quit;
        Plan();
        if (screenshot == null)
        {
            _shot = 0;
            _shots[0].Shot.Setup();
        }
    }

    public void OnFrame(FrameTime time)
    {
        _seconds += time.DeltaTime;
        if (_after != null && --_afterFrames <= 0)
        {
            var action = _after;
            _after = null;
            action();
        }

        if (_screenshot != null)
        {
            StepShots();
            return;
        }

        var keys = KeyboardInput.For(_runtime).Keys;
        if (keys.Contains(EditKey.Right) || keys.Contains(EditKey.Left))
        {
            _shot = (_shot + (keys.Contains(EditKey.Right) ? 1 : _shots.Count - 1)) % _shots.Count;
            _after = null;
            _shots[_shot].Shot.Setup();
        }
    }

    private void StepShots()
    {
        if (_wait > 0 || _after != null || _seconds < _holdUntil)
        {
            _wait--;
            return;
        }

        if (_shot >= 0 && !_taken)
        {
            _screenshot!(_shots[_shot].Shot.Name);
            _taken = true;
            _wait = 2;
            return;
        }

        _taken = false;
        _shot++;
        if (_shot >= _shots.Count)
        {
            _quit();
            return;
        }

        EngineLog.Info($"gallery: world picture {_shots[_shot].Shot.Name}");
        _holdUntil = 0f;
        _shots[_shot].Shot.Setup();
        _wait = _shots[_shot].Frames;
    }

    private void Plan()
    {
        Add("door", SettleFrames, () => Show("door", "model_door", "大门", "The park gate", "model_door · scene door"));
        Add("door_open", SettleFrames, OpenGate);
        Add("hud", SettleFrames, ShowPark);
        Add("dna", SettleFrames, () => ShowLab(closeUp: false));
        Add("arm", SettleFrames, () => ShowLab(closeUp: true));
        Add("nursery", SettleFrames, ShowNursery);
        Add("tools", SettleFrames, ShowTools);
    }

    private void Add(string name, int frames, Action setup) => _shots.Add((new GalleryShot(name, setup), frames));

    private SceneObject? Show(string scene, string template, string chinese, string english, string detail)
    {
        _caption.Show(chinese, english, detail);
        return _worlds.Show(scene, template);
    }

    /// <summary>The gate with its door opening and the camera gliding in, held a little over a second into the move.</summary>
    private void OpenGate()
    {
        var world = Show("door", "model_door", "大门打开", "The gate opens", "model_door · door_open · camera_move");
        var door = world?.Transform.Find("Level/Door/Ani")?.SceneObject;
        var camera = _worlds.Camera;

        // The machines arrive with the objects' first frame; the move starts on the one after.
        After(2, () =>
        {
            Open(door?.GetComponent<AnimationStateMachine>(), "door_open");
            Open(camera?.GetComponent<AnimationStateMachine>(), "camera_move");
            _holdUntil = _seconds + GateOpenSeconds;
        });
    }

    private void After(int frames, Action action)
    {
        _afterFrames = frames;
        _after = action;
    }

    private static void Open(AnimationStateMachine? machine, string name)
    {
        if (machine == null)
        {
            EngineLog.Error($"gallery: no machine for {name}");
            return;
        }

        machine.SetBool(name, true);
    }

    /// <summary>The park with the twelve dinosaurs (every species in every gene) on the points nearest the camera.</summary>
    private void ShowPark()
    {
        var world = Show("hud", "model_hud", "恐龙公园", "The park", "model_hud · scene hud · the twelve dinosaurs, species by species");
        if (world == null || _species == null)
        {
            return;
        }

        // Two loose rows across the camera's view, nearer row first, so that all twelve are in the picture.
        for (int i = 0; i < 12; i++)
        {
            var dino = _species.Create(_runtime, i / 3, i % 3, "model_hud", world.Transform);
            if (dino != null)
            {
                int row = i % 2;
                dino.Transform.LocalPosition = new Vector3(97.5f + (i * 1.2f), 0f, -41f - (row * 3.5f) - ((i % 3) * 0.6f));
                dino.Transform.LocalRotation = MathUtil.FromEuler(0f, 150f + (i * 23f), 0f);
                Idle(dino, i / 3);
            }
        }
    }

    /// <summary>The lab with an arm on each anchor holding its gene sample and a dinosaur on the display stand; or one arm close up.</summary>
    private void ShowLab(bool closeUp)
    {
        var world = closeUp
            ? Show("dna", "model_dna", "机械臂与基因样本", "Arm and gene sample", "model_arm · gene_node · model_gene")
            : Show("dna", "model_dna", "基因实验室", "The gene lab", "model_dna · model_arm × 3 · model_gene · scene dna");
        var turntable = world?.Transform.Find("Machine/turntable_bearing");
        var armTemplate = _worlds.Template("model_arm");
        var geneTemplate = _worlds.Template("model_gene");
        if (world == null || turntable == null || armTemplate == null || geneTemplate == null)
        {
            return;
        }

        for (int gene = 0; gene < 3; gene++)
        {
            var anchor = turntable.Find(ArmAnchors[gene]);
            if (anchor == null)
            {
                continue;
            }

            var arm = SceneObject.Instantiate(armTemplate, anchor, _runtime);
            var node = arm.Transform.FindDeep("gene_node");
            if (node == null)
            {
                continue;
            }

            var sample = SceneObject.Instantiate(geneTemplate, node, _runtime);
            for (int look = 0; look < 3; look++)
            {
                sample.Transform.Find(GeneLooks[look])?.SceneObject.SetActive(look == gene);
            }
        }

        // Close up: the first arm's gene sample, seen from the scene camera's side at its own height.
        var first = turntable.Find(ArmAnchors[0])?.FindDeep("gene_node");
        if (closeUp && first != null && _worlds.Camera is { } camera)
        {
            var at = first.Position;
            var from = camera.Transform.Position;
            var toCamera = Vector3.Normalize(new Vector3(from.X - at.X, 0f, from.Z - at.Z));
            camera.Transform.Position = at + (toCamera * 3.4f) + new Vector3(0.9f, 0.5f, 0f);
            camera.Transform.LookAt(at + new Vector3(0f, 0.7f, 0f));
        }
    }

    private void ShowNursery()
    {
        var world = Show("nursery", "model_nursery", "育儿园", "The nursery", "model_nursery · scene nursery · Stegosaurus at scale 3");
        if (world != null && _species?.Create(_runtime, 1, 1, "model_nursery", world.Transform) is { } steg)
        {
            steg.Transform.LocalPosition = new Vector3(119.1f, 0f, 15f);
            steg.Transform.LocalScale = new Vector3(3f);
            steg.Transform.LocalRotation = MathUtil.FromEuler(0f, 25f, 0f);
            Idle(steg, 1);
        }
    }

    private void ShowTools()
    {
        var world = Show("tools", "model_tools", "观察台", "The viewer", "model_tools · TouchController · scene tools");
        var stand = world?.Transform.FindDeep("TouchController");
        if (stand != null && _species?.Create(_runtime, 3, 0, "model_tools", stand) is { } trike)
        {
            trike.Transform.LocalRotation = MathUtil.FromEuler(0f, 30f, 0f);
            Idle(trike, 3);
        }
    }

    private static void Idle(SceneObject dino, int species)
    {
        var player = dino.GetComponent<ClipPlayer>();
        if (player != null)
        {
            player.PlayOnStart = "";
            player.Play(SpeciesShelf.Prefixes[species] + "_Idle_Default");
        }
    }
}

/*
 * Builds the world templates once and works through a table of shots in a single window. For each
 * shot Main loads the scene, adds a fresh instance of the world, runs the shot's optional setup
 * action, lets its number of frames pass and then asks for the screenshot. The setup actions open
 * the gate, fill the lab's arms or place dinosaurs. Dinosaurs come from the content store and are
 * left out when it is missing, so the shots are still taken.
 */
using System.Numerics;
using DinoCare.Content.Bundles;
using DinoCare.Content.Worlds;
using DinoCare.Engine;
using DinoCare.Engine.Animation;
using DinoCare.Engine.Content;
using DinoCare.Engine.Raylib;
using DinoCare.Engine.Scene;

namespace DinoCare.Content.WorldShots;

/// <summary>
/// Review harness: draws each world in a real window from its engine scene and saves a PNG, for people to look at.
/// <c>WorldShots OUTDIR [CONTENTDIR]</c>; with a built content folder the park and lab also show dinosaurs.
/// </summary>
public static class Program
{
    /// <summary>
    /// Given to both the runtime and the window, which have to agree on the size.
    /// </summary>
    private const int Width = 1280;
    private const int Height = 720;

    public static int Main(string[] args)
    {
        var outDir = args.Length > 0 ? args[0] : Path.Combine(Path.GetTempPath(), "dinocare-worlds");
        var content = args.Length > 1 ? args[1] : null;
        Directory.CreateDirectory(outDir);
        ComponentTypes.Register();
        var templates = WorldBundles.BuildTemplates();
        using var runtime = new EngineRuntime { ScreenWidth = Width, ScreenHeight = Height };
        using var host = new RaylibHost(runtime, new RaylibWindowOptions { Width = Width, Height = Height, Antialiasing = Antialiasing.Multisample, Resizable = false, Audio = false });
        var store = content != null ? new AssetBundleStore(content, runtime.MainThread, null) : null;
        // The shots load scenes by name, so the descriptions have to be registered before the loop
        // over them starts.
        foreach (var scene in EngineScenes.All)
        {
            runtime.Scenes.Register(scene.Description);
        }

        (string Scene, string World, string Shot, int Frames, Action<SceneObject>? Extra)[] shots =
        [
            ("door", WorldNames.Door, "door", 30, null),
            ("door", WorldNames.Door, "door_opening", 30, OpenGate),
            ("hud", WorldNames.Hud, "hud", 60, w => PlaceHerd(w, store, runtime)),
            ("dna", WorldNames.Dna, "dna", 90, w => FillLab(w, templates)),
            ("nursery", WorldNames.Nursery, "nursery", 30, w => Place(w, store, runtime, 1, "model_nursery", ParkPoints.Nursery[0] + new Vector3(0f, 0f, -3f), 200f)),
            ("tools", WorldNames.Tools, "tools", 30, w => Place(w, store, runtime, 2, "model_tools", new Vector3(0f, 0.5f, 0f), 160f)),
        ];
        foreach (var (scene, world, shot, frames, extra) in shots)
        {
            runtime.Scenes.Load(scene);
            // One frame runs between the scene load and the instantiation, so the world is added
            // after the load has had a frame to take effect.
            host.RunFrame();
            var instance = SceneObject.Instantiate(templates[world], null, runtime);
            extra?.Invoke(instance);
            // The setup has already run, so the frame count also decides how far an animation it
            // started has got in the picture.
            for (int i = 0; i < frames; i++)
            {
                host.RunFrame();
            }

            var path = Path.Combine(outDir, shot + ".png");
            host.RequestScreenshot(path);
            // A picture needs a drawn frame, so frames follow the request before the next shot
            // replaces the scene.
            host.RunFrame();
            host.RunFrame();
            Console.WriteLine(path);
        }

        return 0;
    }

    /// <summary>
    /// Sets the parameter and also plays the state of the same name, the pair of calls the gate
    /// test uses.
    /// </summary>
    private static void OpenGate(SceneObject world)
    {
        var machine = world.Transform.Find(WorldNames.DoorAnimatorPath)!.SceneObject.GetComponent<AnimationStateMachine>()!;
        machine.SetBool(WorldNames.DoorOpen, true);
        machine.Play(WorldNames.DoorOpen);
    }

    /// <summary>
    /// Hangs an arm on each of the turntable's anchors and a gene sample on each arm's gene node.
    /// The arm must exist first, since the node is found inside it.
    /// </summary>
    private static void FillLab(SceneObject world, IReadOnlyDictionary<string, SceneObject> templates)
    {
        var turntable = world.Transform.Find(WorldNames.Turntable)!;
        for (int gene = 0; gene < 3; gene++)
        {
            var arm = SceneObject.Instantiate(templates[WorldNames.Arm], turntable.Find(WorldNames.ArmAnchors[gene]));
            var sample = SceneObject.Instantiate(templates[WorldNames.Gene], arm.Transform.FindDeep(WorldNames.GeneNode));
            for (int look = 0; look < 3; look++)
            {
                // Switches on the look with the arm's own index and the others off, so the three
                // arms show three different samples.
                sample.Transform.Find(WorldNames.GeneLooks[look])!.SceneObject.SetActive(look == gene);
            }
        }
    }

    private static void PlaceHerd(SceneObject world, AssetBundleStore? store, EngineRuntime runtime)
    {
        // The dozen points nearest the camera's starting x, one species after another.
        var near = ParkPoints.Hud.Distinct().OrderBy(p => MathF.Abs(p.X - 104f)).Take(12).ToList();
        for (int i = 0; i < near.Count; i++)
        {
            // Species run 0, 1, 2, 3 and start again. The yaw grows by 23 degrees each time, from
            // 150 for the first to 403 for the twelfth, which is 43 past a full turn.
            Place(world, store, runtime, i % 4, "model_hud", near[i], 150f + (i * 23f));
        }
    }

    /// <summary>
    /// Opens the bundle named by the species number and puts its model under the world. Returns
    /// null without a store, bundle or template. The species also indexes the clip prefixes, so it
    /// must be valid there too.
    /// </summary>
    private static SceneObject? Place(SceneObject world, AssetBundleStore? store, EngineRuntime runtime, int species, string template, Vector3 at, float yaw)
    {
        var bundle = store?.Open(species.ToString(System.Globalization.CultureInfo.InvariantCulture));
        var model = bundle?.Load<SceneObject>(template);
        if (bundle == null || model == null)
        {
            return null;
        }

        var dino = SceneObject.Instantiate(model, world.Transform, runtime);
        dino.Transform.LocalPosition = at;
        dino.Transform.LocalRotation = Engine.Mathematics.MathUtil.FromEuler(0f, yaw, 0f);
        var player = dino.GetComponent<ClipPlayer>();
        if (player != null)
        {
            var prefix = Species.SpeciesClips.Prefixes[species];
            // The clips come from the species' bundle and are added before Play, which asks for
            // one of them by name.
            ClipSource.AddTo(player, ClipSource.Clips(bundle, prefix));
            player.Play(prefix + "_Idle_Default");
        }

        return dino;
    }
}

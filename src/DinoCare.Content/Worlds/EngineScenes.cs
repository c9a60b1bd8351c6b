using System.Numerics;
using DinoCare.Engine;
using DinoCare.Engine.Animation;
using DinoCare.Engine.Content;
using DinoCare.Engine.Mathematics;
using DinoCare.Engine.Scene;
using DinoCare.Game;

namespace DinoCare.Content.Worlds;

/// <summary>
/// The engine scenes of the five places, for the built-in store's "Scenes/" folder: camera, sunlight, ambient
/// and sky of each, the gate camera's move ("camera_move") as a template with a state machine (its two clips
/// stored beside it in "Scenes/"), and the park camera's sideways range. Each camera frames its world as that
/// world is built.
/// </summary>
public static class EngineScenes
{
    public const string Door = "door";
    public const string Hud = "hud";
    public const string Dna = "dna";
    public const string Nursery = "nursery";
    public const string Tools = "tools";

    /// <summary>The template (store path without ending) holding the gate camera's state machine.</summary>
    public const string DoorCameraMachine = "Scenes/door_camera";

    /// <summary>Seconds the gate camera takes to glide through the gate.</summary>
    public const float CameraMoveSeconds = 2.2f;

    /// <summary>World x range of the park camera's sideways drag: every one of the herd's points (x 41.6..166.8) can be brought into a portrait view.</summary>
    public static readonly Vector2 ParkSwing = new(44f, 164f);

    /// <summary>
    /// The nursery camera stands behind the front fence's gap and looks down into the pen's middle, so that in a
    /// portrait window the dinosaur (at three times park size) stands between the status card and the panel
    /// buttons wherever it wanders among the nursery points (x 117..120.5, z 4.7..18): side-on at the middle
    /// point it takes some three quarters of the width, at the come point nearly all of it.
    /// </summary>
    public static readonly Vector3 NurseryCameraPosition = new(119.1f, 5.8f, 34f);

    public static readonly Vector3 NurseryCameraTarget = new(119.1f, 1.8f, 11.5f);

    public const float NurseryCameraFieldOfView = 42f;

    public static readonly Vector3 DoorCameraStart = new(0f, 2.7f, 13.5f);
    public static readonly Vector3 DoorCameraTarget = new(0f, 2.9f, 0f);

    private static readonly Vector3 Sun = Vector3.Normalize(new Vector3(-0.6f, -1f, -0.45f));

    /// <summary>The five scenes in the order of the places.</summary>
    public static IReadOnlyList<SceneFile> All { get; } =
    [
        new(new SceneDescription(Door)
        {
            CameraPosition = DoorCameraStart, CameraTarget = DoorCameraTarget, FieldOfView = 42f, FarClip = 200f,
            SkyColor = WorldPalette.SKY, AmbientColor = WorldPalette.AMBIENT, LightDirection = Sun, LightColor = WorldPalette.SUN, LightIntensity = 1.15f, ShadowDistance = 40f,
        }) { CameraMachine = DoorCameraMachine },
        new(new SceneDescription(Hud)
        {
            CameraPosition = ParkWorld.CameraPosition, CameraTarget = ParkWorld.CameraTarget, FieldOfView = ParkWorld.CameraFieldOfView, FarClip = 260f,
            SkyColor = WorldPalette.SKY, AmbientColor = WorldPalette.AMBIENT, LightDirection = Sun, LightColor = WorldPalette.SUN, LightIntensity = 1.15f, ShadowDistance = 45f,
        }) { CameraSwing = ParkSwing },
        new(new SceneDescription(Dna)
        {
            CameraPosition = new Vector3(0f, 5.2f, 9.5f), CameraTarget = new Vector3(0f, 3.9f, -4.83f), FieldOfView = 46f, FarClip = 120f,
            SkyColor = WorldPalette.LAB_SKY, AmbientColor = WorldPalette.LAB_AMBIENT, LightDirection = Vector3.Normalize(new Vector3(-0.3f, -1f, -0.35f)), LightColor = Color.FromRgb(0xFFF8EC), LightIntensity = 1.05f, ShadowDistance = 30f,
        }),
        new(new SceneDescription(Nursery)
        {
            CameraPosition = NurseryCameraPosition, CameraTarget = NurseryCameraTarget, FieldOfView = NurseryCameraFieldOfView, FarClip = 200f,
            SkyColor = WorldPalette.SKY, AmbientColor = WorldPalette.AMBIENT, LightDirection = Sun, LightColor = WorldPalette.SUN, LightIntensity = 1.15f, ShadowDistance = 50f,
        }),
        new(new SceneDescription(Tools)
        {
            CameraPosition = new Vector3(0f, 1.7f, 4.2f), CameraTarget = new Vector3(0f, 0.3f, 0f), FieldOfView = 40f, FarClip = 80f,
            SkyColor = WorldPalette.EVENING_SKY, AmbientColor = WorldPalette.LAB_AMBIENT, LightDirection = Vector3.Normalize(new Vector3(-0.5f, -1f, -0.6f)), LightColor = WorldPalette.SUN, LightIntensity = 1.1f, ShadowDistance = 20f,
        }),
    ];

    /// <summary>Writes the scene files, the gate camera's template and its clips into the built-in store at <paramref name="storeFolder"/> (under "Scenes/"); returns them relative to it.</summary>
    public static IReadOnlyList<BuiltFile> WriteAll(string storeFolder)
    {
        var files = new List<BuiltFile>();
        foreach (var scene in All)
        {
            files.Add(ContentFiles.Write(storeFolder, "Scenes/" + scene.Description.Name + ".json", scene.ToJson()));
        }

        var clips = new AssetNames();
        var camera = BuildDoorCamera(clips);
        foreach (var clip in camera.GetComponent<AnimationStateMachine>()!.Clips)
        {
            files.Add(ContentFiles.Write(storeFolder, ClipPath(clip.Name) + "." + ClipCodec.Format, ClipCodec.Encode(clip)));
        }

        files.Add(ContentFiles.Write(storeFolder, DoorCameraMachine + "." + TemplateFormat.FileFormat, TemplateWriter.Write(camera, clips)));
        return files;
    }

    // The store path of a clip of the gate camera: "Scenes/door_camera_move" and so on.
    private static string ClipPath(string clipName) => "Scenes/door_" + clipName;

    /// <summary>
    /// The gate camera's machine: resting at the scene's camera pose ("camera_rest"), then gliding up the path
    /// and through the opening gate ("camera_move", boolean of the same name). Its clips are named in
    /// <paramref name="clips"/> by their store paths.
    /// </summary>
    private static SceneObject BuildDoorCamera(AssetNames clips)
    {
        var root = SceneObject.CreateTemplate("door_camera");
        var machine = root.AddComponent<AnimationStateMachine>();
        Vector3[] positions = [DoorCameraStart, new(0f, 2.6f, 8f), new(0f, 2.3f, 1.5f), new(0f, 2.1f, -6f)];
        Vector3[] targets = [DoorCameraTarget, new(0f, 2.6f, -4f), new(0f, 2.2f, -12f), new(0f, 2f, -20f)];
        float[] times = [0f, CameraMoveSeconds * 0.4f, CameraMoveSeconds * 0.75f, CameraMoveSeconds];
        var angles = positions.Select((p, i) => MathUtil.ToEuler(MathUtil.LookRotation(targets[i] - p))).ToArray();
        AnimationClip[] made =
        [
            new(CameraRest, [new NodeCurve("", WorldAssets.Keys([0f], positions[0]), WorldAssets.Turns([0f], angles[0]))], 0.1f),
            new(WorldNames.CameraMove, [new NodeCurve("", WorldAssets.Keys(times, positions), WorldAssets.Turns(times, angles))], CameraMoveSeconds),
        ];
        foreach (var clip in made)
        {
            clips.Add(ClipPath(clip.Name), clip);
            machine.AddClip(clip);
        }

        machine.AddState(new MachineState(CameraRest, CameraRest));
        machine.AddState(new MachineState(WorldNames.CameraMove, WorldNames.CameraMove));
        machine.AddBool(WorldNames.CameraMove);
        machine.DefaultState = CameraRest;
        machine.AddTransition(WorldAssets.When(null, WorldNames.CameraMove, WorldNames.CameraMove));
        return root;
    }

    private const string CameraRest = WorldNames.CameraRest;
}

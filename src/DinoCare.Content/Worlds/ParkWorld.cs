using System.Numerics;
using DinoCare.Engine.Navigation;
using DinoCare.Engine.Rendering;
using DinoCare.Engine.Scene;
using DinoCare.Game;

namespace DinoCare.Content.Worlds;

/// <summary>
/// The park: a long level meadow where the herd roams (the 48 park points, x 40..168, z −64..−39), a walkable
/// area round them, fences along the back and the ends, ponds and rocks at the back, forest behind and low hills
/// beyond. In front of the herd the ground stays open: the dinosaurs that come forward stop on the line z = −40
/// and look towards z = −35, where a border of flowers, tufts and pebbles marks the front edge, and the camera
/// stands further forward looking back at them. A dirt path winds across the front of the meadow (see <see cref="ParkDressing"/>).
/// </summary>
internal static class ParkWorld
{
    /// <summary>The walkable rectangle, world x and z (the park world sits at the origin).</summary>
    public static readonly Vector2 WalkMin = new(33f, -71f);

    public static readonly Vector2 WalkMax = new(176f, -36.5f);

    /// <summary>The park camera's object in the world.</summary>
    public const string CameraName = "ParkCamera";

    /// <summary>
    /// Where the park camera stands and looks: 10 m in front of the line where called dinosaurs stop (z = −40),
    /// which a portrait view shows a third of the way up, above the screen's bottom buttons, and in front of
    /// the line they look towards (z = −35), 5 m away; both lie between the camera and the herd's points (z −64..−39.7),
    /// and the view reaches over the herd to the fence, showing a stretch of some 9 m of it (a called dinosaur then fills a third of the width).
    /// </summary>
    public static readonly Vector3 CameraPosition = new(104f, 3.8f, -30f);

    public static readonly Vector3 CameraTarget = new(104f, 0.8f, -46f);

    /// <summary>Vertical field of view of the park camera, degrees.</summary>
    public const float CameraFieldOfView = 55f;

    /// <summary>The sideways range of the camera's x, as the park scene gives it.</summary>
    public static Vector2 CameraSwing => EngineScenes.ParkSwing;

    /// <summary>Size of the navigation grid's cells in metres.</summary>
    public const float NavCell = 0.5f;

    private const int Seed = 6281;

    public static SceneObject Build(WorldAssets assets)
    {
        var root = SceneObject.CreateTemplate(WorldNames.Hud);
        var scenery = new Scenery(assets);
        var random = new Random(Seed);
        Meadow.Ground(assets, root.Transform, "mesh_ground_park", new Vector3(104f, 0f, -50f), new Vector2(260f, 150f), 5f, new Vector2(WalkMin.X - 4f, WalkMin.Y - 4f), new Vector2(WalkMax.X + 4f, 0f), Seed);

        var walkable = WorldAssets.Empty(root.Transform, WorldNames.ParkWalkable, Vector3.Zero);
        var area = walkable.AddComponent<NavArea>();
        area.CellSize = NavCell;
        Vector2[] outline = [new(WalkMin.X, WalkMin.Y), new(WalkMax.X, WalkMin.Y), new(WalkMax.X, WalkMax.Y), new(WalkMin.X, WalkMax.Y)];
        area.SetOutlines(outline);

        // Fences: along the back, and closing both ends.
        var fences = WorldAssets.Empty(root.Transform, "Fences", Vector3.Zero);
        float back = WalkMin.Y - 1f;
        for (float x = WalkMin.X - 1f; x < WalkMax.X; x += 24f)
        {
            scenery.Fence(fences.Transform, "FenceBack", new Vector3(x, 0f, back), new Vector3(MathF.Min(x + 24f, WalkMax.X + 1f), 0f, back));
        }

        scenery.Fence(fences.Transform, "FenceWest", new Vector3(WalkMin.X - 1f, 0f, back), new Vector3(WalkMin.X - 1f, 0f, WalkMax.Y + 2f));
        scenery.Fence(fences.Transform, "FenceEast", new Vector3(WalkMax.X + 1f, 0f, back), new Vector3(WalkMax.X + 1f, 0f, WalkMax.Y + 2f));

        // Behind the fence: ponds, boulders and forest, then hills.
        var water = WorldAssets.Empty(root.Transform, "Ponds", Vector3.Zero);
        scenery.Pond(water.Transform, new Vector3(70f, 0f, -80f), 7f, 1);
        scenery.Pond(water.Transform, new Vector3(128f, 0f, -82f), 9f, 2);
        scenery.Pond(water.Transform, new Vector3(22f, 0f, -50f), 5f, 3);

        var rocks = WorldAssets.Empty(root.Transform, "Rocks", Vector3.Zero);
        for (int i = 0; i < 28; i++)
        {
            var at = new Vector3(WalkMin.X + (random.NextSingle() * (WalkMax.X - WalkMin.X)), 0f, back - 2f - (random.NextSingle() * 8f));
            scenery.Rock(rocks.Transform, at, 0.6f + (random.NextSingle() * 1.6f), random.NextSingle() * 360f, i);
        }

        var trees = WorldAssets.Empty(root.Transform, "Trees", Vector3.Zero);
        for (int i = 0; i < 70; i++)
        {
            var at = new Vector3(WalkMin.X - 20f + (random.NextSingle() * (WalkMax.X - WalkMin.X + 40f)), 0f, back - 8f - (random.NextSingle() * 26f));
            if (i % 3 == 0)
            {
                scenery.Pine(trees.Transform, at, 7f + (random.NextSingle() * 5f), random.NextSingle() * 360f);
            }
            else
            {
                scenery.Tree(trees.Transform, at, 6f + (random.NextSingle() * 4f), random.NextSingle() * 360f, i);
            }
        }

        // Trees at both ends frame the meadow as the camera swings.
        foreach (float x in new[] { WalkMin.X - 6f, WalkMax.X + 6f })
        {
            for (int i = 0; i < 6; i++)
            {
                scenery.Tree(trees.Transform, new Vector3(x + ((random.NextSingle() - 0.5f) * 6f), 0f, -40f - (i * 6f)), 6f + (random.NextSingle() * 3f), i * 55f, i);
            }
        }

        // In front of the herd: a winding path, grass patches, tufts and flowers on the meadow, and a low border
        // of flowers and pebbles along the front edge; nothing there is an obstacle or casts a shadow.
        var front = WorldAssets.Empty(root.Transform, "FrontBorder", Vector3.Zero);
        var meadow = WorldAssets.Empty(root.Transform, "MeadowFlowers", Vector3.Zero);
        ParkDressing.Build(assets, meadow.Transform, front.Transform);

        // The park's own camera, framed as the park scene frames it; a drag swings it sideways.
        var cameraObject = WorldAssets.Empty(root.Transform, CameraName, CameraPosition);
        cameraObject.Transform.LookAt(CameraTarget);
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = CameraFieldOfView;
        camera.FarClip = 260f;
        camera.ClearColor = WorldPalette.SKY;
        var swing = cameraObject.AddComponent<CameraSwingManager>();
        swing.min = CameraSwing.X;
        swing.max = CameraSwing.Y;

        return root;
    }
}

using System.Numerics;

namespace DinoCare.Content.Worlds;

/// <summary>Where the dinosaurs stand: the 48 park points (y = 0) and the 7 nursery points, in the game's order.</summary>
public static class ParkPoints
{
    /// <summary>The park points, local to the park world (which sits at the origin).</summary>
    public static readonly IReadOnlyList<Vector3> Hud = Flat(
    [
        (157.47f, -48.19f), (163.7f, -50.6f), (166.8f, -44.17f), (150.31f, -49.05f), (160.7f, -44.9f), (153.79f, -43.1f), (146.6f, -46f), (143.4f, -49.15f),
        (148.13f, -41.28f), (134.69f, -48.77f), (138.9f, -47.1f), (128.6f, -48.51f), (130.55f, -43.68f), (139.63f, -41.76f), (134.83f, -41.16f), (125f, -44.5f),
        (121.5f, -41.2f), (116.3f, -43.8f), (109.1f, -48.04f), (120f, -48.04f), (109.9f, -42.2f), (104.2f, -46.1f), (99.7f, -45.5f), (97.3f, -42.9f),
        (101.7f, -41f), (87.3f, -46.2f), (83.1f, -48.04f), (92.5f, -40.9f), (83.2f, -42.2f), (77.9f, -39.7f), (77.9f, -39.7f), (73.62f, -50.8f),
        (73.42f, -43.51f), (68.2f, -46.05f), (52.71f, -45.88f), (66f, -51.9f), (62.7f, -47.8f), (60.8f, -54.4f), (56.5f, -60.8f), (57.5f, -50.9f),
        (48.5f, -58.3f), (47.1f, -50.9f), (47.3f, -43.5f), (51.4f, -63.6f), (53.6f, -41.3f), (64.2f, -42.8f), (41.6f, -52.5f), (41.7f, -46.2f),
    ]);

    /// <summary>The nursery points: the come point, the middle point where props are taken, five wander points.</summary>
    public static readonly IReadOnlyList<Vector3> Nursery =
    [
        new(119.1f, 0f, 18f), new(119.1f, 0f, 15f), new(117f, 0f, 6f), new(120.5f, 0f, 6.5f), new(118f, 0f, 11f), new(119f, 0f, 4.7f), new(120.5f, 0f, 12f),
    ];

    /// <summary>Where a park dinosaur that comes to the front stops (its x follows the camera) and the line it then looks towards.</summary>
    public const float ComeLineZ = -40f;

    public const float LookLineZ = -35f;

    private static Vector3[] Flat((float X, float Z)[] points) => [.. points.Select(p => new Vector3(p.X, 0f, p.Z))];
}

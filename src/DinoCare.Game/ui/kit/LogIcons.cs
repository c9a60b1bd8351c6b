using System.Numerics;
using DinoCare.Engine;
using DinoCare.Engine.UI;
using static DinoCare.Game.KitLayers;

namespace DinoCare.Game;

/// <summary>
/// The look kit's pictures for the life log and the fossil atlas, painted in code in white so that an image's
/// colour tints them: the timeline icon, the atlas's stacked cards and a side-view silhouette of each of the
/// four species (night-blue for a card not yet seen, the gene's colour for one that is). Each is painted once.
/// </summary>
public static class LogIcons
{
    public const int ICON_PIXELS = 96;

    /// <summary>The silhouettes' texture, in pixels (wider than tall: the species stand side-on, head to the right).</summary>
    public const int SILHOUETTE_WIDTH = 256;

    public const int SILHOUETTE_HEIGHT = 160;

    private static readonly Lazy<Sprite> sTimeline = new(() => White("ui_icon_timeline", ICON_PIXELS, ICON_PIXELS, TimelineShape));
    private static readonly Lazy<Sprite> sAtlas = new(() => White("ui_icon_atlas", ICON_PIXELS, ICON_PIXELS, AtlasShape));
    private static readonly Lazy<Sprite>[] sSilhouettes = Enumerable.Range(0, 4)
        .Select(i => new Lazy<Sprite>(() => White("ui_silhouette_" + i, SILHOUETTE_WIDTH, SILHOUETTE_HEIGHT, p => SilhouetteShape(i, p))))
        .ToArray();

    public static Sprite Timeline => sTimeline.Value;

    public static Sprite Atlas => sAtlas.Value;

    /// <summary>The silhouette of species <paramref name="fossil"/> (0 raptor, 1 stegosaurus, 2 tyrannosaurus, 3 triceratops).</summary>
    public static Sprite Silhouette(int fossil) => sSilhouettes[Math.Clamp(fossil, 0, sSilhouettes.Length - 1)].Value;

    /// <summary>A white shape given as a signed distance in pixels (y down from the top row).</summary>
    private static Sprite White(string name, int width, int height, Func<Vector2, float> shape) =>
        Paint(name, width, height, p => [new Layer(shape(p * width) / width, Color.White)]);

    /// <summary>Three dots on a line, each with its entry's bar beside it.</summary>
    private static float TimelineShape(Vector2 p)
    {
        float d = Capsule(p, new Vector2(28f, 20f), new Vector2(28f, 76f), 3.5f);
        foreach (var y in new[] { 22f, 48f, 74f })
        {
            d = Union(d, Ellipse(p, new Vector2(28f, y), new Vector2(10f, 10f)));
            d = Union(d, Capsule(p, new Vector2(48f, y), new Vector2(y == 48f ? 70f : 80f, y), 5.5f));
        }

        return d;
    }

    /// <summary>Two cards, the front one with a round window in its upper half.</summary>
    private static float AtlasShape(Vector2 p)
    {
        float back = Outline(Box(p, new Vector2(40f, 44f), new Vector2(24f, 32f)), 5f);
        float front = Box(p, new Vector2(56f, 52f), new Vector2(24f, 32f));
        float window = Ellipse(p, new Vector2(56f, 42f), new Vector2(13f, 13f));
        float line = Capsule(p, new Vector2(44f, 68f), new Vector2(68f, 68f), 3.5f);
        return Union(Cut(back, front - 4f), Cut(Cut(front, window), line));
    }

    private static float Box(Vector2 p, Vector2 centre, Vector2 half)
    {
        var q = Vector2.Abs(p - centre) - half + new Vector2(8f, 8f);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - 8f;
    }

    private static float Outline(float d, float width) => MathF.Abs(d + (width / 2f)) - (width / 2f);

    /// <summary>A capsule whose radius runs from <paramref name="ra"/> at <paramref name="a"/> to <paramref name="rb"/> at <paramref name="b"/>.</summary>
    private static float Taper(Vector2 p, Vector2 a, Vector2 b, float ra, float rb)
    {
        var ab = b - a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + (ab * t)) - (ra + ((rb - ra) * t));
    }

    /// <summary>A leg from the hip down, with its foot forward.</summary>
    private static float Leg(Vector2 p, Vector2 hip, float length, float width)
    {
        var knee = hip + new Vector2(-width * 0.3f, length * 0.55f);
        var ankle = hip + new Vector2(width * 0.2f, length);
        return Union(Taper(p, hip, knee, width, width * 0.8f), Union(Taper(p, knee, ankle, width * 0.8f, width * 0.55f),
            Capsule(p, ankle, ankle + new Vector2(width * 1.2f, 0f), width * 0.45f)));
    }

    private static float SilhouetteShape(int fossil, Vector2 p) => fossil switch
    {
        0 => Raptor(p),
        1 => Stegosaurus(p),
        2 => Tyrannosaurus(p),
        _ => Triceratops(p),
    };

    private static float Raptor(Vector2 p)
    {
        float d = Ellipse(p, new Vector2(125f, 78f), new Vector2(44f, 20f));
        d = Union(d, Taper(p, new Vector2(95f, 76f), new Vector2(18f, 52f), 15f, 3f));
        d = Union(d, Taper(p, new Vector2(158f, 72f), new Vector2(184f, 46f), 13f, 9f));
        d = Union(d, Ellipse(p, new Vector2(202f, 42f), new Vector2(24f, 10f)));
        d = Union(d, Taper(p, new Vector2(165f, 84f), new Vector2(180f, 100f), 5f, 3f));
        d = Union(d, Leg(p, new Vector2(118f, 88f), 58f, 10f));
        return Union(d, Leg(p, new Vector2(138f, 88f), 58f, 10f));
    }

    private static float Stegosaurus(Vector2 p)
    {
        float d = Ellipse(p, new Vector2(124f, 88f), new Vector2(64f, 32f));
        d = Union(d, Taper(p, new Vector2(70f, 90f), new Vector2(14f, 70f), 18f, 4f));
        d = Union(d, Taper(p, new Vector2(178f, 96f), new Vector2(204f, 108f), 12f, 8f));
        d = Union(d, Ellipse(p, new Vector2(212f, 110f), new Vector2(15f, 9f)));
        for (int i = 0; i < 5; i++)
        {
            float x = 76f + (i * 22f);
            float top = 40f - (MathF.Sin(i * MathF.PI / 4f) * 14f);
            d = Union(d, Triangle(p, new Vector2(x - 11f, 66f), new Vector2(x, top), new Vector2(x + 11f, 66f)));
        }

        d = Union(d, Triangle(p, new Vector2(22f, 70f), new Vector2(8f, 52f), new Vector2(30f, 66f)));
        foreach (var x in new[] { 82f, 106f, 146f, 168f })
        {
            d = Union(d, Capsule(p, new Vector2(x, 104f), new Vector2(x, 144f), 10f));
        }

        return d;
    }

    private static float Tyrannosaurus(Vector2 p)
    {
        float d = Ellipse(p, new Vector2(118f, 74f), new Vector2(50f, 28f));
        d = Union(d, Taper(p, new Vector2(80f, 72f), new Vector2(12f, 56f), 20f, 3f));
        d = Union(d, Taper(p, new Vector2(152f, 66f), new Vector2(176f, 46f), 20f, 17f));
        d = Union(d, Box(p, new Vector2(200f, 42f), new Vector2(34f, 19f)));
        d = Union(d, Taper(p, new Vector2(166f, 78f), new Vector2(176f, 88f), 4f, 2.5f));
        d = Union(d, Leg(p, new Vector2(110f, 88f), 60f, 15f));
        return Union(d, Leg(p, new Vector2(136f, 88f), 60f, 14f));
    }

    private static float Triceratops(Vector2 p)
    {
        float d = Ellipse(p, new Vector2(116f, 92f), new Vector2(60f, 32f));
        d = Union(d, Taper(p, new Vector2(64f, 92f), new Vector2(16f, 80f), 16f, 4f));
        d = Union(d, Ellipse(p, new Vector2(170f, 70f), new Vector2(24f, 34f)));
        d = Union(d, Ellipse(p, new Vector2(196f, 92f), new Vector2(30f, 20f)));
        d = Union(d, Triangle(p, new Vector2(188f, 74f), new Vector2(240f, 50f), new Vector2(200f, 84f)));
        d = Union(d, Triangle(p, new Vector2(214f, 92f), new Vector2(240f, 84f), new Vector2(222f, 102f)));
        foreach (var x in new[] { 74f, 98f, 136f, 158f })
        {
            d = Union(d, Capsule(p, new Vector2(x, 108f), new Vector2(x, 146f), 11f));
        }

        return d;
    }
}

using System.Numerics;
using DinoCare.Engine;
using DinoCare.Engine.Rendering;
using DinoCare.Engine.UI;

namespace DinoCare.Game;

/// <summary>
/// The lab screen's pictures, painted in code once per process in the look kit's flat, chunky style: the four
/// fossils ("dna_fossil_0".."3", a sand slab with the species' skull in ivory bone and the night-blue outline),
/// the carousel arrow in orange and grey ("dna_button_lift", "dna_button_lift_g"), the process button's ring and
/// the error picture. Pictures are painted at twice their canvas size; y runs down the texture.
/// </summary>
public static class DnaArt
{
    public const int FOSSIL = 220;
    public const int ARROW = 88;
    public const int RING = 200;

    private static readonly Color Ink = Color.FromRgb(LookPalette.NIGHT);
    private static readonly Color Bone = Color.FromRgb(0xFFF1D6);
    private static readonly Color Slab = Color.FromRgb(0xD9C3A1);
    private static readonly Color SlabRim = Color.FromRgb(0xC9AC84);
    private static readonly Color Grey = Color.FromRgb(0xC9C0B0);
    private static readonly Color Clear = new(1f, 1f, 1f, 0f);

    private static readonly Dictionary<string, Lazy<Sprite>> sSprites = new(StringComparer.Ordinal)
    {
        [UIDna.SPRITE_FOSSIL + "0"] = new(() => Paint(UIDna.SPRITE_FOSSIL + "0", FOSSIL * 2, p => Fossil(p, 0))),
        [UIDna.SPRITE_FOSSIL + "1"] = new(() => Paint(UIDna.SPRITE_FOSSIL + "1", FOSSIL * 2, p => Fossil(p, 1))),
        [UIDna.SPRITE_FOSSIL + "2"] = new(() => Paint(UIDna.SPRITE_FOSSIL + "2", FOSSIL * 2, p => Fossil(p, 2))),
        [UIDna.SPRITE_FOSSIL + "3"] = new(() => Paint(UIDna.SPRITE_FOSSIL + "3", FOSSIL * 2, p => Fossil(p, 3))),
        [UIDna.SPRITE_LIFT] = new(() => Paint(UIDna.SPRITE_LIFT, ARROW * 2, p => Arrow(p, Color.FromRgb(LookPalette.ORANGE)))),
        [UIDna.SPRITE_LIFT_GREY] = new(() => Paint(UIDna.SPRITE_LIFT_GREY, ARROW * 2, p => Arrow(p, Grey))),
    };

    private static readonly Lazy<Sprite> sRing = new(() => Paint("dna_ring", RING * 2, p => [RingLayer(p, 0.5f, 0.5f, 0.42f, 0.07f, Color.White)]));
    private static readonly Lazy<Sprite> sDisc = new(() => Paint("dna_disc", RING * 2, p => [new(Circle(p, 0.5f, 0.5f, 0.46f), Color.White)]));
    private static readonly Lazy<Sprite> sError = new(() => Paint("dna_error", 192, ErrorMark));

    /// <summary>The picture of <paramref name="name"/>, or nothing for a name the lab does not paint.</summary>
    public static Sprite? Get(string name) => sSprites.TryGetValue(name, out var sprite) ? sprite.Value : null;

    /// <summary>A white ring, to be tinted and filled round.</summary>
    public static Sprite Ring => sRing.Value;

    /// <summary>A white disc, to be tinted.</summary>
    public static Sprite Disc => sDisc.Value;

    /// <summary>A coral warning badge with an ivory cross.</summary>
    public static Sprite Error => sError.Value;

    private readonly record struct Layer(float Distance, Color Color);

    private static Layer[] Fossil(Vector2 p, int species)
    {
        var layers = new List<Layer>
        {
            new(RoundBox(p, new Vector2(0.5f, 0.52f), new Vector2(0.44f, 0.4f), 0.12f), SlabRim),
            new(RoundBox(p, new Vector2(0.5f, 0.5f), new Vector2(0.44f, 0.4f), 0.12f), Slab),
        };

        // The skull: one outline pass in ink, then the bone.
        float d = species switch
        {
            0 => Min(Capsule(p, new(0.22f, 0.56f), new(0.72f, 0.46f), 0.09f), Capsule(p, new(0.3f, 0.64f), new(0.7f, 0.6f), 0.045f)),
            1 => Min(Capsule(p, new(0.3f, 0.62f), new(0.62f, 0.6f), 0.08f), Min(Tri(p, 0.36f, 0.5f), Min(Tri(p, 0.5f, 0.46f), Tri(p, 0.64f, 0.5f)))),
            2 => Min(Circle(p, 0.56f, 0.48f, 0.2f), Capsule(p, new(0.3f, 0.62f), new(0.66f, 0.66f), 0.07f)),
            _ => Min(Circle(p, 0.62f, 0.46f, 0.2f), Min(Capsule(p, new(0.32f, 0.58f), new(0.58f, 0.56f), 0.1f), Capsule(p, new(0.42f, 0.44f), new(0.22f, 0.28f), 0.03f))),
        };

        layers.Add(new(d - 0.02f, Ink));
        layers.Add(new(d, Bone));
        // The eye socket.
        var eye = species switch { 0 => new Vector2(0.6f, 0.46f), 1 => new Vector2(0.52f, 0.6f), 2 => new Vector2(0.6f, 0.44f), _ => new Vector2(0.46f, 0.54f) };
        layers.Add(new(Circle(p, eye.X, eye.Y, 0.035f), Ink));
        return [.. layers];
    }

    private static Layer[] Arrow(Vector2 p, Color fill)
    {
        // A chevron pointing left; the carousel's right arrow is the same picture turned round.
        float d = Min(Capsule(p, new(0.36f, 0.5f), new(0.62f, 0.24f), 0.09f), Capsule(p, new(0.36f, 0.5f), new(0.62f, 0.76f), 0.09f));
        return [new(d - 0.03f, Ink), new(d, fill)];
    }

    private static Layer[] ErrorMark(Vector2 p)
    {
        float cross = Min(Capsule(p, new(0.34f, 0.34f), new(0.66f, 0.66f), 0.06f), Capsule(p, new(0.66f, 0.34f), new(0.34f, 0.66f), 0.06f));
        return [new(Circle(p, 0.5f, 0.5f, 0.46f), Ink), new(Circle(p, 0.5f, 0.5f, 0.42f), Color.FromRgb(LookPalette.CORAL)), new(cross, Bone)];
    }

    private static Layer RingLayer(Vector2 p, float cx, float cy, float r, float half, Color c) => new(MathF.Abs(Circle(p, cx, cy, r)) - half, c);

    private static float Circle(Vector2 p, float cx, float cy, float r) => Vector2.Distance(p, new Vector2(cx, cy)) - r;

    private static float Capsule(Vector2 p, Vector2 a, Vector2 b, float r)
    {
        var ab = b - a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + (ab * t)) - r;
    }

    /// <summary>A plate: a small upward triangle with its base centre at (x, y).</summary>
    private static float Tri(Vector2 p, float x, float y) =>
        Min(Capsule(p, new(x - 0.05f, y + 0.06f), new(x, y - 0.06f), 0.025f), Min(Capsule(p, new(x + 0.05f, y + 0.06f), new(x, y - 0.06f), 0.025f), Capsule(p, new(x - 0.05f, y + 0.06f), new(x + 0.05f, y + 0.06f), 0.025f)));

    private static float RoundBox(Vector2 p, Vector2 centre, Vector2 half, float radius)
    {
        var q = Vector2.Abs(p - centre) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    private static float Min(float a, float b) => MathF.Min(a, b);

    private static Sprite Paint(string name, int size, Func<Vector2, Layer[]> layers)
    {
        var texture = new Texture2D(size, size) { Name = name };
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                var p = new Vector2((x + 0.5f) / size, (y + 0.5f) / size);
                var c = Clear;
                foreach (var layer in layers(p))
                {
                    float cover = Math.Clamp(0.5f - (layer.Distance * size), 0f, 1f) * layer.Color.A;
                    c = Over(c, layer.Color, cover);
                }

                texture.SetPixel(x, y, c);
            }
        }

        texture.Apply();
        return new Sprite(texture, name);
    }

    private static Color Over(Color under, Color over, float cover)
    {
        if (cover <= 0f)
        {
            return under;
        }

        float a = cover + (under.A * (1f - cover));
        return new Color(((over.R * cover) + (under.R * under.A * (1f - cover))) / a, ((over.G * cover) + (under.G * under.A * (1f - cover))) / a, ((over.B * cover) + (under.B * under.A * (1f - cover))) / a, a);
    }
}

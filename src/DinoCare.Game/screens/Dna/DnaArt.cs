using System.Numerics;
using DinoCare.Engine;
using DinoCare.Engine.UI;
using static DinoCare.Game.KitLayers;
using static DinoCare.Game.KitPaint;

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
    private static readonly Lazy<Sprite> sDisc = new(() => Paint("dna_disc", RING * 2, p => [new(Circle(p, new Vector2(0.5f, 0.5f), 0.46f), Color.White)]));
    private static readonly Lazy<Sprite> sError = new(() => Paint("dna_error", 192, ErrorMark));

    /// <summary>The picture of <paramref name="name"/>, or nothing for a name the lab does not paint.</summary>
    public static Sprite? Get(string name) => sSprites.TryGetValue(name, out var sprite) ? sprite.Value : null;

    /// <summary>A white ring, to be tinted and filled round.</summary>
    public static Sprite Ring => sRing.Value;

    /// <summary>A white disc, to be tinted.</summary>
    public static Sprite Disc => sDisc.Value;

    /// <summary>A coral warning badge with an ivory cross.</summary>
    public static Sprite Error => sError.Value;

    private static Layer[] Fossil(Vector2 p, int species)
    {
        var layers = new List<Layer>
        {
            new(RoundedBox(p, new Vector2(0.5f, 0.52f), new Vector2(0.44f, 0.4f), 0.12f), SlabRim),
            new(RoundedBox(p, new Vector2(0.5f, 0.5f), new Vector2(0.44f, 0.4f), 0.12f), Slab),
        };

        // The skull: one outline pass in ink, then the bone.
        float d = species switch
        {
            0 => Union(Capsule(p, new(0.22f, 0.56f), new(0.72f, 0.46f), 0.09f), Capsule(p, new(0.3f, 0.64f), new(0.7f, 0.6f), 0.045f)),
            1 => Union(Capsule(p, new(0.3f, 0.62f), new(0.62f, 0.6f), 0.08f), Union(Tri(p, 0.36f, 0.5f), Union(Tri(p, 0.5f, 0.46f), Tri(p, 0.64f, 0.5f)))),
            2 => Union(Circle(p, new Vector2(0.56f, 0.48f), 0.2f), Capsule(p, new(0.3f, 0.62f), new(0.66f, 0.66f), 0.07f)),
            _ => Union(Circle(p, new Vector2(0.62f, 0.46f), 0.2f), Union(Capsule(p, new(0.32f, 0.58f), new(0.58f, 0.56f), 0.1f), Capsule(p, new(0.42f, 0.44f), new(0.22f, 0.28f), 0.03f))),
        };

        layers.Add(new(d - 0.02f, Ink));
        layers.Add(new(d, Bone));
        // The eye socket.
        var eye = species switch { 0 => new Vector2(0.6f, 0.46f), 1 => new Vector2(0.52f, 0.6f), 2 => new Vector2(0.6f, 0.44f), _ => new Vector2(0.46f, 0.54f) };
        layers.Add(new(Circle(p, eye, 0.035f), Ink));
        return [.. layers];
    }

    private static Layer[] Arrow(Vector2 p, Color fill)
    {
        // A chevron pointing left; the carousel's right arrow is the same picture turned round.
        float d = Union(Capsule(p, new(0.36f, 0.5f), new(0.62f, 0.24f), 0.09f), Capsule(p, new(0.36f, 0.5f), new(0.62f, 0.76f), 0.09f));
        return [new(d - 0.03f, Ink), new(d, fill)];
    }

    private static Layer[] ErrorMark(Vector2 p)
    {
        float cross = Union(Capsule(p, new(0.34f, 0.34f), new(0.66f, 0.66f), 0.06f), Capsule(p, new(0.66f, 0.34f), new(0.34f, 0.66f), 0.06f));
        return [new(Circle(p, new Vector2(0.5f, 0.5f), 0.46f), Ink), new(Circle(p, new Vector2(0.5f, 0.5f), 0.42f), Color.FromRgb(LookPalette.CORAL)), new(cross, Bone)];
    }

    private static Layer RingLayer(Vector2 p, float cx, float cy, float r, float half, Color c) => new(MathF.Abs(Circle(p, new Vector2(cx, cy), r)) - half, c);

    /// <summary>A plate: a small upward triangle with its base centre at (x, y).</summary>
    private static float Tri(Vector2 p, float x, float y) =>
        Union(Capsule(p, new(x - 0.05f, y + 0.06f), new(x, y - 0.06f), 0.025f), Union(Capsule(p, new(x + 0.05f, y + 0.06f), new(x, y - 0.06f), 0.025f), Capsule(p, new(x - 0.05f, y + 0.06f), new(x + 0.05f, y + 0.06f), 0.025f)));
}

using System.Numerics;
using DinoCare.Engine;
using DinoCare.Engine.UI;
using static DinoCare.Game.KitLayers;
using static DinoCare.Game.KitPaint;

namespace DinoCare.Game;

/// <summary>
/// The park screen's pictures, painted in code once per process in the look kit's flat, chunky style (two
/// tones and the night-blue outline): the DNA helix, the nursery house, the release footprint, the speaker with
/// and without sound, the way out, the guide's hand, arrows and ripple ring. Pictures are painted at twice
/// their canvas size so that they stay sharp on large windows; y runs down the texture.
/// </summary>
public static class HudArt
{
    /// <summary>Side of the round icon badges, in canvas units.</summary>
    public const int ICON = 64;

    private static readonly Lazy<Sprite> sHelix = new(() => Paint("hud_icon_dna", ICON * 2, PaintHelix));
    private static readonly Lazy<Sprite> sHouse = new(() => Paint("hud_icon_nursery", ICON * 2, PaintHouse));
    private static readonly Lazy<Sprite> sFootprint = new(() => Paint("hud_icon_release", ICON * 2, PaintFootprint));
    private static readonly Lazy<Sprite> sSound = new(() => Paint("hud_icon_sound", ICON * 2, p => PaintSpeaker(p, muted: false)));
    private static readonly Lazy<Sprite> sMute = new(() => Paint("hud_icon_sound_mute", ICON * 2, p => PaintSpeaker(p, muted: true)));
    private static readonly Lazy<Sprite> sQuit = new(() => Paint("hud_icon_quit", ICON * 2, PaintQuit));
    private static readonly Lazy<Sprite> sGear = new(() => Paint("hud_icon_settings", ICON * 2, PaintGear));
    private static readonly Lazy<Sprite> sHand = new(() => Paint("hud_guide_hand", 192, PaintHand));
    private static readonly Lazy<Sprite> sArrow = new(() => Paint("hud_guide_arrow", 96, PaintArrow));
    private static readonly Lazy<Sprite> sArrowLeft = new(() => Paint("hud_guide_arrow_left", 96, p => PaintArrow(new Vector2(1f - p.X, p.Y))));
    private static readonly Lazy<Sprite> sRing = new(() => Paint("hud_ring", 256, PaintRing));
    private static readonly Lazy<Sprite> sSpark = new(() => Paint("hud_spark", 64, PaintSpark));

    public static Sprite Helix => sHelix.Value;

    /// <summary>The settings button's cog.</summary>
    public static Sprite Gear => sGear.Value;

    public static Sprite House => sHouse.Value;

    public static Sprite Footprint => sFootprint.Value;

    public static Sprite Sound => sSound.Value;

    public static Sprite Mute => sMute.Value;

    public static Sprite Quit => sQuit.Value;

    /// <summary>A pointing hand, finger up, the fingertip at the top centre.</summary>
    public static Sprite Hand => sHand.Value;

    /// <summary>A chunky cream arrow pointing right.</summary>
    public static Sprite Arrow => sArrow.Value;

    /// <summary>The same arrow pointing left.</summary>
    public static Sprite ArrowLeft => sArrowLeft.Value;

    /// <summary>A white ring, to be tinted.</summary>
    public static Sprite Ring => sRing.Value;

    /// <summary>A white four-pointed sparkle, to be tinted.</summary>
    public static Sprite Spark => sSpark.Value;

    private static readonly Color Ink = Color.FromRgb(LookPalette.NIGHT);
    private static readonly Color Ivory = Color.FromRgb(0xFFF1D6);
    private static readonly Color Coral = Color.FromRgb(LookPalette.CORAL);
    private static readonly Color Sky = Color.FromRgb(LookPalette.SKY_BLUE);
    private static readonly Color Leaf = Color.FromRgb(LookPalette.LEAF);
    private static readonly Color Sand = Color.FromRgb(LookPalette.SAND);
    private static readonly Color Orange = Color.FromRgb(LookPalette.ORANGE);
    private static readonly Color Cheek = Color.FromRgb(0xF7A1A1);

    private static Layer[] PaintHelix(Vector2 p)
    {
        // Two strands a half turn apart, cream rungs between them; drawn as polylines of short capsules.
        const int steps = 36;
        float a = float.MaxValue, b = float.MaxValue, rungs = float.MaxValue;
        for (int i = 0; i < steps; i++)
        {
            float t0 = i / (float)steps, t1 = (i + 1) / (float)steps;
            Vector2 At(float t, float phase) => new(0.5f + (0.22f * MathF.Sin((t * MathF.PI * 2.2f) + phase)), 0.1f + (t * 0.8f));
            a = Union(a, Capsule(p, At(t0, 0f), At(t1, 0f), 0.055f));
            b = Union(b, Capsule(p, At(t0, MathF.PI), At(t1, MathF.PI), 0.055f));
        }

        for (int i = 1; i < 6; i++)
        {
            float t = i / 6f;
            float x = 0.22f * MathF.Sin(t * MathF.PI * 2.2f);
            if (MathF.Abs(x) > 0.06f)
            {
                rungs = Union(rungs, Capsule(p, new Vector2(0.5f - x, 0.1f + (t * 0.8f)), new Vector2(0.5f + x, 0.1f + (t * 0.8f)), 0.03f));
            }
        }

        var all = Union(a, Union(b, rungs));
        return [new Layer(all - 0.035f, Ink), new Layer(rungs, Ivory), new Layer(b, Sky), new Layer(a, Coral)];
    }

    private static Layer[] PaintHouse(Vector2 p)
    {
        float walls = RoundedBox(p, new Vector2(0.5f, 0.64f), new Vector2(0.27f, 0.22f), 0.05f);
        float roof = Triangle(p, new Vector2(0.5f, 0.1f), new Vector2(0.09f, 0.48f), new Vector2(0.91f, 0.48f)) - 0.03f;
        float door = RoundedBox(p, new Vector2(0.5f, 0.76f), new Vector2(0.09f, 0.11f), 0.06f);

        // A heart above the door: two circles and a point.
        float heart = Union(Union(Circle(p, new Vector2(0.455f, 0.47f), 0.05f), Circle(p, new Vector2(0.545f, 0.47f), 0.05f)),
            Triangle(p, new Vector2(0.41f, 0.49f), new Vector2(0.59f, 0.49f), new Vector2(0.5f, 0.58f)));
        var layers = new List<Layer>();
        layers.AddRange(Outlined(Union(walls, roof), Sand));
        layers.Add(new Layer(roof, Coral));
        layers.Add(new Layer(door - 0.02f, Ink));
        layers.Add(new Layer(door, Orange));
        layers.Add(new Layer(heart, Cheek));
        return [.. layers];
    }

    private static Layer[] PaintFootprint(Vector2 p)
    {
        // A three-toed print, as the herd leaves in the grass, each toe tapering to an ivory claw, with a leaf
        // beside it (back to the wild).
        float pad = Ellipse(p, new Vector2(0.44f, 0.68f), new Vector2(0.15f, 0.17f));
        Vector2 root = new(0.44f, 0.6f);
        Vector2[] tips = [new(0.44f, 0.13f), new(0.17f, 0.3f), new(0.71f, 0.3f)];
        float toes = float.MaxValue, claws = float.MaxValue;
        foreach (var tip in tips)
        {
            var dir = Vector2.Normalize(tip - root);
            var side = new Vector2(-dir.Y, dir.X);
            var inner = root + (dir * 0.06f);
            var outer = tip - (dir * 0.05f);
            toes = Union(toes, Triangle(p, inner + (side * 0.08f), inner - (side * 0.08f), outer) - 0.025f);
            claws = Union(claws, Triangle(p, outer + (side * 0.04f), outer - (side * 0.04f), tip + (dir * 0.03f)));
        }

        float print = Union(pad, toes);
        float leaf = Ellipse(p, new Vector2(0.78f, 0.74f), new Vector2(0.1f, 0.15f));
        var layers = new List<Layer>();
        layers.Add(new Layer(Union(print, claws) - 0.035f, Ink));
        layers.Add(new Layer(claws, Ivory));
        layers.Add(new Layer(print, Orange));
        layers.AddRange(Outlined(leaf, Leaf, 0.03f));
        layers.Add(new Layer(Capsule(p, new Vector2(0.78f, 0.62f), new Vector2(0.78f, 0.86f), 0.012f), Ink));
        return [.. layers];
    }

    private static Layer[] PaintSpeaker(Vector2 p, bool muted)
    {
        float box = RoundedBox(p, new Vector2(0.25f, 0.5f), new Vector2(0.09f, 0.12f), 0.03f);
        float cone = Triangle(p, new Vector2(0.28f, 0.5f), new Vector2(0.56f, 0.16f), new Vector2(0.56f, 0.84f)) - 0.02f;
        float body = Union(box, cone);
        var layers = new List<Layer>();
        layers.AddRange(Outlined(body, Orange));
        if (muted)
        {
            float cross = Union(Capsule(p, new Vector2(0.66f, 0.36f), new Vector2(0.9f, 0.64f), 0.045f), Capsule(p, new Vector2(0.66f, 0.64f), new Vector2(0.9f, 0.36f), 0.045f));
            layers.Add(new Layer(cross, Coral));
        }
        else
        {
            // Two sound waves: ring arcs right of the cone.
            var c = new Vector2(0.5f, 0.5f);
            foreach (float r in new[] { 0.2f, 0.34f })
            {
                float ring = MathF.Abs(Vector2.Distance(p, c) - r) - 0.035f;
                float wedge = -((p.X - c.X) - (MathF.Abs(p.Y - c.Y) * 0.9f));
                layers.Add(new Layer(MathF.Max(ring, wedge), Sky));
            }
        }

        return [.. layers];
    }

    private static Layer[] PaintGear(Vector2 p)
    {
        // A sand cog of eight rounded teeth with a sky-blue hub.
        var c = new Vector2(0.5f, 0.5f);
        float cog = Circle(p, c, 0.26f);
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.PI / 4f;
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            cog = Union(cog, Capsule(p, c + (dir * 0.2f), c + (dir * 0.33f), 0.065f));
        }

        float hub = Circle(p, c, 0.1f);
        var layers = new List<Layer>();
        layers.AddRange(Outlined(cog, Sand));
        layers.Add(new Layer(hub - 0.035f, Ink));
        layers.Add(new Layer(hub, Sky));
        return [.. layers];
    }

    private static Layer[] PaintQuit(Vector2 p)
    {
        // An open door with an arrow leaving it.
        float frame = Cut(RoundedBox(p, new Vector2(0.38f, 0.5f), new Vector2(0.22f, 0.34f), 0.05f), RoundedBox(p, new Vector2(0.38f, 0.5f), new Vector2(0.13f, 0.25f), 0.02f));
        float leaf = Triangle(p, new Vector2(0.25f, 0.25f), new Vector2(0.25f, 0.75f), new Vector2(0.44f, 0.68f));
        leaf = Union(leaf, Triangle(p, new Vector2(0.25f, 0.25f), new Vector2(0.44f, 0.32f), new Vector2(0.44f, 0.68f)));
        float shaft = Capsule(p, new Vector2(0.5f, 0.5f), new Vector2(0.76f, 0.5f), 0.05f);
        float head = Triangle(p, new Vector2(0.72f, 0.34f), new Vector2(0.72f, 0.66f), new Vector2(0.92f, 0.5f)) - 0.015f;
        var layers = new List<Layer>();
        layers.AddRange(Outlined(frame, Sand));
        layers.Add(new Layer(leaf - 0.025f, Ink));
        layers.Add(new Layer(leaf, Leaf));
        layers.AddRange(Outlined(Union(shaft, head), Coral));
        return [.. layers];
    }

    private static Layer[] PaintHand(Vector2 p)
    {
        // The finger points up from a rounded palm; the thumb rests on the left, two bent fingers on the right.
        float finger = Capsule(p, new Vector2(0.46f, 0.13f), new Vector2(0.46f, 0.55f), 0.075f);
        float palm = RoundedBox(p, new Vector2(0.53f, 0.7f), new Vector2(0.2f, 0.19f), 0.1f);
        float knuckles = Union(Circle(p, new Vector2(0.6f, 0.52f), 0.075f), Circle(p, new Vector2(0.72f, 0.56f), 0.07f));
        float thumb = Capsule(p, new Vector2(0.37f, 0.7f), new Vector2(0.24f, 0.56f), 0.07f);
        float hand = Union(Union(finger, palm), Union(knuckles, thumb));
        var layers = new List<Layer>();
        layers.Add(new Layer(hand - 0.03f, Ink));
        layers.Add(new Layer(hand, Ivory));
        layers.Add(new Layer(Capsule(p, new Vector2(0.46f, 0.16f), new Vector2(0.46f, 0.16f), 0.04f), Color.White));
        layers.Add(new Layer(Capsule(p, new Vector2(0.6f, 0.6f), new Vector2(0.68f, 0.63f), 0.008f), Sand));
        return [.. layers];
    }

    private static Layer[] PaintArrow(Vector2 p)
    {
        float shaft = Capsule(p, new Vector2(0.14f, 0.5f), new Vector2(0.6f, 0.5f), 0.1f);
        float head = Triangle(p, new Vector2(0.5f, 0.16f), new Vector2(0.5f, 0.84f), new Vector2(0.9f, 0.5f)) - 0.03f;
        var layers = new List<Layer>();
        layers.AddRange(Outlined(Union(shaft, head), Color.FromRgb(LookPalette.CREAM), 0.05f));
        return [.. layers];
    }

    private static Layer[] PaintRing(Vector2 p) => [new Layer(MathF.Abs(Vector2.Distance(p, new Vector2(0.5f)) - 0.42f) - 0.04f, Color.White)];

    private static Layer[] PaintSpark(Vector2 p)
    {
        var q = Vector2.Abs(p - new Vector2(0.5f));

        // A four-pointed star: the union of two thin diamonds.
        float d = MathF.Min((q.X * 0.27f) + q.Y, q.X + (q.Y * 0.27f)) - 0.13f;
        return [new Layer(d * 0.7f, Color.White)];
    }
}

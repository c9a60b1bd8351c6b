using System.Numerics;
using DinoCare.Engine;
using DinoCare.Engine.UI;
using static DinoCare.Game.KitPaint;

namespace DinoCare.Game;

/// <summary>
/// The mini-games' pictures, painted in code once per process: the toy wheel's half dial, the marker's
/// 18° window with its toy ball, the pointer and its hub, the tapping finger's ripple of the guide, and the
/// food grab's drumstick. Chunky, flat, two tones and the ink outline, as the icons.
/// </summary>
public static class QteArt
{
    /// <summary>The dial's texture size and its radius (to the rim's outside), in pixels; one pixel is one canvas unit.</summary>
    public const int DIAL_WIDTH = 520;

    public const int DIAL_HEIGHT = 280;

    public const float DIAL_RADIUS = 250f;

    /// <summary>Half the success window, in degrees (as the toy wheel judges it).</summary>
    public const float WINDOW_HALF_ANGLE = 9f;

    /// <summary>The window's texture: wide enough for 18° at the dial's radius, as tall as the radius.</summary>
    public const int WINDOW_WIDTH = 96;

    public const int WINDOW_HEIGHT = 236;

    public const int NEEDLE_WIDTH = 44;

    public const int NEEDLE_HEIGHT = 232;

    private static readonly Lazy<Sprite> sDial = new(Dial);
    private static readonly Lazy<Sprite> sWindow = new(Window);
    private static readonly Lazy<Sprite> sBall = new(Ball);
    private static readonly Lazy<Sprite> sNeedle = new(Needle);
    private static readonly Lazy<Sprite> sHub = new(Hub);
    private static readonly Lazy<Sprite> sTap = new(Tap);
    private static readonly Lazy<Sprite> sMeat = new(Meat);

    public static Sprite DialSprite => sDial.Value;

    public static Sprite WindowSprite => sWindow.Value;

    public static Sprite BallSprite => sBall.Value;

    public static Sprite NeedleSprite => sNeedle.Value;

    public static Sprite HubSprite => sHub.Value;

    /// <summary>White, to be tinted (the guide blinks it).</summary>
    public static Sprite TapSprite => sTap.Value;

    public static Sprite MeatSprite => sMeat.Value;

    private static readonly Color Ink = Rgb(LookPalette.NIGHT);

    // The half dial: ten wedges in cream and sand inside a gold rim, the hub's point at the bottom centre.
    private static Sprite Dial()
    {
        var centre = new Vector2(DIAL_WIDTH / 2f, DIAL_HEIGHT - 24f);
        var cream = Rgb(LookPalette.CREAM);
        var sand = Rgb(LookPalette.SAND);
        var gold = Rgb(LookPalette.GOLD);
        var goldShade = Rgb(0xD4A94E);
        return Paint("qte_dial", DIAL_WIDTH, DIAL_HEIGHT, p =>
        {
            var d = p - centre;
            float r = d.Length();

            // Only the top half, closed by a straight base a little below the hub.
            float disc = r - DIAL_RADIUS;
            float base_ = p.Y - (centre.Y + 14f);
            float shape = MathF.Max(disc, base_);
            float angle = MathF.Atan2(-d.Y, d.X) * (180f / MathF.PI); // 0 right, 90 up
            int wedge = (int)MathF.Floor(angle / 18f);
            var face = (wedge & 1) == 0 ? cream : sand;
            float rim = r - (DIAL_RADIUS - 22f);
            var c = Over(Clear, Ink, Coverage(shape));
            c = Over(c, Color.Lerp(gold, goldShade, Math.Clamp((p.Y - 40f) / 200f, 0f, 1f)), Coverage(shape + 5f));
            c = Over(c, face, Coverage(MathF.Max(rim + 0f, base_ + 5f)));

            // Ticks every 18° on the rim's inner edge.
            float tick = MathF.Abs((((angle % 18f) + 18f) % 18f) - 9f) - 8.2f;
            if (r > DIAL_RADIUS - 40f && r < DIAL_RADIUS - 24f && angle > 0f && angle < 180f)
            {
                c = Over(c, new Color(Ink.R, Ink.G, Ink.B, 0.35f), Coverage(-tick * (r / 57.3f) * 0.9f));
            }

            return c;
        });
    }

    // The 18° window from the hub (bottom centre) up to the rim: a soft green wedge with brighter sides.
    private static Sprite Window()
    {
        var hub = new Vector2(WINDOW_WIDTH / 2f, WINDOW_HEIGHT);
        float half = WINDOW_HALF_ANGLE * (MathF.PI / 180f);
        var leaf = Rgb(LookPalette.LEAF);
        return Paint("qte_window", WINDOW_WIDTH, WINDOW_HEIGHT, p =>
        {
            var d = p - hub;
            float r = d.Length();
            float a = MathF.Atan2(d.X, -d.Y); // 0 straight up
            float side = (MathF.Abs(a) - half) * r;
            float shape = MathF.Max(side, r - (WINDOW_HEIGHT - 2f));
            var c = Over(Clear, new Color(leaf.R, leaf.G, leaf.B, 0.85f), Coverage(shape));
            c = Over(c, new Color(leaf.R, leaf.G, leaf.B, 0.45f), Coverage(shape + 4f));
            return r < 46f ? new Color(c.R, c.G, c.B, c.A * Math.Clamp((r - 30f) / 16f, 0f, 1f)) : c;
        });
    }

    // A coral toy ball with a cream band and a white catch-light.
    private static Sprite Ball()
    {
        const int s = 96;
        var centre = new Vector2(s / 2f, s / 2f);
        var coral = Rgb(LookPalette.CORAL);
        var shade = Rgb(LookPalette.CORAL_EDGE);
        var band = Rgb(LookPalette.BELLY);
        return Paint("qte_ball", s, s, p =>
        {
            float disc = Circle(p, centre, 42f);
            var c = Color.Lerp(coral, shade, Coverage(Circle(p, centre + new Vector2(-14f, -16f), 44f) * -1f));
            float stripe = MathF.Abs(p.Y - centre.Y - ((p.X - centre.X) * 0.35f)) - 9f;
            c = Over(c, band, Coverage(stripe));
            c = Over(c, Color.White, Coverage(Circle(p, centre + new Vector2(-15f, -18f), 8f)));
            return Outlined(Clear, disc, c, Ink, 5f);
        });
    }

    // The pointer: a tapered ink needle from the hub (bottom) to a rounded orange tip.
    private static Sprite Needle()
    {
        var orange = Rgb(LookPalette.ORANGE);
        var baseL = new Vector2(NEEDLE_WIDTH * 0.5f - 13f, NEEDLE_HEIGHT - 10f);
        var baseR = new Vector2(NEEDLE_WIDTH * 0.5f + 13f, NEEDLE_HEIGHT - 10f);
        var tip = new Vector2(NEEDLE_WIDTH * 0.5f, 12f);
        var tipArray = new[] { baseL, tip, baseR };
        return Paint("qte_needle", NEEDLE_WIDTH, NEEDLE_HEIGHT, p =>
        {
            float shape = Polygon(p, tipArray) - 4f;
            var c = Over(Clear, Ink, Coverage(shape));
            float head = Circle(p, tip + new Vector2(0f, 16f), 13f);
            return Outlined(c, head, orange, Ink, 4f);
        });
    }

    private static Sprite Hub()
    {
        const int s = 72;
        var centre = new Vector2(s / 2f, s / 2f);
        var gold = Rgb(LookPalette.GOLD);
        return Paint("qte_hub", s, s, p =>
        {
            var c = Outlined(Clear, Circle(p, centre, 32f), gold, Ink, 5f);
            return Over(c, Rgb(LookPalette.CREAM), Coverage(Circle(p, centre, 10f)));
        });
    }

    // A fingertip's tap: a filled dot inside two rings.
    private static Sprite Tap()
    {
        const int s = 128;
        var centre = new Vector2(s / 2f, s / 2f);
        return Paint("qte_tap", s, s, p =>
        {
            float r = Vector2.Distance(p, centre);
            float dot = r - 18f;
            float ring1 = MathF.Abs(r - 36f) - 4f;
            float ring2 = MathF.Abs(r - 56f) - 3f;
            var c = Over(Clear, new Color(1f, 1f, 1f, 0.45f), Coverage(ring2));
            c = Over(c, new Color(1f, 1f, 1f, 0.75f), Coverage(ring1));
            return Over(c, Color.White, Coverage(dot));
        });
    }

    // A drumstick: a round brown piece of meat with a lighter top and an ivory bone out of its lower right.
    private static Sprite Meat()
    {
        const int s = 128;
        var meat = Rgb(0xC8643C);
        var meatLight = Rgb(0xE8875A);
        var bone = Rgb(0xFFF1D6);
        var bonePoints = new Vector2(86f, 86f);
        return Paint("qte_meat", s, s, p =>
        {
            float shaft = Segment(p, new Vector2(70f, 70f), bonePoints) - 9f;
            float knob = MathF.Min(Circle(p, new Vector2(101f, 90f), 11f), Circle(p, new Vector2(91f, 104f), 11f));
            float boneShape = MathF.Min(shaft, knob);
            var c = Outlined(Clear, boneShape, bone, Ink, 4f);
            // The meat: a fat capsule along the bone's line, widest at its far end.
            float body = MathF.Min(Segment(p, new Vector2(40f, 40f), new Vector2(62f, 62f)) - 30f, Circle(p, new Vector2(44f, 44f), 38f));
            var fill = Color.Lerp(meat, meatLight, Coverage(Circle(p, new Vector2(36f, 34f), 20f)));
            return Outlined(c, body, fill, Ink, 5f);
        });
    }
}

/*
 * Paints a fixed-size picture in layers on one NoticeCanvas: Paint runs the scene methods from
 * back to front, lays the text card over them, rounds the corners and returns the RGBA bytes. Call
 * order alone decides depth, so moving a call changes what hides what. The scene methods build
 * outlines with small helpers such as Ngon, Box and Clip and fill them directly or through Gem,
 * which adds facets shaded by the shared Light direction. Coordinates are absolute pixels with y
 * growing downwards. Only the card depends on the notice's words and fonts; the scenery has fixed
 * positions.
 */
using System.Numerics;
using DinoCare.Game;
using static DinoCare.Content.Textures.PixelPainter;

namespace DinoCare.Content.Announcement;

/// <summary>
/// The "we are tidying up the park" picture the announcement dialog shows while the service is down: a cream card
/// with the headline and a short line over a sky, low-poly hills and the meadow, where the welcome scene's baby
/// dinosaur in a hard hat holds up a spanner beside a striped barrier. Painted at twice the canvas size of the
/// dialog's picture (564 × 744 units), with rounded corners that follow the frame.
/// </summary>
internal static class NoticeArt
{
    /// <summary>
    /// Twice 564. The ridge tops in Hills end at a literal 1128, so they have to change together
    /// with this width.
    /// </summary>
    public const int Width = 1128;

    public const int Height = 1488;

    /// <summary>Corner radius (the frame's inner radius, 22 units, less the picture's 8-unit inset, at 2 px a unit).</summary>
    public const float CornerRadius = 28f;

    /// <summary>
    /// The y where the sky gradient ends; ridges and meadow are placed relative to it, while the
    /// barrier, dinosaur and flowers use fixed positions and would not follow a change.
    /// </summary>
    private const float Horizon = 930f;

    /// <summary>
    /// Points to the upper left, because negative y is up. It must stay unit length: Gem and
    /// Spanner use its dot product with another unit vector as a shade strength between -1 and 1.
    /// </summary>
    private static readonly Vector2 Light = Vector2.Normalize(new Vector2(-0.6f, -1f));

    /// <summary>The picture with <paramref name="notice"/>'s words, as RGBA8 rows from the top.</summary>
    public static byte[] Paint(NoticeWords notice, NoticeText headlineFont, NoticeText lineFont)
    {
        ArgumentNullException.ThrowIfNull(notice);
        var canvas = new NoticeCanvas(Width, Height);
        Sky(canvas);
        Hills(canvas);
        Meadow(canvas);
        Barrier(canvas);
        Dinosaur(canvas);
        Flowers(canvas);
        Card(canvas, notice, headlineFont, lineFont);
        // The mask comes after the last layer so that the rounded corners cut through all of them.
        canvas.Mask((x, y) => Cover(RoundedBox(x, y, 0f, 0f, Width, Height, CornerRadius)));
        return canvas.ToRgba();
    }

    private static void Sky(NoticeCanvas c)
    {
        var top = Rgb(0x9FD6EE);
        var mid = Rgb(0xBFE6F5);
        var low = Rgb(0xE6F6FA);
        // Two gradients meet at y 520, where both give mid; y 260 is halfway from top to mid and y
        // 725 halfway from mid to low. The strip below Horizon is hidden later, as the ridges
        // start no lower than y 870 and fill down to the bottom.
        c.Paint(0, 0, Width, Horizon + 40f, (_, _) => 1f, (_, y) => y < 520f ? Mix(top, mid, y / 520f) : Mix(mid, low, (y - 520f) / (Horizon - 520f)));

        // The sun's glow at the upper left, behind the card's lower edge.
        c.Paint(0, 300, 520, 820, (x, y) => 1f - SmoothStep(40f, 230f, Len(x - 190f, y - 540f)), (_, _) => Rgb(0xFFF4DC, 0.85f));
        // The disc follows the glow, so its edge stays clear against it. Both use the same
        // rectangle, which has to hold the whole glow: 230 px round (190, 540) spans y 310 to 770.
        c.Paint(0, 300, 520, 820, (x, y) => Cover(Circle(x, y, 190f, 540f, 62f)), (_, _) => Rgb(0xFFF0D6));
        Cloud(c, 830f, 560f, 1f);
        Cloud(c, 430f, 660f, 0.62f);
    }

    private static void Cloud(NoticeCanvas c, float cx, float cy, float s)
    {
        // Offsets and radii are for scale 1 and are multiplied by s, so at 0.62 the leftmost puff
        // sits about 81 px left of cx with a radius of about 30.
        var puffs = new (float X, float Y, float R)[] { (-130f, 34f, 48f), (-70f, 10f, 62f), (-10f, -20f, 80f), (80f, 0f, 66f), (150f, 30f, 46f), (20f, 40f, 60f), (-60f, 48f, 44f), (100f, 44f, 42f) };
        foreach (var (x, y, r) in puffs)
        {
            // Lightening white changes nothing, so only the facets turned away from the light
            // show, darkened by at most 6 %.
            Gem(c, Ngon(cx + (x * s), cy + (y * s), r * s, r * s * 0.92f, 7, 0.3f), Rgb(0xFFFFFF), 0.06f);
        }

    }

    private static void Hills(NoticeCanvas c)
    {
        // Far, pale hills with a few big facets, then the nearer rolling meadow line.
        Ridge(c, Horizon - 120f, [(0f, 60f), (180f, -30f), (360f, 50f), (560f, -50f), (760f, 30f), (950f, -40f), (1128f, 40f)], Rgb(0xB9DD95), Rgb(0xA6D083));
        // Painted second so that it covers the feet of the far ridge's facets, which reach y 960.
        // Its own lowest top is y 930, just above the meadow's highest edge at 934, so no sky
        // shows between them.
        Ridge(c, Horizon - 40f, [(0f, 20f), (240f, -50f), (470f, 30f), (700f, -30f), (930f, 40f), (1128f, -20f)], Rgb(0xAFD986), Rgb(0x9FCC78));
    }

    private static void Ridge(NoticeCanvas c, float baseY, (float X, float Dy)[] tops, Vector4 lit, Vector4 shade)
    {
        // The tops must run from x 0 to Width, left to right, because the outline is closed
        // through the two bottom corners of the picture.
        var outline = tops.Select(t => new Vector2(t.X, baseY + t.Dy)).Concat([new Vector2(Width, Height), new Vector2(0f, Height)]).ToArray();
        c.Fill(outline, lit);
        for (int i = 0; i + 1 < tops.Length; i++)
        {
            var a = new Vector2(tops[i].X, baseY + tops[i].Dy);
            var b = new Vector2(tops[i + 1].X, baseY + tops[i + 1].Dy);
            var foot = new Vector2((a.X + b.X) / 2f, baseY + 150f);
            // With y growing downwards, b.Y < a.Y means the stretch climbs to the right and takes
            // the shade colour; a level or falling one takes lit mixed with 12 % white.
            c.Fill([a, b, foot], b.Y < a.Y ? shade : Mix(lit, Rgb(0xFFFFFF), 0.12f));
        }
    }

    private static void Meadow(NoticeCanvas c)
    {
        var light = Rgb(0x9CCF63);
        var dark = Rgb(0x6FAE4A);
        var meadow = new List<Vector2>();
        for (int i = 0; i <= 48; i++)
        {
            float x = i * Width / 48f;
            // One full wave across the width, sampled every 23.5 px; the edge swings 26 px either
            // side of y 960, from 934 to 986.
            meadow.Add(new Vector2(x, Horizon + 30f - (26f * MathF.Sin((x / Width * MathF.PI * 2f) + 0.6f))));
        }

        meadow.Add(new Vector2(Width, Height));
        meadow.Add(new Vector2(0f, Height));
        // The edge stays below Horizon, so the mix starts just above 0 and reaches 1 at the
        // bottom; y 1209 is halfway.
        c.Fill([.. meadow], (_, y) => Mix(light, dark, (y - Horizon) / (Height - Horizon)));

        // Broad soft patches, like the world's grass tile.
        c.Paint(0, Horizon, Width, Height, (x, y) => 0.35f * SmoothStep(0.2f, 0.9f, MathF.Sin(x * 0.011f) * MathF.Sin((y * 0.017f) + 1f)), (_, _) => Rgb(0x8CC26A));
        foreach (var (x, y, s) in new[] { (70f, 1060f, 1.1f), (1060f, 1010f, 0.9f), (960f, 1380f, 1.3f), (120f, 1400f, 1f) })
        {
            Bush(c, x, y, s);
        }
    }

    private static void Bush(NoticeCanvas c, float x, float y, float s)
    {
        Gem(c, Ngon(x - (40f * s), y, 60f * s, 52f * s, 7, 0.2f), Rgb(0x4E8F4A), 0.12f);
        Gem(c, Ngon(x + (42f * s), y + (6f * s), 54f * s, 46f * s, 7, 0.5f), Rgb(0x5FA052), 0.12f);
        // The lightest clump goes last, so it overlaps the two side clumps.
        Gem(c, Ngon(x, y - (30f * s), 62f * s, 56f * s, 8, 0.1f), Rgb(0x73B55E), 0.12f);
    }

    private static void Flowers(NoticeCanvas c)
    {
        uint[] colors = [0xFF8FAB, 0xFFD166, 0xFFFFFF, 0xC3A6FF];
        var spots = new (float X, float Y)[] { (220f, 1290f), (300f, 1410f), (470f, 1370f), (780f, 1330f), (880f, 1430f), (640f, 1440f), (1010f, 1240f), (160f, 1180f), (390f, 1300f) };
        for (int i = 0; i < spots.Length; i++)
        {
            var (x, y) = spots[i];
            // The remainder is taken first, so the radii cycle through 11, 13 and 15.
            float r = 11f + (i % 3 * 2f);
            c.Fill(Box(x - 2.5f, y, x + 2.5f, y + 26f), Rgb(0x4E8F4A));
            for (int k = 0; k < 5; k++)
            {
                // The quarter turn back makes the first petal point straight up.
                float a = (k * MathF.Tau / 5f) - (MathF.PI / 2f);
                c.Fill(Ngon(x + (MathF.Cos(a) * r), y + (MathF.Sin(a) * r), r * 0.75f, r * 0.75f, 6, a), Rgb(colors[i % colors.Length]));
            }

            // Flowers whose petals are the yellow at index 1 get an orange centre, since the usual
            // yellow one would vanish against them.
            c.Fill(Ngon(x, y, r * 0.55f, r * 0.55f, 6, 0f), Rgb(i % colors.Length == 1 ? 0xF4A259u : 0xFFD166u));
        }
    }

    private static void Barrier(NoticeCanvas c)
    {
        // A striped works barrier on two wooden legs, to the dinosaur's right.
        const float x0 = 800f, x1 = 1070f, top = 1000f, board = 72f;
        var trunk = Rgb(0x9C6B44);
        var trunkDark = Rgb(0x7E5535);
        c.Fill(Ellipse(935f, 1236f, 160f, 18f, 24), Rgb(0x000000, 0.14f));
        foreach (var lx in new[] { x0 + 40f, x1 - 40f })
        {
            c.Fill(Box(lx - 12f, top, lx + 12f, 1236f), trunk);
            c.Fill(Box(lx + 2f, top, lx + 12f, 1236f), trunkDark);
        }

        c.Fill(Box(x0, top + 120f, x1, top + 136f), trunk);
        var boardBox = Box(x0, top, x1, top + board);
        c.Fill(boardBox, Rgb(0xFFFFFF));
        // The range overshoots the board at both ends so that slanted stripes fill its corners.
        // Stripe -1 enters from the left edge; stripes -2, 6 and 7 lie wholly outside, and Clip
        // returns an empty outline for them.
        for (int i = -2; i < 8; i++)
        {
            float sx = x0 + (i * 54f);
            // Each stripe is 27 px wide in a 54 px step, so red and white are equal, and its top
            // is shifted by the board's height, which makes a 45 degree slant.
            Vector2[] stripe = [new(sx, top + board), new(sx + 27f, top + board), new(sx + 27f + board, top), new(sx + board, top)];
            c.Fill(Clip(stripe, x0, x1), Rgb(0xE76F51));
        }

        c.Fill(Box(x0, top + board - 10f, x1, top + board), Rgb(0x000000, 0.12f));

        // A warning lamp on top.
        c.Fill(Box(930f, top - 16f, 950f, top), Rgb(0x5C4033));
        Gem(c, Ngon(940f, top - 34f, 24f, 22f, 7, 0f), Rgb(0xFFD166), 0.14f);
        // The rectangle is exactly 60 px each way from the lamp's centre, the distance at which
        // the glow reaches 0; widen both together.
        c.Paint(880, top - 94, 1000, top + 26, (x, y) => 0.5f * (1f - SmoothStep(20f, 60f, Len(x - 940f, y - (top - 34f)))), (_, _) => Rgb(0xFFF0B0));
    }

    private static void Dinosaur(NoticeCanvas c)
    {
        var skin = Rgb(LookPalette.ORANGE);
        var belly = Rgb(LookPalette.BELLY);
        var spikes = Rgb(LookPalette.CORAL);
        var ivory = Rgb(0xFFF1D6);
        var ink = Rgb(LookPalette.NIGHT);

        // Shadow on the grass.
        c.Fill(Ellipse(520f, 1262f, 250f, 30f, 32), Rgb(0x000000, 0.16f));

        // Back spikes behind the body, the tail, the body and belly.
        var spikeBase = new (float X, float Y, float Size)[] { (245f, 1100f, 34f), (320f, 1010f, 44f), (410f, 950f, 50f), (505f, 930f, 46f) };
        foreach (var (x, y, s) in spikeBase)
        {
            // The tip stands 1.35 sizes above y and leans a tenth of a size to the left: the first
            // spike's is near (242, 1054).
            Gem(c, [new(x - s, y + 20f), new(x - (s * 0.1f), y - (s * 1.35f)), new(x + s, y + 16f)], spikes, 0.16f);
        }

        Gem(c, [new(380f, 1040f), new(250f, 1090f), new(130f, 1150f), new(96f, 1186f), new(170f, 1196f), new(300f, 1190f), new(420f, 1190f)], skin, 0.16f);
        Gem(c, Ngon(470f, 1100f, 200f, 160f, 9, 0.25f), skin, 0.16f);
        Gem(c, Ngon(520f, 1130f, 118f, 110f, 8, 0.1f), belly, 0.07f);

        // Legs and toes.
        foreach (var lx in new[] { 390f, 560f })
        {
            Gem(c, [new(lx - 52f, 1150f), new(lx + 52f, 1150f), new(lx + 60f, 1250f), new(lx - 60f, 1250f)], Mix(skin, Rgb(0xD9823E), 0.25f), 0.12f);
            for (int t = -1; t <= 1; t++)
            {
                c.Fill(Ngon(lx + (t * 30f), 1246f, 13f, 9f, 6, 0f), ivory);
            }
        }

        // The arm holding the spanner up; the spanner sits behind the hand.
        Spanner(c, new Vector2(690f, 1010f), new Vector2(836f, 690f));
        Gem(c, [new(580f, 1000f), new(640f, 960f), new(715f, 1000f), new(700f, 1040f), new(620f, 1060f)], skin, 0.16f);
        Gem(c, Ngon(700f, 1000f, 34f, 30f, 7, 0.4f), skin, 0.16f);
        foreach (var (x, y) in new[] { (726f, 982f), (734f, 1008f) })
        {
            c.Fill(Ngon(x, y, 9f, 7f, 6, 0f), ivory);
        }

        // Neck and the big head with its snout.
        Gem(c, [new(480f, 960f), new(560f, 860f), new(660f, 880f), new(640f, 1000f), new(540f, 1030f)], skin, 0.16f);
        Gem(c, Ngon(590f, 790f, 175f, 140f, 8, 0.2f), skin, 0.16f);
        // Painted after the spanner, so the snout, which reaches x 812 at y 790, hides part of the
        // shaft.
        Gem(c, [new(640f, 700f), new(760f, 720f), new(812f, 790f), new(800f, 860f), new(720f, 895f), new(620f, 880f)], skin, 0.16f);

        // Face: eye with its catch-light, brow, cheek, smile, nostril.
        c.Fill(Ellipse(668f, 772f, 36f, 40f, 24), ink);
        c.Fill(Ellipse(680f, 758f, 13f, 13f, 16), Rgb(0xFFFFFF));
        c.Fill(Ellipse(660f, 790f, 6f, 6f, 12), Rgb(0xFFFFFF, 0.8f));
        c.Fill(Ellipse(722f, 850f, 34f, 20f, 20), Rgb(0xF7A1A1, 0.85f));
        c.Fill(Ellipse(780f, 770f, 7f, 5f, 10), Mix(skin, ink, 0.6f));
        // Angles from 0.35 to 2.3 radians pass through the lowest point of the circle because y
        // grows downwards, so the band curves as a smile.
        c.Fill(Arc(762f, 836f, 24f, 0.35f, 2.3f, 5f), Mix(skin, ink, 0.7f));

        // The yellow hard hat with its brim and a stripe.
        var hat = Rgb(0xFFD166);
        var dome = new List<Vector2>();
        for (int i = 0; i <= 8; i++)
        {
            // Half a turn from π to 2π has a negative sine, so the dome rises from (410, 700) over
            // (560, 590) to (710, 700). The brim, painted last, covers its flat lower edge.
            float a = MathF.PI + (i * MathF.PI / 8f);
            dome.Add(new Vector2(560f + (MathF.Cos(a) * 150f), 700f + (MathF.Sin(a) * 110f)));
        }

        Gem(c, [.. dome], hat, 0.14f);
        c.Fill(Box(540f, 592f, 580f, 700f), Rgb(0xFFE29A));
        c.Fill([new(380f, 688f), new(760f, 688f), new(780f, 716f), new(370f, 716f)], Rgb(0xE9B949));
    }

    private static void Spanner(NoticeCanvas c, Vector2 from, Vector2 to)
    {
        var steel = Rgb(0xB8C2D1);
        var dark = Rgb(0x8C97A8);
        // The two ends must differ, or normalising a zero vector gives NaN and every point derived
        // from it is lost.
        var d = Vector2.Normalize(to - from);
        var n = new Vector2(-d.Y, d.X);
        const float half = 17f;
        c.Fill([from + (n * half), to + (n * half), to - (n * half), from - (n * half)], steel);
        c.Fill([from + (n * 2f), to + (n * 2f), to - (n * half), from - (n * half)], dark);

        // The open jaw at the top: a faceted ring with a gap facing away from the shaft.
        var head = to + (d * 30f);
        var ring = new List<Vector2>();
        var hole = new List<Vector2>();
        float baseAngle = MathF.Atan2(d.Y, d.X);
        for (int i = 0; i <= 8; i++)
        {
            // Leaves out 0.75 radians on each side of the shaft's direction, so the gap of 1.5
            // radians opens straight ahead.
            float a = baseAngle + 0.75f + (i * (MathF.Tau - 1.5f) / 8f);
            ring.Add(head + (new Vector2(MathF.Cos(a), MathF.Sin(a)) * 58f));
        }

        // Runs backwards so that ring followed by hole traces one closed outline without crossing
        // itself. As a result hole[8 - i] lies opposite ring[i], which the facets below rely on.
        for (int i = 8; i >= 0; i--)
        {
            float a = baseAngle + 0.75f + (i * (MathF.Tau - 1.5f) / 8f);
            hole.Add(head + (new Vector2(MathF.Cos(a), MathF.Sin(a)) * 26f));
        }

        var jaw = ring.Concat(hole).ToArray();
        c.Fill(jaw, steel);
        for (int i = 0; i < 8; i++)
        {
            var mid = (ring[i] + ring[i + 1]) / 2f - head;
            float shade = Vector2.Dot(Vector2.Normalize(mid), Light);
            c.Fill([ring[i], ring[i + 1], hole[8 - i - 1], hole[8 - i]], shade > 0f ? Mix(steel, Rgb(0xFFFFFF), shade * 0.35f) : Mix(steel, dark, -shade));
        }
    }

    private static void Card(NoticeCanvas c, NoticeWords notice, NoticeText headlineFont, NoticeText lineFont)
    {
        const float x0 = 56f, y0 = 56f, x1 = Width - 56f, y1 = 436f, r = 40f, border = 8f;
        c.Paint(x0 - 30f, y0 - 10f, x1 + 30f, y1 + 50f, (x, y) => 0.2f * (1f - SmoothStep(-6f, 22f, RoundedBox(x, y - 10f, x0, y0, x1, y1, r))), (_, _) => Rgb(0x000000));
        c.Paint(x0 - 2f, y0 - 2f, x1 + 2f, y1 + 2f, (x, y) => Cover(RoundedBox(x, y, x0, y0, x1, y1, r)), (_, _) => Rgb(LookPalette.GOLD));
        // The inner radius is the outer one less the border, 32 px, so the gold rim keeps its
        // thickness round the corners.
        c.Paint(x0, y0, x1, y1, (x, y) => Cover(RoundedBox(x, y, x0 + border, y0 + border, x1 - border, y1 - border, r - border)), (_, _) => Rgb(LookPalette.CREAM));

        float maxWidth = x1 - x0 - 96f;
        var ink = Rgb(LookPalette.INK);
        float headline = Fit(headlineFont, [notice.Headline], 92f, maxWidth);
        // All lines share one size, set by the widest.
        float line = Fit(lineFont, notice.Lines, 56f, maxWidth);
        float lineGap = line * 1.3f;
        float total = headline + 36f + (lineGap * notice.Lines.Count);
        // Centres the text block in the card. At full sizes with two lines, total is 92 + 36 + 2 ×
        // 72.8 = 273.6, so top is 109.2 and the baselines fall near 194, 289 and 362.
        float top = y0 + (((y1 - y0) - total) / 2f);
        c.FillAll(headlineFont.Outline(notice.Headline, headline, Width / 2f, top + (headline * 0.92f)), Rgb(LookPalette.CORAL));
        float baseline = top + headline + 36f + (line * 0.92f);
        foreach (var text in notice.Lines)
        {
            c.FillAll(lineFont.Outline(text, line, Width / 2f, baseline), ink);
            baseline += lineGap;
        }
    }

    /// <summary>The largest size up to <paramref name="size"/> at which every line fits <paramref name="width"/>.</summary>
    private static float Fit(NoticeText font, IEnumerable<string> lines, float size, float width)
    {
        // Max throws on an empty sequence, so a notice needs at least one line.
        float widest = lines.Max(l => font.Measure(l, size));
        // Scales by the overshoot and rounds down to stay inside the width: 1150 px measured at
        // size 92 against 920 gives 73.6, so 73.
        return widest <= width ? size : MathF.Floor(size * width / widest);
    }

    /// <summary>Paints a polygon as a low-poly gem: facets fanned from a point towards the light, each shaded by its edge's facing.</summary>
    private static void Gem(NoticeCanvas c, Vector2[] outline, Vector4 color, float contrast)
    {
        c.Fill(outline, color);
        var centre = outline.Aggregate(Vector2.Zero, (s, p) => s + p) / outline.Length;
        float reach = outline.Max(p => Vector2.Distance(p, centre));
        // The apex shifts towards the light by 22 % of the farthest corner's distance. The facets
        // fill the outline exactly only while each corner can be reached from it in a straight
        // line inside the shape.
        var apex = centre + (Light * reach * 0.22f);
        for (int i = 0; i < outline.Length; i++)
        {
            var a = outline[i];
            var b = outline[(i + 1) % outline.Length];
            var mid = ((a + b) / 2f) - centre;
            // An edge whose midpoint falls on the centre has no direction to normalise, so it
            // keeps the plain base colour.
            if (mid.LengthSquared() < 1e-6f)
            {
                continue;
            }

            float facing = Vector2.Dot(Vector2.Normalize(mid), Light);
            // At contrast 0.16 a facet squarely facing the light gets 22.4 % white, and one facing
            // directly away 16 % of the dark tone.
            var shade = facing >= 0f ? Mix(color, Rgb(0xFFFFFF), facing * contrast * 1.4f) : Mix(color, Rgb(0x3D2C2E), -facing * contrast);
            c.Fill([apex, a, b], shade with { W = color.W });
        }
    }

    /// <summary>
    /// The turn is in radians and moves the corners along the ellipse; it does not tilt the ellipse
    /// when rx and ry differ.
    /// </summary>
    private static Vector2[] Ngon(float cx, float cy, float rx, float ry, int sides, float turn)
    {
        var points = new Vector2[sides];
        for (int i = 0; i < sides; i++)
        {
            float a = turn + (i * MathF.Tau / sides);
            points[i] = new Vector2(cx + (MathF.Cos(a) * rx), cy + (MathF.Sin(a) * ry));
        }

        return points;
    }

    private static Vector2[] Ellipse(float cx, float cy, float rx, float ry, int sides) => Ngon(cx, cy, rx, ry, sides, 0f);

    private static Vector2[] Box(float x0, float y0, float x1, float y1) => [new(x0, y0), new(x1, y0), new(x1, y1), new(x0, y1)];

    /// <summary>A thick arc (a smile): the band of half-width <paramref name="half"/> round a circle from angle <paramref name="from"/> to <paramref name="to"/>.</summary>
    private static Vector2[] Arc(float cx, float cy, float radius, float from, float to, float half)
    {
        var outer = new List<Vector2>();
        var inner = new List<Vector2>();
        for (int i = 0; i <= 12; i++)
        {
            float a = from + ((to - from) * i / 12f);
            var u = new Vector2(MathF.Cos(a), MathF.Sin(a));
            outer.Add(new Vector2(cx, cy) + (u * (radius + half)));
            inner.Add(new Vector2(cx, cy) + (u * (radius - half)));
        }

        // Reversing the inner edge lets the band close as one outline of 26 corners instead of
        // crossing itself.
        inner.Reverse();
        return [.. outer, .. inner];
    }

    /// <summary>Clips a convex polygon to the band <paramref name="x0"/> ≤ x ≤ <paramref name="x1"/>.</summary>
    private static Vector2[] Clip(Vector2[] polygon, float x0, float x1)
    {
        // Keeps the part of the polygon where inside is zero or more, walking each edge including
        // the one from last corner to first.
        static List<Vector2> Side(List<Vector2> input, Func<Vector2, float> inside)
        {
            var output = new List<Vector2>();
            for (int i = 0; i < input.Count; i++)
            {
                var a = input[i];
                var b = input[(i + 1) % input.Count];
                float da = inside(a), db = inside(b);
                if (da >= 0f)
                {
                    output.Add(a);
                }

                if ((da >= 0f) != (db >= 0f))
                {
                    // The signs differ here, so the divisor is never 0. Stripe -1's edge from
                    // (773, 1072) to (845, 1000) has da -27 and db 45, giving 0.375 and a new
                    // corner at (800, 1045).
                    output.Add(a + ((b - a) * (da / (da - db))));
                }
            }

            return output;
        }

        var clipped = Side([.. polygon], p => p.X - x0);
        clipped = clipped.Count == 0 ? clipped : Side(clipped, p => x1 - p.X);
        return [.. clipped];
    }

    private static float Len(float x, float y) => MathF.Sqrt((x * x) + (y * y));
}

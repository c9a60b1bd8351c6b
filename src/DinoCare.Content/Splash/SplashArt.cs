using System.Numerics;
using DinoCare.Content.Textures;
using DinoCare.Engine.Rendering;
using DinoCare.Engine.UI;
using DinoCare.Game;
using static DinoCare.Content.Textures.PixelPainter;

namespace DinoCare.Content.Splash;

/// <summary>One sprite of the splash: the sprite over its texture, and the texture's PNG bytes.</summary>
public sealed record SplashSprite(string Name, Sprite Sprite, byte[] Png);

/// <summary>
/// The splash's pictures, painted in code at about half the canvas size they are shown at (they are stretched
/// or nine-sliced): the sky's gradient, a soft round glow, a cloud, distant mountains, three layers of rolling meadow, the
/// title's badge, the progress bar's frame, track and fill, and the round mask the marker's shapes are drawn
/// with. Every texture has a one-pixel border repeating its edge, outside the sprite's rectangle.
/// </summary>
public static class SplashArt
{
    public const string Sky = "splash_sky";
    public const string Glow = "splash_glow";
    public const string Cloud = "splash_cloud";
    public const string Mountains = "splash_mountains";
    public const string HillsFar = "splash_hills_far";
    public const string HillsMid = "splash_hills_mid";
    public const string HillsNear = "splash_hills_near";
    public const string Badge = "splash_badge";
    public const string BarFrame = "splash_bar_frame";
    public const string BarTrack = "splash_bar_track";
    public const string BarFill = "splash_bar_fill";
    public const string Round = "splash_round";

    /// <summary>Canvas units per texture pixel of the hills.</summary>
    public const float HillScale = 2f;

    /// <summary>Corner radius of the badge; its border is <see cref="BadgeBorder"/> wide.</summary>
    public const int BadgeRadius = 40;

    public const int BadgeBorder = 6;

    private const int HillWidth = 416;

    // A pentagon's unit offsets, for the flowers' petals.
    private static readonly Vector2[] Pentagon =
    [
        new(0f, -1f), new(0.9511f, -0.309f), new(0.5878f, 0.809f), new(-0.5878f, 0.809f), new(-0.9511f, -0.309f),
    ];

    /// <summary>Every sprite of the splash, in a fixed order; <paramref name="barHeight"/> sizes the bar's pieces.</summary>
    public static IReadOnlyList<SplashSprite> All(int barHeight) =>
    [
        PaintSky(),
        PaintGlow(),
        PaintCloud(),
        PaintMountains(),
        PaintHills(HillsFar, SplashTemplate.FAR_HEIGHT, 0xAFD986, 0xC6E6A0, 0x9FCC78, [(0.1f, 0.24f, 44f), (0.44f, 0.26f, 28f), (0.8f, 0.22f, 48f), (1.02f, 0.16f, 24f)], 232f, Decoration.None),
        PaintHills(HillsMid, SplashTemplate.MID_HEIGHT, 0x9CCF63, 0xB3DD7C, 0x8BC258, [(-0.02f, 0.3f, 58f), (0.36f, 0.22f, 34f), (0.64f, 0.22f, 62f), (0.98f, 0.24f, 40f)], 148f, Decoration.Bushes),
        PaintHills(HillsNear, SplashTemplate.NEAR_HEIGHT, 0x7DBB57, 0x92CB68, 0x6FAE4A, [(0.08f, 0.3f, 34f), (0.52f, 0.34f, 20f), (0.92f, 0.26f, 38f)], 96f, Decoration.Flowers),
        PaintBadge(),
        PaintFrame(barHeight + (2 * SplashTemplate.FRAME_MARGIN)),
        PaintTrack(barHeight),
        PaintFill(barHeight - (2 * SplashTemplate.FILL_INSET)),
        PaintRound(),
    ];

    /// <summary>The pictures of <see cref="All"/> as the template takes them.</summary>
    public static SplashPictures Pictures(IReadOnlyList<SplashSprite> all)
    {
        var byName = all.ToDictionary(s => s.Name, s => s.Sprite, StringComparer.Ordinal);
        return new SplashPictures(
            byName[Sky], byName[Glow], byName[Cloud], byName[Mountains], byName[HillsFar], byName[HillsMid], byName[HillsNear],
            byName[Badge], byName[BarFrame], byName[BarTrack], byName[BarFill], byName[Round]);
    }

    private enum Decoration
    {
        None,
        Bushes,
        Flowers,
    }

    /// <summary>The sky from a clear blue at the top to a pale, slightly warm haze at the horizon.</summary>
    private static SplashSprite PaintSky()
    {
        const int h = 256;
        var top = Rgb(0x78C6EC);
        var middle = Rgb(0xA8DCF3);
        var low = Rgb(0xCFECF4);
        var horizon = Rgb(0xF4EEDA);
        var p = new PixelPainter(4, h, top);
        p.Paint((_, _) => 1f, (_, y) =>
        {
            float t = y / h;
            return t < 0.5f ? Mix(top, middle, t / 0.5f) : t < 0.8f ? Mix(middle, low, (t - 0.5f) / 0.3f) : Mix(low, horizon, (t - 0.8f) / 0.2f);
        });
        return Make(Sky, p, UiPadding.Zero);
    }

    /// <summary>A white disc fading smoothly to nothing at its rim; tinted, it is the horizon's glow, the sun and the marker's shadow.</summary>
    private static SplashSprite PaintGlow()
    {
        const int size = 128;
        var p = new PixelPainter(size, size, Rgb(0xFFFFFF));
        p.Paint((_, _) => 1f, (x, y) =>
        {
            float dx = (x - (size / 2f)) / (size / 2f), dy = (y - (size / 2f)) / (size / 2f);
            float f = Math.Max(0f, 1f - ((dx * dx) + (dy * dy)));
            return Rgb(0xFFFFFF, f * f);
        });
        return Make(Glow, p, UiPadding.Zero);
    }

    /// <summary>A puffy cloud: a flat-bottomed rounded base under four round puffs, white with a soft blue-grey underside.</summary>
    private static SplashSprite PaintCloud()
    {
        const int w = 240, h = 112;
        var white = Rgb(0xFFFFFF);
        var under = Rgb(0xDCEAF5);
        var p = new PixelPainter(w, h, white);
        float Shape(float x, float y) => Math.Min(
            Math.Min(RoundedBox(x, y, 22f, 62f, 218f, 102f, 20f), Circle(x, y, 66f, 66f, 36f)),
            Math.Min(Math.Min(Circle(x, y, 114f, 50f, 44f), Circle(x, y, 168f, 60f, 38f)), Circle(x, y, 198f, 78f, 24f)));
        p.Paint((x, y) => Cover(Shape(x, y)), (_, y) => Mix(white, under, SmoothStep(64f, 100f, y)));

        // A faint highlight on the top of the biggest puff.
        p.Paint((x, y) => Cover(Circle(x, y, 104f, 38f, 22f)) * 0.5f, white);
        return Make(Cloud, p, UiPadding.Zero);
    }

    /// <summary>
    /// Distant low-poly mountains in the haze: faceted triangles lit from the upper left (the face left of the
    /// ridge line from each peak is lighter), one of them a flat-topped volcano.
    /// </summary>
    private static SplashSprite PaintMountains()
    {
        int w = HillWidth, h = (int)(SplashTemplate.MOUNTAIN_HEIGHT / HillScale);
        var lit = Rgb(0xB6D8D3);
        var shade = Rgb(0x93BCC3);
        var haze = Rgb(0xEFE9D4);
        var p = new PixelPainter(w, h, shade);

        // Left foot, peak (x, height above the bottom), right foot, the ridge line's foot; a volcano has a crater width.
        (float Left, float PeakX, float PeakY, float Right, float Ridge, float Crater)[] mountains =
        [
            (-40f, 62f, 150f, 180f, 98f, 0f),
            (240f, 350f, 146f, 460f, 378f, 0f),
            (92f, 198f, 172f, 318f, 228f, 16f),
        ];
        foreach (var (left, peakX, peakY, right, ridge, crater) in mountains)
        {
            var apexL = new Vector2(peakX - (crater / 2f), h - peakY);
            var apexR = new Vector2(peakX + (crater / 2f), h - peakY);
            var footL = new Vector2(left, h + 2f);
            var footR = new Vector2(right, h + 2f);
            Vector2[] outline = crater > 0f ? [footL, apexL, apexR, footR] : [footL, apexL, footR];
            var ridgeFoot = new Vector2(ridge, h + 2f);
            var ridgeTop = new Vector2(peakX, h - peakY);
            var line = ridgeFoot - ridgeTop;
            p.Paint((x, y) => Cover(Convex(outline, x, y)), (x, y) =>
            {
                // Which side of the ridge line the pixel is on: left of it faces the sun.
                float side = ((line.X * (y - ridgeTop.Y)) - (line.Y * (x - ridgeTop.X))) / line.Length();
                return Mix(Mix(shade, lit, Cover(-side)), haze, 0.75f * SmoothStep(h * 0.35f, h, y));
            });
            if (crater > 0f)
            {
                // The crater's rim: a darker band just under the flat top.
                p.Paint((x, y) => Cover(Convex(outline, x, y)) * (1f - SmoothStep(h - peakY + 3f, h - peakY + 6f, y)), Rgb(0x82AAB1));
            }
        }

        return Make(Mountains, p, UiPadding.Zero);
    }

    /// <summary>Signed distance (near enough for an antialiased rim) to a convex polygon listed clockwise on screen.</summary>
    private static float Convex(Vector2[] outline, float x, float y)
    {
        float d = float.MinValue;
        for (int i = 0; i < outline.Length; i++)
        {
            var a = outline[i];
            var b = outline[(i + 1) % outline.Length];
            var edge = b - a;
            float length = edge.Length();
            float cross = ((edge.X * (y - a.Y)) - (edge.Y * (x - a.X))) / length;
            d = Math.Max(d, -cross);
        }

        return d;
    }

    /// <summary>
    /// A layer of rolling hills <paramref name="heightUnits"/> tall on the canvas: a ridge of smooth bumps
    /// (centre and half-width as fractions of the width, height in pixels) over a base height, a sunlit rim along
    /// the ridge and the body darkening gently downwards, with bushes or flowers on it.
    /// </summary>
    private static SplashSprite PaintHills(string name, float heightUnits, uint body, uint rim, uint low, (float Centre, float HalfWidth, float Height)[] bumps, float baseHeight, Decoration decoration)
    {
        int w = HillWidth, h = (int)(heightUnits / HillScale);
        float Ridge(float x)
        {
            float u = x / w, r = baseHeight;
            foreach (var (c, hw, a) in bumps)
            {
                float t = (u - c) / hw;
                if (t is > -1f and < 1f)
                {
                    float s = 1f - (t * t);
                    r += a * s * s;
                }
            }

            return h - r;
        }

        float Distance(float x, float y)
        {
            float top = Ridge(x);
            float slope = (Ridge(x + 0.5f) - Ridge(x - 0.5f)) / 1f;
            return (top - y) / MathF.Sqrt(1f + (slope * slope));
        }

        var bodyColor = Rgb(body);
        var rimColor = Rgb(rim);
        var lowColor = Rgb(low);
        var p = new PixelPainter(w, h, bodyColor);
        p.Paint((x, y) => Cover(Distance(x, y)), (x, y) =>
        {
            float depth = y - Ridge(x);
            var c = Mix(bodyColor, lowColor, SmoothStep(10f, h - Ridge(x) + 40f, depth));
            return Mix(rimColor, c, SmoothStep(2f, 7f, depth));
        });

        switch (decoration)
        {
            case Decoration.Bushes:
                Bush(p, Ridge, 0.2f, 1f);
                Bush(p, Ridge, 0.27f, 0.7f);
                Bush(p, Ridge, 0.56f, 0.8f);
                Tree(p, Ridge, 0.74f);
                Bush(p, Ridge, 0.8f, 0.75f);
                break;
            case Decoration.Flowers:
                Tufts(p, Ridge);
                Flowers(p, Ridge);
                break;
        }

        return Make(name, p, UiPadding.Zero);
    }

    /// <summary>A round bush of three puffs sitting on the ridge at <paramref name="u"/>, lit from the upper left.</summary>
    private static void Bush(PixelPainter p, Func<float, float> ridge, float u, float scale)
    {
        float x = u * p.Width, ground = ridge(x) + 6f;
        float r = 13f * scale;
        var dark = Rgb(0x4E8F4A);
        var mid = Rgb(0x5FA052);
        var light = Rgb(0x73B55E);
        float Shape(float px, float py) => Math.Min(Circle(px, py, x - (r * 0.9f), ground - (r * 0.8f), r * 0.85f), Math.Min(Circle(px, py, x, ground - (r * 1.3f), r), Circle(px, py, x + (r * 0.95f), ground - (r * 0.75f), r * 0.8f)));
        p.Paint((px, py) => Cover(Shape(px, py)), (px, py) => Mix(light, Mix(mid, dark, SmoothStep(ground - r, ground, py)), SmoothStep(-r * 0.6f, r * 0.4f, (px - x) + (py - (ground - (r * 1.6f))))));
    }

    /// <summary>A small round tree: a trunk under a crown of two greens.</summary>
    private static void Tree(PixelPainter p, Func<float, float> ridge, float u)
    {
        float x = u * p.Width, ground = ridge(x) + 6f;
        p.Paint((px, py) => Cover(RoundedBox(px, py, x - 3f, ground - 30f, x + 3f, ground, 2f)), Rgb(0x9C6B44));
        var mid = Rgb(0x5FA052);
        var light = Rgb(0x73B55E);
        float Crown(float px, float py) => Math.Min(Circle(px, py, x, ground - 44f, 17f), Math.Min(Circle(px, py, x - 11f, ground - 32f, 11f), Circle(px, py, x + 11f, ground - 33f, 12f)));
        p.Paint((px, py) => Cover(Crown(px, py)), (px, py) => Mix(light, mid, SmoothStep(-8f, 14f, (px - x) + (py - (ground - 44f)))));
    }

    /// <summary>Tufts of three grass blades in the meadow's darker green, along the ridge and scattered below it.</summary>
    private static void Tufts(PixelPainter p, Func<float, float> ridge)
    {
        var blade = Rgb(0x5E9E40);
        uint seed = 11;
        for (int i = 0; i < 40; i++)
        {
            float u = NextUnit(ref seed);
            float v = NextUnit(ref seed);
            float x = 4f + (u * (p.Width - 8f));
            float top = ridge(x) + 5f;
            float y = top + (v * v * (p.Height - top - 6f));
            float size = 4f + (3f * (y - top) / Math.Max(1f, p.Height - top));
            Vector2[][] blades =
            [
                [new(x - (size * 0.9f), y), new(x - (size * 0.75f), y - (size * 1.1f)), new(x - (size * 0.3f), y)],
                [new(x - (size * 0.35f), y), new(x, y - (size * 1.6f)), new(x + (size * 0.35f), y)],
                [new(x + (size * 0.3f), y), new(x + (size * 0.8f), y - (size * 1.2f)), new(x + (size * 0.9f), y)],
            ];
            foreach (var b in blades)
            {
                p.Paint((px, py) => Cover(Convex(b, px, py)), blade);
            }
        }
    }

    /// <summary>The next of a fixed sequence of numbers in 0..1 (a linear congruential step), the same on every build.</summary>
    private static float NextUnit(ref uint seed)
    {
        seed = (seed * 1664525u) + 1013904223u;
        return ((seed >> 8) & 0xFFFF) / 65535f;
    }

    /// <summary>Little five-petal flowers scattered over the near meadow in the scene's four flower colours.</summary>
    private static void Flowers(PixelPainter p, Func<float, float> ridge)
    {
        uint[] colors = [0xFF8FAB, 0xFFD166, 0xFFFFFF, 0xC3A6FF];
        uint seed = 7;
        for (int i = 0; i < 34; i++)
        {
            float u = NextUnit(ref seed);
            float v = NextUnit(ref seed);
            float x = 6f + (u * (p.Width - 12f));
            float top = ridge(x) + 10f;
            float y = top + (v * v * (p.Height - top - 12f));
            float r = 1.9f + (1.5f * (y - top) / Math.Max(1f, p.Height - top));
            var color = Rgb(colors[i % colors.Length]);
            float Petals(float px, float py)
            {
                float d = float.MaxValue;
                foreach (var o in Pentagon)
                {
                    d = Math.Min(d, Circle(px, py, x + (o.X * r * 1.1f), y + (o.Y * r * 1.1f), r));
                }

                return d;
            }

            p.Paint((px, py) => Cover(Petals(px, py)), color);
            p.Paint((px, py) => Cover(Circle(px, py, x, y, r * 0.6f)), Rgb(color == Rgb(0xFFD166) ? 0xF4A259u : 0xFFD166u));
        }
    }

    /// <summary>The title's badge: the panels' cream with a gold border and a warmer lower half, nine-sliced at its corner radius.</summary>
    private static SplashSprite PaintBadge()
    {
        int r = BadgeRadius, size = (2 * r) + 6;
        var gold = Rgb(LookPalette.GOLD);
        var cream = Rgb(LookPalette.CREAM);
        var warm = Rgb(0xFCE9C6);
        var p = new PixelPainter(size, size, gold);
        p.Paint((x, y) => Cover(RoundedBox(x, y, 1f, 1f, size - 1f, size - 1f, r)), gold);
        float b = 1f + BadgeBorder;
        p.Paint((x, y) => Cover(RoundedBox(x, y, b, b, size - b, size - b, r - BadgeBorder)), (_, y) => Mix(cream, warm, SmoothStep(size * 0.5f, size - b, y)));
        return Make(Badge, p, UiPadding.All(r + 2));
    }

    /// <summary>The bar's frame: a pill of the stands' rim brown with a lighter upper edge and a darker lower one.</summary>
    private static SplashSprite PaintFrame(int height)
    {
        var rim = Rgb(0xC98F5A);
        var edge = Rgb(0xA8703F);
        var light = Rgb(0xE0AE78);
        return Pill(BarFrame, height, rim, y => Mix(Mix(light, rim, SmoothStep(2f, 8f, y)), edge, SmoothStep(height - 8f, height - 2f, y)));
    }

    /// <summary>The bar's track: a sand pill with an inner shadow along its top.</summary>
    private static SplashSprite PaintTrack(int height)
    {
        var track = Rgb(LookPalette.SAND);
        var shade = Rgb(0xCDB897);
        return Pill(BarTrack, height, track, y => Mix(shade, track, SmoothStep(1f, 9f, y)));
    }

    /// <summary>The bar's fill: a warm orange pill, a light band across its upper half and a darker lower edge.</summary>
    private static SplashSprite PaintFill(int height)
    {
        var fill = Rgb(LookPalette.ORANGE);
        var light = Rgb(0xFFC98C);
        var edge = Rgb(LookPalette.ORANGE_EDGE);
        float h = height;
        return Pill(BarFill, height, fill, y =>
        {
            var c = Mix(fill, edge, SmoothStep(h * 0.62f, h - 2f, y));
            float band = SmoothStep(h * 0.12f, h * 0.22f, y) * (1f - SmoothStep(h * 0.4f, h * 0.5f, y));
            return Mix(c, light, band);
        });
    }

    /// <summary>A white rounded square, nine-sliced so that small shapes drawn with it become rounded and the smallest round.</summary>
    private static SplashSprite PaintRound()
    {
        const int r = 10, size = (2 * r) + 6;
        var p = new PixelPainter(size, size, Rgb(0xFFFFFF));
        p.Paint((x, y) => Cover(RoundedBox(x, y, 1f, 1f, size - 1f, size - 1f, r)), Rgb(0xFFFFFF));
        return Make(Round, p, UiPadding.All(r + 2));
    }

    /// <summary>
    /// A horizontal pill <paramref name="height"/> pixels tall (half a pixel inside its rectangle for the
    /// antialiased rim), coloured by row, nine-sliced so that its round ends keep their shape at any width.
    /// </summary>
    private static SplashSprite Pill(string name, int height, Vector4 clear, Func<float, Vector4> color)
    {
        int w = height + 6;
        float r = (height - 2) / 2f;
        var p = new PixelPainter(w, height, clear);
        p.Paint((x, y) => Cover(RoundedBox(x, y, 1f, 1f, w - 1f, height - 1f, r)), (_, y) => color(y));
        int side = (height / 2) + 1;
        return Make(name, p, new UiPadding(side, side, height / 2, height - (height / 2)));
    }

    private static SplashSprite Make(string name, PixelPainter painter, UiPadding border)
    {
        const int pad = 1;
        int w = painter.Width + (2 * pad), h = painter.Height + (2 * pad);
        var rgba = painter.ToRgba(pad);
        var texture = new Texture2D(w, h, rgba) { Name = name };
        var sprite = new Sprite(texture, new UiRect(pad, pad, painter.Width, painter.Height), border, name);
        return new SplashSprite(name, sprite, EncodePng(rgba, w, h));
    }
}

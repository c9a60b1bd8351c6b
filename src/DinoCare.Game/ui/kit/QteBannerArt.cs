using System.Numerics;
using DinoCare.Engine;
using DinoCare.Engine.UI;
using DinoCare.Engine.UI.Skeletal;
using static DinoCare.Game.KitPaint;

namespace DinoCare.Game;

/// <summary>
/// The result banners' pictures, painted in code once per process: the sunburst, the ribbon's band and its
/// folded tail (white and greys, tinted by their slots), the gold star and the two halves of a broken grey
/// star, a confetti piece, the rain cloud and its drop. <see cref="Images"/> holds them by name for the
/// banners' skeletons.
/// </summary>
public static class QteBannerArt
{
    public const string BURST = "qte_burst";
    public const string RIBBON = "qte_ribbon";
    public const string RIBBON_TAIL = "qte_ribbon_tail";
    public const string STAR = "qte_star";
    public const string STAR_LEFT = "qte_star_left";
    public const string STAR_RIGHT = "qte_star_right";
    public const string CONFETTI = "qte_confetti";
    public const string CLOUD = "qte_cloud";
    public const string DROP = "qte_drop";

    private static readonly Lazy<SkeletonImages> sImages = new(() => new SkeletonImages(
    [
        Burst(), Ribbon(), RibbonTail(), Star(STAR, 0), Star(STAR_LEFT, -1), Star(STAR_RIGHT, 1), Confetti(), Cloud(), Drop(),
    ]));

    /// <summary>Every banner picture by name.</summary>
    public static SkeletonImages Images => sImages.Value;

    private static readonly Color Ink = Rgb(LookPalette.NIGHT);

    // Twelve soft golden rays round a warm centre, fading out to the edge.
    private static Sprite Burst()
    {
        const int s = 256;
        var centre = new Vector2(s / 2f, s / 2f);
        var gold = Rgb(0xFFD166);
        return Paint(BURST, s, s, p =>
        {
            var d = p - centre;
            float r = d.Length();
            float a = MathF.Atan2(d.Y, d.X);
            float ray = MathF.Abs(MathF.Sin(a * 6f)) < 0.42f ? 1f : 0f;
            float fade = Math.Clamp(1f - (r / (s * 0.5f)), 0f, 1f);
            float glow = Math.Clamp(1f - (r / 70f), 0f, 1f);
            float alpha = MathF.Max(ray * fade * 0.85f, glow * 0.9f);
            return new Color(gold.R, gold.G, gold.B, alpha);
        });
    }

    // The ribbon's band: a white face over a light grey lower edge, a cream shine along its top, ink outline.
    private static Sprite Ribbon()
    {
        const int w = 512;
        const int h = 128;
        var centre = new Vector2(w / 2f, h / 2f);
        var shade = new Color(0.82f, 0.82f, 0.82f);
        return Paint(RIBBON, w, h, p =>
        {
            float box = RoundedBox(p, centre, new Vector2((w / 2f) - 6f, (h / 2f) - 10f), 18f);
            var face = p.Y > h - 38f ? shade : Color.White;
            var c = Outlined(Clear, box, face, Ink, 5f);
            float shine = RoundedBox(p, new Vector2(w / 2f, 28f), new Vector2((w / 2f) - 40f, 4f), 4f);
            return Over(c, new Color(1f, 1f, 1f, 0.7f), Coverage(shine) * (box < -5f ? 1f : 0f));
        });
    }

    // The ribbon's tail: a grey band with a swallowtail notch on its outer (left) end; flipped for the right.
    private static Sprite RibbonTail()
    {
        const int w = 128;
        const int h = 104;
        var points = new[] { new Vector2(6f, 8f), new Vector2(122f, 8f), new Vector2(122f, 96f), new Vector2(6f, 96f), new Vector2(40f, 52f) };
        var grey = new Color(0.72f, 0.72f, 0.72f);
        return Paint(RIBBON_TAIL, w, h, p => Outlined(Clear, Polygon(p, points), grey, Ink, 5f));
    }

    // A gold star with a lighter upper-left facet; side -1 or 1 keeps only that half of a grey star, broken along a zigzag.
    private static Sprite Star(string name, int side)
    {
        const int s = 128;
        var centre = new Vector2(s / 2f, (s / 2f) + 4f);
        var points = KitPaint.Star(centre, 58f, side == 0 ? 26f : 32f);
        var fill = side == 0 ? Rgb(0xFFD166) : Rgb(0xB8C0CC);
        var light = side == 0 ? Rgb(0xFFE6A0) : Rgb(0xD5DAE2);
        return Paint(name, s, s, p =>
        {
            float star = Polygon(p, points) - 2f;
            if (side != 0)
            {
                // The crack: three teeth down the middle; each half keeps its side, a hair apart.
                float phase = ((p.Y % 40f) + 40f) % 40f;
                float zig = centre.X + ((phase < 20f ? phase : 40f - phase) - 10f);
                float cut = side < 0 ? p.X - (zig - 2f) : (zig + 2f) - p.X;
                star = MathF.Max(star, cut);
            }

            var face = Color.Lerp(fill, light, Coverage(Vector2.Dot(p - centre, Vector2.Normalize(new Vector2(1f, 1f))) + 6f));
            return Outlined(Clear, star, face, Ink, 5f);
        });
    }

    private static Sprite Confetti() =>
        Paint(CONFETTI, 40, 20, p => Over(Clear, Color.White, Coverage(RoundedBox(p, new Vector2(20f, 10f), new Vector2(18f, 8f), 4f))));

    // A slate rain cloud of five puffs, lighter on top, with the ink outline.
    private static Sprite Cloud()
    {
        const int w = 288;
        const int h = 176;
        var slate = Rgb(0x9AA6C2);
        var light = Rgb(0xC3CBDD);
        return Paint(CLOUD, w, h, p =>
        {
            float d = Circle(p, new Vector2(144f, 76f), 60f);
            d = MathF.Min(d, Circle(p, new Vector2(86f, 104f), 44f));
            d = MathF.Min(d, Circle(p, new Vector2(204f, 100f), 48f));
            d = MathF.Min(d, RoundedBox(p, new Vector2(144f, 130f), new Vector2(112f, 30f), 30f));
            var face = Color.Lerp(slate, light, Coverage(Circle(p, new Vector2(130f, 50f), 70f)));
            return Outlined(Clear, d, face, Ink, 5f);
        });
    }

    private static Sprite Drop()
    {
        const int w = 40;
        const int h = 56;
        var blue = Rgb(LookPalette.SKY_BLUE);
        var points = new[] { new Vector2(20f, 4f), new Vector2(34f, 30f), new Vector2(6f, 30f) };
        return Paint(DROP, w, h, p =>
        {
            float d = MathF.Min(Circle(p, new Vector2(20f, 36f), 15f), Polygon(p, points));
            var c = Outlined(Clear, d, blue, Ink, 4f);
            return Over(c, new Color(1f, 1f, 1f, 0.8f), Coverage(Circle(p, new Vector2(15f, 36f), 4f)));
        });
    }
}

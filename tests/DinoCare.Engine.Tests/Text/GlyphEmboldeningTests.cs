using DinoCare.Engine.Text;

namespace DinoCare.Engine.Tests.Text;

public sealed class GlyphEmboldeningTests
{
    private const int Side = 24;

    // A vertical stroke 3.4 px wide, box-filtered like a rasteriser's coverage: grown by r on each side, its
    // ink (the sum of coverage across a row) is 3.4 + 2r wide, and each edge keeps a ramp of at most two pixels.
    [Theory]
    [InlineData(0.3f)]
    [InlineData(0.57f)]
    [InlineData(1.14f)]
    [InlineData(2.6f)]
    [InlineData(4.5f)]
    public void A_stroke_grows_by_the_radius_on_each_side_and_keeps_sharp_edges(float radius)
    {
        var stroke = Stroke(Side, 10.3f, 13.7f);
        var bold = GlyphEmboldening.Dilate(stroke, Side, Side, radius, out int pad);
        int w = Side + (2 * pad);
        Assert.Equal(GlyphEmboldening.PaddingFor(radius), pad);
        Assert.Equal(w * w, bold.Length);

        int row = w / 2;
        float ink = 0f;
        int ramp = 0;
        for (int x = 0; x < w; x++)
        {
            byte v = bold[(row * w) + x];
            ink += v / 255f;
            ramp += v is > 8 and < 247 ? 1 : 0;
        }

        Assert.InRange(ink, 3.4f + (2 * radius) - 0.2f, 3.4f + (2 * radius) + 0.2f);
        Assert.InRange(ramp, 1, 4);

        // The glyph's own ink stays where it was, moved only by the padding.
        Assert.Equal(255, bold[(row * w) + 12 + pad]);
    }

    [Fact]
    public void Radius_zero_changes_nothing()
    {
        var stroke = Stroke(Side, 10.3f, 13.7f);
        var same = GlyphEmboldening.Dilate(stroke, Side, Side, 0f, out int pad);
        Assert.Equal(0, pad);
        Assert.Equal(stroke, same);
    }

    // Strokes 3 px apart stay apart when each grows by 1 px and merge when each grows by 2 px: the growth is
    // exactly the radius, not a blur that greys the gap.
    [Theory]
    [InlineData(1f, false)]
    [InlineData(2f, true)]
    public void A_gap_closes_only_when_both_sides_grow_across_it(float radius, bool closed)
    {
        var two = Stroke(Side, 6f, 9f);
        var right = Stroke(Side, 12f, 15f);
        for (int i = 0; i < two.Length; i++)
        {
            two[i] = Math.Max(two[i], right[i]);
        }

        var bold = GlyphEmboldening.Dilate(two, Side, Side, radius, out int pad);
        int w = Side + (2 * pad);
        byte middle = bold[((w / 2) * w) + 10 + pad];
        if (closed)
        {
            Assert.True(middle >= 250, $"gap coverage {middle}");
        }
        else
        {
            Assert.True(middle <= 8, $"gap coverage {middle}");
        }
    }

    // A 2 × 2 dot grown by 3 px is a solid rounded blob: no ring of offsets leaves a hole near the dot, and
    // nothing lies farther out than the radius.
    [Fact]
    public void A_small_dot_grows_into_a_solid_rounded_blob()
    {
        var dot = new byte[Side * Side];
        dot[(11 * Side) + 11] = dot[(11 * Side) + 12] = dot[(12 * Side) + 11] = dot[(12 * Side) + 12] = 255;
        const float radius = 3f;
        var bold = GlyphEmboldening.Dilate(dot, Side, Side, radius, out int pad);
        int w = Side + (2 * pad);
        for (int y = 0; y < w; y++)
        {
            for (int x = 0; x < w; x++)
            {
                // Distance from the pixel's centre to the dot's square (glyph pixels 11–12, i.e. 11.0–13.0).
                float cx = x - pad + 0.5f;
                float cy = y - pad + 0.5f;
                float dx = Math.Max(0f, Math.Max(11f - cx, cx - 13f));
                float dy = Math.Max(0f, Math.Max(11f - cy, cy - 13f));
                float d = MathF.Sqrt((dx * dx) + (dy * dy));
                byte v = bold[(y * w) + x];
                if (d <= radius - 0.75f)
                {
                    Assert.True(v >= 250, $"({x}, {y}) at {d:0.00} px: {v}");
                }
                else if (d >= radius + 0.75f)
                {
                    Assert.True(v == 0, $"({x}, {y}) at {d:0.00} px: {v}");
                }
            }
        }
    }

    [Fact]
    public void Bad_sizes_and_radii_are_refused()
    {
        var image = new byte[16];
        Assert.Throws<ArgumentException>(() => GlyphEmboldening.Dilate(image, 5, 5, 1f, out _));
        Assert.Throws<ArgumentOutOfRangeException>(() => GlyphEmboldening.Dilate(image, 4, 4, -1f, out _));
        Assert.Throws<ArgumentOutOfRangeException>(() => GlyphEmboldening.Dilate(image, 4, 4, float.NaN, out _));
        Assert.Empty(GlyphEmboldening.Dilate([], 0, 0, 0f, out _));
    }

    // Full-height coverage of the band from x = left to x = right (pixel x covers x .. x + 1).
    private static byte[] Stroke(int side, float left, float right)
    {
        var image = new byte[side * side];
        for (int x = 0; x < side; x++)
        {
            float covered = Math.Clamp(Math.Min(x + 1f, right) - Math.Max(x, left), 0f, 1f);
            for (int y = 0; y < side; y++)
            {
                image[(y * side) + x] = (byte)MathF.Round(covered * 255f);
            }
        }

        return image;
    }
}

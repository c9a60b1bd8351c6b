namespace DinoCare.Engine.Text;

/// <summary>
/// Thickens a rasterised glyph: its antialiased coverage grown outwards by a radius in pixels, as if every
/// edge of the outline had moved out by that much (corners come out rounded). Each result pixel takes the
/// largest coverage of the glyph shifted by every offset of a disc of the radius (rings of sub-pixel offsets,
/// sampled bilinearly), so edges keep their one-pixel ramp however small or large the radius is and nothing is
/// smeared. Used by the drawing backend when a face stands for a bolder weight than its file draws.
/// </summary>
public static class GlyphEmboldening
{
    /// <summary>Largest distance between two rings of offsets, in pixels (less than a stroke of small text).</summary>
    private const float RingSpacing = 0.6f;

    /// <summary>Largest distance between two offsets on a ring, in pixels.</summary>
    private const float OffsetSpacing = 0.5f;

    /// <summary>Fewest offsets on a ring.</summary>
    private const int MinimumRingOffsets = 6;

    /// <summary>Pixels the result gains on each side for <paramref name="radius"/>.</summary>
    public static int PaddingFor(float radius) => radius <= 0f ? 0 : (int)MathF.Ceiling(radius);

    /// <summary>
    /// <paramref name="coverage"/> (<paramref name="width"/> × <paramref name="height"/>, rows from the top,
    /// 0–255) grown by <paramref name="radius"/> pixels on every side into a new image that is
    /// <see cref="PaddingFor"/> pixels larger on each side; the glyph's pixel (x, y) is the result's
    /// (x + padding, y + padding).
    /// </summary>
    public static byte[] Dilate(ReadOnlySpan<byte> coverage, int width, int height, float radius, out int padding)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(width);
        ArgumentOutOfRangeException.ThrowIfNegative(height);
        if (coverage.Length < width * height)
        {
            throw new ArgumentException("The coverage is smaller than the glyph.", nameof(coverage));
        }

        if (!float.IsFinite(radius) || radius < 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(radius), radius, "The radius is a finite number of pixels, at least 0.");
        }

        padding = PaddingFor(radius);
        int p = padding;
        int w = width + (2 * p);
        int h = height + (2 * p);
        var result = new byte[w * h];
        if (width == 0 || height == 0)
        {
            return result;
        }

        var taps = Taps(radius);
        var near = NearInk(coverage, width, height, p, p + 1);
        for (int y = 0; y < h; y++)
        {
            int sy = y - p;
            for (int x = 0; x < w; x++)
            {
                int sx = x - p;
                bool inside = (uint)sx < (uint)width && (uint)sy < (uint)height;
                if (inside && coverage[(sy * width) + sx] == byte.MaxValue)
                {
                    result[(y * w) + x] = byte.MaxValue;
                    continue;
                }

                if (!near[(y * w) + x])
                {
                    continue;
                }

                float best = 0f;
                foreach (var t in taps)
                {
                    int x0 = sx + t.X;
                    int y0 = sy + t.Y;
                    float v = (t.W00 * At(coverage, width, height, x0, y0))
                        + (t.W10 * At(coverage, width, height, x0 + 1, y0))
                        + (t.W01 * At(coverage, width, height, x0, y0 + 1))
                        + (t.W11 * At(coverage, width, height, x0 + 1, y0 + 1));
                    if (v > best)
                    {
                        best = v;
                        if (best >= byte.MaxValue - 0.5f)
                        {
                            break;
                        }
                    }
                }

                result[(y * w) + x] = (byte)Math.Min(byte.MaxValue, (int)(best + 0.5f));
            }
        }

        return result;
    }

    private static int At(ReadOnlySpan<byte> coverage, int width, int height, int x, int y) =>
        (uint)x < (uint)width && (uint)y < (uint)height ? coverage[(y * width) + x] : 0;

    // The disc's offsets as bilinear taps: a result pixel at glyph position (x, y) reads the glyph at
    // (x - dx, y - dy), whose four neighbours start at (x + X, y + Y) with fixed weights.
    private static Tap[] Taps(float radius)
    {
        var taps = new List<Tap> { Tap.For(0f, 0f) };
        if (radius <= 0f)
        {
            return [.. taps];
        }

        // The outer ring first: it decides most pixels outside the glyph.
        int rings = Math.Max(1, (int)MathF.Ceiling(radius / RingSpacing));
        for (int k = rings; k >= 1; k--)
        {
            float r = radius * k / rings;
            int count = Math.Max(MinimumRingOffsets, (int)MathF.Ceiling(2f * MathF.PI * r / OffsetSpacing));
            float turn = (k & 1) == 0 ? 0.5f : 0f;
            for (int j = 0; j < count; j++)
            {
                float angle = 2f * MathF.PI * (j + turn) / count;
                taps.Add(Tap.For(r * MathF.Cos(angle), r * MathF.Sin(angle)));
            }
        }

        return [.. taps];
    }

    // True where some ink lies within `reach` pixels (a square), in result coordinates (`padding` larger each side).
    private static bool[] NearInk(ReadOnlySpan<byte> coverage, int width, int height, int padding, int reach)
    {
        int w = width + (2 * padding);
        int h = height + (2 * padding);
        var rows = new bool[w * height];
        var sums = new int[Math.Max(width, height) + 1];
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                sums[x + 1] = sums[x] + (coverage[(y * width) + x] != 0 ? 1 : 0);
            }

            for (int rx = 0; rx < w; rx++)
            {
                int from = Math.Max(0, rx - padding - reach);
                int to = Math.Min(width - 1, rx - padding + reach);
                rows[(y * w) + rx] = from <= to && sums[to + 1] > sums[from];
            }
        }

        var near = new bool[w * h];
        for (int rx = 0; rx < w; rx++)
        {
            for (int y = 0; y < height; y++)
            {
                sums[y + 1] = sums[y] + (rows[(y * w) + rx] ? 1 : 0);
            }

            for (int ry = 0; ry < h; ry++)
            {
                int from = Math.Max(0, ry - padding - reach);
                int to = Math.Min(height - 1, ry - padding + reach);
                near[(ry * w) + rx] = from <= to && sums[to + 1] > sums[from];
            }
        }

        return near;
    }

    private readonly record struct Tap(int X, int Y, float W00, float W10, float W01, float W11)
    {
        public static Tap For(float dx, float dy)
        {
            float fx = -dx;
            float fy = -dy;
            int x = (int)MathF.Floor(fx);
            int y = (int)MathF.Floor(fy);
            float tx = fx - x;
            float ty = fy - y;
            return new Tap(x, y, (1f - tx) * (1f - ty), tx * (1f - ty), (1f - tx) * ty, tx * ty);
        }
    }
}

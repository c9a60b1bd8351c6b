using System.Numerics;
using System.Runtime.InteropServices;
using SkiaSharp;

namespace DinoCare.Content.Textures;

/// <summary>
/// A small software painter for flat UI art: shapes given as a coverage per pixel (0..1, usually from a signed
/// distance, see <see cref="Cover"/>) are laid over one another with straight alpha. The picture starts clear in
/// a given colour, so that smooth sampling never pulls a dark fringe into an edge. Only arithmetic and square
/// roots are used, so the same calls give the same bytes on every run.
/// </summary>
public sealed class PixelPainter
{
    private readonly Vector4[] _pixels;

    /// <summary>A clear picture whose see-through pixels carry <paramref name="clear"/>'s colour.</summary>
    public PixelPainter(int width, int height, Vector4 clear)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Width = width;
        Height = height;
        _pixels = new Vector4[width * height];
        Array.Fill(_pixels, clear with { W = 0f });
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>A colour from 0xRRGGBB and an opacity.</summary>
    public static Vector4 Rgb(uint rgb, float alpha = 1f) =>
        new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, alpha);

    /// <summary>Linear blend of two colours.</summary>
    public static Vector4 Mix(Vector4 a, Vector4 b, float t) => a + ((b - a) * Math.Clamp(t, 0f, 1f));

    /// <summary>Coverage of a pixel by a shape whose signed distance (pixels, negative inside) at its centre is <paramref name="distance"/>.</summary>
    public static float Cover(float distance) => Math.Clamp(0.5f - distance, 0f, 1f);

    /// <summary>Signed distance to a circle.</summary>
    public static float Circle(float x, float y, float cx, float cy, float radius)
    {
        float dx = x - cx, dy = y - cy;
        return MathF.Sqrt((dx * dx) + (dy * dy)) - radius;
    }

    /// <summary>Signed distance to the rectangle <paramref name="x0"/>..<paramref name="x1"/> × <paramref name="y0"/>..<paramref name="y1"/> with rounded corners.</summary>
    public static float RoundedBox(float x, float y, float x0, float y0, float x1, float y1, float radius)
    {
        float hx = (x1 - x0) / 2f, hy = (y1 - y0) / 2f;
        float r = Math.Min(radius, Math.Min(hx, hy));
        float qx = Math.Abs(x - ((x0 + x1) / 2f)) - hx + r;
        float qy = Math.Abs(y - ((y0 + y1) / 2f)) - hy + r;
        float ox = Math.Max(qx, 0f), oy = Math.Max(qy, 0f);
        return MathF.Sqrt((ox * ox) + (oy * oy)) + Math.Min(Math.Max(qx, qy), 0f) - r;
    }

    /// <summary>Smooth 0 → 1 between <paramref name="edge0"/> and <paramref name="edge1"/>.</summary>
    public static float SmoothStep(float edge0, float edge1, float v)
    {
        float t = Math.Clamp((v - edge0) / (edge1 - edge0), 0f, 1f);
        return t * t * (3f - (2f * t));
    }

    /// <summary>
    /// Lays a shape over the picture: <paramref name="coverage"/> and <paramref name="color"/> are asked at each
    /// pixel's centre (x right, y down, in pixels); the colour's alpha scales the coverage.
    /// </summary>
    public PixelPainter Paint(Func<float, float, float> coverage, Func<float, float, Vector4> color) =>
        Paint(0f, 0f, Width, Height, coverage, color);

    /// <summary>
    /// Paints a shape over the box <paramref name="x0"/>..<paramref name="x1"/> × <paramref name="y0"/>..<paramref name="y1"/>
    /// only (clipped to the picture); the rest is not asked.
    /// </summary>
    public PixelPainter Paint(float x0, float y0, float x1, float y1, Func<float, float, float> coverage, Func<float, float, Vector4> color)
    {
        ArgumentNullException.ThrowIfNull(coverage);
        ArgumentNullException.ThrowIfNull(color);
        int ix0 = Math.Max(0, (int)MathF.Floor(x0)), iy0 = Math.Max(0, (int)MathF.Floor(y0));
        int ix1 = Math.Min(Width, (int)MathF.Ceiling(x1)), iy1 = Math.Min(Height, (int)MathF.Ceiling(y1));
        for (int y = iy0; y < iy1; y++)
        {
            for (int x = ix0; x < ix1; x++)
            {
                float px = x + 0.5f, py = y + 0.5f;
                float c = coverage(px, py);
                if (c > 0f)
                {
                    Blend(x, y, color(px, py), c);
                }
            }
        }

        return this;
    }

    /// <summary>Lays <paramref name="src"/> at <paramref name="coverage"/> (0..1) over the pixel at (<paramref name="x"/>, <paramref name="y"/>), straight alpha.</summary>
    public void Blend(int x, int y, Vector4 src, float coverage)
    {
        int i = (y * Width) + x;
        float a = Math.Clamp(coverage * src.W, 0f, 1f);
        var dst = _pixels[i];
        float outA = a + (dst.W * (1f - a));
        var rgb = outA > 0f
            ? ((new Vector3(src.X, src.Y, src.Z) * a) + (new Vector3(dst.X, dst.Y, dst.Z) * (dst.W * (1f - a)))) / outA
            : new Vector3(src.X, src.Y, src.Z);
        _pixels[i] = new Vector4(rgb, outA);
    }

    /// <summary>Keeps only what lies inside a shape: each pixel's opacity is scaled by <paramref name="coverage"/>.</summary>
    public PixelPainter Mask(Func<float, float, float> coverage)
    {
        ArgumentNullException.ThrowIfNull(coverage);
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                _pixels[(y * Width) + x].W *= Math.Clamp(coverage(x + 0.5f, y + 0.5f), 0f, 1f);
            }
        }

        return this;
    }

    /// <summary>Paints with one colour.</summary>
    public PixelPainter Paint(Func<float, float, float> coverage, Vector4 color) => Paint(coverage, (_, _) => color);

    /// <summary>
    /// The picture as RGBA8 rows from the top, with a border of <paramref name="pad"/> pixels that repeats the
    /// outermost pixels, so that a sprite over the inner rectangle samples no wrapped-round neighbour at its edges.
    /// </summary>
    public byte[] ToRgba(int pad = 0)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(pad);
        int w = Width + (2 * pad), h = Height + (2 * pad);
        var bytes = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
        {
            int sy = Math.Clamp(y - pad, 0, Height - 1);
            for (int x = 0; x < w; x++)
            {
                int sx = Math.Clamp(x - pad, 0, Width - 1);
                var p = _pixels[(sy * Width) + sx];
                int o = ((y * w) + x) * 4;
                bytes[o] = Byte(p.X);
                bytes[o + 1] = Byte(p.Y);
                bytes[o + 2] = Byte(p.Z);
                bytes[o + 3] = Byte(p.W);
            }
        }

        return bytes;
    }

    /// <summary>RGBA8 pixels of <paramref name="width"/> × <paramref name="height"/> as PNG bytes (straight alpha).</summary>
    public static byte[] EncodePng(byte[] rgba, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(rgba);
        using var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        Marshal.Copy(rgba, 0, bitmap.GetPixels(), rgba.Length);
        using var image = SKImage.FromBitmap(bitmap);
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    private static byte Byte(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
}

using System.Numerics;
using DinoCare.Content.Textures;

namespace DinoCare.Content.Announcement;

/// <summary>
/// The announcement pictures' painter: shapes are outlines (polygons, or text flattened to polygons) filled by
/// exact area coverage under the non-zero rule, or coverage functions asked over a bounding box, laid over one
/// another with straight alpha on a <see cref="PixelPainter"/>. Only arithmetic and square roots are used and every shape is rasterised into
/// its own bounding box, so the same calls give the same bytes on every run and machine.
/// </summary>
internal sealed class NoticeCanvas
{
    private readonly PixelPainter _painter;

    public NoticeCanvas(int width, int height)
    {
        _painter = new PixelPainter(width, height, Vector4.Zero);
    }

    public int Width => _painter.Width;

    public int Height => _painter.Height;

    /// <summary>Fills the closed contours (pixels, y down) in one colour.</summary>
    public void FillAll(IReadOnlyList<Vector2[]> contours, Vector4 color) => FillAll(contours, (_, _) => color);

    /// <summary>Fills one closed polygon in one colour.</summary>
    public void Fill(Vector2[] polygon, Vector4 color) => FillAll([polygon], (_, _) => color);

    /// <summary>Fills one closed polygon, asking <paramref name="color"/> at each covered pixel's centre.</summary>
    public void Fill(Vector2[] polygon, Func<float, float, Vector4> color) => FillAll([polygon], color);

    /// <summary>Fills the closed contours, asking <paramref name="color"/> at each covered pixel's centre.</summary>
    public void FillAll(IReadOnlyList<Vector2[]> contours, Func<float, float, Vector4> color)
    {
        ArgumentNullException.ThrowIfNull(contours);
        ArgumentNullException.ThrowIfNull(color);
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var contour in contours)
        {
            foreach (var p in contour)
            {
                minX = MathF.Min(minX, p.X);
                minY = MathF.Min(minY, p.Y);
                maxX = MathF.Max(maxX, p.X);
                maxY = MathF.Max(maxY, p.Y);
            }
        }

        if (minX > maxX)
        {
            return;
        }

        int x0 = (int)MathF.Floor(minX) - 1, y0 = (int)MathF.Floor(minY) - 1;
        int w = (int)MathF.Ceiling(maxX) - x0 + 3, h = (int)MathF.Ceiling(maxY) - y0 + 2;
        var area = new float[(w * h) + 1];
        foreach (var contour in contours)
        {
            for (int i = 0; i < contour.Length; i++)
            {
                var a = contour[i];
                var b = contour[(i + 1) % contour.Length];
                Line(area, w, h, a.X - x0, a.Y - y0, b.X - x0, b.Y - y0);
            }
        }

        for (int y = 0; y < h; y++)
        {
            int py = y + y0;
            float sum = 0f;
            for (int x = 0; x < w; x++)
            {
                sum += area[(y * w) + x];
                float c = MathF.Min(MathF.Abs(sum), 1f);
                int px = x + x0;
                if (c > 0.0005f && py >= 0 && py < Height && px >= 0 && px < Width)
                {
                    _painter.Blend(px, py, color(px + 0.5f, py + 0.5f), c);
                }
            }
        }
    }

    /// <summary>
    /// Lays a shape over the box <paramref name="x0"/>..<paramref name="x1"/> × <paramref name="y0"/>..<paramref name="y1"/>:
    /// <paramref name="coverage"/> (0..1) and <paramref name="color"/> are asked at each pixel's centre.
    /// </summary>
    public void Paint(float x0, float y0, float x1, float y1, Func<float, float, float> coverage, Func<float, float, Vector4> color) =>
        _painter.Paint(x0, y0, x1, y1, coverage, color);

    /// <summary>Keeps only what lies inside a shape: each pixel's opacity is scaled by <paramref name="coverage"/>.</summary>
    public void Mask(Func<float, float, float> coverage) => _painter.Mask(coverage);

    /// <summary>The picture as RGBA8 rows from the top, straight alpha.</summary>
    public byte[] ToRgba() => _painter.ToRgba();

    /// <summary>Adds one edge's signed area to the accumulation rows (the running sum along a row is the coverage).</summary>
    private static void Line(float[] area, int w, int h, float ax, float ay, float bx, float by)
    {
        if (ay == by)
        {
            return;
        }

        float dir = 1f;
        if (ay > by)
        {
            (ax, ay, bx, by) = (bx, by, ax, ay);
            dir = -1f;
        }

        float dxdy = (bx - ax) / (by - ay);
        float x = ax;
        int yStart = Math.Max(0, (int)ay);
        int yEnd = Math.Min(h, (int)MathF.Ceiling(by));
        if (ay < yStart)
        {
            x += (yStart - ay) * dxdy;
        }

        for (int y = yStart; y < yEnd; y++)
        {
            int row = y * w;
            float dy = MathF.Min(y + 1, by) - MathF.Max(y, ay);
            float xNext = x + (dxdy * dy);
            float d = dy * dir;
            float x0 = MathF.Min(x, xNext), x1 = MathF.Max(x, xNext);
            float x0Floor = MathF.Floor(x0);
            int x0i = (int)x0Floor;
            float x1Ceil = MathF.Ceiling(x1);
            int x1i = (int)x1Ceil;
            if (x1i <= x0i + 1)
            {
                float xm = (0.5f * (x + xNext)) - x0Floor;
                area[row + x0i] += d - (d * xm);
                area[row + x0i + 1] += d * xm;
            }
            else
            {
                float s = 1f / (x1 - x0);
                float x0f = x0 - x0Floor;
                float a0 = 0.5f * s * (1f - x0f) * (1f - x0f);
                float x1f = x1 - x1Ceil + 1f;
                float am = 0.5f * s * x1f * x1f;
                area[row + x0i] += d * a0;
                if (x1i == x0i + 2)
                {
                    area[row + x0i + 1] += d * (1f - a0 - am);
                }
                else
                {
                    float a1 = s * (1.5f - x0f);
                    area[row + x0i + 1] += d * (a1 - a0);
                    for (int xi = x0i + 2; xi < x1i - 1; xi++)
                    {
                        area[row + xi] += d * s;
                    }

                    float a2 = a1 + ((x1i - x0i - 3) * s);
                    area[row + x1i - 1] += d * (1f - a2 - am);
                }

                area[row + x1i] += d * am;
            }

            x = xNext;
        }
    }
}

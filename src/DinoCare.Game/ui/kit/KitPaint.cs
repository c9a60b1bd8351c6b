using System.Numerics;
using DinoCare.Engine;
using DinoCare.Engine.Rendering;
using DinoCare.Engine.UI;

namespace DinoCare.Game;

/// <summary>
/// Signed-distance painting for the look kit's pictures: shapes as distances (negative inside, in pixels),
/// turned into antialiased coverage, painted onto a texture pixel by pixel (y downwards from the top row).
/// </summary>
internal static class KitPaint
{
    /// <summary>Paints a <paramref name="width"/> × <paramref name="height"/> sprite, the colour of each pixel centre from <paramref name="shade"/>.</summary>
    public static Sprite Paint(string name, int width, int height, Func<Vector2, Color> shade)
    {
        var texture = new Texture2D(width, height) { Name = name };
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                texture.SetPixel(x, y, shade(new Vector2(x + 0.5f, y + 0.5f)));
            }
        }

        texture.Apply();
        return new Sprite(texture, name);
    }

    /// <summary>How much of a pixel lies inside a shape at signed distance <paramref name="d"/>.</summary>
    public static float Coverage(float d) => Math.Clamp(0.5f - d, 0f, 1f);

    public static float Circle(Vector2 p, Vector2 centre, float radius) => Vector2.Distance(p, centre) - radius;

    /// <summary>A box centred at <paramref name="centre"/> with half size <paramref name="half"/> and corner radius <paramref name="radius"/>.</summary>
    public static float RoundedBox(Vector2 p, Vector2 centre, Vector2 half, float radius)
    {
        var q = Vector2.Abs(p - centre) - half + new Vector2(radius, radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    public static float Segment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + (ab * t));
    }

    /// <summary>Signed distance from a convex or star-shaped polygon (even-odd inside test, exact edge distance).</summary>
    public static float Polygon(Vector2 p, ReadOnlySpan<Vector2> v)
    {
        float d = float.MaxValue;
        bool inside = false;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i++)
        {
            d = MathF.Min(d, Segment(p, v[j], v[i]));
            if ((v[i].Y > p.Y) != (v[j].Y > p.Y) && p.X < ((v[j].X - v[i].X) * (p.Y - v[i].Y) / (v[j].Y - v[i].Y)) + v[i].X)
            {
                inside = !inside;
            }
        }

        return inside ? -d : d;
    }

    /// <summary>The corners of a five-pointed star, point up, of outer radius <paramref name="outer"/>.</summary>
    public static Vector2[] Star(Vector2 centre, float outer, float inner)
    {
        var points = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            float r = i % 2 == 0 ? outer : inner;
            float a = (-MathF.PI / 2f) + (i * MathF.PI / 5f);
            points[i] = centre + new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
        }

        return points;
    }

    /// <summary><paramref name="top"/> over <paramref name="under"/> by coverage <paramref name="k"/>, alphas combined.</summary>
    public static Color Over(Color under, Color top, float k)
    {
        float a = (top.A * k) + (under.A * (1f - (top.A * k)));
        if (a <= 0f)
        {
            return new Color(0f, 0f, 0f, 0f);
        }

        float tk = top.A * k / a;
        return new Color(
            (top.R * tk) + (under.R * (1f - tk)),
            (top.G * tk) + (under.G * (1f - tk)),
            (top.B * tk) + (under.B * (1f - tk)),
            a);
    }

    public static readonly Color Clear = new(0f, 0f, 0f, 0f);

    public static Color Rgb(uint rgb) => Color.FromRgb(rgb);

    /// <summary>A shape filled with <paramref name="fill"/> and outlined <paramref name="outline"/> pixels wide in <paramref name="ink"/>, over <paramref name="under"/>.</summary>
    public static Color Outlined(Color under, float d, Color fill, Color ink, float outline) =>
        Over(Over(under, ink, Coverage(d)), fill, Coverage(d + outline));
}

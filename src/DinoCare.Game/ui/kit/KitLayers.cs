using System.Numerics;
using DinoCare.Engine;
using DinoCare.Engine.Rendering;
using DinoCare.Engine.UI;

namespace DinoCare.Game;

/// <summary>
/// Layered signed-distance painting for the screens' pictures (park, nursery, lab): each pixel centre gives a
/// list of shapes, each a signed distance (negative inside) in units of the picture's width and a colour, laid
/// one over the other, last on top, from a clear pixel. Pairs with <see cref="KitPaint"/>'s
/// <see cref="KitPaint.Circle"/> and <see cref="KitPaint.RoundedBox"/>, which work the same in any unit.
/// </summary>
internal static class KitLayers
{
    /// <summary>One shape of a picture: its signed distance (negative inside, in units of the picture's width) and colour.</summary>
    public readonly record struct Layer(float Distance, Color Color);

    private static readonly Color Ink = Color.FromRgb(LookPalette.NIGHT);

    /// <summary>Paints a square picture of <paramref name="size"/> pixels; the function gets each pixel centre in 0..1 both ways.</summary>
    public static Sprite Paint(string name, int size, Func<Vector2, Layer[]> layers) => Paint(name, size, size, layers);

    /// <summary>Paints <paramref name="width"/> × <paramref name="height"/> pixels; the function gets each pixel centre with x in 0..1 and y in 0..height/width.</summary>
    public static Sprite Paint(string name, int width, int height, Func<Vector2, Layer[]> layers)
    {
        var texture = new Texture2D(width, height) { Name = name };
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                var p = new Vector2((x + 0.5f) / width, (y + 0.5f) / width);
                var c = new Color(1f, 1f, 1f, 0f);
                foreach (var layer in layers(p))
                {
                    float cover = Math.Clamp(0.5f - (layer.Distance * width), 0f, 1f) * layer.Color.A;
                    c = Over(c, layer.Color, cover);
                }

                texture.SetPixel(x, y, c);
            }
        }

        texture.Apply();
        return new Sprite(texture, name);
    }

    /// <summary><paramref name="over"/>'s colour laid on <paramref name="under"/> by <paramref name="cover"/> (its alpha already counted in).</summary>
    public static Color Over(Color under, Color over, float cover)
    {
        if (cover <= 0f)
        {
            return under;
        }

        float a = cover + (under.A * (1f - cover));
        if (a <= 0f)
        {
            return under;
        }

        float Mix(float u, float o) => ((o * cover) + (u * under.A * (1f - cover))) / a;
        return new Color(Mix(under.R, over.R), Mix(under.G, over.G), Mix(under.B, over.B), a);
    }

    /// <summary>A stroke of half width <paramref name="r"/> from <paramref name="a"/> to <paramref name="b"/>; a dot where they meet.</summary>
    public static float Capsule(Vector2 p, Vector2 a, Vector2 b, float r)
    {
        var ab = b - a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / MathF.Max(ab.LengthSquared(), 1e-9f), 0f, 1f);
        return Vector2.Distance(p, a + (ab * t)) - r;
    }

    /// <summary>An ellipse of radii <paramref name="r"/>; near its edge the distance is scaled by the smaller radius.</summary>
    public static float Ellipse(Vector2 p, Vector2 c, Vector2 r)
    {
        var q = (p - c) / r;
        return (q.Length() - 1f) * MathF.Min(r.X, r.Y);
    }

    /// <summary>A triangle of any winding: the largest distance outside its three sides.</summary>
    public static float Triangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        static float Side(Vector2 p, Vector2 from, Vector2 to, Vector2 other)
        {
            var e = Vector2.Normalize(to - from);
            var n = new Vector2(-e.Y, e.X);
            if (Vector2.Dot(other - from, n) > 0f)
            {
                n = -n;
            }

            return Vector2.Dot(p - from, n);
        }

        return MathF.Max(Side(p, a, b, c), MathF.Max(Side(p, b, c, a), Side(p, c, a, b)));
    }

    public static float Union(float a, float b) => MathF.Min(a, b);

    /// <summary><paramref name="a"/> with <paramref name="b"/> cut out of it.</summary>
    public static float Cut(float a, float b) => MathF.Max(a, -b);

    /// <summary>The part of <paramref name="a"/> inside <paramref name="b"/>.</summary>
    public static float Within(float a, float b) => MathF.Max(a, b);

    /// <summary>The shape and its outline: the night-blue shape grown by <paramref name="outline"/> under the filled one.</summary>
    public static Layer[] Outlined(float d, Color fill, float outline = 0.035f) => [new Layer(d - outline, Ink), new Layer(d, fill)];
}

using System.Numerics;
using DinoCare.Engine;
using DinoCare.Engine.Rendering;
using DinoCare.Engine.UI;

namespace DinoCare.Game;

/// <summary>
/// The look kit's icons, painted in code, antialiased: the download badge of the download prompt and the play
/// triangle of the gate's start button. Each is painted once per process.
/// </summary>
public static class LookIcons
{
    public const string DOWNLOAD = "ui_icon_download";
    public const string PLAY = "ui_icon_play";

    /// <summary>Side of the download badge, in canvas units; it is painted at twice that so that it stays sharp on large windows.</summary>
    public const float DOWNLOAD_SIZE = 96f;

    /// <summary>Side of the play triangle's texture, in pixels.</summary>
    public const int PLAY_PIXELS = 48;

    private static readonly Lazy<Sprite> sDownload = new(() => DownloadBadge(DOWNLOAD, (int)DOWNLOAD_SIZE * 2));
    private static readonly Lazy<Sprite> sPlay = new(() => PlayTriangle(PLAY, PLAY_PIXELS));

    public static Sprite Download => sDownload.Value;

    /// <summary>White, to be tinted by the image's colour.</summary>
    public static Sprite Play => sPlay.Value;

    /// <summary>
    /// A round sky-blue badge with the night-blue outline and a chunky white arrow down onto a tray,
    /// <paramref name="size"/> pixels square.
    /// </summary>
    public static Sprite DownloadBadge(string name, int size)
    {
        var ink = Color.FromRgb(LookPalette.NIGHT);
        var fill = Color.FromRgb(LookPalette.SKY_BLUE);
        var shade = Color.FromRgb(LookPalette.SKY_BLUE_SHADE);
        var texture = new Texture2D(size, size) { Name = name };
        float s = size;
        var centre = new Vector2(s * 0.5f, s * 0.5f);
        float radius = s * 0.47f;
        float outline = s * 0.05f;
        var tip = new Vector2(s * 0.5f, s * 0.66f);
        var headLeft = new Vector2(s * 0.29f, s * 0.45f);
        var headRight = new Vector2(s * 0.71f, s * 0.45f);
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                float disc = Vector2.Distance(p, centre) - radius;
                float face = disc + outline;

                // The lower part of the face a shade darker, along a circle below the badge's centre.
                float lower = (s * 0.62f) - Vector2.Distance(p, new Vector2(s * 0.5f, s * 0.05f));
                float shaft = Segment(p, new Vector2(s * 0.5f, s * 0.24f), new Vector2(s * 0.5f, s * 0.5f)) - (s * 0.07f);
                float head = KitLayers.Triangle(p, headLeft, headRight, tip) - (s * 0.02f);
                float tray = Segment(p, new Vector2(s * 0.32f, s * 0.76f), new Vector2(s * 0.68f, s * 0.76f)) - (s * 0.045f);
                float arrow = MathF.Min(shaft, MathF.Min(head, tray));

                var c = Color.Lerp(fill, shade, Coverage(lower));
                c = Color.Lerp(ink, c, Coverage(face));
                c = Color.Lerp(c, Color.White, Coverage(arrow));
                texture.SetPixel(x, y, new Color(c.R, c.G, c.B, Coverage(disc)));
            }
        }

        texture.Apply();
        return new Sprite(texture, name);
    }

    /// <summary>A white right-pointing triangle with soft, rounded-off edges, <paramref name="size"/> pixels square.</summary>
    public static Sprite PlayTriangle(string name, int size)
    {
        var texture = new Texture2D(size, size) { Name = name };
        var a = new Vector2(size * 0.22f, size * 0.12f);
        var b = new Vector2(size * 0.22f, size * 0.88f);
        var c = new Vector2(size * 0.9f, size * 0.5f);
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                float d = MathF.Min(Edge(a, b, p), MathF.Min(Edge(b, c, p), Edge(c, a, p)));
                texture.SetPixel(x, y, new Color(1f, 1f, 1f, Math.Clamp(d + 0.5f, 0f, 1f)));
            }
        }

        texture.Apply();
        return new Sprite(texture, name);
    }

    /// <summary>How much of the pixel lies inside a shape whose signed distance (negative inside) is <paramref name="d"/>.</summary>
    private static float Coverage(float d) => Math.Clamp(0.5f - d, 0f, 1f);

    /// <summary>Distance of <paramref name="p"/> from the segment <paramref name="a"/>–<paramref name="b"/>.</summary>
    private static float Segment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + (ab * t));
    }

    /// <summary>Signed distance of <paramref name="p"/> inside the edge from <paramref name="from"/> to <paramref name="to"/> (clockwise triangle).</summary>
    private static float Edge(Vector2 from, Vector2 to, Vector2 p)
    {
        var e = Vector2.Normalize(to - from);
        var n = new Vector2(e.Y, -e.X);
        return Vector2.Dot(p - from, n);
    }
}

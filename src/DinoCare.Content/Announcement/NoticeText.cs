using System.Numerics;
using DinoCare.Engine.Text;
using SkiaSharp;

namespace DinoCare.Content.Announcement;

/// <summary>
/// Lines of text as outlines for <see cref="NoticeCanvas"/>: glyphs, advances and kerning come from the engine's
/// reading of the committed font files (the faces the game draws its text with), the outlines from the same
/// files read by Skia in design units, unhinted, flattened here to polygons and, for a heavy face, thickened.
/// </summary>
internal sealed class NoticeText : IDisposable
{
    private readonly TrueTypeFont _face;
    private readonly SKTypeface _typeface;
    private readonly SKFont _font;
    private readonly float _emboldening;
    private readonly Dictionary<int, Vector2[][]> _glyphs = [];

    /// <summary>The face in <paramref name="path"/>, thickened by <paramref name="emboldening"/> of the em (0 for none).</summary>
    public NoticeText(string path, float emboldening = 0f)
    {
        if (!File.Exists(path))
        {
            throw new FileNotFoundException("The announcement pictures need the game's font " + path, path);
        }

        _face = TrueTypeFont.FromFile(path);
        _typeface = SKTypeface.FromFile(path) ?? throw new InvalidDataException("Skia cannot read the font " + path);
        _font = new SKFont(_typeface, _face.UnitsPerEm) { Hinting = SKFontHinting.None, Subpixel = true, LinearMetrics = true };
        _emboldening = emboldening;
    }

    /// <summary>The committed fonts' folder beside the running program ("Resources/Fonts").</summary>
    public static string FontFolder => Path.Combine(AppContext.BaseDirectory, "Resources", "Fonts");

    /// <summary>True when the face has a glyph for every letter of <paramref name="text"/> but spaces.</summary>
    public bool Covers(string text) => CodePoints(text).All(c => c == ' ' || _face.HasGlyph(c));

    /// <summary>Width of <paramref name="text"/> at an em of <paramref name="size"/> pixels.</summary>
    public float Measure(string text, float size)
    {
        ArgumentNullException.ThrowIfNull(text);
        float scale = size / _face.UnitsPerEm;
        int previous = -1;
        float width = 0f;
        foreach (var c in CodePoints(text))
        {
            int glyph = _face.GlyphIndex(c);
            width += (Advance(glyph) + (previous >= 0 ? _face.Kerning(previous, glyph) : 0)) * scale;
            previous = glyph;
        }

        return width;
    }

    /// <summary>The outlines of <paramref name="text"/> at an em of <paramref name="size"/> pixels, centred on <paramref name="centreX"/> over the baseline <paramref name="baseline"/>.</summary>
    public List<Vector2[]> Outline(string text, float size, float centreX, float baseline)
    {
        float scale = size / _face.UnitsPerEm;
        float pen = centreX - (Measure(text, size) / 2f);
        int previous = -1;
        var contours = new List<Vector2[]>();
        foreach (var c in CodePoints(text))
        {
            int glyph = _face.GlyphIndex(c);
            if (previous >= 0)
            {
                pen += _face.Kerning(previous, glyph) * scale;
            }

            foreach (var contour in Glyph(glyph))
            {
                var placed = new Vector2[contour.Length];
                for (int i = 0; i < contour.Length; i++)
                {
                    placed[i] = new Vector2(pen + (contour[i].X * scale), baseline + (contour[i].Y * scale));
                }

                contours.Add(placed);
            }

            pen += Advance(glyph) * scale;
            previous = glyph;
        }

        return contours;
    }

    public void Dispose()
    {
        _font.Dispose();
        _typeface.Dispose();
    }

    private float Advance(int glyph) => _face.AdvanceWidth(glyph) + (_face.HasOutline(glyph) ? _emboldening * _face.UnitsPerEm : 0f);

    private static IEnumerable<int> CodePoints(string text)
    {
        for (int i = 0; i < text.Length; i++)
        {
            int c = char.ConvertToUtf32(text, i);
            if (char.IsHighSurrogate(text[i]))
            {
                i++;
            }

            yield return c;
        }
    }

    /// <summary>One glyph's contours in design units (y down), thickened for a heavy face.</summary>
    private Vector2[][] Glyph(int glyph)
    {
        if (_glyphs.TryGetValue(glyph, out var cached))
        {
            return cached;
        }

        using var path = _font.GetGlyphPath((ushort)glyph) ?? new SKPath();
        var contours = Flatten(path);
        if (_emboldening > 0f && contours.Length > 0)
        {
            // Thickened as the union of copies shifted round a small circle: the non-zero fill adds them up, and a
            // counter stays open where every copy's counter lies.
            float radius = _emboldening * _face.UnitsPerEm / 2f;
            contours = [.. Enumerable.Range(0, 8).SelectMany(k =>
            {
                float a = k * MathF.Tau / 8f;
                var shift = new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius;
                return contours.Select(contour => contour.Select(p => p + shift).ToArray());
            })];
        }

        _glyphs[glyph] = contours;
        return contours;
    }

    /// <summary>The path's contours as polygons: curves split into pieces of about a fiftieth of the em.</summary>
    private Vector2[][] Flatten(SKPath path)
    {
        float step = _face.UnitsPerEm / 50f;
        var contours = new List<Vector2[]>();
        var current = new List<Vector2>();
        using var iterator = path.CreateRawIterator();
        var points = new SKPoint[4];
        SKPathVerb verb;
        void Close()
        {
            if (current.Count >= 3)
            {
                contours.Add([.. current]);
            }

            current.Clear();
        }

        while ((verb = iterator.Next(points)) != SKPathVerb.Done)
        {
            switch (verb)
            {
                case SKPathVerb.Move:
                    Close();
                    current.Add(V(points[0]));
                    break;
                case SKPathVerb.Line:
                    current.Add(V(points[1]));
                    break;
                case SKPathVerb.Quad:
                case SKPathVerb.Conic:
                    {
                        float w = verb == SKPathVerb.Conic ? iterator.ConicWeight() : 1f;
                        var (p0, p1, p2) = (V(points[0]), V(points[1]), V(points[2]));
                        int n = Math.Clamp((int)MathF.Ceiling((Vector2.Distance(p0, p1) + Vector2.Distance(p1, p2)) / step), 1, 64);
                        for (int i = 1; i <= n; i++)
                        {
                            float t = i / (float)n, u = 1f - t;
                            float b0 = u * u, b1 = 2f * u * t * w, b2 = t * t;
                            current.Add(((p0 * b0) + (p1 * b1) + (p2 * b2)) / (b0 + b1 + b2));
                        }

                        break;
                    }

                case SKPathVerb.Cubic:
                    {
                        var (p0, p1, p2, p3) = (V(points[0]), V(points[1]), V(points[2]), V(points[3]));
                        int n = Math.Clamp((int)MathF.Ceiling((Vector2.Distance(p0, p1) + Vector2.Distance(p1, p2) + Vector2.Distance(p2, p3)) / step), 1, 64);
                        for (int i = 1; i <= n; i++)
                        {
                            float t = i / (float)n, u = 1f - t;
                            current.Add((p0 * (u * u * u)) + (p1 * (3f * u * u * t)) + (p2 * (3f * u * t * t)) + (p3 * (t * t * t)));
                        }

                        break;
                    }

                case SKPathVerb.Close:
                    Close();
                    break;
            }
        }

        Close();
        return [.. contours];
    }

    private static Vector2 V(SKPoint p) => new(p.X, p.Y);
}

using System.Numerics;
using DinoCare.Engine.Text;
using Raylib_cs;
using RlTexture = Raylib_cs.Texture2D;

namespace DinoCare.Engine.Raylib.UI;

/// <summary>
/// One face rasterised at one em size in window pixels, for the code points seen so far. A new code point
/// marks the atlas stale; <see cref="Rebuild"/> rasterises the enlarged set again and packs it into a new
/// texture before the frame draws. Glyphs are rasterised by Raylib and packed here in rows, so that every
/// requested glyph gets a place however few there are.
/// </summary>
internal sealed unsafe class GlyphAtlas : IDisposable
{
    /// <summary>Empty pixels around each glyph, so that smooth sampling never reaches a neighbour.</summary>
    public const int PaddingPixels = 2;

    private const int MinimumSide = 64;
    private const float AreaSlack = 1.3f;

    private readonly List<int> _codePoints = [];
    private readonly HashSet<int> _known = [];
    private readonly Dictionary<int, Glyph> _glyphs = [];
    private RlTexture _texture;
    private bool _loaded;

    public GlyphAtlas(TrueTypeFont face, int emPixels)
    {
        Face = face;
        EmPixels = emPixels;

        // Raylib's size is the pixel height from ascender to descender, not the em.
        int span = Math.Max(1, face.Ascender - face.Descender);
        RasterSize = Math.Max(1, (int)MathF.Round(emPixels * span / (float)face.UnitsPerEm));
        AtlasEmPixels = RasterSize * face.UnitsPerEm / (float)span;
        AscentPixels = (int)(face.Ascender * (RasterSize / (float)span));
    }

    public TrueTypeFont Face { get; }

    public int EmPixels { get; }

    /// <summary>The size passed to the rasteriser.</summary>
    public int RasterSize { get; }

    /// <summary>The em the atlas was really drawn at (differs from <see cref="EmPixels"/> by rounding).</summary>
    public float AtlasEmPixels { get; }

    /// <summary>The rasteriser's ascent offset baked into each glyph's vertical offset.</summary>
    public int AscentPixels { get; }

    public bool IsStale { get; private set; }

    public int CodePointCount => _codePoints.Count;

    public RlTexture Texture => _texture;

    /// <summary>Asks for <paramref name="codePoint"/>; true when it is new (the atlas is then stale).</summary>
    public bool Request(int codePoint)
    {
        if (_known.Add(codePoint))
        {
            _codePoints.Add(codePoint);
            IsStale = true;
            return true;
        }

        return false;
    }

    /// <summary>Rasterises and packs every requested code point into a new texture.</summary>
    public void Rebuild()
    {
        if (!IsStale)
        {
            return;
        }

        IsStale = false;
        Unload();
        _glyphs.Clear();
        var data = Face.Data.Span;
        var codePoints = _codePoints.ToArray();
        GlyphInfo* infos;
        fixed (byte* bytes = data)
        fixed (int* cps = codePoints)
        {
            infos = Raylib_cs.Raylib.LoadFontData(bytes, data.Length, RasterSize, cps, codePoints.Length, FontType.Default);
        }

        if (infos == null)
        {
            EngineLog.Error($"Glyphs of '{Face.Name}' at {RasterSize} px could not be rasterised.");
            return;
        }

        try
        {
            Pack(infos, codePoints.Length);
        }
        finally
        {
            Raylib_cs.Raylib.UnloadFontData(infos, codePoints.Length);
        }
    }

    /// <summary>The glyph's atlas rectangle and offsets (pixels from the pen on the baseline, y down); false when it draws nothing.</summary>
    public bool TryGetGlyph(int codePoint, out Rectangle source, out float offsetX, out float offsetY)
    {
        if (!_loaded || !_glyphs.TryGetValue(codePoint, out var g))
        {
            source = default;
            offsetX = 0f;
            offsetY = 0f;
            return false;
        }

        source = g.Source;
        offsetX = g.OffsetX;
        offsetY = g.OffsetY - AscentPixels;
        return true;
    }

    public void Dispose() => Unload();

    private static int NextPowerOfTwo(int v)
    {
        int p = MinimumSide;
        while (p < v)
        {
            p <<= 1;
        }

        return p;
    }

    // Rows from the top-left; the width comes from the glyphs' total area, the height from what they need.
    private void Pack(GlyphInfo* infos, int count)
    {
        long area = 0;
        int widest = 0;
        for (int i = 0; i < count; i++)
        {
            var image = infos[i].Image;
            area += (long)(image.Width + (2 * PaddingPixels)) * (image.Height + (2 * PaddingPixels));
            widest = Math.Max(widest, image.Width + (2 * PaddingPixels));
        }

        int width = NextPowerOfTwo(Math.Max(widest, (int)MathF.Ceiling(MathF.Sqrt(area) * AreaSlack)));
        Span<Vector2> places = count <= 1024 ? stackalloc Vector2[count] : new Vector2[count];
        int x = 0;
        int y = 0;
        int rowHeight = 0;
        for (int i = 0; i < count; i++)
        {
            var image = infos[i].Image;
            int w = image.Width + (2 * PaddingPixels);
            int h = image.Height + (2 * PaddingPixels);
            if (x + w > width)
            {
                x = 0;
                y += rowHeight;
                rowHeight = 0;
            }

            places[i] = new Vector2(x, y);
            x += w;
            rowHeight = Math.Max(rowHeight, h);
        }

        int height = NextPowerOfTwo(y + rowHeight);
        var rgba = new byte[width * height * 4];
        for (int i = 0; i < count; i++)
        {
            ref var info = ref infos[i];
            var image = info.Image;
            int px = (int)places[i].X + PaddingPixels;
            int py = (int)places[i].Y + PaddingPixels;
            var gray = (byte*)image.Data;
            if (gray != null && image.Format == PixelFormat.UncompressedGrayscale)
            {
                for (int row = 0; row < image.Height; row++)
                {
                    for (int col = 0; col < image.Width; col++)
                    {
                        int at = (((py + row) * width) + px + col) * 4;
                        rgba[at] = 255;
                        rgba[at + 1] = 255;
                        rgba[at + 2] = 255;
                        rgba[at + 3] = gray[(row * image.Width) + col];
                    }
                }
            }

            if (image.Width > 0 && image.Height > 0)
            {
                _glyphs[info.Value] = new Glyph(new Rectangle(px, py, image.Width, image.Height), info.OffsetX, info.OffsetY);
            }
        }

        fixed (byte* pixels = rgba)
        {
            var atlas = new Raylib_cs.Image
            {
                Data = pixels,
                Width = width,
                Height = height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            _texture = Raylib_cs.Raylib.LoadTextureFromImage(atlas);
        }

        Raylib_cs.Raylib.SetTextureFilter(_texture, TextureFilter.Bilinear);
        _loaded = _texture.Id != 0;
    }

    private void Unload()
    {
        if (_loaded)
        {
            Raylib_cs.Raylib.UnloadTexture(_texture);
            _loaded = false;
        }
    }

    private readonly record struct Glyph(Rectangle Source, int OffsetX, int OffsetY);
}

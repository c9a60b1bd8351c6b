using System.Numerics;
using DinoCare.Engine.Text;
using Raylib_cs;
using RlTexture = Raylib_cs.Texture2D;

namespace DinoCare.Engine.Raylib.UI;

/// <summary>
/// One face rasterised at one em size in window pixels, for the code points seen so far. A new code point
/// marks the atlas stale; <see cref="Rebuild"/> rasterises the new code points and packs every glyph into a
/// new texture before the frame draws. Glyphs are rasterised by Raylib, kept as grey bitmaps and packed here
/// in rows, so that every requested glyph gets a place however few there are. An emboldened face
/// (<see cref="TrueTypeFont.Emboldening"/>) has atlases of its own, whose glyphs are thickened once when
/// rasterised.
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
    private readonly Dictionary<int, Bitmap> _bitmaps = [];
    private int _rasterised;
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
        EmboldenRadius = face.Emboldening * AtlasEmPixels * 0.5f;
    }

    public TrueTypeFont Face { get; }

    public int EmPixels { get; }

    /// <summary>The size passed to the rasteriser.</summary>
    public int RasterSize { get; }

    /// <summary>The em the atlas was really drawn at (differs from <see cref="EmPixels"/> by rounding).</summary>
    public float AtlasEmPixels { get; }

    /// <summary>The rasteriser's ascent offset baked into each glyph's vertical offset.</summary>
    public int AscentPixels { get; }

    /// <summary>Pixels each glyph's ink grows by on every side (0 unless the face is an emboldened one).</summary>
    public float EmboldenRadius { get; }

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

    /// <summary>Rasterises the code points requested since the last rebuild and packs every glyph into a new texture.</summary>
    public void Rebuild()
    {
        if (!IsStale)
        {
            return;
        }

        IsStale = false;
        // Code points that could not be rasterised are tried again at the next rebuild.
        if (_rasterised < _codePoints.Count && Rasterise(_codePoints.GetRange(_rasterised, _codePoints.Count - _rasterised).ToArray()))
        {
            _rasterised = _codePoints.Count;
        }

        Unload();
        _glyphs.Clear();
        Pack();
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

    // Raylib's grey coverage of each new code point kept as managed bitmaps (thickened for an emboldened face),
    // so that later rebuilds rasterise only what is new.
    private bool Rasterise(int[] codePoints)
    {
        var data = Face.Data.Span;
        GlyphInfo* infos;
        fixed (byte* bytes = data)
        fixed (int* cps = codePoints)
        {
            infos = Raylib_cs.Raylib.LoadFontData(bytes, data.Length, RasterSize, cps, codePoints.Length, FontType.Default);
        }

        if (infos == null)
        {
            EngineLog.Error($"Glyphs of '{Face.Name}' at {RasterSize} px could not be rasterised.");
            return false;
        }

        try
        {
            for (int i = 0; i < codePoints.Length; i++)
            {
                ref var info = ref infos[i];
                var image = info.Image;
                if (image.Data == null || image.Format != PixelFormat.UncompressedGrayscale || image.Width <= 0 || image.Height <= 0)
                {
                    continue;
                }

                var gray = new ReadOnlySpan<byte>(image.Data, image.Width * image.Height);
                if (EmboldenRadius > 0f)
                {
                    // The ink grows by the radius on every side; the glyph moves right by it so that its left
                    // side bearing stays and the extra advance lies to its right, as the layout measured it.
                    var bold = GlyphEmboldening.Dilate(gray, image.Width, image.Height, EmboldenRadius, out int pad);
                    _bitmaps[info.Value] = new Bitmap(bold, image.Width + (2 * pad), image.Height + (2 * pad), info.OffsetX - pad + EmboldenRadius, info.OffsetY - pad);
                }
                else
                {
                    _bitmaps[info.Value] = new Bitmap(gray.ToArray(), image.Width, image.Height, info.OffsetX, info.OffsetY);
                }
            }
        }
        finally
        {
            Raylib_cs.Raylib.UnloadFontData(infos, codePoints.Length);
        }

        return true;
    }

    // Rows from the top-left; the width comes from the glyphs' total area, the height from what they need.
    private void Pack()
    {
        long area = 0;
        int widest = 0;
        foreach (var bitmap in _bitmaps.Values)
        {
            area += (long)(bitmap.Width + (2 * PaddingPixels)) * (bitmap.Height + (2 * PaddingPixels));
            widest = Math.Max(widest, bitmap.Width + (2 * PaddingPixels));
        }

        int width = NextPowerOfTwo(Math.Max(widest, (int)MathF.Ceiling(MathF.Sqrt(area) * AreaSlack)));
        var places = new List<(int CodePoint, int X, int Y)>(_bitmaps.Count);
        int x = 0;
        int y = 0;
        int rowHeight = 0;
        foreach (int codePoint in _codePoints)
        {
            if (!_bitmaps.TryGetValue(codePoint, out var bitmap))
            {
                continue;
            }

            int w = bitmap.Width + (2 * PaddingPixels);
            int h = bitmap.Height + (2 * PaddingPixels);
            if (x + w > width)
            {
                x = 0;
                y += rowHeight;
                rowHeight = 0;
            }

            places.Add((codePoint, x, y));
            x += w;
            rowHeight = Math.Max(rowHeight, h);
        }

        int height = NextPowerOfTwo(y + rowHeight);
        var rgba = new byte[width * height * 4];
        foreach (var (codePoint, placeX, placeY) in places)
        {
            var bitmap = _bitmaps[codePoint];
            int px = placeX + PaddingPixels;
            int py = placeY + PaddingPixels;
            for (int row = 0; row < bitmap.Height; row++)
            {
                for (int col = 0; col < bitmap.Width; col++)
                {
                    int at = (((py + row) * width) + px + col) * 4;
                    rgba[at] = 255;
                    rgba[at + 1] = 255;
                    rgba[at + 2] = 255;
                    rgba[at + 3] = bitmap.Coverage[(row * bitmap.Width) + col];
                }
            }

            _glyphs[codePoint] = new Glyph(new Rectangle(px, py, bitmap.Width, bitmap.Height), bitmap.OffsetX, bitmap.OffsetY);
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

    private readonly record struct Glyph(Rectangle Source, float OffsetX, float OffsetY);

    private sealed record Bitmap(byte[] Coverage, int Width, int Height, float OffsetX, float OffsetY);
}

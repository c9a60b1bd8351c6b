using DinoCare.Engine.Text;
using Font = Raylib_cs.Font;
using Raylib_cs;

namespace DinoCare.Engine.Raylib.UI;

/// <summary>
/// One face rasterised at one em size in window pixels, for the code points seen so far. A new code point
/// marks the atlas stale; <see cref="Rebuild"/> reloads it with the enlarged set before the frame draws.
/// </summary>
internal sealed unsafe class GlyphAtlas : IDisposable
{
    private readonly List<int> _codePoints = [];
    private readonly HashSet<int> _known = [];
    private readonly Dictionary<int, int> _glyphOfCodePoint = [];
    private Font _font;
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

    public Font Font => _font;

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

    /// <summary>Reloads the atlas with every requested code point.</summary>
    public void Rebuild()
    {
        if (!IsStale)
        {
            return;
        }

        IsStale = false;
        if (_loaded)
        {
            Raylib_cs.Raylib.UnloadFont(_font);
            _loaded = false;
        }

        _glyphOfCodePoint.Clear();
        var data = Face.Data.Span;
        var codePoints = _codePoints.ToArray();
        byte[] fileType = ".ttf\0"u8.ToArray();
        fixed (byte* bytes = data)
        fixed (int* cps = codePoints)
        fixed (byte* type = fileType)
        {
            _font = Raylib_cs.Raylib.LoadFontFromMemory((sbyte*)type, bytes, data.Length, RasterSize, cps, codePoints.Length);
        }

        _loaded = _font.GlyphCount > 0 && _font.Texture.Id != 0;
        if (!_loaded)
        {
            EngineLog.Error($"Glyphs of '{Face.Name}' at {RasterSize} px could not be rasterised.");
            return;
        }

        Raylib_cs.Raylib.SetTextureFilter(_font.Texture, TextureFilter.Bilinear);
        for (int i = 0; i < _font.GlyphCount; i++)
        {
            _glyphOfCodePoint[_font.Glyphs[i].Value] = i;
        }
    }

    /// <summary>The glyph's atlas rectangle and offsets (pixels from the pen on the baseline, y down); false when absent.</summary>
    public bool TryGetGlyph(int codePoint, out Rectangle source, out float offsetX, out float offsetY)
    {
        source = default;
        offsetX = 0f;
        offsetY = 0f;
        if (!_loaded || !_glyphOfCodePoint.TryGetValue(codePoint, out int i))
        {
            return false;
        }

        source = _font.Recs[i];
        offsetX = _font.Glyphs[i].OffsetX;
        offsetY = _font.Glyphs[i].OffsetY - AscentPixels;
        return source.Width > 0 && source.Height > 0;
    }

    public void Dispose()
    {
        if (_loaded)
        {
            Raylib_cs.Raylib.UnloadFont(_font);
            _loaded = false;
        }
    }
}

namespace DinoCare.Engine.Text;

/// <summary>
/// The lines and glyphs of a string laid out in a box (<see cref="Run"/>). The same code serves the window
/// and the headless backend: positions come from the font files' own metrics, so a layout is testable
/// without a window. The buffers are kept and reused: laying out again allocates only when a string needs
/// more room than any before. Box units, y downwards from the top of the box.
/// </summary>
public sealed class TextLayout
{
    private const float FitTolerance = 0.01f;

    private TextGlyph[] _glyphs = new TextGlyph[16];
    private TextLine[] _lines = new TextLine[4];
    private int _glyphCount;
    private int _lineCount;

    /// <summary>Every laid-out glyph in string order, spaces included.</summary>
    public ReadOnlySpan<TextGlyph> Glyphs => _glyphs.AsSpan(0, _glyphCount);

    /// <summary>The laid-out lines from the top.</summary>
    public ReadOnlySpan<TextLine> Lines => _lines.AsSpan(0, _lineCount);

    public int LineCount => _lineCount;

    /// <summary>Width of the widest line.</summary>
    public float Width { get; private set; }

    /// <summary>Height of all kept lines.</summary>
    public float Height { get; private set; }

    /// <summary>Width the string takes unwrapped (its widest explicit line).</summary>
    public float PreferredWidth { get; private set; }

    /// <summary>True when lines were dropped because they did not fit (truncate mode).</summary>
    public bool Truncated { get; private set; }

    /// <summary>The settings of the last run.</summary>
    public TextLayoutSettings Settings { get; private set; }

    /// <summary>Lays <paramref name="text"/> out with <paramref name="settings"/>, replacing the previous result.</summary>
    public void Run(string? text, in TextLayoutSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings.Font);
        text ??= "";
        Settings = settings;
        _glyphCount = 0;
        _lineCount = 0;
        Truncated = false;
        var font = settings.Font;
        float size = settings.Size;
        bool wrap = settings.Wrap == TextWrapMode.Wrap && settings.BoxWidth > 0f;
        float limit = settings.BoxWidth + FitTolerance;

        int lineStartGlyph = 0;
        int lineStartChar = 0;
        float penX = 0f;
        float preferred = 0f;
        float unwrapped = 0f;
        int breakGlyph = -1;
        int previousCp = -1;
        int previousGlyphIndex = -1;
        int previousFace = -1;

        for (int i = 0; i < text.Length; i++)
        {
            int cp = text[i];
            int charIndex = i;
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                cp = char.ConvertToUtf32(text[i], text[i + 1]);
                i++;
            }

            if (cp == '\r')
            {
                continue;
            }

            if (cp == '\n')
            {
                preferred = Math.Max(preferred, unwrapped);
                unwrapped = 0f;
                EndLine(lineStartChar, lineStartGlyph, _glyphCount);
                lineStartGlyph = _glyphCount;
                lineStartChar = i + 1;
                penX = 0f;
                breakGlyph = -1;
                previousCp = -1;
                previousGlyphIndex = -1;
                continue;
            }

            int faceIndex = font.FaceIndexOf(cp);
            var face = font.Faces[faceIndex];
            int glyphIndex = face.GlyphIndex(cp);
            float scale = face.ScaleForSize(size);
            float advance = face.AdvanceWidth(glyphIndex) * scale;
            if (previousFace == faceIndex && previousGlyphIndex > 0)
            {
                float kern = face.Kerning(previousGlyphIndex, glyphIndex) * scale;
                penX += kern;
                unwrapped += kern;
            }

            if (_glyphCount > lineStartGlyph && previousCp >= 0 && LineBreakRules.CanBreakBetween(previousCp, cp))
            {
                breakGlyph = _glyphCount;
            }

            if (wrap && _glyphCount > lineStartGlyph && !LineBreakRules.IsSpace(cp) && penX + advance > limit)
            {
                // Break at the last opportunity on this line, or split the word right here.
                int at = breakGlyph > lineStartGlyph ? breakGlyph : _glyphCount;
                EndLine(lineStartChar, lineStartGlyph, at);
                float shift = at < _glyphCount ? _glyphs[at].X : penX;
                for (int g = at; g < _glyphCount; g++)
                {
                    _glyphs[g] = _glyphs[g] with { X = _glyphs[g].X - shift };
                }

                penX -= shift;
                lineStartGlyph = at;
                lineStartChar = at < _glyphCount ? _glyphs[at].CharIndex : charIndex;
                breakGlyph = -1;
            }

            Add(new TextGlyph(charIndex, cp, faceIndex, penX, 0f, advance));
            penX += advance;
            unwrapped += advance;
            previousCp = cp;
            previousGlyphIndex = glyphIndex;
            previousFace = faceIndex;
        }

        preferred = Math.Max(preferred, unwrapped);
        EndLine(lineStartChar, lineStartGlyph, _glyphCount);
        PreferredWidth = preferred;
        PlaceLines(settings);
    }

    /// <summary>The line holding the character at UTF-16 index <paramref name="charIndex"/> (the last line past the end).</summary>
    public int LineOfChar(int charIndex)
    {
        for (int i = _lineCount - 1; i > 0; i--)
        {
            if (_lines[i].FirstCharIndex <= charIndex)
            {
                return i;
            }
        }

        return 0;
    }

    /// <summary>
    /// X of the caret before the character at <paramref name="charIndex"/> on line <paramref name="line"/>
    /// (the end of the line when the index is past its last glyph).
    /// </summary>
    public float CaretX(int line, int charIndex)
    {
        if (_lineCount == 0)
        {
            return 0f;
        }

        var l = _lines[Math.Clamp(line, 0, _lineCount - 1)];
        for (int g = l.FirstGlyph; g < l.FirstGlyph + l.GlyphCount; g++)
        {
            if (_glyphs[g].CharIndex >= charIndex)
            {
                return _glyphs[g].X;
            }
        }

        if (l.GlyphCount == 0)
        {
            return l.Left;
        }

        var last = _glyphs[l.FirstGlyph + l.GlyphCount - 1];
        return last.X + last.Advance;
    }

    /// <summary>The UTF-16 index of the character boundary nearest to box point (<paramref name="x"/>, <paramref name="y"/>).</summary>
    public int CharIndexAt(float x, float y, int textLength)
    {
        if (_lineCount == 0)
        {
            return 0;
        }

        int line = _lineCount - 1;
        for (int i = 0; i < _lineCount; i++)
        {
            if (y < _lines[i].Top + _lines[i].Height)
            {
                line = i;
                break;
            }
        }

        var l = _lines[line];
        for (int g = l.FirstGlyph; g < l.FirstGlyph + l.GlyphCount; g++)
        {
            var glyph = _glyphs[g];
            if (x < glyph.X + (glyph.Advance * 0.5f))
            {
                return glyph.CharIndex;
            }
        }

        if (line + 1 < _lineCount)
        {
            // The end of a wrapped line is the start of the next one, before any hanging space.
            int next = _lines[line + 1].FirstCharIndex;
            return l.GlyphCount > 0 && _glyphs[l.FirstGlyph + l.GlyphCount - 1].CharIndex < next ? _glyphs[l.FirstGlyph + l.GlyphCount - 1].CharIndex + 1 : next;
        }

        return textLength;
    }

    /// <summary>
    /// The centre of glyph <paramref name="glyph"/>'s cell: halfway along its advance, and halfway between the
    /// font's ascender above the baseline and its descender below (box units, y down).
    /// </summary>
    public System.Numerics.Vector2 GlyphCenter(int glyph)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual((uint)glyph, (uint)_glyphCount, nameof(glyph));
        var g = _glyphs[glyph];
        return new System.Numerics.Vector2(g.X + (g.Advance * 0.5f), g.Baseline - CellMiddleAboveBaseline());
    }

    /// <summary>Moves glyph <paramref name="glyph"/> so that the centre of its cell (see <see cref="GlyphCenter"/>) is at <paramref name="center"/>.</summary>
    public void SetGlyphCenter(int glyph, System.Numerics.Vector2 center)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual((uint)glyph, (uint)_glyphCount, nameof(glyph));
        var g = _glyphs[glyph];
        _glyphs[glyph] = g with { X = center.X - (g.Advance * 0.5f), Baseline = center.Y + CellMiddleAboveBaseline() };
    }

    // Half of the cell from the descender up to the ascender, measured from the baseline upwards.
    private float CellMiddleAboveBaseline()
    {
        var font = Settings.Font;
        return (font.AscenderFor(Settings.Size) - font.DescenderFor(Settings.Size)) * 0.5f;
    }

    private void Add(TextGlyph glyph)
    {
        if (_glyphCount == _glyphs.Length)
        {
            Array.Resize(ref _glyphs, _glyphs.Length * 2);
        }

        _glyphs[_glyphCount++] = glyph;
    }

    private void EndLine(int firstChar, int firstGlyph, int endGlyph)
    {
        if (_lineCount == _lines.Length)
        {
            Array.Resize(ref _lines, _lines.Length * 2);
        }

        float width = 0f;
        for (int g = endGlyph - 1; g >= firstGlyph; g--)
        {
            if (!LineBreakRules.IsSpace(_glyphs[g].CodePoint))
            {
                width = _glyphs[g].X + _glyphs[g].Advance;
                break;
            }
        }

        _lines[_lineCount++] = new TextLine(firstChar, firstGlyph, endGlyph - firstGlyph, 0f, width, 0f, 0f, 0f);
    }

    private void PlaceLines(in TextLayoutSettings settings)
    {
        var font = settings.Font;
        float lineHeight = font.LineHeightFor(settings.Size) * settings.LineSpacing;
        float ascender = font.AscenderFor(settings.Size);
        int kept = _lineCount;
        if (settings.Overflow == TextOverflowMode.Truncate)
        {
            kept = Math.Min(_lineCount, (int)MathF.Floor((settings.BoxHeight + FitTolerance) / lineHeight));
            kept = Math.Max(kept, 0);
            if (kept < _lineCount)
            {
                Truncated = true;
                _glyphCount = kept > 0 ? _lines[kept - 1].FirstGlyph + _lines[kept - 1].GlyphCount : 0;
                _lineCount = kept;
            }
        }

        // The last line takes the font's own height so that spacing does not pad below the text.
        float height = _lineCount == 0 ? 0f : ((_lineCount - 1) * lineHeight) + font.LineHeightFor(settings.Size);
        float top = (settings.BoxHeight - height) * settings.Alignment.VerticalFraction();
        float hFraction = settings.Alignment.HorizontalFraction();
        float widest = 0f;
        for (int i = 0; i < _lineCount; i++)
        {
            var line = _lines[i];
            float left = (settings.BoxWidth - line.Width) * hFraction;
            float lineTop = top + (i * lineHeight);
            float baseline = lineTop + ascender;
            _lines[i] = line with { Left = left, Top = lineTop, Height = lineHeight, Baseline = baseline };
            for (int g = line.FirstGlyph; g < line.FirstGlyph + line.GlyphCount; g++)
            {
                _glyphs[g] = _glyphs[g] with { X = _glyphs[g].X + left, Baseline = baseline };
            }

            widest = Math.Max(widest, line.Width);
        }

        Width = widest;
        Height = height;
    }
}

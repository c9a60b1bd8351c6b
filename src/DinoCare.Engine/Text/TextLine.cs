namespace DinoCare.Engine.Text;

/// <summary>One laid-out line (box units, y downwards from the box top).</summary>
/// <param name="FirstCharIndex">UTF-16 index in the source string of the line's first character.</param>
/// <param name="FirstGlyph">Index of the line's first glyph in the layout's glyph list.</param>
/// <param name="GlyphCount">Number of glyphs on the line (trailing spaces included).</param>
/// <param name="Left">X of the line's left edge after alignment.</param>
/// <param name="Width">Width of the line without trailing spaces.</param>
/// <param name="Top">Y of the line's top.</param>
/// <param name="Height">Line height (font line height times line spacing).</param>
/// <param name="Baseline">Y of the baseline.</param>
public readonly record struct TextLine(int FirstCharIndex, int FirstGlyph, int GlyphCount, float Left, float Width, float Top, float Height, float Baseline);

namespace DinoCare.Engine.Text;

/// <summary>
/// One laid-out character: its code point, the face of the font chain that draws it, where it starts in
/// the source string and where its pen position is (box units, y downwards from the box top).
/// </summary>
/// <param name="CharIndex">UTF-16 index of the character in the source string.</param>
/// <param name="CodePoint">The Unicode code point.</param>
/// <param name="FaceIndex">Index of the drawing face in the font's chain.</param>
/// <param name="X">Pen position at the glyph's left edge.</param>
/// <param name="Baseline">Y of the line's baseline.</param>
/// <param name="Advance">Horizontal advance.</param>
public readonly record struct TextGlyph(int CharIndex, int CodePoint, int FaceIndex, float X, float Baseline, float Advance);

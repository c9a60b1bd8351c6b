namespace DinoCare.Engine.Text;

/// <summary>
/// How to lay a string out in a box. Sizes are layout units (the UI's design units); the box is
/// <see cref="BoxWidth"/> × <see cref="BoxHeight"/> with its origin at the top-left corner.
/// </summary>
/// <param name="Font">The font with its fallback chain.</param>
/// <param name="Size">Em size.</param>
/// <param name="LineSpacing">Multiplier of the font's line height.</param>
/// <param name="Alignment">Placement of the lines in the box.</param>
/// <param name="Wrap">Whether lines wrap at the box width.</param>
/// <param name="Overflow">Whether lines below the box are kept.</param>
/// <param name="BoxWidth">Width of the box.</param>
/// <param name="BoxHeight">Height of the box.</param>
public readonly record struct TextLayoutSettings(
    Font Font,
    float Size,
    float LineSpacing,
    BoxAlignment Alignment,
    TextWrapMode Wrap,
    TextOverflowMode Overflow,
    float BoxWidth,
    float BoxHeight);

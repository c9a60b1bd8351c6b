namespace DinoCare.Engine.Text;

/// <summary>The horizontal and vertical parts of a <see cref="BoxAlignment"/> as fractions 0, 0.5 and 1.</summary>
public static class BoxAlignments
{
    /// <summary>0 for left, 0.5 for centre, 1 for right.</summary>
    public static float HorizontalFraction(this BoxAlignment alignment) => ((int)alignment % 3) * 0.5f;

    /// <summary>0 for upper, 0.5 for middle, 1 for lower (measured downwards from the top).</summary>
    public static float VerticalFraction(this BoxAlignment alignment) => ((int)alignment / 3) * 0.5f;
}

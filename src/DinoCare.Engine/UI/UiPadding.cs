namespace DinoCare.Engine.UI;

/// <summary>Distances from the four edges of a box: layout padding, or a sprite's nine-slice borders (in pixels).</summary>
public readonly record struct UiPadding(float Left, float Right, float Top, float Bottom)
{
    public static readonly UiPadding Zero = default;

    /// <summary>The same distance on every edge.</summary>
    public static UiPadding All(float value) => new(value, value, value, value);

    public float Horizontal => Left + Right;

    public float Vertical => Top + Bottom;

    public bool IsZero => Left == 0f && Right == 0f && Top == 0f && Bottom == 0f;
}

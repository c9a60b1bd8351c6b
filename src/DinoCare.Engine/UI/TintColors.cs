namespace DinoCare.Engine.UI;

/// <summary>The tints of a control's states and how long a change of tint takes (unscaled seconds).</summary>
public readonly record struct TintColors(Color Normal, Color Highlighted, Color Pressed, Color Disabled, float FadeSeconds)
{
    /// <summary>Fade duration unless set, in seconds.</summary>
    public const float DefaultFadeSeconds = 0.1f;

    public static TintColors Default { get; } = new(
        Color.White,
        new Color(0.96f, 0.96f, 0.96f),
        new Color(0.78f, 0.78f, 0.78f),
        new Color(0.78f, 0.78f, 0.78f, 0.5f),
        DefaultFadeSeconds);

    public Color For(SelectionState state) => state switch
    {
        SelectionState.Highlighted => Highlighted,
        SelectionState.Pressed => Pressed,
        SelectionState.Disabled => Disabled,
        _ => Normal,
    };
}

namespace DinoCare.Engine.UI;

/// <summary>How a control shows its state (normal, highlighted, pressed, disabled).</summary>
public enum SelectionTransition
{
    None = 0,

    /// <summary>The target graphic's tint changes to the state's colour over the fade duration.</summary>
    ColorTint = 1,

    /// <summary>The target image shows the state's sprite.</summary>
    SpriteSwap = 2,
}

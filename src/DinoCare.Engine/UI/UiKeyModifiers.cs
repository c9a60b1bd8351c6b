namespace DinoCare.Engine.UI;

/// <summary>Modifier keys held with an editing key.</summary>
[Flags]
public enum UiKeyModifiers
{
    None = 0,

    /// <summary>Extends the selection with caret moves.</summary>
    Shift = 1,

    /// <summary>Control (or Command): shortcuts.</summary>
    Control = 2,
}

namespace DinoCare.Engine.Input;

/// <summary>Keys that edit text or move through it, and the keys that move between a screen's buttons.</summary>
public enum EditKey
{
    Backspace,
    Delete,
    Left,
    Right,
    Home,
    End,
    Enter,
    SelectAll,
    Copy,
    Cut,
    Paste,

    /// <summary>Back, or leave a field.</summary>
    Escape,

    /// <summary>The next button (with shift, the one before).</summary>
    Tab,
}

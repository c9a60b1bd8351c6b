namespace DinoCare.Engine.Input;

/// <summary>Keys that edit text or move through it.</summary>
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
}

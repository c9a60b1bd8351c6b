namespace DinoCare.Engine.UI;

/// <summary>Editing keys an input field understands.</summary>
public enum UiKey
{
    Backspace = 0,
    Delete = 1,
    Left = 2,
    Right = 3,
    Home = 4,
    End = 5,

    /// <summary>Submits a single-line field (and leaves it); a new line in a multi-line field.</summary>
    Enter = 6,

    /// <summary>Leaves the field.</summary>
    Escape = 7,

    /// <summary>With Control: select all.</summary>
    A = 8,

    /// <summary>With Control: copy.</summary>
    C = 9,

    /// <summary>With Control: paste.</summary>
    V = 10,

    /// <summary>With Control: cut.</summary>
    X = 11,
}

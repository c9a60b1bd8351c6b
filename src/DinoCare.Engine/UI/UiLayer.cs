namespace DinoCare.Engine.UI;

/// <summary>The canvas's four layer roots, drawn in this order (a higher layer covers and takes pointers first).</summary>
public enum UiLayer
{
    /// <summary>Head-up display, below every dialog.</summary>
    Hud = 1,

    /// <summary>Screens and dialogs.</summary>
    Window = 2,

    /// <summary>Transitions and pop-up hints over the screens.</summary>
    Hint = 3,

    /// <summary>Error messages over everything.</summary>
    Error = 4,
}

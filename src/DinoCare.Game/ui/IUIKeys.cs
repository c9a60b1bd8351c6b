using DinoCare.Engine.UI;

namespace DinoCare.Game;

/// <summary>
/// A screen's answer to the keyboard while it is the top screen: what Esc does (back, close, or the park's
/// question whether to quit) and which button Enter presses while no button has the keyboard's focus.
/// </summary>
public interface IUIKeys
{
    /// <summary>Esc: goes back or closes; false when the screen has no way back.</summary>
    bool OnBackKey();

    /// <summary>The button Enter presses while none has the focus; none when Enter does nothing here.</summary>
    UiSelectable? DefaultButton { get; }
}

namespace DinoCare.App;

/// <summary>What one line of a <c>--script</c> file does.</summary>
public enum ScriptCommand
{
    /// <summary>Wait until a state has been reached (now or earlier), at most a number of seconds.</summary>
    Wait,

    /// <summary>Press and release a UI element of the open dialogs at its centre.</summary>
    Tap,

    /// <summary>Fail unless a dialog of that name is open.</summary>
    ExpectDialog,

    /// <summary>Fail unless an element of the open dialogs at that path is shown.</summary>
    Expect,

    /// <summary>Fail unless the text element at that path is shown and reads exactly the rest of the line.</summary>
    ExpectText,

    /// <summary>Save a PNG of the window (under <c>--screenshot DIR</c>, else the working folder).</summary>
    Screenshot,

    /// <summary>End the run with exit code 0.</summary>
    Quit,

    /// <summary>Let a number of seconds pass.</summary>
    Sleep,

    /// <summary>Wait (at most some seconds) until two park dinosaurs fight, then swing the park camera to them.</summary>
    FindFight,

    /// <summary>Two quick taps with the script's finger at a screen position (on the park or on the UI alike).</summary>
    DoubleClick,

    /// <summary>The script's finger down at one screen position, moving to another over some seconds, then up.</summary>
    Drag,

    /// <summary>Let a number of the game's seconds pass (its own clock, however fast frames come).</summary>
    WaitSeconds,

    /// <summary>Type text into the focused text field, as the keyboard (or a paste) would.</summary>
    Type,

    /// <summary>Hold the script's finger down on a UI element's centre for a number of the game's seconds, then lift it.</summary>
    Hold,

    /// <summary>Tap a UI element once a frame (whenever it is shown) until a state is reached, at most some seconds.</summary>
    TapUntil,

    /// <summary>Stop the toy wheel's pointer with a tap when it is on the marker (win) or off it (lose), at most some seconds.</summary>
    Wheel,

    /// <summary>Deliver a host message ("GetQrCode LINK", "ChangeLanguage 1") to the game's bridge as the host would.</summary>
    Message,

    /// <summary>A key on the top screen: esc, enter, tab or shift-tab, handled as the keyboard's.</summary>
    Key,
}

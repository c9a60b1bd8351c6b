namespace DinoCare.Game;

/// <summary>How <see cref="ScreenSuit"/> fits a panel designed for the portrait design screen to the device's screen.</summary>
public enum SuitMode
{
    /// <summary>Keep the design width and stretch the panel's height to the screen's proportions.</summary>
    Horizontal = 0,

    /// <summary>Scale the panel by the screen's height over the design height at the screen's width.</summary>
    Vertical = 1,
}

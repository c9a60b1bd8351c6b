namespace DinoCare.Engine.UI;

/// <summary>How far a scroll view's content may move.</summary>
public enum ScrollMovement
{
    /// <summary>Anywhere.</summary>
    Unrestricted = 0,

    /// <summary>Past its edges while dragged, springing back when released.</summary>
    Elastic = 1,

    /// <summary>Never past its edges.</summary>
    Clamped = 2,
}

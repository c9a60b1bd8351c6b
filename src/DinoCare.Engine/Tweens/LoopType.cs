namespace DinoCare.Engine.Tweens;

/// <summary>How a looping tween starts each loop after the first.</summary>
public enum LoopType
{
    /// <summary>Every loop plays from the start value to the end value again.</summary>
    Restart,

    /// <summary>Loops alternate direction: start to end, then end back to start, and so on.</summary>
    Yoyo,

    /// <summary>Every loop continues from where the previous one ended, moving by the same amount again.</summary>
    Incremental,
}

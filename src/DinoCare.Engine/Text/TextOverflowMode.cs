namespace DinoCare.Engine.Text;

/// <summary>What lines below the bottom of their box do.</summary>
public enum TextOverflowMode
{
    /// <summary>Every line is kept and may run past the box.</summary>
    Overflow = 0,

    /// <summary>Lines that do not fit entirely in the box are dropped.</summary>
    Truncate = 1,
}

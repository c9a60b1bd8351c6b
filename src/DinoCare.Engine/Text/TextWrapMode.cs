namespace DinoCare.Engine.Text;

/// <summary>What a line longer than its box does.</summary>
public enum TextWrapMode
{
    /// <summary>Lines break at word boundaries (between any two Chinese characters), long words are split.</summary>
    Wrap = 0,

    /// <summary>Lines only break at explicit line breaks and run past the box.</summary>
    Overflow = 1,
}

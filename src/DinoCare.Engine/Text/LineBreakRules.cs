namespace DinoCare.Engine.Text;

/// <summary>
/// Where a line may break: after spaces, after a hyphen inside a word, and before or after any Chinese,
/// Japanese or Korean character, except before closing punctuation and after opening punctuation.
/// </summary>
public static class LineBreakRules
{
    /// <summary>Characters kept off the start of a line.</summary>
    public const string NoLineStart = "),.?!:;%]}）】》」』〉〕，。？！：；、”’…～·ー";

    /// <summary>Characters kept off the end of a line.</summary>
    public const string NoLineEnd = "([{（【《「『〈〔“‘";

    /// <summary>True for code points of the scripts written without spaces between words.</summary>
    public static bool IsCjk(int cp) =>
        (cp >= 0x2E80 && cp <= 0x9FFF) ||
        (cp >= 0xAC00 && cp <= 0xD7AF) ||
        (cp >= 0xF900 && cp <= 0xFAFF) ||
        (cp >= 0xFE30 && cp <= 0xFE4F) ||
        (cp >= 0xFF00 && cp <= 0xFFEF) ||
        (cp >= 0x20000 && cp <= 0x3FFFF);

    /// <summary>True for the spaces a line may break after (they hang past the line's end).</summary>
    public static bool IsSpace(int cp) => cp == ' ' || cp == '\t' || cp == 0x3000;

    /// <summary>True when a line may start with <paramref name="current"/> after <paramref name="previous"/>.</summary>
    public static bool CanBreakBetween(int previous, int current)
    {
        if (IsSpace(current) || Contains(NoLineStart, current) || Contains(NoLineEnd, previous))
        {
            return false;
        }

        return IsSpace(previous) || previous == '-' || IsCjk(previous) || IsCjk(current);
    }

    private static bool Contains(string set, int cp) => cp <= 0xFFFF && set.Contains((char)cp, StringComparison.Ordinal);
}

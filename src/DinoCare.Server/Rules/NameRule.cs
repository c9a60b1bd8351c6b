using System.Globalization;
using System.Text;

namespace DinoCare.Server.Rules;

/// <summary>A dinosaur's name: at most <see cref="MaxUnits"/> units where a UTF-16 unit below 128 counts 1 and
/// any other counts 2 (so 12 ASCII letters or 6 Chinese characters), with at least one visible character, and
/// without control characters, line or paragraph separators, direction overrides or halves of surrogate pairs,
/// so that a name always shows as something and never breaks or turns around the text it is shown in.</summary>
internal static class NameRule
{
    public const int MaxUnits = 12;
    private const int SingleUnitBelow = 128;

    public static bool IsValid(string? name)
    {
        if (string.IsNullOrEmpty(name) || !CleanText.IsClean(name))
        {
            return false;
        }
        var units = 0;
        foreach (var c in name)
        {
            units += c < SingleUnitBelow ? 1 : 2;
        }
        if (units > MaxUnits)
        {
            return false;
        }
        var visible = false;
        foreach (var rune in name.EnumerateRunes())
        {
            if (IsSeparatorOrOverride(rune))
            {
                return false;
            }
            visible |= IsVisible(rune);
        }
        return visible;
    }

    private static bool IsSeparatorOrOverride(Rune rune) => rune.Value switch
    {
        0x061C or 0x200E or 0x200F => true,                 // direction marks
        >= 0x202A and <= 0x202E => true,                    // embeddings and overrides
        >= 0x2066 and <= 0x2069 => true,                    // isolates
        _ => Rune.GetUnicodeCategory(rune) is UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator,
    };

    /// <summary>Letters, digits, punctuation and symbols, except the fillers that draw nothing.</summary>
    private static bool IsVisible(Rune rune)
    {
        if (rune.Value is 0x115F or 0x1160 or 0x3164 or 0xFFA0 or 0x2800)
        {
            return false;
        }
        return Rune.GetUnicodeCategory(rune) switch
        {
            UnicodeCategory.SpaceSeparator or UnicodeCategory.Format or UnicodeCategory.NonSpacingMark
                or UnicodeCategory.EnclosingMark or UnicodeCategory.SpacingCombiningMark or UnicodeCategory.Control
                or UnicodeCategory.Surrogate or UnicodeCategory.PrivateUse or UnicodeCategory.OtherNotAssigned => false,
            _ => true,
        };
    }
}

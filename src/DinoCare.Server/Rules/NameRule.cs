namespace DinoCare.Server.Rules;

/// <summary>A dinosaur's name: not empty, no control characters, at most <see cref="MaxUnits"/> units where a
/// UTF-16 unit below 128 counts 1 and any other counts 2 (so 12 ASCII letters or 6 Chinese characters).</summary>
internal static class NameRule
{
    public const int MaxUnits = 12;
    private const int SingleUnitBelow = 128;

    public static bool IsValid(string? name)
    {
        if (string.IsNullOrEmpty(name))
        {
            return false;
        }
        var units = 0;
        foreach (var c in name)
        {
            if (char.IsControl(c))
            {
                return false;
            }
            units += c < SingleUnitBelow ? 1 : 2;
            if (units > MaxUnits)
            {
                return false;
            }
        }
        return true;
    }
}

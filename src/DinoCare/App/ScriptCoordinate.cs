using System.Globalization;

namespace DinoCare.App;

/// <summary>One coordinate of a script's screen position: window pixels from the top-left corner, or with "%" a share of the window's width or height.</summary>
public readonly record struct ScriptCoordinate(float Value, bool IsPercent)
{
    /// <summary>The coordinate in pixels along a side of <paramref name="length"/> pixels.</summary>
    public float Resolve(float length) => IsPercent ? Value / 100f * length : Value;

    public override string ToString() => Value.ToString(CultureInfo.InvariantCulture) + (IsPercent ? "%" : "");

    /// <summary>"120" or "37.5%"; false for anything else, a negative number or a share above 100 %.</summary>
    public static bool TryParse(string text, out ScriptCoordinate coordinate)
    {
        ArgumentNullException.ThrowIfNull(text);
        bool percent = text.EndsWith('%');
        var number = percent ? text[..^1] : text;
        if (float.TryParse(number, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) && float.IsFinite(value) && value >= 0f && (!percent || value <= 100f))
        {
            coordinate = new ScriptCoordinate(value, percent);
            return true;
        }

        coordinate = default;
        return false;
    }
}

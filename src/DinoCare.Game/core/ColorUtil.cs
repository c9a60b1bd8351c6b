using System.Globalization;
using DinoCare.Engine;

namespace DinoCare.Game;

/// <summary>
/// Colours from hexadecimal text. The value is read as AARRGGBB, so a six-digit RRGGBB colour has alpha 0;
/// write opaque colours with eight digits, "FF" first.
/// </summary>
public static class ColorUtil
{
    /// <summary>Parses <paramref name="hex"/> (every "#" removed) as a hexadecimal AARRGGBB value.</summary>
    public static Color FromHexString(string hex) =>
        FromHex(uint.Parse(hex.Replace("#", "", StringComparison.Ordinal), NumberStyles.HexNumber, CultureInfo.InvariantCulture));

    /// <summary>Alpha from bits 24–31, red 16–23, green 8–15, blue 0–7.</summary>
    public static Color FromHex(uint value) =>
        new(((value >> 16) & 0xFF) / 255f, ((value >> 8) & 0xFF) / 255f, (value & 0xFF) / 255f, ((value >> 24) & 0xFF) / 255f);
}

using System.Globalization;
using System.Text;

namespace DinoCare.Server.Hosting;

/// <summary>A value from a request as it goes into a log line: control characters (a decoded "%0D%0A" that would
/// start a line of its own, "%1B[" that a terminal would obey), line and paragraph separators, direction
/// overrides and halves of surrogate pairs are written as "\xHH" or "\uHHHH", and a backslash as "\\", so that
/// one request is always one line that shows what was asked for.</summary>
internal static class LogText
{
    /// <summary>The value itself when nothing in it needs escaping.</summary>
    public static string Escape(string value)
    {
        if (!NeedsEscape(value))
        {
            return value;
        }
        var builder = new StringBuilder(value.Length + 16);
        Append(builder, value);
        return builder.ToString();
    }

    public static void Append(StringBuilder into, string value)
    {
        if (!NeedsEscape(value))
        {
            into.Append(value);
            return;
        }
        for (var i = 0; i < value.Length; i++)
        {
            var c = value[i];
            if (char.IsHighSurrogate(c) && i + 1 < value.Length && char.IsLowSurrogate(value[i + 1]))
            {
                into.Append(c).Append(value[++i]);
            }
            else if (c == '\\')
            {
                into.Append(@"\\");
            }
            else if (!IsPlain(c))
            {
                into.Append(c < 0x100 ? @"\x" : @"\u").Append(((int)c).ToString(c < 0x100 ? "X2" : "X4", CultureInfo.InvariantCulture));
            }
            else
            {
                into.Append(c);
            }
        }
    }

    private static bool NeedsEscape(string value)
    {
        for (var i = 0; i < value.Length; i++)
        {
            var c = value[i];
            if (char.IsHighSurrogate(c) && i + 1 < value.Length && char.IsLowSurrogate(value[i + 1]))
            {
                i++;
            }
            else if (c == '\\' || !IsPlain(c))
            {
                return true;
            }
        }
        return false;
    }

    private static bool IsPlain(char c) => c switch
    {
        < ' ' or >= '\u007F' and <= '\u009F' => false,
        '\u061C' or '\u200E' or '\u200F' or '\u2028' or '\u2029' => false,
        >= '\u202A' and <= '\u202E' => false,
        >= '\u2066' and <= '\u2069' => false,
        _ => !char.IsSurrogate(c),
    };
}

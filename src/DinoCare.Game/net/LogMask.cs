using System.Text.RegularExpressions;

namespace DinoCare.Game;

/// <summary>
/// Keeps credentials out of the log: the login answer's signing tokens and the host token of the user
/// information are replaced by "***" in every line that would show them.
/// </summary>
internal static partial class LogMask
{
    public const string MASK = "***";

    /// <summary>The JSON text with the string values of "token" and "ciam_user_token" masked.</summary>
    public static string? Tokens(string? json) =>
        string.IsNullOrEmpty(json) ? json : TokenMember().Replace(json, m => m.Groups[1].Value + "\"" + MASK + "\"");

    /// <summary>The user-information string with its token field (the second) masked when it is not empty.</summary>
    public static string UserInfo(string info)
    {
        var fields = info.Split('|');
        if (fields.Length < 2 || fields[1].Length == 0)
        {
            return info;
        }

        fields[1] = MASK;
        return string.Join('|', fields);
    }

    [GeneratedRegex("(\"(?:token|ciam_user_token)\"\\s*:\\s*)\"(?:[^\"\\\\]|\\\\.)*\"")]
    private static partial Regex TokenMember();
}

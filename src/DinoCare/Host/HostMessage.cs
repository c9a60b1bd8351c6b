namespace DinoCare.Host;

/// <summary>
/// A message the host sends to the game's bridge object: a name and one text argument. Written as a line,
/// "ChangeLanguage 1" or "GetQrCode LINK": the name, then everything after the first run of spaces.
/// </summary>
public sealed record HostMessage(string Name, string Argument)
{
    public const string ChangeLanguage = "ChangeLanguage";

    public const string GetQrCode = "GetQrCode";

    /// <summary>The messages the game's bridge answers.</summary>
    public static IReadOnlyList<string> Names { get; } = [ChangeLanguage, GetQrCode];

    /// <summary>Reads one line; false with <paramref name="error"/> for an empty line or an unknown name.</summary>
    public static bool TryParse(string? line, out HostMessage? message, out string? error)
    {
        message = null;
        error = null;
        var text = line?.Trim() ?? "";
        if (text.Length == 0)
        {
            error = "empty host message";
            return false;
        }

        int space = text.IndexOf(' ', StringComparison.Ordinal);
        var name = space < 0 ? text : text[..space];
        var argument = space < 0 ? "" : text[(space + 1)..].Trim();
        var known = Names.FirstOrDefault(n => string.Equals(n, name, StringComparison.OrdinalIgnoreCase));
        if (known == null)
        {
            error = $"unknown host message {name} (one of {string.Join(", ", Names)})";
            return false;
        }

        message = new HostMessage(known, argument);
        return true;
    }

    public override string ToString() => Argument.Length == 0 ? Name : Name + " " + Argument;
}

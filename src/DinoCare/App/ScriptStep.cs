using System.Globalization;
using DinoCare.CommandLine;

namespace DinoCare.App;

/// <summary>
/// One step of a <c>--script</c> file. A file has one step a line: <c>wait STATE [SECONDS]</c>, <c>wait SECONDS</c>
/// (game seconds), <c>tap PATH</c>, <c>type TEXT</c>, <c>expect-dialog NAME</c>, <c>screenshot NAME</c>,
/// <c>sleep SECONDS</c>, <c>quit</c>; blank lines and lines starting with '#' are
/// skipped. A bad line is a <see cref="FormatException"/> naming its line number.
/// </summary>
public sealed record ScriptStep(ScriptCommand Command, string Argument, double Seconds, int Line)
{
    /// <summary>How long <c>wait</c> waits when the line gives no seconds.</summary>
    public const double DefaultWaitSeconds = 60;

    /// <summary>The step as written (for log lines and messages).</summary>
    public override string ToString() => Command switch
    {
        ScriptCommand.Wait => $"line {Line}: wait {Argument} {Seconds.ToString(CultureInfo.InvariantCulture)}",
        ScriptCommand.Tap => $"line {Line}: tap {Argument}",
        ScriptCommand.ExpectDialog => $"line {Line}: expect-dialog {Argument}",
        ScriptCommand.Screenshot => $"line {Line}: screenshot {Argument}",
        ScriptCommand.Sleep => $"line {Line}: sleep {Seconds.ToString(CultureInfo.InvariantCulture)}",
        ScriptCommand.WaitSeconds => $"line {Line}: wait {Seconds.ToString(CultureInfo.InvariantCulture)}",
        ScriptCommand.Type => $"line {Line}: type {Argument}",
        _ => $"line {Line}: quit",
    };

    /// <summary>The steps of a script's text.</summary>
    public static IReadOnlyList<ScriptStep> ParseAll(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var steps = new List<ScriptStep>();
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            var line = lines[i].Trim();
            if (line.Length == 0 || line.StartsWith('#'))
            {
                continue;
            }

            steps.Add(Parse(line, i + 1));
        }

        return steps.Count > 0 ? steps : throw new FormatException("the script has no steps");
    }

    private static ScriptStep Parse(string line, int number)
    {
        int space = line.IndexOfAny([' ', '\t']);
        var word = (space < 0 ? line : line[..space]).ToLowerInvariant();
        var rest = space < 0 ? "" : line[(space + 1)..].Trim();
        return word switch
        {
            "wait" => ParseWait(rest, number),
            "tap" => new ScriptStep(ScriptCommand.Tap, Needed(rest, "tap needs an element's name or path", number), 0, number),
            "type" => new ScriptStep(ScriptCommand.Type, Needed(rest, "type needs the text to type", number), 0, number),
            "expect-dialog" => new ScriptStep(ScriptCommand.ExpectDialog, Single(rest, "expect-dialog needs one dialog name", number), 0, number),
            "screenshot" => new ScriptStep(ScriptCommand.Screenshot, FileName(rest, number), 0, number),
            "sleep" => new ScriptStep(ScriptCommand.Sleep, "", PositiveSeconds(rest, "sleep", number), number),
            "quit" when rest.Length == 0 => new ScriptStep(ScriptCommand.Quit, "", 0, number),
            "quit" => throw Bad(number, "quit takes nothing after it"),
            _ => throw Bad(number, $"unknown step \"{word}\" (wait, tap, type, expect-dialog, screenshot, sleep, quit)"),
        };
    }

    private static ScriptStep ParseWait(string rest, int number)
    {
        var parts = rest.Split([' ', '\t'], StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length is < 1 or > 2)
        {
            throw Bad(number, "wait needs a state and at most a number of seconds");
        }

        // "wait 3.3": a number of the game's seconds.
        if (parts.Length == 1 && parts[0].Length > 0 && (char.IsAsciiDigit(parts[0][0]) || parts[0][0] is '.' or '-' or '+'))
        {
            return new ScriptStep(ScriptCommand.WaitSeconds, "", PositiveSeconds(parts[0], "wait", number), number);
        }

        var state = parts[0].ToLowerInvariant();
        if (!AppStates.IsKnown(state))
        {
            throw Bad(number, $"unknown state {parts[0]} (one of {AppStates.Listed})");
        }

        double seconds = DefaultWaitSeconds;
        if (parts.Length == 2
            && !(double.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out seconds) && seconds > 0 && double.IsFinite(seconds)))
        {
            throw Bad(number, $"wait needs a positive number of seconds, not {parts[1]}");
        }

        return new ScriptStep(ScriptCommand.Wait, state, seconds, number);
    }

    private static double PositiveSeconds(string text, string step, int number) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds) && seconds > 0 && double.IsFinite(seconds)
            ? seconds
            : throw Bad(number, $"{step} needs a positive number of seconds, not {(text.Length == 0 ? "nothing" : text)}");

    private static string Needed(string rest, string message, int number) => rest.Length > 0 ? rest : throw Bad(number, message);

    private static string Single(string rest, string message, int number) =>
        rest.Length > 0 && !rest.Any(char.IsWhiteSpace) ? rest : throw Bad(number, message);

    private static string FileName(string rest, int number) =>
        rest.Length > 0 && rest.IndexOfAny(Path.GetInvalidFileNameChars()) < 0 && rest.IndexOfAny(['/', '\\']) < 0 && rest is not ("." or "..")
            ? rest
            : throw Bad(number, "screenshot needs a file name without a folder");

    private static FormatException Bad(int number, string message) => new($"line {number}: {message}");
}

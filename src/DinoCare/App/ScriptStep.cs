using System.Globalization;
using DinoCare.CommandLine;

namespace DinoCare.App;

/// <summary>
/// One step of a <c>--script</c> file. A file has one step a line: <c>wait STATE [SECONDS]</c>, <c>wait SECONDS</c>
/// (game seconds), <c>tap PATH</c>, <c>type TEXT</c>, <c>key esc|enter|tab|shift-tab</c>, <c>double-click X Y</c>, <c>drag X1 Y1 X2 Y2 [SECONDS]</c>,
/// <c>expect-dialog NAME</c>, <c>expect PATH</c>, <c>expect-text PATH TEXT</c>, <c>find-fight [SECONDS]</c>,
/// <c>screenshot NAME</c>, <c>sleep SECONDS</c>, <c>hold PATH SECONDS</c>, <c>tap-until PATH STATE [SECONDS]</c>,
/// <c>wheel win|lose [SECONDS]</c>, <c>message NAME [ARGUMENT]</c>, <c>quit</c>; blank lines and lines starting with '#' are skipped.
/// Screen positions are window pixels from the top-left corner, or shares of the window's width and height
/// ("50% 40%"). A bad line is a <see cref="FormatException"/> naming its line number.
/// </summary>
public sealed record ScriptStep(ScriptCommand Command, string Argument, double Seconds, int Line)
{
    /// <summary>How long <c>wait</c> waits when the line gives no seconds.</summary>
    public const double DefaultWaitSeconds = 60;

    /// <summary>The <c>wheel</c> step's outcomes: the pointer stopped on the marker, or off it.</summary>
    public const string WheelWin = "win";

    public const string WheelLose = "lose";

    /// <summary>How long a <c>drag</c> takes when the line gives no seconds.</summary>
    public const double DefaultDragSeconds = 0.5;

    /// <summary>The text an <c>expect-text</c> step wants.</summary>
    public string Text { get; init; } = "";

    /// <summary>The screen positions of a double click (one) or a drag (from, to), as x and y in turn.</summary>
    public IReadOnlyList<ScriptCoordinate> Points { get; init; } = [];

    /// <summary>The step as written (for log lines and messages).</summary>
    public override string ToString() => Command switch
    {
        ScriptCommand.Wait => $"line {Line}: wait {Argument} {Seconds.ToString(CultureInfo.InvariantCulture)}",
        ScriptCommand.Tap => $"line {Line}: tap {Argument}",
        ScriptCommand.ExpectDialog => $"line {Line}: expect-dialog {Argument}",
        ScriptCommand.Expect => $"line {Line}: expect {Argument}",
        ScriptCommand.FindFight => $"line {Line}: find-fight {Seconds.ToString(CultureInfo.InvariantCulture)}",
        ScriptCommand.ExpectText => $"line {Line}: expect-text {Argument} {Text}",
        ScriptCommand.Screenshot => $"line {Line}: screenshot {Argument}",
        ScriptCommand.Sleep => $"line {Line}: sleep {Seconds.ToString(CultureInfo.InvariantCulture)}",
        ScriptCommand.DoubleClick => $"line {Line}: double-click {string.Join(' ', Points)}",
        ScriptCommand.Drag => $"line {Line}: drag {string.Join(' ', Points)} {Seconds.ToString(CultureInfo.InvariantCulture)}",
        ScriptCommand.WaitSeconds => $"line {Line}: wait {Seconds.ToString(CultureInfo.InvariantCulture)}",
        ScriptCommand.Type => $"line {Line}: type {Argument}",
        ScriptCommand.Hold => $"line {Line}: hold {Argument} {Seconds.ToString(CultureInfo.InvariantCulture)}",
        ScriptCommand.TapUntil => $"line {Line}: tap-until {Argument} {Text} {Seconds.ToString(CultureInfo.InvariantCulture)}",
        ScriptCommand.Wheel => $"line {Line}: wheel {Argument} {Seconds.ToString(CultureInfo.InvariantCulture)}",
        ScriptCommand.Message => $"line {Line}: message {Argument}",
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
            "expect" => new ScriptStep(ScriptCommand.Expect, Single(rest, "expect needs one element's name or path", number), 0, number),
            "expect-text" => ParseExpectText(rest, number),
            "find-fight" => new ScriptStep(ScriptCommand.FindFight, "", rest.Length == 0 ? DefaultWaitSeconds : PositiveSeconds(rest, "find-fight", number), number),
            "type" => new ScriptStep(ScriptCommand.Type, Needed(rest, "type needs the text to type", number), 0, number),
            "key" => rest.ToLowerInvariant() is "esc" or "enter" or "tab" or "shift-tab"
                ? new ScriptStep(ScriptCommand.Key, rest.ToLowerInvariant(), 0, number)
                : throw Bad(number, "key needs esc, enter, tab or shift-tab"),
            "expect-dialog" => new ScriptStep(ScriptCommand.ExpectDialog, Single(rest, "expect-dialog needs one dialog name", number), 0, number),
            "screenshot" => new ScriptStep(ScriptCommand.Screenshot, FileName(rest, number), 0, number),
            "sleep" => new ScriptStep(ScriptCommand.Sleep, "", PositiveSeconds(rest, "sleep", number), number),
            "double-click" => ParsePointer(ScriptCommand.DoubleClick, rest, 2, number),
            "drag" => ParsePointer(ScriptCommand.Drag, rest, 4, number),
            "hold" => ParseHold(rest, number),
            "tap-until" => ParseTapUntil(rest, number),
            "wheel" => ParseWheel(rest, number),
            "message" => ParseMessage(rest, number),
            "quit" when rest.Length == 0 => new ScriptStep(ScriptCommand.Quit, "", 0, number),
            "quit" => throw Bad(number, "quit takes nothing after it"),
            _ => throw Bad(number, $"unknown step \"{word}\" (wait, tap, type, key, double-click, drag, expect-dialog, expect, expect-text, find-fight, screenshot, sleep, hold, tap-until, wheel, message, quit)"),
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

    /// <summary>"PATH SECONDS".</summary>
    private static ScriptStep ParseHold(string rest, int number)
    {
        var parts = rest.Split([' ', '\t'], StringSplitOptions.RemoveEmptyEntries);
        return parts.Length == 2
            ? new ScriptStep(ScriptCommand.Hold, parts[0], PositiveSeconds(parts[1], "hold", number), number)
            : throw Bad(number, "hold needs an element's path and a number of seconds");
    }

    /// <summary>"PATH STATE [SECONDS]": the state goes in <see cref="Text"/>.</summary>
    private static ScriptStep ParseTapUntil(string rest, int number)
    {
        var parts = rest.Split([' ', '\t'], StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length is < 2 or > 3)
        {
            throw Bad(number, "tap-until needs an element's path, a state and at most a number of seconds");
        }

        var state = parts[1].ToLowerInvariant();
        if (!AppStates.IsKnown(state))
        {
            throw Bad(number, $"unknown state {parts[1]} (one of {AppStates.Listed})");
        }

        double seconds = parts.Length == 3 ? PositiveSeconds(parts[2], "tap-until", number) : DefaultWaitSeconds;
        return new ScriptStep(ScriptCommand.TapUntil, parts[0], seconds, number) { Text = state };
    }

    /// <summary>"win|lose [SECONDS]".</summary>
    private static ScriptStep ParseWheel(string rest, int number)
    {
        var parts = rest.Split([' ', '\t'], StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length is < 1 or > 2 || parts[0] is not (WheelWin or WheelLose))
        {
            throw Bad(number, "wheel needs win or lose and at most a number of seconds");
        }

        return new ScriptStep(ScriptCommand.Wheel, parts[0], parts.Length == 2 ? PositiveSeconds(parts[1], "wheel", number) : DefaultWaitSeconds, number);
    }

    /// <summary>"NAME [ARGUMENT]", read as the host's message lines are.</summary>
    private static ScriptStep ParseMessage(string rest, int number) =>
        Host.HostMessage.TryParse(rest, out var message, out var error)
            ? new ScriptStep(ScriptCommand.Message, message!.ToString(), 0, number)
            : throw Bad(number, "message needs a host message: " + error);

    /// <summary>"PATH TEXT": the text is the rest of the line after the path and one space, as it stands.</summary>
    private static ScriptStep ParseExpectText(string rest, int number)
    {
        int space = rest.IndexOfAny([' ', '\t']);
        if (space <= 0 || space == rest.Length - 1)
        {
            throw Bad(number, "expect-text needs an element's path and the text it should read");
        }

        // "\n" in the text stands for a line break.
        return new ScriptStep(ScriptCommand.ExpectText, rest[..space], 0, number) { Text = rest[(space + 1)..].TrimStart().Replace("\\n", "\n", StringComparison.Ordinal) };
    }

    /// <summary>A double click's "X Y" or a drag's "X1 Y1 X2 Y2 [SECONDS]".</summary>
    private static ScriptStep ParsePointer(ScriptCommand command, string rest, int count, int number)
    {
        var name = command == ScriptCommand.Drag ? "drag" : "double-click";
        var usage = command == ScriptCommand.Drag ? "drag needs X1 Y1 X2 Y2 and at most a number of seconds" : "double-click needs X Y";
        var parts = rest.Split([' ', '\t'], StringSplitOptions.RemoveEmptyEntries);
        bool withSeconds = command == ScriptCommand.Drag && parts.Length == count + 1;
        if (parts.Length != count && !withSeconds)
        {
            throw Bad(number, usage);
        }

        var points = new ScriptCoordinate[count];
        for (int i = 0; i < count; i++)
        {
            if (!ScriptCoordinate.TryParse(parts[i], out points[i]))
            {
                throw Bad(number, $"{name} needs pixels or a share of the window (\"40%\"), not {parts[i]}");
            }
        }

        double seconds = command == ScriptCommand.Drag ? DefaultDragSeconds : 0;
        if (withSeconds)
        {
            seconds = PositiveSeconds(parts[count], name, number);
        }

        return new ScriptStep(command, "", seconds, number) { Points = points };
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

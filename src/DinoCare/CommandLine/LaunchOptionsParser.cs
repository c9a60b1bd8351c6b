using System.Globalization;

namespace DinoCare.CommandLine;

/// <summary>
/// Reads the command line. Options are "--name value" or "--name=value"; an unknown option, a missing or
/// bad value, or a stray argument is an error with a one-line reason.
/// </summary>
public static class LaunchOptionsParser
{
    public const string Usage = """
        usage: DinoCare [options]
          --data-dir DIR      the persistent-data folder (settings, downloads, log)
          --headless          the same game without a window (real time, no GPU)
          --until STATE       quit with exit code 0 once the game reaches STATE
                              (start, login, splash, gate, park, nursery, lab)
          --timeout S         with --until: quit with exit code 3 when STATE is not reached in S seconds
          --frames N          quit with exit code 0 after N frames
          --screenshot DIR    save a PNG of the window each time a state is reached and when quitting
          --gallery           review the content instead (with --content DIR, --screenshot DIR)
          --help              show this text
        exit codes: 0 done, 1 could not run, 2 bad command line, 3 timed out
        """;

    private delegate LaunchOptions ValueOption(LaunchOptions options, string value);

    private static readonly Dictionary<string, Func<LaunchOptions, LaunchOptions>> _flags = new(StringComparer.Ordinal)
    {
        ["--headless"] = o => o with { Headless = true },
        ["--help"] = o => o with { ShowHelp = true },
        ["-h"] = o => o with { ShowHelp = true },
    };

    private static readonly Dictionary<string, ValueOption> _valued = new(StringComparer.Ordinal)
    {
        ["--data-dir"] = (o, v) => o with { DataDir = v },
        ["--screenshot"] = (o, v) => o with { ScreenshotDir = v },
        ["--until"] = (o, v) => o with { UntilState = ParseState(v) },
        ["--timeout"] = (o, v) => o with { TimeoutSeconds = ParsePositiveSeconds("--timeout", v) },
        ["--frames"] = (o, v) => o with { Frames = ParsePositiveInt("--frames", v) },
    };

    /// <summary>Parses <paramref name="args"/>; on failure <paramref name="error"/> says why.</summary>
    public static bool TryParse(IReadOnlyList<string> args, out LaunchOptions options, out string? error)
    {
        ArgumentNullException.ThrowIfNull(args);
        options = new LaunchOptions();
        error = null;
        try
        {
            for (int i = 0; i < args.Count; i++)
            {
                var arg = args[i];
                string name = arg;
                string? inlineValue = null;
                int eq = arg.IndexOf('=', StringComparison.Ordinal);
                if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
                {
                    name = arg[..eq];
                    inlineValue = arg[(eq + 1)..];
                }

                if (inlineValue == null && _flags.TryGetValue(name, out var flag))
                {
                    options = flag(options);
                }
                else if (_valued.TryGetValue(name, out var valued))
                {
                    var value = inlineValue ?? (i + 1 < args.Count ? args[++i] : null);
                    if (string.IsNullOrWhiteSpace(value))
                    {
                        throw new FormatException($"{name} needs a value");
                    }

                    options = valued(options, value);
                }
                else if (arg.StartsWith('-'))
                {
                    throw new FormatException($"unknown option {arg}");
                }
                else
                {
                    throw new FormatException($"unexpected argument {arg}");
                }
            }

            if (options.TimeoutSeconds != null && options.UntilState == null)
            {
                throw new FormatException("--timeout needs --until");
            }
        }
        catch (FormatException e)
        {
            error = e.Message;
            return false;
        }

        return true;
    }

    private static string ParseState(string value)
    {
        var state = value.Trim().ToLowerInvariant();
        return AppStates.All.Contains(state)
            ? state
            : throw new FormatException($"unknown state {value} (one of {string.Join(", ", AppStates.All)})");
    }

    private static double ParsePositiveSeconds(string name, string value) =>
        double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && s > 0 && double.IsFinite(s)
            ? s
            : throw new FormatException($"{name} needs a positive number of seconds, not {value}");

    private static int ParsePositiveInt(string name, string value) =>
        int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0
            ? n
            : throw new FormatException($"{name} needs a positive whole number, not {value}");
}

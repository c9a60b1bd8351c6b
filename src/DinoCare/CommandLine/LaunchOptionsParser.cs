/*
 * Turns the argument list into an immutable LaunchOptions record. TryParse walks the arguments
 * once, looks each name up in one of two tables and replaces the record with the changed copy that
 * the table entry returns. The value parsers below report bad input by throwing FormatException,
 * which TryParse turns into its error text and a false result. Rules that tie options to each
 * other are checked after the walk, so the order of options on the command line does not matter
 * there. A script file is read and parsed during the walk.
 */
using System.Globalization;
using DinoCare.App;
using DinoCare.Engine.Raylib;
using DinoCare.Host;

namespace DinoCare.CommandLine;

/// <summary>
/// Reads the command line. Options are "--name value" or "--name=value"; an unknown option, a missing or
/// bad value, or a stray argument is an error with a one-line reason.
/// </summary>
public static class LaunchOptionsParser
{
    /// <summary>
    /// Kept by hand: nothing ties this text to the option tables or the limits below, so a new
    /// option, accepted value or exit code has to be written here as well.
    /// </summary>
    public const string Usage = """
        usage: DinoCare [options]
          --server URL        play against a running server instead of the embedded one (needs --token)
          --data-dir DIR      the persistent-data folder (profile, settings, downloads, log, events)
          --user ID           the visitor to launch as (default: the local profile's)
          --token T           the host token to launch with (default: one from the embedded server)
          --lang zh|en        the launch language
          --server-mode N     the host's server environment number (1 production, 2 acceptance, else staging)
          --qr LINK           the QR-code link the host was opened with
          --message "M ARG"   a host message once the game has started: "ChangeLanguage 1", "GetQrCode LINK"
                              (repeatable; the same lines typed on standard input are delivered too)
          --network N         the network the game sees: carrier (metered: the download asks first),
                              lan, or none (default: what the machine's interfaces say)
          --answer-timeout S  seconds a request to the server may take (a download: may receive nothing)
                              before it is tried again (default 15; a download 30)
          --retry-delays A,B  seconds waited before each new try of a request, in turn (default 1,2,4)
          --headless          the same game without a window (real time, no GPU)
          --size WxH          the window's size in pixels (default 450x800)
          --until STATE       quit with exit code 0 once the game reaches STATE
                              (start, login, splash, gate, park (its screen and herd), nursery, lab,
                              viewer, timeline, atlas, announcement, unreachable, why (a nursery label
                              came up))
          --timeout S         with --until: quit with exit code 3 when STATE is not reached in S seconds
          --frames N          quit with exit code 0 after N frames
          --bench-frames N    with --until: at STATE, run N more frames and print the CPU a frame
                              (main thread, whole process), frames per second and bytes allocated a frame
          --bench-herd H      with --bench-frames at the park: measure with twelve dinosaurs walking and
                              idling, front (all before the camera) or park (spread over the meadow)
          --antialias A       smoothing of edges: auto (four samples a pixel, none on a software
                              rasteriser), on or off
          --screenshot DIR    save a PNG of the window each time a state is reached and when quitting
          --script FILE       run the steps of FILE, one a line: wait STATE [SECONDS] (default 60),
                              wait SECONDS (of the game's clock), tap PATH (a UI element of the open
                              dialogs, "ui_door/button" or a name), type TEXT (into the focused text
                              field), key esc|enter|tab|shift-tab (on the top screen, as the
                              keyboard), double-click X Y, drag X1 Y1 X2 Y2 [SECONDS] (window pixels
                              from the top-left or shares such as "50%"), expect-dialog NAME,
                              expect PATH, expect-text PATH TEXT, find-fight [SECONDS] (the park camera
                              swings to the first fight), screenshot NAME, sleep SECONDS, hold PATH
                              SECONDS (the script's finger held on an element), tap-until PATH STATE
                              [SECONDS] (a tap a frame until STATE), wheel win|lose [SECONDS] (the toy
                              wheel stopped on or off its marker), message NAME [ARGUMENT] (a host
                              message), quit; a tap
                              that finds nothing lists what it could tap; a failed step quits with
                              exit code 3 (a wait timed out) or 1
          --verbose           every log line on the console too (without it: warnings, errors and one line
                              per state; the log file in the data folder always has every line)
          --gallery           review the content instead: --page ui (every widget, both languages),
                              kit (the look kit), content (the species) or worlds (the world bundle's
                              places), with --content DIR and --screenshot DIR; --gallery --help shows
                              its options
          --help              show this text
        exit codes: 0 done, 1 could not run, 2 bad command line, 3 timed out
        """;

    /// <summary>The longest visitor id the server takes.</summary>
    public const int MaxUserIdLength = 128;

    /// <summary>The longest host token the server takes.</summary>
    public const int MaxTokenLength = 1024;

    /// <summary>
    /// The longest --qr value in characters; ParseField refuses a longer one rather than cutting
    /// it.
    /// </summary>
    public const int MaxLinkLength = 2048;

    /// <summary>The smallest and largest side <c>--size</c> takes, in pixels.</summary>
    public const int MinWindowSide = 200;

    /// <summary>
    /// Inclusive, like the minimum: a side of 8192 passes and 8193 is refused.
    /// </summary>
    public const int MaxWindowSide = 8192;

    /// <summary>The user information's field separator, which no field may contain.</summary>
    private const char FieldSeparator = '|';

    /// <summary>
    /// Takes the options read so far and the raw text of the value, and returns a changed copy;
    /// throws FormatException when the text does not fit the option.
    /// </summary>
    private delegate LaunchOptions ValueOption(LaunchOptions options, string value);

    /// <summary>
    /// Options without a value. Lookup is case-sensitive, and TryParse consults this table only
    /// when no "=" value was given, so "--verbose=1" ends as an unknown option.
    /// </summary>
    private static readonly Dictionary<string, Func<LaunchOptions, LaunchOptions>> Flags = new(StringComparer.Ordinal)
    {
        ["--headless"] = o => o with { Headless = true },
        ["--verbose"] = o => o with { Verbose = true },
        ["--help"] = o => o with { ShowHelp = true },
        ["-h"] = o => o with { ShowHelp = true },
    };

    /// <summary>
    /// Options with a value, which TryParse has already checked to be more than white space. A
    /// repeated option overwrites its earlier value, except --message, which appends to the list so
    /// that messages keep their command-line order. --retry-delays is split at commas and each part
    /// must pass on its own: "1,2,4" gives three waits, while "1,,4" is refused for its empty
    /// middle part.
    /// </summary>
    private static readonly Dictionary<string, ValueOption> Valued = new(StringComparer.Ordinal)
    {
        ["--data-dir"] = (o, v) => o with { DataDir = v },
        ["--screenshot"] = (o, v) => o with { ScreenshotDir = v },
        ["--until"] = (o, v) => o with { UntilState = ParseState(v) },
        ["--timeout"] = (o, v) => o with { TimeoutSeconds = ParsePositiveSeconds("--timeout", v) },
        ["--frames"] = (o, v) => o with { Frames = ParsePositiveInt("--frames", v) },
        ["--bench-frames"] = (o, v) => o with { BenchFrames = ParsePositiveInt("--bench-frames", v) },
        ["--bench-herd"] = (o, v) => o with { BenchHerd = ParseBenchHerd(v) },
        ["--antialias"] = (o, v) => o with { Antialiasing = ParseAntialiasing(v) },
        ["--server"] = (o, v) => o with { Server = ParseServer(v) },
        ["--user"] = (o, v) => o with { User = ParseField("--user", v, MaxUserIdLength) },
        ["--token"] = (o, v) => o with { Token = ParseField("--token", v, MaxTokenLength) },
        ["--lang"] = (o, v) => o with { Language = ParseLanguage(v) },
        ["--server-mode"] = (o, v) => o with { ServerMode = ParseInt("--server-mode", v) },
        ["--qr"] = (o, v) => o with { QrCode = ParseField("--qr", v, MaxLinkLength) },
        ["--network"] = (o, v) => o with { Network = ParseNetwork(v) },
        ["--answer-timeout"] = (o, v) => o with { AnswerTimeout = ParsePositiveSeconds("--answer-timeout", v) },
        ["--retry-delays"] = (o, v) => o with { RetryDelays = [.. v.Split(',').Select(d => ParsePositiveSeconds("--retry-delays", d.Trim()))] },
        ["--size"] = (o, v) => o with { Size = ParseSize(v) },
        ["--script"] = (o, v) => o with { Script = ParseScript(v) },
        ["--message"] = (o, v) => o with { Messages = [.. o.Messages ?? [], ParseMessage(v)] },
    };

    /// <summary>Parses <paramref name="args"/>; on failure <paramref name="error"/> says why.</summary>
    public static bool TryParse(IReadOnlyList<string> args, out LaunchOptions options, out string? error)
    {
        // Thrown outside the try block, so a null list reaches the caller as an exception and not
        // as an error text.
        ArgumentNullException.ThrowIfNull(args);
        // Starts from the defaults and is replaced option by option. After a failure it still
        // holds what was read before the bad argument, so it is meaningful only when the method
        // returns true.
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
                // Splits at the first "=" only, so "--qr=a=b" gives the name "--qr" and the value
                // "a=b". Requiring a position above 2 leaves "--=x", which has no name, whole, and
                // it is then reported as unknown.
                if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
                {
                    name = arg[..eq];
                    inlineValue = arg[(eq + 1)..];
                }

                if (inlineValue == null && Flags.TryGetValue(name, out var flag))
                {
                    options = flag(options);
                }
                else if (Valued.TryGetValue(name, out var valued))
                {
                    // Without an inline value the next argument is taken whatever it looks like,
                    // which lets "--server-mode -1" through. Advancing i keeps that argument from
                    // being read again as an option.
                    var value = inlineValue ?? (i + 1 < args.Count ? args[++i] : null);
                    // Covers both an option at the end of the list and an empty inline value:
                    // "--user=" yields an empty string, not null, so the following argument is not
                    // taken in its place.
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

            // The checks from here on need the complete set of options, so they wait until the
            // loop is done: "--timeout 5 --until park" is as good as the reverse order.
            if (options.TimeoutSeconds != null && options.UntilState == null)
            {
                throw new FormatException("--timeout needs --until");
            }

            // Asking for help lifts this rule, so "--server URL --help" parses without a token.
            if (options.Server != null && options.Token == null && !options.ShowHelp)
            {
                throw new FormatException("--server needs --token: the visitor's host token for that server");
            }

            if (options.BenchFrames != null && options.UntilState == null)
            {
                throw new FormatException("--bench-frames needs --until");
            }

            // ParseState has already trimmed and lower-cased the state, so a plain comparison is
            // enough and "--until PARK" passes too.
            if (options.BenchHerd != null && (options.BenchFrames == null || options.UntilState != AppStates.Park))
            {
                throw new FormatException("--bench-herd needs --until park and --bench-frames");
            }
        }
        catch (FormatException e)
        {
            // Only FormatException is turned into an error text; another exception type passes
            // through to the caller. A new value parser therefore has to report bad input as
            // FormatException.
            error = e.Message;
            return false;
        }

        return true;
    }

    /// <summary>
    /// Matches the exact lower-case words, without trimming: "Front" is refused.
    /// </summary>
    private static Bench.BenchHerdPlacement ParseBenchHerd(string value) => value switch
    {
        "front" => Bench.BenchHerdPlacement.Front,
        "park" => Bench.BenchHerdPlacement.Park,
        _ => throw new FormatException($"--bench-herd is front or park, not {value}"),
    };

    /// <summary>
    /// Matches exact lower-case words as well. "auto" gives the same setting as leaving the option
    /// out, since that is the default in LaunchOptions.
    /// </summary>
    private static Antialiasing ParseAntialiasing(string value) => value switch
    {
        "auto" => Antialiasing.Auto,
        "on" => Antialiasing.Multisample,
        "off" => Antialiasing.Off,
        _ => throw new FormatException($"--antialias is auto, on or off, not {value}"),
    };

    /// <summary>
    /// Returns the state in the spelling the rest of the program compares with. A name with the
    /// prefix "ui_" or "arrive_" passes on its form alone, so a mistyped dialog name is accepted
    /// here and would simply not match a state.
    /// </summary>
    private static string ParseState(string value)
    {
        // The known names are lower case and compared ordinally, so " Park " has to become "park"
        // first.
        var state = value.Trim().ToLowerInvariant();
        return AppStates.IsKnown(state)
            ? state
            : throw new FormatException($"unknown state {value} (one of {AppStates.Listed})");
    }

    private static string ParseServer(string value)
    {
        // Being absolute is not enough: on Unix a plain path such as "/srv" parses as an absolute
        // file URI, so the scheme is checked too. A query or fragment is refused with an error
        // rather than dropped silently by the GetLeftPart call below.
        if (!Uri.TryCreate(value.Trim(), UriKind.Absolute, out var uri)
            || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
            || string.IsNullOrEmpty(uri.Host)
            || uri.Query.Length > 0
            || uri.Fragment.Length > 0)
        {
            throw new FormatException($"--server needs an http:// or https:// base address, not {value}");
        }

        // Which addresses may be used is decided in DeploymentSettings, which also words the
        // refusal; this method only names the option and the value.
        if (!DinoCare.Deployment.DeploymentSettings.IsEncryptedOrLoopback(uri))
        {
            throw new FormatException(DinoCare.Deployment.DeploymentSettings.PlainHttpRefused("--server", value));
        }

        return uri.GetLeftPart(UriPartial.Path).TrimEnd('/');
    }

    /// <summary>A field of the user information: no "|" (it would shift the fields after it) and not too long.</summary>
    private static string ParseField(string name, string value, int maxLength) =>
        value.Contains(FieldSeparator, StringComparison.Ordinal)
            ? throw new FormatException($"{name} may not contain \"{FieldSeparator}\"")
            : value.Length > maxLength
                ? throw new FormatException($"{name} is longer than {maxLength} characters")
                : value;

    /// <summary>
    /// The numbers are the ones LaunchOptions.Language holds; case and surrounding spaces are
    /// ignored, so "EN" gives 1.
    /// </summary>
    private static int ParseLanguage(string value) => value.Trim().ToLowerInvariant() switch
    {
        "zh" => 0,
        "en" => 1,
        _ => throw new FormatException($"--lang is zh or en, not {value}"),
    };

    /// <summary>
    /// Ignores case and surrounding spaces, like ParseLanguage.
    /// </summary>
    private static NetworkChoice ParseNetwork(string value) => value.Trim().ToLowerInvariant() switch
    {
        "carrier" => NetworkChoice.Carrier,
        "lan" => NetworkChoice.Lan,
        "none" => NetworkChoice.None,
        _ => throw new FormatException($"--network is carrier, lan or none, not {value}"),
    };

    /// <summary>"WxH" in pixels, each side from <see cref="MinWindowSide"/> to <see cref="MaxWindowSide"/>.</summary>
    private static (int, int) ParseSize(string value)
    {
        // Lower-casing first lets "450X800" split like "450x800". There must be exactly two parts,
        // so "450x800x2" is refused.
        var parts = value.Trim().ToLowerInvariant().Split('x');
        // NumberStyles.None takes digits only: "450 x 800" fails on its inner spaces and
        // "-450x800" on its sign. A number too large for an int fails here as well, before the
        // range check.
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var width)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var height)
            && width is >= MinWindowSide and <= MaxWindowSide
            && height is >= MinWindowSide and <= MaxWindowSide)
        {
            return (width, height);
        }

        throw new FormatException($"--size is WIDTHxHEIGHT in pixels, each from {MinWindowSide} to {MaxWindowSide}, not {value}");
    }

    /// <summary>
    /// A leading sign is allowed, but no spaces, decimals or numbers beyond the int range. The
    /// number is not checked further, because the usage text gives a meaning to values other than 1
    /// and 2.
    /// </summary>
    private static int ParseInt(string name, string value) =>
        int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n)
            ? n
            : throw new FormatException($"{name} needs a whole number, not {value}");

    /// <summary>
    /// Checks the message at launch and stores the parsed message's own text form, not the raw
    /// argument.
    /// </summary>
    private static string ParseMessage(string value) =>
        HostMessage.TryParse(value, out var message, out var error)
            ? message!.ToString()
            : throw new FormatException($"--message: {error}");

    /// <summary>
    /// Reads the file while the command line is parsed, so an unreadable or malformed script is
    /// reported as a command-line error. A relative path is resolved against the current directory.
    /// </summary>
    private static IReadOnlyList<ScriptStep> ParseScript(string path)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // File errors are rethrown as FormatException because that is the only type TryParse
            // catches.
            throw new FormatException($"--script cannot read {path}: {e.Message}");
        }

        try
        {
            return ScriptStep.ParseAll(text);
        }
        catch (FormatException e)
        {
            // Puts the script's path before the parser's reason, so the one-line error tells which
            // file it is about.
            throw new FormatException($"--script {path}: {e.Message}");
        }
    }

    /// <summary>
    /// Accepts decimals and exponents with a point whatever the system's culture: "0.5" and "1e2"
    /// both pass. Zero, negatives and NaN fail the comparison with 0, and the finiteness test stops
    /// infinity, which an oversized number such as "1e999" parses to.
    /// </summary>
    private static double ParsePositiveSeconds(string name, string value) =>
        double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && s > 0 && double.IsFinite(s)
            ? s
            : throw new FormatException($"{name} needs a positive number of seconds, not {value}");

    /// <summary>
    /// Digits only, so "+5" and "1.5" are refused, as is a number beyond the int range. Zero is
    /// refused too: FrameBenchmark divides its totals by the frame count.
    /// </summary>
    private static int ParsePositiveInt(string name, string value) =>
        int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0
            ? n
            : throw new FormatException($"{name} needs a positive whole number, not {value}");
}

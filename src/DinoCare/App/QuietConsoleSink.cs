using System.Globalization;
using DinoCare.Engine.Services;

namespace DinoCare.App;

/// <summary>
/// The console of a run without <c>--verbose</c>: warnings, errors and the one line per state reached; the
/// log file keeps every line. The lines the game writes on the error level without anything being wrong (the
/// splash bundle's address, "url: ...", and the pause reports) stay in the file only, so a healthy start
/// prints nothing that reads like an error.
/// </summary>
public sealed class QuietConsoleSink : ILogSink
{
    /// <summary>How the automation reports a state reached.</summary>
    public const string StateLinePrefix = "reached state ";

    /// <summary>Error-level lines that report, not complain: the log file has them, the console does not.</summary>
    public static readonly IReadOnlyList<string> FileOnlyPrefixes = ["url: ", "OnApplicationPause: "];

    public static QuietConsoleSink Instance { get; } = new();

    private QuietConsoleSink()
    {
    }

    /// <summary>Whether a line goes to the console.</summary>
    public static bool Shows(LogLevel level, string message)
    {
        ArgumentNullException.ThrowIfNull(message);
        return level == LogLevel.Info
            ? message.StartsWith(StateLinePrefix, StringComparison.Ordinal)
            : !FileOnlyPrefixes.Any(p => message.StartsWith(p, StringComparison.Ordinal));
    }

    public void Write(LogLevel level, DateTime timestampUtc, string message)
    {
        if (Shows(level, message))
        {
            Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{timestampUtc:yyyy-MM-dd HH:mm:ss.fff}Z [{Name(level)}] {message}"));
        }
    }

    private static string Name(LogLevel level) => level switch
    {
        LogLevel.Warning => "warning",
        LogLevel.Error => "error",
        _ => "info",
    };
}

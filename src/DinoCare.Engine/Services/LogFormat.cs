using System.Globalization;

namespace DinoCare.Engine.Services;

/// <summary>The one-line text form shared by the console and the log file.</summary>
internal static class LogFormat
{
    /// <summary>"2025-06-01 12:34:56.789Z [warning] message".</summary>
    public static string Line(LogLevel level, DateTime timestampUtc, string message) =>
        string.Create(
            CultureInfo.InvariantCulture,
            $"{timestampUtc:yyyy-MM-dd HH:mm:ss.fff}Z [{Name(level)}] {message}");

    public static string Name(LogLevel level) => level switch
    {
        LogLevel.Info => "info",
        LogLevel.Warning => "warning",
        LogLevel.Error => "error",
        _ => "unknown",
    };
}

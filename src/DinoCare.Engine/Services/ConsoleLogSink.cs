namespace DinoCare.Engine.Services;

/// <summary>Writes log lines with timestamp and level to standard output.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    /// <summary>The sink <see cref="Log"/> starts with.</summary>
    public static ConsoleLogSink Instance { get; } = new();

    private ConsoleLogSink()
    {
    }

    /// <inheritdoc />
    public void Write(LogLevel level, DateTime timestampUtc, string message) =>
        Console.Out.WriteLine(LogFormat.Line(level, timestampUtc, message));
}

namespace DinoCare.Engine.Services;

/// <summary>Keeps log lines in memory, for tests and in-game diagnostics. Thread-safe.</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly Lock _gate = new();
    private readonly List<(LogLevel Level, DateTime TimestampUtc, string Message)> _entries = [];

    /// <summary>A snapshot of every line received so far, oldest first.</summary>
    public IReadOnlyList<(LogLevel Level, DateTime TimestampUtc, string Message)> Entries
    {
        get
        {
            lock (_gate)
            {
                return [.. _entries];
            }
        }
    }

    /// <summary>The messages of the lines of one level, oldest first.</summary>
    public IReadOnlyList<string> MessagesAt(LogLevel level)
    {
        lock (_gate)
        {
            return [.. _entries.Where(e => e.Level == level).Select(e => e.Message)];
        }
    }

    /// <summary>Forgets every line.</summary>
    public void Clear()
    {
        lock (_gate)
        {
            _entries.Clear();
        }
    }

    /// <inheritdoc />
    public void Write(LogLevel level, DateTime timestampUtc, string message)
    {
        lock (_gate)
        {
            _entries.Add((level, timestampUtc, message));
        }
    }
}

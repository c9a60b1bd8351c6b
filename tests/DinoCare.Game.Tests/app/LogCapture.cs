using DinoCare.Engine.Services;

namespace DinoCare.Game.Tests.App;

/// <summary>
/// The log lines written while it is alive by the test that made it: in its flow of execution, which the frames
/// it steps and the requests those start carry along, so that tests running side by side see only their own.
/// </summary>
internal sealed class LogCapture : IDisposable
{
    private static readonly AsyncLocal<LogCapture[]?> InScope = new();
    private readonly MemoryLogSink _sink = new();
    private readonly ScopedSink _scoped;

    public LogCapture()
    {
        InScope.Value = [.. InScope.Value ?? [], this];
        _scoped = new ScopedSink(this);
        Log.AddSink(_scoped);
    }

    public IReadOnlyList<string> Info => _sink.MessagesAt(LogLevel.Info);

    public IReadOnlyList<string> Warnings => _sink.MessagesAt(LogLevel.Warning);

    public IReadOnlyList<string> Errors => _sink.MessagesAt(LogLevel.Error);

    public IEnumerable<string> All => _sink.Entries.Select(e => e.Message);

    /// <summary>How many lines it holds.</summary>
    public int Count => _sink.Entries.Count;

    public void Clear() => _sink.Clear();

    public void Dispose() => Log.RemoveSink(_scoped);

    private sealed class ScopedSink(LogCapture owner) : ILogSink
    {
        public void Write(LogLevel level, DateTime timestampUtc, string message)
        {
            if (InScope.Value is { } captures && captures.Contains(owner))
            {
                owner._sink.Write(level, timestampUtc, message);
            }
        }
    }
}

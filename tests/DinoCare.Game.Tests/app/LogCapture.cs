using DinoCare.Engine.Services;

namespace DinoCare.Game.Tests.App;

/// <summary>The log lines written while it is alive.</summary>
internal sealed class LogCapture : IDisposable
{
    private readonly MemoryLogSink _sink = new();

    public LogCapture() => Log.AddSink(_sink);

    public IReadOnlyList<string> Info => _sink.MessagesAt(LogLevel.Info);

    public IReadOnlyList<string> Errors => _sink.MessagesAt(LogLevel.Error);

    public IEnumerable<string> All => _sink.Entries.Select(e => e.Message);

    public void Clear() => _sink.Clear();

    public void Dispose() => Log.RemoveSink(_sink);
}

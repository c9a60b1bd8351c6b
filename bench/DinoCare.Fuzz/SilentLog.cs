using DinoCare.Engine.Services;

namespace DinoCare.Fuzz;

/// <summary>Takes the readers' log lines and drops them: a run logs millions of refusals.</summary>
internal sealed class SilentLog : ILogSink
{
    public void Write(LogLevel level, DateTime timestampUtc, string message)
    {
    }
}

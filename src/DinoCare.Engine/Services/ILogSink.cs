namespace DinoCare.Engine.Services;

/// <summary>
/// Receives log lines. <see cref="Log"/> calls every sink under one lock, so a sink sees lines one at a
/// time and in the same order as every other sink; a sink may still be called from any thread.
/// </summary>
public interface ILogSink
{
    /// <summary>
    /// Takes one line. <paramref name="message"/> is exactly the text the caller logged (no prefix, no
    /// timestamp added); <paramref name="timestampUtc"/> is when it was logged, in UTC. A sink that
    /// throws loses that line only; the exception never reaches the caller.
    /// </summary>
    void Write(LogLevel level, DateTime timestampUtc, string message);
}

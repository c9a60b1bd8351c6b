/*
 * Carries the totals and averages of one finished benchmark run and formats them as one line with
 * the same number format on every machine.
 */
using System.Globalization;

namespace DinoCare.Bench;

/// <summary>What a run of <see cref="FrameBenchmark"/> measured.</summary>
public sealed record FrameBenchmarkResult(
    string State,
    int Frames,
    TimeSpan Wall,
    TimeSpan? MainThreadCpuPerFrame,
    TimeSpan ProcessCpuPerFrame,
    TimeSpan SlowestFrame,
    double MainThreadBytesPerFrame,
    double ProcessBytesPerFrame)
{
    /// <summary>
    /// An average over the whole run: 600 frames in 10 s give 60.
    /// </summary>
    public double FramesPerSecond => Frames / Wall.TotalSeconds;

    /// <summary>The one line the benchmark prints.</summary>
    public string Describe()
    {
        // Null, as off Linux where CpuTime has no thread reading, prints as "n/a".
        var main = MainThreadCpuPerFrame is { } t ? Ms(t) : "n/a";
        return string.Create(
            CultureInfo.InvariantCulture,
            $"bench {State}: {Frames} frames in {Wall.TotalSeconds:0.00} s, {FramesPerSecond:0.0} fps, slowest frame {Ms(SlowestFrame)} ms; " +
            $"CPU a frame: main thread {main} ms, process {Ms(ProcessCpuPerFrame)} ms; " +
            $"allocated a frame: main thread {MainThreadBytesPerFrame:0.#} B, process {ProcessBytesPerFrame:0.#} B");
    }

    /// <summary>
    /// Two decimals with a point: 1.5 ms gives "1.50".
    /// </summary>
    private static string Ms(TimeSpan t) => t.TotalMilliseconds.ToString("0.00", CultureInfo.InvariantCulture);
}

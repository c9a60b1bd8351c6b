using System.Globalization;

namespace DinoCare.Game.Tests.Soak;

/// <summary>
/// What a soak watches frame by frame once it is warm: the bytes each steady frame allocates on the test's thread
/// (frames that show a screen, load or make props, or write a log line, whose text is made for the log, apart), and
/// the heap after a full collection at the end of the warm-up and at the end.
/// </summary>
internal sealed class SoakMeter
{
    private readonly List<string> _allocating = [];

    public long HeapAfterWarmUp { get; private set; }

    public long HeapAtEnd { get; private set; }

    /// <summary>Bytes allocated by the steady warm frames that wrote no log line.</summary>
    public long QuietBytes { get; private set; }

    public int QuietFrames { get; private set; }

    /// <summary>The first steady warm frames without a log line that allocated: "frame: bytes".</summary>
    public IReadOnlyList<string> Allocating => _allocating;

    public double GrowthPercent => (HeapAtEnd - HeapAfterWarmUp) * 100.0 / HeapAfterWarmUp;

    public static long Heap() => GC.GetTotalMemory(forceFullCollection: true);

    public void WarmUpEnded() => HeapAfterWarmUp = Heap();

    public void Ended() => HeapAtEnd = Heap();

    /// <summary>
    /// Runs one warm frame through <paramref name="step"/> and counts what it allocated when it is a steady frame
    /// (<paramref name="steady"/> holds before and after it: nothing is being shown, loaded or made; none: every
    /// frame) and it wrote no log line.
    /// </summary>
    public void Frame(int frame, App.LogCapture logs, Action step, Func<bool>? steady = null)
    {
        bool steadyBefore = steady == null || steady();
        int lines = logs.Count;
        long before = GC.GetAllocatedBytesForCurrentThread();
        step();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        if (!steadyBefore || logs.Count != lines || (steady != null && !steady()))
        {
            return;
        }

        QuietFrames++;
        QuietBytes += bytes;
        if (bytes != 0 && _allocating.Count < 20)
        {
            _allocating.Add(frame.ToString(CultureInfo.InvariantCulture) + ": " + bytes.ToString(CultureInfo.InvariantCulture));
        }
    }

    public string Describe(string what) => string.Create(
        CultureInfo.InvariantCulture,
        $"{what}: heap after warm-up {HeapAfterWarmUp / 1024.0:F0} KiB, at the end {HeapAtEnd / 1024.0:F0} KiB ({GrowthPercent:F2} %); {QuietBytes} B over {QuietFrames} steady warm frames without a log line");
}

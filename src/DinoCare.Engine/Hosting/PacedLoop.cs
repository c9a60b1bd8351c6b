namespace DinoCare.Engine.Hosting;

/// <summary>
/// Runs a <see cref="HeadlessHost"/> in real time on the calling thread at a steady number of frames a
/// second: each frame is given its real duration, and frame k starts no earlier than k frame intervals
/// after the first, so short or long waits never change the rate (a frame that ends more than an interval
/// late starts the count again rather than rushing to catch up). It waits without allocating, and a
/// <see cref="RequestStop"/> from any thread ends the wait at once.
/// </summary>
public sealed class PacedLoop : IDisposable
{
    /// <summary>Shortest frame reported, in seconds, so time always moves forward.</summary>
    public const double MinFrameSeconds = 1e-4;

    private readonly HeadlessHost _host;
    private readonly TimeProvider _clock;
    private readonly ManualResetEventSlim _wake = new(false);
    private readonly int _framesPerSecond;
    private volatile bool _stopRequested;

    public PacedLoop(HeadlessHost host, int framesPerSecond, TimeProvider? clock = null)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(framesPerSecond);
        _host = host;
        _clock = clock ?? TimeProvider.System;
        _framesPerSecond = framesPerSecond;
    }

    /// <summary>Frames run so far.</summary>
    public long Frames { get; private set; }

    public bool StopRequested => _stopRequested;

    /// <summary>Waits of the loop, for tests that keep their own clock: given the time to wait, it waits (or moves the clock).</summary>
    internal Action<TimeSpan>? WaitOverride { get; set; }

    /// <summary>Ends <see cref="Run"/> before its next frame; may be called from any thread.</summary>
    public void RequestStop()
    {
        _stopRequested = true;
        _wake.Set();
    }

    /// <summary>Runs frames until <see cref="RequestStop"/> is called.</summary>
    public void Run()
    {
        long frequency = _clock.TimestampFrequency;
        long interval = Math.Max(1, frequency / _framesPerSecond);
        long last = _clock.GetTimestamp();

        // Frame k is due k intervals after the origin, reckoned exactly (whole timestamps would drift).
        long origin = last;
        long due = 0;
        while (!_stopRequested)
        {
            long start = _clock.GetTimestamp();
            _host.FrameSeconds = (float)Math.Max(MinFrameSeconds, (start - last) / (double)frequency);
            last = start;
            _host.Step();
            Frames++;

            long next = origin + (long)((Int128)(++due) * frequency / _framesPerSecond);
            long now = _clock.GetTimestamp();
            if (now - next > interval)
            {
                origin = now;
                due = 0;
                next = now;
            }

            while (!_stopRequested && now < next)
            {
                Wait(TimeSpan.FromTicks((long)Math.Ceiling((next - now) * (double)TimeSpan.TicksPerSecond / frequency)));
                now = _clock.GetTimestamp();
            }
        }
    }

    public void Dispose() => _wake.Dispose();

    private void Wait(TimeSpan span)
    {
        if (WaitOverride is { } wait)
        {
            wait(span);
            return;
        }

        // Whole milliseconds, rounded up: the frame never starts early, and the schedule keeps the rate.
        _wake.Wait((int)Math.Ceiling(span.TotalMilliseconds));
    }
}

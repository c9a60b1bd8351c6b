using System.Numerics;
using DinoCare.Engine.Hosting;
using DinoCare.Engine.Input;
using DinoCare.Engine.Scene;
using DinoCare.Engine.Timing;

namespace DinoCare.Engine.Tests.Hosting;

public sealed class PacedLoopTests
{
    [Fact]
    public void Waits_that_wake_early_or_late_keep_sixty_frames_a_second()
    {
        // A timer that rounds its wait down to whole milliseconds (16 ms for a 16.7 ms frame) once paced the
        // headless game at 61.4 frames a second; one that wakes late must not slow it either. Every wait takes
        // at least 50 microseconds, as a real one does.
        foreach (double late in new[] { -0.9, 0.0, 0.9 })
        {
            using var host = new HeadlessHost();
            var clock = new SteppedClock();
            using var loop = new PacedLoop(host, 60, clock) { WaitOverride = span => clock.Advance(Math.Max(0.05, Math.Floor(span.TotalMilliseconds) + late) / 1000.0) };
            host.Runtime.AddFrameService(new FrameWork(clock, 0.002, 601, loop), FramePhase.EndOfFrame);

            loop.Run();

            // 600 whole frame intervals between the first frame's start and the 601st's.
            Assert.Equal(601, loop.Frames);
            Assert.InRange(clock.StartOfLastFrame - clock.StartOfFirstFrame, 10.0, 10.0 + (1.0 / 60.0));
        }
    }

    [Fact]
    public void A_frame_longer_than_an_interval_is_not_followed_by_a_rush_of_short_ones()
    {
        using var host = new HeadlessHost();
        var clock = new SteppedClock();
        using var loop = new PacedLoop(host, 60, clock) { WaitOverride = span => clock.Advance(span.TotalSeconds) };
        var work = new FrameWork(clock, 0.002, 20, loop) { SlowFrame = 5, SlowSeconds = 0.5 };
        host.Runtime.AddFrameService(work, FramePhase.EndOfFrame);

        loop.Run();

        Assert.All(work.FrameSeconds.Skip(6), s => Assert.Equal(1.0 / 60.0, s, 3));
    }

    [Fact]
    public void A_steady_frame_of_the_headless_loop_allocates_nothing()
    {
        // Each frame the loop waits for its time, and the frame tells the runtime of focus and pause and routes
        // the (empty) input to the UI, as the window's frame does.
        using var host = new HeadlessHost();
        using var loop = new PacedLoop(host, 1000);
        var probe = new AllocationProbe(host.Runtime, loop, from: 60, to: 260);
        host.Runtime.AddFrameService(probe, FramePhase.EndOfFrame);
        _ = new SceneObject("Listener", host.Runtime).AddComponent<FocusListener>();

        loop.Run();

        Assert.Equal(0, probe.Allocated);
    }

    private sealed class FocusListener : Component
    {
    }

    private sealed class AllocationProbe(EngineRuntime runtime, PacedLoop loop, int from, int to) : IFrameService
    {
        private long _start;

        public long Allocated { get; private set; } = -1;

        public void OnFrame(FrameTime time)
        {
            runtime.SetFocus(true);
            runtime.SetPaused(false);
            UiInputRouting.Route(runtime, new Vector2(10f, 10f));
            if (time.FrameCount == from)
            {
                _start = GC.GetAllocatedBytesForCurrentThread();
            }
            else if (time.FrameCount == to)
            {
                Allocated = GC.GetAllocatedBytesForCurrentThread() - _start;
                loop.RequestStop();
            }
        }
    }

    /// <summary>Each frame takes <c>seconds</c> of the stepped clock (one frame <c>SlowSeconds</c>); the loop stops after <c>frames</c>.</summary>
    private sealed class FrameWork(SteppedClock clock, double seconds, int frames, PacedLoop loop) : IFrameService
    {
        public int SlowFrame { get; init; } = -1;

        public double SlowSeconds { get; init; }

        public List<double> FrameSeconds { get; } = [];

        public void OnFrame(FrameTime time)
        {
            FrameSeconds.Add(time.UnscaledDeltaTime);
            if (FrameSeconds.Count == 1)
            {
                clock.StartOfFirstFrame = clock.Seconds;
            }

            clock.StartOfLastFrame = clock.Seconds;
            clock.Advance(FrameSeconds.Count == SlowFrame ? SlowSeconds : seconds);
            if (FrameSeconds.Count == frames)
            {
                loop.RequestStop();
            }
        }
    }

    /// <summary>A clock that moves only when told, read as timestamps of a microsecond.</summary>
    private sealed class SteppedClock : TimeProvider
    {
        private long _micros = 1_000_000;

        public double Seconds => _micros / 1e6;

        public double StartOfFirstFrame { get; set; }

        public double StartOfLastFrame { get; set; }

        public override long TimestampFrequency => 1_000_000;

        public override long GetTimestamp() => _micros;

        public void Advance(double seconds) => _micros += (long)Math.Round(seconds * 1e6);
    }
}

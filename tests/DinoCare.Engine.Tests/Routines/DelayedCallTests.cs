/*
 * Checks calls scheduled by method name on a component: the frame they fire in, repetition,
 * cancelling, and the memory they use. Tests schedule a call, step the host in 0.1 s frames, then
 * compare the frame numbers that Target recorded. Relay instead keeps rescheduling itself, to show
 * that a steady stream of calls allocates nothing.
 */
using DinoCare.Engine.Hosting;
using DinoCare.Engine.Scene;

namespace DinoCare.Engine.Tests.Routines;

public sealed class DelayedCallTests : IDisposable
{
    private readonly HeadlessHost _host = new(frameSeconds: 0.1f);
    private readonly Target _target;

    public DelayedCallTests()
    {
        _target = new SceneObject("T", _host.Runtime).AddComponent<Target>();
        // Lets Ping record the frame it runs in, not merely that it ran.
        _target.Time0 = () => _host.Runtime.FrameCount;
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// A call fires in the first frame by which its delay has passed: 0.25 s is not over after two
    /// frames (0.2 s) but is after three (0.3 s). Zero still waits for the next frame.
    /// </summary>
    [Theory]
    [InlineData(0f, 1)]
    [InlineData(0.1f, 1)]
    [InlineData(0.25f, 3)]
    public void A_call_later_fires_once_in_the_expected_frame(float delay, long frame)
    {
        _host.Step();
        long start = _host.Runtime.FrameCount;
        _target.CallLater(nameof(Target.Ping), delay);
        Assert.True(_target.IsCallPending(nameof(Target.Ping)));
        // Six frames go well past the latest expected one, so a second firing would show up in the
        // list.
        _host.Step(6);
        Assert.Equal([start + frame], _target.Frames);
        Assert.False(_target.IsCallPending(nameof(Target.Ping)));
    }

    [Fact]
    public void A_repeating_call_fires_every_period_until_cancelled_by_name()
    {
        _host.Step();
        long start = _host.Runtime.FrameCount;
        _target.CallRepeating(nameof(Target.Ping), 0.1f, 0.2f);
        _host.Step(5);
        Assert.Equal([start + 1, start + 3, start + 5], _target.Frames);

        _target.CancelCall(nameof(Target.Ping));
        Assert.False(_target.IsCallPending());
        // Without the cancel, the period of two frames would fire again at start + 7 and start +
        // 9.
        _host.Step(5);
        Assert.Equal(3, _target.Frames.Count);
    }

    [Fact]
    public void Cancel_by_name_leaves_other_methods_pending_and_destroy_cancels_all()
    {
        _target.CallLater(nameof(Target.Ping), 1f);
        // Pong is private, so nameof cannot reach it from here; scheduling by name must find it
        // all the same.
        _target.CallLater("Pong", 1f);
        _target.CancelCall(nameof(Target.Ping));
        Assert.False(_target.IsCallPending(nameof(Target.Ping)));
        Assert.True(_target.IsCallPending("Pong"));

        _target.SceneObject.Destroy();
        _host.Step();
        Assert.False(_target.IsCallPending());
        // The calls were due after 1 s, or 10 frames, so 20 frames would expose any that outlived
        // the object.
        _host.Step(20);
        Assert.Empty(_target.Frames);
        Assert.Equal(0, _target.Pongs);
    }

    [Fact]
    public void An_unknown_method_name_schedules_nothing()
    {
        _target.CallLater("NoSuchMethod", 0f);
        Assert.False(_target.IsCallPending());
    }

    [Fact]
    public void Calling_later_every_frame_with_a_call_cancelled_each_time_allocates_nothing_once_warm()
    {
        var relay = new SceneObject("R", _host.Runtime).AddComponent<Relay>();
        relay.CallLater(nameof(Relay.Again), 0f);
        // The first 100 frames let buffers grow and code compile before counting starts.
        _host.Step(100);
        long before = GC.GetAllocatedBytesForCurrentThread();
        _host.Step(1000);
        // The counter covers only the current thread, and the difference is taken before the
        // assertion allocates anything itself.
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        // One call a frame gives 100 + 1000 = 1100. Any spare that escaped its cancel would have
        // fired five frames later and been counted.
        Assert.Equal((0L, 1100, 0), (bytes, relay.Calls, relay.Spares));
    }

    /// <summary>Calls itself again next frame, and each time schedules a spare call that it cancels at once.</summary>
    public sealed class Relay : Component
    {
        public int Calls { get; private set; }

        public int Spares { get; private set; }

        public void Again()
        {
            Calls++;
            CallLater(nameof(Again), 0f);
            CallLater(nameof(Spare), 0.5f);
            CancelCall(nameof(Spare));
        }

        public void Spare() => Spares++;
    }

    public sealed class Target : Component
    {
        public List<long> Frames { get; } = [];

        public int Pongs { get; private set; }

        public Func<long> Time0 { get; set; } = () => 0;

        public void Ping() => Frames.Add(Time0());

        private void Pong() => Pongs++;
    }
}

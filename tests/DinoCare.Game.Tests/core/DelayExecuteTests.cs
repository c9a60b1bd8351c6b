/*
 * Checks delayed and repeated callbacks by the frame in which they run. Each test notes the
 * current frame, starts a routine through DelayExecute, steps the host and compares the recorded
 * frame offsets. The calls take no runtime, yet their routines live on an object in the host's
 * runtime, so a host must exist before any of them.
 */
using DinoCare.Engine.Hosting;
using DinoCare.Game;

namespace DinoCare.Game.Tests.Core;

public sealed class DelayExecuteTests : IDisposable
{
    // 0.1 s frames keep the frame arithmetic readable.
    private readonly HeadlessHost _host = new(frameSeconds: 0.1f);
    private readonly List<long> _calls = [];

    public DelayExecuteTests()
    {
        _host.Step();
    }

    public void Dispose() => _host.Dispose();

    private long Frame => _host.Runtime.FrameCount;

    /// <summary>
    /// A positive delay ends in the first frame that reaches it: 0.25 s needs three frames of 0.1
    /// s, and even float.Epsilon waits for one.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(-1f, 0)]
    [InlineData(float.Epsilon, 1)]
    [InlineData(0.01f, 1)]
    [InlineData(0.1f, 1)]
    [InlineData(0.25f, 3)]
    public void Perform_calls_once_in_the_exact_frame(float delay, long frame)
    {
        long start = Frame;
        DelayExecute.Perform(delay, () => _calls.Add(Frame - start));

        // A delay of zero or less has already been served before Perform returned.
        Assert.Equal(frame == 0 ? [0L] : [], _calls);
        // Runs past the longest delay of three frames, so a second call would be recorded too.
        _host.Step(5);
        Assert.Equal([frame], _calls);
    }

    /// <summary>
    /// A period of 0.2 s is two frames. The wait also follows the call that answers false, so with
    /// calls at 0, 2 and 4 the routine ends at frame 6.
    /// </summary>
    [Theory]
    [InlineData(new[] { false }, new long[] { 0 }, 2)]
    [InlineData(new[] { true, true, false }, new long[] { 0, 2, 4 }, 6)]
    public void Repeat_with_a_bool_callback_calls_at_once_and_waits_a_period_after_each_call(
        bool[] answers, long[] frames, long endFrame)
    {
        long start = Frame;
        int n = 0;
        var routine = DelayExecute.Repeat(0.2f, () =>
        {
            _calls.Add(Frame - start);
            return answers[n++];
        });

        Assert.Equal([0L], _calls);
        Assert.NotNull(routine);
        // The limit of 20 frames lets a routine that never stops fail the test instead of hanging
        // it.
        while (routine.IsRunning && Frame - start < 20)
        {
            _host.Step();
        }

        Assert.Equal(frames, _calls);
        Assert.Equal(endFrame, Frame - start);
    }

    /// <summary>
    /// First row: the 0.2 s delay gives frame 2, the answer 0.1 gives frame 3, 0.3 gives frame 6,
    /// and -1 ends it. A starting delay of zero or less calls at once, but an answer of zero still
    /// waits one frame.
    /// </summary>
    [Theory]
    [InlineData(0.2f, new[] { 0.1f, 0.3f, -1f }, new long[] { 2, 3, 6 })]
    [InlineData(0f, new[] { 0f, -0.5f }, new long[] { 0, 1 })]
    [InlineData(-1f, new[] { -1f }, new long[] { 0 })]
    public void Repeat_with_a_float_callback_waits_what_it_returns_and_a_negative_answer_stops_it(
        float delay, float[] answers, long[] frames)
    {
        long start = Frame;
        int n = 0;
        var routine = DelayExecute.Repeat(delay, () =>
        {
            _calls.Add(Frame - start);
            return answers[n++];
        });

        _host.Step(10);
        Assert.Equal(frames, _calls);
        Assert.True(routine!.IsFinished);
    }

    [Fact]
    public void The_routines_live_on_one_surviving_object_made_again_when_it_is_gone()
    {
        // A null callback is accepted and still creates the object.
        DelayExecute.Perform(1f, null);
        var placeholder = DelayExecute.Placeholder(_host.Runtime);
        var obj = placeholder.SceneObject;
        Assert.Equal("DelayExecute", obj.Name);
        Assert.True(obj.SurvivesSceneChanges);
        Assert.NotNull(obj.GetComponent<DestroyManual>());

        DelayExecute.Perform(1f, null);
        Assert.Same(placeholder, DelayExecute.Placeholder(_host.Runtime));

        // Taken down on request: the next call makes a new one.
        obj.GetComponent<DestroyManual>()!.DestroyObject();
        _host.Step();
        Assert.True(obj.IsDestroyed);
        DelayExecute.Perform(0.1f, () => _calls.Add(Frame));
        Assert.NotSame(placeholder, DelayExecute.Placeholder(_host.Runtime));
        _host.Step();
        Assert.Single(_calls);

        // A new runtime (the old one disposed) gets its own.
        _host.Dispose();
        // Perform now has to find this host's runtime by itself. The test class's Dispose will
        // dispose the old host a second time, so HeadlessHost has to allow that.
        using var next = new HeadlessHost(frameSeconds: 0.1f);
        DelayExecute.Perform(0.1f, () => _calls.Add(-1));
        Assert.Same(next.Runtime, DelayExecute.Placeholder(next.Runtime).SceneObject.Runtime);
        Assert.Single(next.Runtime.Roots, r => r.Name == DelayExecute.OBJECT_NAME);
        next.Step();
        // The earlier call stored a frame number, so -1 in last place can only come from the new
        // runtime's routine.
        Assert.Equal(-1, _calls[^1]);
    }
}

/*
 * Checks routines, methods that run in slices between waits, on a component stepped by a headless
 * host. Most tests start an iterator on the runner, step a known number of frames, and compare the
 * shared log or a captured frame number. The last two tests bring in other threads and check that
 * work resumes on the thread that steps the host. Each test gets its own host, runner and log, as
 * xUnit makes a new instance for each.
 */
using System.Collections;
using DinoCare.Engine.Hosting;
using DinoCare.Engine.Routines;
using DinoCare.Engine.Scene;
using DinoCare.Engine.Threading;

namespace DinoCare.Engine.Tests.Routines;

public sealed class RoutineTests : IDisposable
{
    // 0.1 s frames keep the frame arithmetic of the waits readable.
    private readonly HeadlessHost _host = new(frameSeconds: 0.1f);
    private readonly List<string> _log = [];
    private readonly Runner _runner;

    public RoutineTests()
    {
        _runner = new SceneObject("Runner", _host.Runtime).AddComponent<Runner>();
        _runner.Log = _log;
    }

    public void Dispose() => _host.Dispose();

    public static TheoryData<string, float, long> Waits => new()
    {
        // wait kind, seconds, frame (counted from the frame the routine started in) in which it resumes
        { "frame", 0f, 1 },
        { "seconds", 0.1f, 1 },
        { "seconds", 0.25f, 3 },
        { "seconds", 0f, 1 },
        { "real", 0.3f, 3 },
    };

    /// <summary>
    /// A wait ends in the first frame by which its time has passed, and never in the frame it
    /// began: 0.25 s takes three frames and 0 s takes one. The real-time case expects three frames
    /// without any sleeping, so it relies on the host's real clock moving with its frames.
    /// </summary>
    [Theory]
    [MemberData(nameof(Waits))]
    public void Waits_resume_in_the_exact_frame(string kind, float seconds, long expectedFrame)
    {
        _host.Step();
        long start = _host.Runtime.FrameCount;
        // Stays -1 if the routine never resumes, which matches no expected frame.
        long resumed = -1;
        IEnumerator Body()
        {
            yield return kind switch
            {
                "frame" => null,
                "seconds" => new WaitSeconds(seconds),
                _ => new WaitRealSeconds(seconds),
            };
            resumed = _host.Runtime.FrameCount - start;
        }

        _runner.StartRoutine(Body());
        _host.Step(5);
        Assert.Equal(expectedFrame, resumed);
    }

    [Fact]
    public void A_routine_runs_at_once_up_to_its_first_wait()
    {
        _runner.StartRoutine(Steps("a", 2));
        Assert.Equal(["a0"], _log);
        _host.Step();
        Assert.Equal(["a0", "a1"], _log);
    }

    [Fact]
    public void A_nested_routine_runs_inline_and_the_outer_resumes_in_the_frame_it_ends()
    {
        IEnumerator Outer()
        {
            _log.Add("outer-start");
            yield return Steps("inner", 2);
            _log.Add($"outer-end@{_host.Runtime.FrameCount}");
        }

        _runner.StartRoutine(Outer());
        // Still the frame the routine started in, as nothing has been stepped since.
        long f0 = _host.Runtime.FrameCount;
        Assert.Equal(["outer-start", "inner0"], _log);
        _host.Step();
        Assert.Equal(["outer-start", "inner0", "inner1"], _log);
        // The inner routine waits once more after its last entry, so it ends in the second step,
        // and the outer must go on in that same frame.
        _host.Step();
        Assert.Equal(["outer-start", "inner0", "inner1", $"outer-end@{f0 + 2}"], _log);
    }

    [Fact]
    public void Wait_until_is_checked_from_the_next_frame()
    {
        bool flag = true;
        bool done = false;
        IEnumerator Body()
        {
            yield return new WaitUntil(() => flag);
            done = true;
        }

        // The condition already holds, yet the routine must not pass it at once. The flag is then
        // cleared before the first check, so the three steps find it false.
        _runner.StartRoutine(Body());
        Assert.False(done);
        flag = false;
        _host.Step(3);
        Assert.False(done);
        flag = true;
        _host.Step();
        Assert.True(done);
    }

    [Fact]
    public void Stopping_one_all_or_disabling_the_owner_ends_routines()
    {
        var a = _runner.StartRoutine(Steps("a", 10));
        _runner.StartRoutine(Steps("b", 10));
        _runner.StopRoutine(a);
        _host.Step();
        Assert.Equal(["a0", "b0", "b1"], _log);

        _runner.StopAllRoutines();
        _host.Step();
        Assert.Equal(3, _log.Count);

        var c = _runner.StartRoutine(Steps("c", 10));
        // Disabling ends the routine for good rather than pausing it, so the handle stops running
        // and nothing follows c0.
        _runner.Enabled = false;
        _host.Step();
        Assert.False(c.IsRunning);
        Assert.Equal("c0", _log[^1]);

        _runner.Enabled = true;
        var d = _runner.StartRoutine(Steps("d", 10));
        // Destroy takes effect only at the end of the next step, so the routine still gets one
        // more turn: d1 is logged, d2 is not.
        _runner.SceneObject.Destroy();
        _host.Step();
        _host.Step();
        Assert.False(d.IsRunning);
        Assert.Equal(["d0", "d1"], _log.Where(e => e.StartsWith('d')));
    }

    [Fact]
    public void A_routine_cannot_start_on_an_inactive_component()
    {
        _runner.SceneObject.SetActive(false);
        // A refused start still returns a handle, and the body does not run even to its first
        // wait.
        var r = _runner.StartRoutine(Steps("x", 3));
        Assert.False(r.IsRunning);
        Assert.Empty(_log);
    }

    [Fact]
    public async Task An_operation_completed_on_another_thread_resumes_the_routine_on_the_main_thread()
    {
        var op = new Operation<int>(_host.Runtime.MainThread);
        int seenOn = -1;
        int value = 0;
        IEnumerator Body()
        {
            yield return op;
            seenOn = Environment.CurrentManagedThreadId;
            value = op.Result;
        }

        _runner.StartRoutine(Body());
        await Task.Run(() => op.Complete(42));
        Assert.False(op.IsDone); // not before the main thread has drained its queue
        // Read after the await, which may have moved the test to another thread; what counts is
        // the thread that now steps the host.
        int mainThread = Environment.CurrentManagedThreadId;
        Assert.True(_host.StepUntil(() => value == 42, 5));
        Assert.Equal(mainThread, seenOn);
    }

    [Fact]
    public void Awaits_during_a_frame_continue_on_the_main_thread_between_frames()
    {
        int continuedOn = -1;
        int mainThread = -1;
        _runner.OnUpdateOnce = async () =>
        {
            // Captures the context in force during the update, which should bring the continuation
            // back to the stepping thread.
            await Task.Run(() => { }).ConfigureAwait(true);
            continuedOn = Environment.CurrentManagedThreadId;
        };

        // A dedicated thread plays the main thread and steps frames until the continuation has run.
        var main = new Thread(() =>
        {
            mainThread = Environment.CurrentManagedThreadId;
            // The limit keeps a lost continuation from hanging the test; continuedOn then stays -1
            // and the final comparison fails.
            for (int i = 0; i < 2000 && continuedOn == -1; i++)
            {
                _host.Step();
                // The condition is never true, so this just waits 1 ms and gives the pool thread
                // time to finish.
                SpinWait.SpinUntil(() => false, 1);
            }
        });
        main.Start();
        main.Join();
        Assert.Equal(mainThread, continuedOn);
    }

    /// <summary>
    /// Logs one entry a frame, the first at once. A wait follows the last entry too, so the routine
    /// ends one frame after it.
    /// </summary>
    private IEnumerator Steps(string label, int count)
    {
        for (int i = 0; i < count; i++)
        {
            _log.Add($"{label}{i}");
            yield return null;
        }
    }

    public sealed class Runner : Component
    {
        public List<string> Log { get; set; } = [];

        public Action? OnUpdateOnce { get; set; }

        protected internal override void OnUpdate()
        {
            var a = OnUpdateOnce;
            // Cleared before the call, so the action runs once and may set a new one for the next
            // frame.
            OnUpdateOnce = null;
            a?.Invoke();
        }
    }
}

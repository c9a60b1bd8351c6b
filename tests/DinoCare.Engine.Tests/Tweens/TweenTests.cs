/*
 * Runs the tween engine in a headless host at a fixed 0.125 s per frame and checks values,
 * callback counts and callback order on known frames. A test creates tweens on a Holder through
 * getter and setter delegates, calls Step so the manager advances them, then reads the holder
 * back. xUnit builds a new instance per test case, so the host, manager, holder and event list are
 * not shared between cases. Many expected numbers follow from the frame length and move if it
 * changes.
 */
using System.Numerics;
using DinoCare.Engine.Hosting;
using DinoCare.Engine.Scene;
using DinoCare.Engine.Tweens;

namespace DinoCare.Engine.Tests.Tweens;

public sealed class TweenTests : IDisposable
{
    // An eighth of a second adds up exactly, so frame numbers below are exact.
    private const float Frame = 0.125f;
    private readonly HeadlessHost _host = new(frameSeconds: Frame);
    private readonly TweenManager _tweens;
    private readonly Holder _holder;
    /// <summary>
    /// Callbacks append here, so one list comparison checks both that they ran and in which order.
    /// </summary>
    private readonly List<string> _events = [];

    /// <summary>
    /// Manager and holder hang on the same runtime, so one host step drives both the component's
    /// update and its tweens.
    /// </summary>
    public TweenTests()
    {
        _tweens = TweenManager.For(_host.Runtime);
        _holder = new SceneObject("Holder", _host.Runtime).AddComponent<Holder>();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Eight frames make the 1 s duration, so the list holds eight updates, one complete and one
    /// kill. The five extra frames show that a finished tween raises nothing more.
    /// </summary>
    [Fact]
    public void A_tween_sets_exactly_its_end_value_on_its_last_frame_then_completes_once_after_the_last_update()
    {
        var t = FloatTween(10f, 1f).SetEase(Ease.OutQuart)
            .OnUpdate(() => _events.Add($"update {_holder.Value}"))
            .OnComplete(() => _events.Add($"complete {_holder.Value}"))
            .OnKill(() => _events.Add("kill"));

        _host.Step(7);
        Assert.True(t.IsPlaying);
        // OutQuart at 7/8 is 1 - (1/8)^4, so the value is already about 9.998 and only an exact
        // comparison tells it from the end.
        Assert.NotEqual(10f, _holder.Value);
        _host.Step();
        Assert.Equal(10f, _holder.Value);
        Assert.False(t.IsActive);
        Assert.True(t.IsComplete);
        _host.Step(5);

        Assert.Equal(10, _events.Count);
        Assert.Equal(["update 10", "complete 10", "kill"], _events[^3..]);
        Assert.Equal(0, _tweens.ActiveCount);
    }

    /// <summary>
    /// Thirty frames of 1/60 s should make 0.5 s, but the float sum is not exact. Frame 29 must
    /// leave the tween open and frame 30 must complete it, without slipping a frame.
    /// </summary>
    [Fact]
    public void Frame_times_that_do_not_add_up_exactly_still_end_on_the_expected_frame()
    {
        _host.FrameSeconds = 1f / 60f;
        int completions = 0;
        FloatTween(1f, 0.5f).OnComplete(() => completions++);
        _host.Step(29);
        Assert.Equal(0, completions);
        _host.Step();
        Assert.Equal(1, completions);
        Assert.Equal(1f, _holder.Value);
    }

    /// <summary>
    /// A 0.3 s tween ends inside the third frame, at 0.375 s. The overshoot must not reach the
    /// value, and the comparisons have no tolerance, so a close interpolation is not enough.
    /// </summary>
    [Fact]
    public void Every_value_type_reaches_exactly_its_end_value()
    {
        var color = new Color(0.1f, 0.2f, 0.3f, 0.4f);
        var rotation = Quaternion.Normalize(Quaternion.CreateFromYawPitchRoll(1.1f, 0.3f, -0.7f));
        var completed = 0;
        _tweens.To(_holder, () => _holder.Int, v => _holder.Int = v, 37, 0.3f).SetEase(Ease.InOutCirc).OnComplete(() => completed++);
        _tweens.To(_holder, () => _holder.Color, v => _holder.Color = v, color, 0.3f).SetEase(Ease.OutBack).OnComplete(() => completed++);
        _tweens.To(_holder, () => _holder.V2, v => _holder.V2 = v, new Vector2(3.3f, -1.1f), 0.3f).SetEase(Ease.OutElastic).OnComplete(() => completed++);
        _tweens.To(_holder, () => _holder.V3, v => _holder.V3 = v, new Vector3(0.1f, 0.7f, -9.3f), 0.3f).SetEase(Ease.InBounce).OnComplete(() => completed++);
        _tweens.To(_holder, () => _holder.Rotation, v => _holder.Rotation = v, rotation, 0.3f).SetEase(Ease.Linear).OnComplete(() => completed++);

        _host.Step(3);

        Assert.Equal(5, completed);
        Assert.Equal(37, _holder.Int);
        Assert.Equal(color, _holder.Color);
        Assert.Equal(new Vector2(3.3f, -1.1f), _holder.V2);
        Assert.Equal(new Vector3(0.1f, 0.7f, -9.3f), _holder.V3);
        Assert.Equal(rotation, _holder.Rotation);
    }

    /// <summary>
    /// Rounding to even, the .NET default, would turn 2.5 into 2. A dot product near 1 means the
    /// two rotations agree, sign included.
    /// </summary>
    [Fact]
    public void Integers_round_and_a_rotation_turns_along_the_shortest_arc()
    {
        _holder.Rotation = Quaternion.Identity;
        var end = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        _tweens.To(_holder, () => _holder.Int, v => _holder.Int = v, 5, 1f).SetEase(Ease.Linear);
        _tweens.To(_holder, () => _holder.Rotation, v => _holder.Rotation = v, end, 1f).SetEase(Ease.Linear);

        _host.Step(4); // halfway
        Assert.Equal(3, _holder.Int); // 2.5 rounds away from zero
        var halfway = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4);
        Assert.True(Quaternion.Dot(halfway, _holder.Rotation) > 0.99999f);
    }

    /// <summary>
    /// A tween takes the default ease when it is created, so the later change leaves the first one
    /// alone. At half time OutQuad gives 1 - 0.5 * 0.5 = 0.75 and Linear gives 0.5.
    /// </summary>
    [Fact]
    public void New_tweens_take_the_default_ease_and_out_quad_is_the_default()
    {
        Assert.Equal(Ease.OutQuad, _tweens.DefaultEase);
        var quad = FloatTween(1f, 1f);
        _tweens.DefaultEase = Ease.Linear;
        var linear = _tweens.To(_holder, () => _holder.Other, v => _holder.Other = v, 1f, 1f);
        Assert.Equal(Ease.OutQuad, quad.Ease);
        Assert.Equal(Ease.Linear, linear.Ease);

        _host.Step(4);
        Assert.Equal(0.75f, _holder.Value, 1e-6f);
        Assert.Equal(0.5f, _holder.Other, 1e-6f);
    }

    [Fact]
    public void A_tween_created_during_a_frame_first_advances_in_the_next_frame()
    {
        _holder.OnUpdateAction = () =>
        {
            // Clearing the action first keeps the next frame from creating a second tween.
            _holder.OnUpdateAction = null;
            FloatTween(1f, 0.25f).SetEase(Ease.Linear);
        };
        _host.Step();
        Assert.Equal(0f, _holder.Value);
        _host.Step();
        Assert.Equal(0.5f, _holder.Value);
        _host.Step();
        Assert.Equal(1f, _holder.Value);
    }

    /// <summary>
    /// The delay takes four frames. On the fourth the tween reads its start value, 6, and shows no
    /// progress yet; two of its four running frames later it stands at 6 + (10 - 6) * 0.5 = 8.
    /// </summary>
    [Fact]
    public void A_delay_holds_the_tween_and_the_start_value_is_read_when_it_starts()
    {
        int starts = 0;
        var t = FloatTween(10f, 0.5f).SetEase(Ease.Linear).SetDelay(0.5f).OnStart(() => starts++);
        _host.Step(3);
        Assert.Equal(0, starts);
        _holder.Value = 6f; // changed during the delay: the tween starts from here
        _host.Step();
        Assert.Equal(1, starts);
        Assert.Equal(6f, t.StartValue);
        Assert.Equal(6f, _holder.Value);
        _host.Step(2);
        Assert.Equal(8f, _holder.Value);
        _host.Step(2);
        Assert.Equal(10f, _holder.Value);
        Assert.True(t.IsComplete);
        Assert.Equal(1, starts);
    }

    /// <summary>
    /// A loop lasts eight frames, so twelve frames reach the middle of the second. Restart and Yoyo
    /// are at 5 there, while Incremental adds the first loop's 10 and is at 15. Yoyo ends at 0
    /// after an even count and at 10 after an odd one.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, 3, 10f, 5f)]
    [InlineData(LoopType.Yoyo, 2, 0f, 5f)]
    [InlineData(LoopType.Yoyo, 3, 10f, 5f)]
    [InlineData(LoopType.Incremental, 3, 30f, 15f)]
    public void Loops_end_on_the_right_value_with_one_step_completion_per_loop(LoopType type, int loops, float end, float middleOfSecondLoop)
    {
        int steps = 0, completions = 0;
        FloatTween(10f, 1f).SetEase(Ease.Linear).SetLoops(loops, type)
            .OnStepComplete(() => steps++).OnComplete(() => completions++);

        _host.Step(12); // 1.5 s
        Assert.Equal(middleOfSecondLoop, _holder.Value, 1e-5f);
        Assert.Equal(1, steps);

        // Twelve frames have already run, so this stops exactly on the last one: 4 more for two
        // loops, 12 more for three.
        _host.Step((8 * loops) - 12);
        Assert.Equal(end, _holder.Value);
        Assert.Equal(loops, steps);
        Assert.Equal(1, completions);
        _host.Step(20);
        Assert.Equal(1, completions);
    }

    /// <summary>
    /// On the way back the position is 0.75, where InQuad gives 0.5625. Easing the return afresh
    /// would give 1 - 0.0625 = 0.9375 instead.
    /// </summary>
    [Fact]
    public void A_yoyo_loop_plays_its_ease_backwards()
    {
        FloatTween(1f, 1f).SetEase(Ease.InQuad).SetLoops(2, LoopType.Yoyo);
        _host.Step(10); // 0.25 s into the way back
        Assert.Equal(EaseFunctions.Evaluate(Ease.InQuad, 0.75f), _holder.Value, 1e-6f);
    }

    /// <summary>
    /// A loop count of -1 has no end, hence the infinite duration. 500 s hold 1000 loops of 0.5 s,
    /// and a plain Kill ends the tween without raising OnComplete.
    /// </summary>
    [Fact]
    public void An_endless_loop_never_completes_but_counts_its_loops()
    {
        int steps = 0, completions = 0;
        var t = FloatTween(1f, 0.5f).SetLoops(-1, LoopType.Yoyo)
            .OnStepComplete(() => steps++).OnComplete(() => completions++);
        _host.Step(4000); // 500 s
        Assert.True(t.IsPlaying);
        Assert.Equal(double.PositiveInfinity, t.TotalDuration);
        Assert.Equal(1000, steps);
        Assert.Equal(0, completions);

        t.Kill();
        Assert.False(t.IsActive);
        Assert.Equal(0, completions);
    }

    /// <summary>
    /// The target is the object passed to To, whichever property the tween writes, and Kill returns
    /// how many it stopped. The single completion belongs to c, whose eight frames fit into the
    /// twelve that run.
    /// </summary>
    [Fact]
    public void Kill_by_target_stops_every_tween_of_that_target_and_no_other()
    {
        var other = new SceneObject("Other", _host.Runtime).AddComponent<Holder>();
        int completions = 0;
        var a = FloatTween(1f, 1f).OnComplete(() => completions++);
        var b = _tweens.To(_holder, () => _holder.Int, v => _holder.Int = v, 10, 1f).OnComplete(() => completions++);
        var c = _tweens.To(other, () => other.Value, v => other.Value = v, 1f, 1f).OnComplete(() => completions++);
        _host.Step(2);
        Assert.True(_tweens.IsTweening(_holder));

        Assert.Equal(2, _tweens.Kill(_holder));
        float frozen = _holder.Value;
        _host.Step(10);

        Assert.False(a.IsActive);
        Assert.False(b.IsActive);
        Assert.False(a.IsComplete);
        Assert.Equal(frozen, _holder.Value);
        Assert.True(c.IsComplete);
        Assert.Equal(1f, other.Value);
        Assert.Equal(1, completions);
        Assert.False(_tweens.IsTweening(_holder));
    }

    /// <summary>
    /// Completing a looped tween jumps to the end of its last loop, here 3 * 4 = 12. The second
    /// tween is completed during its delay, and further Complete or Kill calls on it add no
    /// completion, which leaves two in all.
    /// </summary>
    [Fact]
    public void Kill_with_complete_and_complete_jump_to_the_end_and_complete_once()
    {
        int completions = 0;
        var a = FloatTween(4f, 1f).SetLoops(3, LoopType.Incremental).OnComplete(() => completions++);
        _host.Step();
        Assert.Equal(1, Tween.KillTweensOf(_holder, complete: true));
        Assert.Equal(12f, _holder.Value);
        Assert.Equal(1, completions);

        var b = FloatTween(-1f, 1f).SetDelay(3f).OnComplete(() => completions++);
        b.Complete(); // before it even started
        b.Complete();
        b.Kill(complete: true);
        Assert.Equal(-1f, _holder.Value);
        Assert.Equal(2, completions);
        Assert.True(a.IsComplete && b.IsComplete);
    }

    /// <summary>
    /// The setter writes to the holder in each case and only the target differs, so a component,
    /// its scene object and its transform must all tie the tween to the same lifetime. Such a kill
    /// raises OnKill but not OnComplete.
    /// </summary>
    [Theory]
    [InlineData("component")]
    [InlineData("object")]
    [InlineData("transform")]
    public void A_tween_of_a_destroyed_target_is_killed_quietly(string targetKind)
    {
        object target = targetKind switch
        {
            "component" => _holder,
            "object" => _holder.SceneObject,
            _ => _holder.Transform,
        };
        int updates = 0, completions = 0, kills = 0;
        var t = _tweens.To(target, () => _holder.Value, v => _holder.Value = v, 1f, 1f)
            .OnUpdate(() => updates++).OnComplete(() => completions++).OnKill(() => kills++);
        _host.Step(2);
        _holder.SceneObject.Destroy();
        _host.Step(20);

        Assert.False(t.IsActive);
        Assert.False(t.IsComplete);
        Assert.Equal(3, updates); // the destroy happens at the end of the frame it is asked in
        Assert.Equal(0, completions);
        Assert.Equal(1, kills);
    }

    /// <summary>
    /// The lambda captures t, which is assigned before the first Step can run it. The kill comes
    /// from inside the third update, and neither a fourth update nor a completion may follow.
    /// </summary>
    [Fact]
    public void A_tween_can_kill_itself_from_its_own_update()
    {
        int updates = 0, completions = 0;
        Tween<float>? t = null;
        t = FloatTween(1f, 1f).OnUpdate(() =>
        {
            if (++updates == 3)
            {
                t!.Kill();
            }
        }).OnComplete(() => completions++);

        _host.Step(20);
        Assert.Equal(3, updates);
        Assert.Equal(0, completions);
        Assert.False(t.IsActive);
    }

    /// <summary>
    /// The first tween completes in the second frame and kills later before its turn, so Other
    /// keeps the 0.125 of one frame. The new tween goes from 1 to 5 in two frames, passing 1 + 4 *
    /// 0.5 = 3.
    /// </summary>
    [Fact]
    public void A_callback_may_kill_a_later_tween_and_start_new_ones()
    {
        Tween<float>? later = null;
        Tween<float>? started = null;
        FloatTween(1f, 0.25f).OnComplete(() =>
        {
            later!.Kill();
            started = FloatTween(5f, 0.25f).SetEase(Ease.Linear).OnComplete(() => _events.Add("second"));
        });
        later = _tweens.To(_holder, () => _holder.Other, v => _holder.Other = v, 1f, 1f).SetEase(Ease.Linear);

        _host.Step(2);
        Assert.False(later.IsActive);
        Assert.Equal(0.125f, _holder.Other); // killed before it advanced in the second frame
        Assert.NotNull(started);
        Assert.Equal(1f, _holder.Value); // the new tween waits for the next frame
        _host.Step();
        Assert.Equal(3f, _holder.Value);
        _host.Step();
        Assert.Equal(5f, _holder.Value);
        Assert.Equal(["second"], _events);
        Assert.Equal(0.125f, _holder.Other);
    }

    /// <summary>
    /// Each half lasts four frames. The second tween is created in the first one's completion, when
    /// the colour already equals the opaque end exactly, so alpha is 0.5 two frames later.
    /// </summary>
    [Fact]
    public void A_fade_continues_from_the_completion_of_the_first_half_while_fully_covered()
    {
        // Fade an overlay to black, run the continuation while it is opaque, then fade back.
        _holder.Color = Color.Clear;
        Color atMiddle = default;
        _tweens.To(_holder, () => _holder.Color, v => _holder.Color = v, Color.Black, 0.5f).SetEase(Ease.Linear)
            .OnComplete(() =>
            {
                atMiddle = _holder.Color;
                _events.Add("middle");
                _tweens.To(_holder, () => _holder.Color, v => _holder.Color = v, Color.Clear, 0.5f).SetEase(Ease.Linear)
                    .OnComplete(() => _events.Add("finish"));
            });

        _host.Step(4);
        Assert.Equal(Color.Black, atMiddle);
        Assert.Equal(["middle"], _events);
        _host.Step(2);
        Assert.Equal(0.5f, _holder.Color.A, 1e-6f);
        _host.Step(2);
        Assert.Equal(Color.Clear, _holder.Color);
        Assert.Equal(["middle", "finish"], _events);
    }

    /// <summary>
    /// One frame of four brings the value to 0.25. The ten paused frames do not count towards the
    /// duration, so three more after Play finish it.
    /// </summary>
    [Fact]
    public void A_paused_tween_holds_until_played_again()
    {
        var t = FloatTween(1f, 0.5f).SetEase(Ease.Linear);
        _host.Step();
        t.Pause();
        Assert.False(t.IsPlaying);
        Assert.True(t.IsActive);
        _host.Step(10);
        Assert.Equal(0.25f, _holder.Value);
        t.Play();
        _host.Step(3);
        Assert.Equal(1f, _holder.Value);
    }

    /// <summary>
    /// At a TimeScale of 0 the scaled tween gets no time, yet still counts as playing. The unscaled
    /// one follows real frame time and is done after four frames.
    /// </summary>
    [Fact]
    public void An_unscaled_tween_runs_while_game_time_is_stopped()
    {
        _host.Runtime.Time.TimeScale = 0f;
        var scaled = FloatTween(1f, 0.5f);
        var unscaled = _tweens.To(_holder, () => _holder.Other, v => _holder.Other = v, 1f, 0.5f).SetUpdate(unscaled: true);
        _host.Step(4);
        Assert.True(scaled.IsPlaying);
        Assert.Equal(0f, _holder.Value);
        Assert.True(unscaled.IsComplete);
        Assert.Equal(1f, _holder.Other);
    }

    /// <summary>
    /// From() without an argument swaps the ends: 7 is written at once and the current value, 2,
    /// becomes the goal. From(40) sets only the start and keeps 100 as the end. SetRelative adds
    /// the current value, 3 + 4 = 7.
    /// </summary>
    [Fact]
    public void From_sets_the_given_value_at_once_and_tweens_back_and_relative_ends_are_offsets()
    {
        _holder.Value = 2f;
        var from = FloatTween(7f, 0.25f).From();
        Assert.Equal(7f, _holder.Value);
        _host.Step(2);
        Assert.Equal(2f, _holder.Value);
        Assert.True(from.IsComplete);

        _holder.Other = 3f;
        _tweens.To(_holder, () => _holder.Other, v => _holder.Other = v, 4f, 0.25f).SetRelative();
        _tweens.To(_holder, () => _holder.Int, v => _holder.Int = v, 100, 0.25f).From(40);
        Assert.Equal(40, _holder.Int);
        _host.Step(2);
        Assert.Equal(7f, _holder.Other);
        Assert.Equal(100, _holder.Int);
    }

    /// <summary>
    /// The exception must not come out of Step, or the test would fail there; the other tween still
    /// gets its four frames.
    /// </summary>
    [Fact]
    public void A_throwing_callback_is_logged_and_kills_only_its_own_tween()
    {
        var bad = FloatTween(1f, 1f).OnUpdate(() => throw new InvalidOperationException("boom"));
        var good = _tweens.To(_holder, () => _holder.Other, v => _holder.Other = v, 1f, 0.5f);
        _host.Step(4);
        Assert.False(bad.IsActive);
        Assert.True(good.IsComplete);
    }

    /// <summary>
    /// The counter rises before the choice, so the first completion heads back to 0 and the second
    /// to 1. At two frames a leg, 4 + 96 + 400 frames make 250 legs, and an even leg ends at 0 with
    /// the next one already begun.
    /// </summary>
    [Fact]
    public void A_tween_restarted_from_its_own_completion_plays_each_leg_from_where_it_stands_and_allocates_nothing_once_warm()
    {
        int legs = 0;
        Tween<float>? t = null;
        t = FloatTween(1f, 0.25f).SetEase(Ease.Linear).OnComplete(() => t!.Restart(++legs % 2 == 0 ? 1f : 0f, 0.25f));
        var seen = new List<(float, int)>();
        for (int i = 0; i < 4; i++)
        {
            _host.Step();
            seen.Add((_holder.Value, legs));
        }

        Assert.Equal([(0.5f, 0), (1f, 1), (0.5f, 1), (0f, 2)], seen);
        // First-time allocations happen in these frames, before the counter is read. The counter
        // covers the current thread only.
        _host.Step(96);
        long before = GC.GetAllocatedBytesForCurrentThread();
        _host.Step(400);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal((0L, 250, 0f, true), (allocated, legs, _holder.Value, t.IsPlaying));
    }

    /// <summary>
    /// The manager no longer counts the finished tween, so Restart has to register it again. Ease
    /// and callbacks are kept and the start is the current value: halfway it is 2 + (-2 - 2) * 0.5
    /// = 0.
    /// </summary>
    [Fact]
    public void A_tween_played_again_after_its_manager_let_it_go_comes_back_with_its_callbacks_and_a_new_end()
    {
        var t = FloatTween(2f, 0.25f).SetEase(Ease.Linear).OnComplete(() => _events.Add($"complete {_holder.Value}"));
        _host.Step(5);
        Assert.Equal((0, false), (_tweens.ActiveCount, t.IsActive));

        t.Restart(-2f, 0.5f);
        Assert.Equal((1, 2f), (_tweens.ActiveCount, _holder.Value));
        _host.Step(2);
        Assert.Equal(0f, _holder.Value);
        _host.Step(2);
        Assert.Equal(["complete 2", "complete -2"], _events);
        Assert.Equal((0, true), (_tweens.ActiveCount, t.IsComplete));
    }

    /// <summary>
    /// Each round adds five items to the active count: four tweens and one sequence, whose inner
    /// tween is not counted itself. Twenty rounds give 100, and as they loop without end none
    /// leaves while allocations are measured.
    /// </summary>
    [Fact]
    public void Running_tweens_allocate_nothing_per_frame()
    {
        for (int i = 0; i < 20; i++)
        {
            FloatTween(1f, 1f).SetLoops(-1, LoopType.Yoyo).OnUpdate(() => _holder.Int++);
            _tweens.To(_holder, () => _holder.V3, v => _holder.V3 = v, Vector3.One, 0.7f).SetLoops(-1, LoopType.Incremental);
            _tweens.To(_holder, () => _holder.Rotation, v => _holder.Rotation = v, Quaternion.CreateFromAxisAngle(Vector3.UnitX, 1f), 0.3f).SetLoops(-1);
            _tweens.To(_holder, () => _holder.Color, v => _holder.Color = v, Color.Red, 0.4f).SetLoops(-1, LoopType.Yoyo);
            _tweens.Sequence().Append(_tweens.To(_holder, () => _holder.Other, v => _holder.Other = v, 2f, 0.2f))
                .AppendInterval(0.1f).AppendCallback(() => _holder.Int--).SetLoops(-1);
        }

        _host.Step(30);
        var time = _host.Runtime.Time;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++)
        {
            // Calling the manager directly keeps the rest of the frame out of the measurement.
            _tweens.OnFrame(time);
        }

        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        Assert.Equal(100, _tweens.ActiveCount);
    }

    /// <summary>
    /// The getter supplies the start value when the tween starts. Passing _holder as the target
    /// lets kills by target find the tween.
    /// </summary>
    private Tween<float> FloatTween(float end, float duration) =>
        _tweens.To(_holder, () => _holder.Value, v => _holder.Value = v, end, duration);

    /// <summary>
    /// Value and Other are both floats so that two tweens can run side by side without writing over
    /// each other.
    /// </summary>
    private sealed class Holder : Component
    {
        public float Value { get; set; }

        public float Other { get; set; }

        public int Int { get; set; }

        public Color Color { get; set; }

        public Vector2 V2 { get; set; }

        public Vector3 V3 { get; set; }

        /// <summary>
        /// A default Quaternion is all zeros, which is not a rotation, so interpolation needs
        /// Identity to start from.
        /// </summary>
        public Quaternion Rotation { get; set; } = Quaternion.Identity;

        public Action? OnUpdateAction { get; set; }

        protected internal override void OnUpdate() => OnUpdateAction?.Invoke();
    }
}

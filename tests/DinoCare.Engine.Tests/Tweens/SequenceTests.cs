/*
 * Checks sequences, which place tweens, pauses and callbacks on one timeline and play them as a
 * unit. A headless host advances time in fixed frames, and the tests count frames to land on exact
 * moments. The tweens drive two floats on a Holder component, made by the helpers Value and Other.
 * Log stores a callback's name with the value at that moment, so the event list proves both order
 * and state. A tween must be placed before its sequence starts to play.
 */
using DinoCare.Engine.Hosting;
using DinoCare.Engine.Scene;
using DinoCare.Engine.Tweens;

namespace DinoCare.Engine.Tests.Tweens;

public sealed class SequenceTests : IDisposable
{
    /// <summary>
    /// An eighth of a second is exact in binary, so frame sums carry no rounding error and values
    /// can be compared for equality. Eight frames make one second.
    /// </summary>
    private const float Frame = 0.125f;
    private readonly HeadlessHost _host = new(frameSeconds: Frame);
    private readonly TweenManager _tweens;
    private readonly Holder _holder;
    private readonly List<string> _events = [];

    public SequenceTests()
    {
        _tweens = TweenManager.For(_host.Runtime);
        // With a linear default, a value halfway through a tween is halfway between its ends, so
        // the expected numbers can be worked out by hand. It is set before any tween is created.
        _tweens.DefaultEase = Ease.Linear;
        _holder = new SceneObject("Holder", _host.Runtime).AddComponent<Holder>();
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Appended_tweens_of_one_value_continue_from_each_other_with_callbacks_in_timeline_order()
    {
        // Join starts with the tween appended before it, and the next Append waits for the longer
        // of the two. The timeline is: first 0 to 0.5, joined 0 to 1, second 1 to 1.5, pause to
        // 1.75, then the callback. InsertCallback takes an absolute time and adds no length.
        var seq = _tweens.Sequence()
            .Append(Value(1f, 0.5f).OnComplete(() => Log("first")))
            .Join(Other(4f, 1f).OnComplete(() => Log("joined")))
            .Append(Value(3f, 0.5f).OnComplete(() => Log("second")))
            .AppendInterval(0.25f)
            .AppendCallback(() => Log("callback"))
            .InsertCallback(0.25f, () => Log("inserted"))
            .OnComplete(() => Log("sequence"));
        Assert.Equal(1.75f, seq.Duration);

        _host.Step(2);
        Assert.Equal(["inserted 0.5"], _events);
        _host.Step(2);
        Assert.Equal(1f, _holder.Value);
        Assert.Equal(2f, _holder.Other);
        _host.Step(4); // 1 s: the joined tween ends, the second one starts from the first one's end
        Assert.Equal(["inserted 0.5", "first 1", "joined 1"], _events);
        _host.Step(2);
        // The second tween reads its start value when it begins, not when it is built: halfway
        // from 1 to 3 is 2, whereas from the initial 0 it would be 1.5.
        Assert.Equal(2f, _holder.Value);
        _host.Step(2);
        Assert.Equal("second 3", _events[^1]);
        _host.Step(2);
        Assert.Equal(["inserted 0.5", "first 1", "joined 1", "second 3", "callback 3", "sequence 3"], _events);
        Assert.True(seq.IsComplete);
    }

    [Fact]
    public void A_frame_that_jumps_over_several_tweens_plays_each_to_its_end_in_order()
    {
        // One frame of 0.25 s covers the whole 0.15 s timeline. Each callback must still see its
        // own tween's end value, so the tweens can't be skipped or finished as a batch.
        _host.FrameSeconds = 0.25f;
        _tweens.Sequence()
            .Append(Value(5f, 0.05f).OnComplete(() => Log("a")))
            .Append(Value(-5f, 0.05f).OnComplete(() => Log("b")))
            .AppendCallback(() => Log("c"))
            .Append(Value(7f, 0.05f).OnComplete(() => Log("d")));
        _host.Step();
        Assert.Equal(["a 5", "b -5", "c -5", "d 7"], _events);
    }

    [Fact]
    public void A_blink_of_six_steps_runs_its_follow_up_after_the_last_step()
    {
        // The guide blink: alpha 0, 1, 0, 1, 0, 1, 0.2 s each, then 0.2 s later the follow-up.
        _holder.Value = 1f;
        var seq = _tweens.Sequence();
        for (int i = 0; i < 6; i++)
        {
            // Steps last 0.25 s here, two frames each, so the six end at frame 12 and the
            // follow-up is due at frame 14.
            seq.Append(Value(i % 2 == 0 ? 0f : 1f, 0.25f));
        }

        seq.AppendInterval(0.25f).AppendCallback(() => Log("done"));
        // Frame 3 is halfway through the second step, from 0 up to 1. Ten more frames reach frame
        // 13, one before the follow-up.
        _host.Step(3);
        Assert.Equal(0.5f, _holder.Value);
        _host.Step(10);
        Assert.Empty(_events);
        _host.Step(1);
        Assert.Equal(["done 1"], _events);
    }

    [Fact]
    public void A_restarting_sequence_rewinds_its_tweens_and_runs_their_callbacks_every_loop()
    {
        int inner = 0, steps = 0, completions = 0;
        _tweens.Sequence()
            .Append(Value(1f, 0.25f).OnComplete(() => inner++))
            .Append(Other(2f, 0.25f))
            .Append(Value(3f, 0.25f))
            .SetLoops(3)
            .OnStepComplete(() => steps++)
            .OnComplete(() => completions++);

        // One loop lasts 0.75 s, or six frames. At frame 8 the first tween has just ended for the
        // second time, and Other is back at 0 because the restart rewound it.
        _host.Step(8); // a quarter second into the second loop
        Assert.Equal(1f, _holder.Value);
        Assert.Equal(0f, _holder.Other);
        Assert.Equal(2, inner);
        // Frame 18 ends the third loop: the step callback has run once per loop, the completion
        // callback once overall.
        _host.Step(10);
        Assert.Equal(3f, _holder.Value);
        Assert.Equal(2f, _holder.Other);
        Assert.Equal((3, 3, 1), (inner, steps, completions));
    }

    [Fact]
    public void A_yoyo_sequence_plays_back_to_its_start_values()
    {
        _tweens.Sequence().Append(Value(2f, 0.5f)).Append(Other(4f, 0.5f)).SetLoops(2, LoopType.Yoyo);
        // The way back runs the timeline in reverse, so Other falls from 4 first and is at 2 after
        // a quarter second, while Value holds its end until Other's stretch is over.
        _host.Step(10); // 0.25 s into the way back
        Assert.Equal(2f, _holder.Value);
        Assert.Equal(2f, _holder.Other);
        _host.Step(4);
        Assert.Equal(1f, _holder.Value);
        Assert.Equal(0f, _holder.Other);
        _host.Step(2);
        Assert.Equal(0f, _holder.Value);
    }

    [Fact]
    public void Killing_a_sequence_or_the_target_of_a_tween_inside_it_stops_those_tweens()
    {
        var other = new SceneObject("Other", _host.Runtime).AddComponent<Holder>();
        var mine = Value(1f, 1f);
        var theirs = _tweens.To(other, () => other.Value, v => other.Value = v, 1f, 1f);
        var seq = _tweens.Sequence().Append(mine).Join(theirs);
        _host.Step(2);
        Assert.True(_tweens.IsTweening(other));
        // Killing by target reaches into the sequence and returns the number of tweens stopped.
        // The sequence plays on, so the other tween still gets to 0.5 at frame 4.
        Assert.Equal(1, _tweens.Kill(other));
        Assert.False(theirs.IsActive);
        float stopped = other.Value;
        _host.Step(2);
        Assert.Equal(stopped, other.Value);
        Assert.Equal(0.5f, _holder.Value);

        seq.Kill();
        Assert.False(mine.IsActive);
        _host.Step(8);
        Assert.Equal(0.5f, _holder.Value);
    }

    [Fact]
    public void A_tween_in_a_sequence_is_not_run_on_its_own_and_cannot_be_placed_twice()
    {
        var t = Value(1f, 0.5f);
        var seq = _tweens.Sequence().AppendInterval(1f).Append(t);
        Assert.Equal(1, _tweens.ActiveCount); // only the sequence
        Assert.Throws<InvalidOperationException>(() => _tweens.Sequence().Append(t));
        // An endless tween has no end at which the sequence could go on, so it is refused.
        Assert.Throws<InvalidOperationException>(() => _tweens.Sequence().Append(Other(1f, 1f).SetLoops(-1)));
        _host.Step(4);
        Assert.Equal(0f, _holder.Value);
        // Half a second has been played by now, and a sequence that has started no longer accepts
        // additions.
        Assert.Throws<InvalidOperationException>(() => seq.AppendInterval(1f));
        _host.Step(8);
        Assert.Equal(1f, _holder.Value);
        Assert.True(seq.IsComplete && t.IsComplete);
    }

    /// <summary>
    /// Naming the holder as the target is what lets a kill by target find the tween. The getter is
    /// passed instead of a number so that the start can be read late.
    /// </summary>
    private Tween<float> Value(float end, float duration) =>
        _tweens.To(_holder, () => _holder.Value, v => _holder.Value = v, end, duration);

    private Tween<float> Other(float end, float duration) =>
        _tweens.To(_holder, () => _holder.Other, v => _holder.Other = v, end, duration);

    private void Log(string name) => _events.Add($"{name} {_holder.Value}");

    private sealed class Holder : Component
    {
        public float Value { get; set; }

        public float Other { get; set; }
    }
}

/*
 * Checks how InputSystem passes gestures down its stack of states, using scripted finger movements
 * on a headless host. Each Probe writes "name:handler" into one shared journal and consumes or
 * passes as it is set; the tests then compare the filtered journal, and often `lastState`, with
 * what they expect. States are pushed bottom first, so the one pushed last is asked first. xUnit
 * makes a new instance for each case, so the host, the stack and the journal start fresh, and a
 * test clears the journal itself where earlier entries would get in the way.
 */
using System.Numerics;
using DinoCare.Engine.Hosting;
using DinoCare.Engine.Input;
using DinoCare.Game.Tests.App;

namespace DinoCare.Game.Tests.Input;

public sealed class InputSystemTests : IDisposable
{
    /// <summary>
    /// The text under which the blocker from Disable appears in a warning: the type's full name,
    /// with "+" before a nested type, as the default ToString gives it.
    /// </summary>
    private const string DummyName = "DinoCare.Game.InputSystem+DummyState";
    private static readonly Vector2 At = new(200, 300);

    // Frame by frame: 10 px (below the drag distance), 20 px (the drag starts), 30, 40, then the lift ends it.
    private const string Interaction = "X:move0 X:move0 X:drag+ X:move0 X:drag X:move0 X:drag X:up0 X:drag-";

    private readonly LogCapture _logs = new();
    private readonly HeadlessHost _host = new();
    private readonly TouchDriver _touch;
    private readonly InputSystem _input;
    private readonly List<string> _journal = [];

    public InputSystemTests()
    {
        _input = InputSystem.Ensure(_host.Runtime);
        _touch = new TouchDriver(_host);
    }

    /// <summary>
    /// The host goes first, so that the log capture is still there while the host shuts down.
    /// </summary>
    public void Dispose()
    {
        _host.Dispose();
        _logs.Dispose();
    }

    // The stack, bottom first, with who consumes: "A*" takes the tap, "A" passes it.
    [Theory]
    [InlineData("", "", "DummyState")]
    [InlineData("A* B*", "B:tap", "B")]
    [InlineData("A* B", "B:tap A:tap", "A")]
    [InlineData("A B", "B:tap A:tap", "DummyState")]
    public void A_tap_goes_down_the_stack_from_the_newest_state_until_one_takes_it(string stack, string asked, string last)
    {
        foreach (var spec in stack.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            // "A* B" pushes A, which consumes, then B, which passes. The tap therefore asks B,
            // then A, and A becomes the last state.
            _input.PushState(new Probe(spec.TrimEnd('*'), _journal) { Consumes = spec.EndsWith('*') });
        }

        _touch.Tap(At);

        Assert.Equal(asked, Only(":tap"));
        Assert.Equal(last, _input.lastState is InputSystem.DummyState ? "DummyState" : _input.lastState?.ToString());
    }

    [Theory]
    [InlineData(true, "A:tap C:tap")]
    [InlineData(false, "A:tap C:tap")] // the nested stack's own catch-all takes it
    public void A_state_that_redirects_into_its_own_stack_ends_the_outer_dispatch(bool innerConsumes, string asked)
    {
        // B would take any tap that reached it, so its absence from the journal shows that the
        // outer dispatch ended at A.
        var below = new Probe("B", _journal) { Consumes = true };
        var nested = new Nested("A", _journal);
        nested.customStack.Push(new Probe("C", _journal) { Consumes = innerConsumes });
        _input.PushState(below);
        _input.PushState(nested);

        _touch.Tap(At);
        Assert.Equal(asked, Only(":tap"));
        // The last state is the outer one that redirected, not C inside its stack.
        Assert.Same(nested, _input.lastState);

        // A swipe is not redirected: it passes the nested state to the one below.
        _touch.Press(0, At);
        _touch.Move(0, new Vector2(120, 0), 6);
        _touch.Release(0);
        Assert.Equal("B:swipe", Only(":swipe"));
    }

    [Fact]
    public void Popping_in_push_order_warns_once_and_both_go_at_the_next_dispatch()
    {
        var a = new Probe("A", _journal) { Consumes = true };
        var b = new Probe("B", _journal) { Consumes = true };
        _input.PushState(a);
        _input.PushState(b);

        Assert.True(_input.PopState(b));
        Assert.True(_input.PopState(a)); // B is still listed at the head until a dispatch removes it
        Assert.Equal(["Push/Pop input state in wrong order! State to pop out: A, State in stack: B"], _logs.Warnings);
        Assert.True(a.deprecated && b.deprecated);
        // Popping only marks a state: A, B and the catch-all at the bottom are still listed, which
        // makes 3. The next dispatch removes the two marked ones.
        Assert.Equal(3, _input.defaultStateStack.value.Count);

        _touch.Tap(At);
        // Each entry contains a colon, so this also rules out finger-down and finger-up calls on
        // the popped states.
        Assert.Equal("", Only(":"));
        Assert.IsType<InputSystem.DummyState>(Assert.Single(_input.defaultStateStack.value));
    }

    [Fact]
    public void Popping_a_state_never_pushed_warns_marks_it_and_leaves_the_stack_alone()
    {
        var a = new Probe("A", _journal) { Consumes = true };
        var stranger = new Probe("X", _journal);
        _input.PushState(a);

        _input.PopState(stranger);
        _touch.Tap(At);

        Assert.Equal(["Push/Pop input state in wrong order! State to pop out: X, State in stack: A"], _logs.Warnings);
        Assert.True(stranger.deprecated);
        Assert.Equal("A:tap", Only(":tap"));
    }

    // A below B; A takes the finger-down, so it is the last state; then B, above it, takes everything.
    [Theory]
    [InlineData(true, "A")]
    [InlineData(false, "B")]
    public void A_capturing_last_state_gets_the_rest_of_its_interaction_alone(bool captures, string taker)
    {
        // B passes for now, so the finger-down falls through to A. B starts consuming only after
        // that, which leaves capture as the one thing that can keep the rest of the interaction
        // from B.
        var a = new Probe("A", _journal) { Consumes = true, Captures = captures };
        var b = new Probe("B", _journal);
        _input.PushState(a);
        _input.PushState(b);
        _touch.Press(0, At);
        Assert.Same(a, _input.lastState);
        _journal.Clear();

        b.Consumes = true;
        _touch.Move(0, new Vector2(40, 0), 4);
        _touch.Release(0);

        Assert.Equal(Interaction.Replace("X", taker, StringComparison.Ordinal), string.Join(' ', _journal));
    }

    [Fact]
    public void The_last_state_is_the_one_that_took_the_drags_start_not_its_updates()
    {
        var a = new Probe("A", _journal) { Consumes = true };
        // B takes the drag's start and passes its updates, which A then consumes. That gives
        // "B:drag+" alone, then "B:drag A:drag" for each of the two updates, and B stays the last
        // state all the same.
        var b = new Probe("B", _journal) { Takes = "drag+" };
        _input.PushState(a);
        _input.PushState(b);
        _touch.Press(0, At);
        _touch.Move(0, new Vector2(40, 0), 4);

        Assert.Equal("B:drag+ B:drag A:drag B:drag A:drag", Only(":drag"));
        Assert.Same(b, _input.lastState);
    }

    [Fact]
    public void A_state_popped_during_a_dispatch_is_passed_over_by_that_dispatch()
    {
        var a = new Probe("A", _journal) { Consumes = true };
        var b = new Probe("B", _journal);
        // The pop runs inside B's handler, before B passes the tap on. A is thus already marked
        // when the dispatch gets to it, and the tap ends at the catch-all.
        b.DuringTap = () => _input.PopState(a);
        _input.PushState(a);
        _input.PushState(b);

        _touch.Tap(At);

        Assert.Equal("B:tap", Only(":tap"));
        Assert.IsType<InputSystem.DummyState>(_input.lastState);
    }

    [Fact]
    public void During_a_pinch_one_finger_events_are_dropped_until_no_finger_touches()
    {
        _input.PushState(new Probe("P", _journal) { Consumes = true });
        _touch.Press(0, new Vector2(100, 300));
        _touch.Press(1, new Vector2(220, 300));
        _touch.Move(1, new Vector2(40, 0), 4); // the first 10 px move comes before the pinch starts
        Assert.True(_input.hackMultiTouch);

        _touch.Release(1); // the pinch ends; finger 0 stays
        _touch.Move(0, new Vector2(-30, 0), 3);
        // Calling the handler directly tests the lock itself, without a recognizer having to fire;
        // the same call after the last lift is the one "P:tap" in the journal.
        _input.OnTap(new Gesture());
        Assert.True(_input.hackMultiTouch);

        _touch.Release(0); // the first frame without a finger clears the lock before the events of the frame
        Assert.False(_input.hackMultiTouch);
        _input.OnTap(new Gesture());

        // No "move0" follows "pinch-", since finger 0's moves were dropped, while "up0" comes
        // through because the lock is cleared before that frame's events. The excluded word is
        // matched by spelling against the lowercased input type that Probe writes.
        Assert.Equal("P:down0 P:down1 P:move1 P:pinch+ P:pinch P:pinch- P:up0 P:tap", Compact("P:", except: "stationay"));
    }

    [Fact]
    public void Disable_swallows_everything_until_enable_and_warns_only_when_popped_out_of_order()
    {
        var a = new Probe("A", _journal) { Consumes = true };
        _input.PushState(a);

        // Disable returns the state it put on top, and Enable needs that same object to take it
        // off again.
        var blocker = _input.Disable();
        _touch.Tap(At);
        Assert.Equal("", Only(":tap"));
        Assert.Same(blocker, _input.lastState);
        Assert.True(_input.Enable(blocker));
        _touch.Tap(At);
        Assert.Equal("A:tap", Only(":tap"));
        Assert.Empty(_logs.Warnings);

        // Something pushed over the blocker: enabling still works, with the warning.
        var second = _input.Disable();
        _input.PushState(new Probe("X", _journal));
        // The blocker lies under X here. It is still marked, so the next dispatch skips it and the
        // tap goes from X to A.
        _input.Enable(second);
        _journal.Clear();
        _touch.Tap(At);

        Assert.Equal(["Push/Pop input state in wrong order! State to pop out: " + DummyName + ", State in stack: X"], _logs.Warnings);
        Assert.Equal("X:tap A:tap", Only(":tap"));
    }

    [Fact]
    public void The_last_state_is_called_once_a_frame_until_it_is_popped()
    {
        var a = new Probe("A", _journal) { Consumes = true };
        _input.PushState(a);
        _touch.Tap(At);
        // The tap itself runs frames in which A is updated, so the count is compared with this
        // starting value.
        int before = a.Updates;

        _touch.Step(10);
        Assert.Equal(before + 10, a.Updates);

        _input.PopState(a);
        _touch.Step(5);
        Assert.Equal(before + 10, a.Updates);
    }

    [Fact]
    public void A_long_press_keeps_the_last_state_and_no_state_sees_a_double_tap()
    {
        var a = new Probe("A", _journal) { Consumes = true };
        // B takes the hold alone and passes the finger-down to A, which is how the two can have
        // different takers.
        var b = new Probe("B", _journal) { Takes = "hold" };
        _input.PushState(a);
        _input.PushState(b);

        _touch.Press(0, At, 40);
        _touch.Release(0);
        Assert.Equal("B:hold", Only(":hold"));
        Assert.Same(a, _input.lastState); // the finger-down's taker, not the hold's

        int doubles = 0;
        // Listening to the recognizer itself proves that a double tap was recognized, although the
        // journal holds just two single taps for each state.
        _input.DoubleTapRecognizer.Recognized += _ => doubles++;
        _journal.Clear();
        _touch.Tap(At);
        _touch.Step(5);
        _touch.Tap(At);
        _touch.Step(30);
        Assert.Equal(1, doubles);
        Assert.Equal("B:tap A:tap B:tap A:tap", Only(":tap"));
    }

    /// <summary>
    /// Matches part of an entry, not the whole: ":drag" also finds "drag+" and "drag-", and ":"
    /// finds everything.
    /// </summary>
    private string Only(string kind) => string.Join(' ', _journal.Where(e => e.Contains(kind, StringComparison.Ordinal)));

    /// <summary>The journal entries of one state in order, repeats in a row written once, leaving out one kind.</summary>
    private string Compact(string prefix, string except)
    {
        var kept = new List<string>();
        foreach (var e in _journal)
        {
            // Repeats are judged against the last entry kept, so a skipped one does not break a
            // run: "P:move1", an excluded entry and "P:move1" again give one "P:move1".
            if (e.StartsWith(prefix, StringComparison.Ordinal) && !e.Contains(except, StringComparison.Ordinal) && (kept.Count == 0 || kept[^1] != e))
            {
                kept.Add(e);
            }
        }

        return string.Join(' ', kept);
    }

    /// <summary>
    /// Notes the tap and returns the base class's answer, which leads the dispatch into
    /// `customStack`. Only the tap is noted here.
    /// </summary>
    private sealed class Nested(string name, List<string> journal) : InputSystem.CustomizedInputState
    {
        public override InputSystem.StateStack? OnTap(Gesture g)
        {
            journal.Add(name + ":tap");
            return base.OnTap(g);
        }

        public override string ToString() => name;
    }
}

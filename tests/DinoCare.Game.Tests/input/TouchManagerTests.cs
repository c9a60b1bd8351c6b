/*
 * Plays finger and mouse input into the touch chain on a headless runtime and checks which gesture
 * events come out, in what order and to whom. Driver calls step the frames, the input system
 * recognises gestures, and the game state offers each event to its listeners until one takes it.
 * The fixture's recorder sits after picking, so it sees only what no object claimed. xUnit builds
 * a new instance of the class for each test, so a test may clear the listener list or destroy the
 * camera without affecting another.
 */
using System.Numerics;
using DinoCare.Engine.Input;
using DinoCare.Engine.Physics;

namespace DinoCare.Game.Tests.Input;

public sealed class TouchManagerTests : IDisposable
{
    private readonly TouchFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void A_drag_on_no_receiver_reaches_the_next_listener_update_by_update()
    {
        // No object is placed in this test, so picking has nothing to hand the drag to and the
        // recorder gets it.
        var from = new Vector2(100, 500);
        _f.Driver.Press(0, from);
        _f.Driver.Move(0, new Vector2(60, -6), 6); // 10 px a frame: the drag starts at the second
        _f.Driver.Release(0);

        // Seen keeps repeats, so the count matters: of six 10 px frames the first is below the
        // drag threshold, the second starts the drag and the remaining four are updates.
        Assert.Equal(
            "FingerDown Drag:Started Drag:Updated Drag:Updated Drag:Updated Drag:Updated FingerUp Drag:Ended",
            string.Join(' ', _f.Next.Seen));
        // The deltas add up to the whole move, so the 10 px travelled before the drag started are
        // not lost.
        Assert.Equal(new Vector2(60, -6), _f.Next.DragSum);
        Assert.Equal(from, _f.Next.Positions[0]);
        Assert.Equal(from + new Vector2(60, -6), _f.Next.Positions[^1]);
    }

    [Fact]
    public void A_drag_claimed_by_the_object_under_it_goes_no_further_while_its_finger_events_do()
    {
        // The box stands on the camera's centre line, so a press at Centre hits it. Place returns
        // null only when the delegate or the receiver is left out, hence the null-forgiving
        // operator.
        var machine = _f.Place("machine", 5, Layers.Component)!;
        machine.TakesOnly = "Drag";
        _f.Driver.Press(0, TouchFixture.Centre);
        _f.Driver.Move(0, new Vector2(0, 40), 4);
        _f.Driver.Release(0);

        Assert.Equal("FingerDown FingerUp", string.Join(' ', _f.Next.Seen));
        // The object is asked about finger events too but takes only drags. The filter writes
        // repeats in a row once, so the number of updates is not tested here.
        Assert.Equal("FingerDown Drag:Started Drag:Updated FingerUp Drag:Ended", string.Join(' ', machine.Asked.Where((a, i) => i == 0 || machine.Asked[i - 1] != a)));
    }

    [Fact]
    public void The_game_state_asks_its_listeners_in_order_and_stops_at_the_first_that_takes_the_event()
    {
        var journal = new List<string>();
        var state = _f.State;
        // Drops picking and the recorder, which the fixture registered, so that only the three
        // listeners below are asked.
        state.mListenerList.Clear();
        var a = new Listener("a", false, journal);
        var b = new Listener("b", true, journal);
        var c = new Listener("c", true, journal);
        state.AddListener(a);
        state.AddListener(b);
        // Adding a listener again must not give it a second turn: with b removed, the journal
        // below reads "a c" and not "a a c".
        state.AddListener(a);
        state.AddListener(c);

        Assert.True(state.HandleGesture(new SVTapEvent()));
        Assert.Equal("a b", string.Join(' ', journal));

        state.RemoveListener(b);
        journal.Clear();
        Assert.True(state.HandleGesture(new SVTapEvent()));
        Assert.Equal("a c", string.Join(' ', journal));

        state.RemoveListener(c);
        // Only a is left and it refuses, so nobody took the event and the state reports false.
        Assert.False(state.HandleGesture(new SVTapEvent()));
    }

    [Theory]
    [InlineData("input off")]
    [InlineData("no camera")]
    [InlineData("no listener")]
    public void Events_are_dropped_without_a_listener_a_main_camera_or_while_input_is_off(string why)
    {
        // Each case takes away one condition for delivery and leaves the other two in place.
        switch (why)
        {
            case "input off": _f.Touch.ProcessInput = false; break;
            case "no camera": _f.Camera.SceneObject.DestroyImmediate(); break;
            case "no listener": _f.Touch.CurrentListener = null; break;
        }

        // The tap runs four frames, enough for a finger down and a finger up to be recorded if
        // delivery still worked.
        _f.Driver.Tap(TouchFixture.Centre);
        Assert.Empty(_f.Next.Seen);
    }

    [Fact]
    public void A_destroyed_touch_manager_takes_its_bridge_off_the_input_stack()
    {
        // Read before the destruction so that the bridge can still be inspected afterwards.
        var bridge = _f.Touch.mBridge!;
        _f.Touch.DestroyImmediate();
        _f.Driver.Tap(TouchFixture.Centre);

        Assert.True(bridge.deprecated);
        Assert.Empty(_f.Next.Seen);
        Assert.IsType<InputSystem.DummyState>(Assert.Single(_f.Input.defaultStateStack.value));
    }

    // The desktop: the left button is finger 0, a double click two taps (and one double tap), the wheel and a
    // Ctrl-drag a pinch.
    [Theory]
    [InlineData("click", "FingerDown FingerUp Tap", 0)]
    [InlineData("double click", "FingerDown FingerUp Tap FingerDown FingerUp Tap", 1)]
    [InlineData("drag", "FingerDown Drag:Started Drag:Updated FingerUp Drag:Ended", 0)]
    [InlineData("wheel", "FingerDown Pinch:Started Pinch:Updated FingerUp Pinch:Ended", 0)]
    [InlineData("ctrl drag", "FingerDown Pinch:Started Pinch:Updated FingerUp Pinch:Ended", 0)]
    public void The_mouse_is_one_finger_and_its_wheel_and_ctrl_drag_pinch(string what, string seen, int doubleTaps)
    {
        int doubles = 0;
        // Double taps are counted at the recogniser, because the listener is expected to see a
        // double click only as two ordinary taps.
        _f.Input.DoubleTapRecognizer.Recognized += _ => doubles++;
        var at = new Vector2(150, 600);
        var m = _f.Driver;
        switch (what)
        {
            case "click":
                m.Mouse(at, true, frames: 3);
                // The idle frames after the release let the recognisers finish, since Tap comes
                // only after FingerUp.
                m.Mouse(at, false, frames: 30);
                break;
            case "double click":
                m.Mouse(at, true, frames: 3);
                // The pause is kept to six frames so that the second click still pairs with the
                // first as a double tap.
                m.Mouse(at, false, frames: 6);
                m.Mouse(at, true, frames: 3);
                m.Mouse(at, false, frames: 30);
                break;
            case "drag":
                m.Mouse(at, true);
                for (int i = 1; i <= 5; i++)
                {
                    m.Mouse(at + new Vector2(10 * i, 0), true);
                }

                m.Mouse(at + new Vector2(50, 0), false, frames: 30);
                break;
            case "wheel":
                // A wheel value lasts one frame, so three calls are needed for a pinch that starts
                // and then updates. The left button stays up throughout.
                m.Mouse(at, false, wheel: 1f);
                m.Mouse(at, false, wheel: 1f);
                m.Mouse(at, false, wheel: 1f);
                m.Mouse(at, false, frames: 30);
                break;
            case "ctrl drag":
                // Ctrl is held from the first press, so the same movement that makes a drag in the
                // case above makes a pinch here.
                m.Mouse(at, true, ctrl: true);
                for (int i = 1; i <= 5; i++)
                {
                    m.Mouse(at + new Vector2(10 * i, 0), true, ctrl: true);
                }

                m.Mouse(at + new Vector2(50, 0), false, frames: 30);
                break;
        }

        Assert.Equal(seen, _f.Next.Compact());
        Assert.Equal(doubleTaps, doubles);
        // Matches "click" and "double click". The mouse stands still in both, so every event must
        // report exactly the pressed point.
        if (what.EndsWith("click", StringComparison.Ordinal))
        {
            Assert.All(_f.Next.Positions, p => Assert.Equal(at, p));
        }
    }

    [Fact]
    public void Each_event_reads_its_fingers_phase_and_position_and_nothing_without_a_source()
    {
        var readings = new List<string>();
        _f.State.mListenerList.Clear();
        _f.State.AddListener(new Reader(readings));
        // Forty frames without movement give a Hold, and the release that follows produces no Tap.
        _f.Driver.Press(0, new Vector2(100, 300), 40); // a long press
        _f.Driver.Release(0);
        _f.Driver.Step(30);
        _f.Driver.Tap(new Vector2(120, 320));
        _f.Driver.Step(30);

        Assert.Equal(
            ["FingerDown 1 None (100, 300)", "Hold 1 Recognized (100, 300)", "FingerUp 1 None (100, 300)",
             "FingerDown 1 None (120, 320)", "FingerUp 1 None (120, 320)", "Tap 1 Recognized (120, 320)"],
            readings);

        // Events built by hand have no recogniser behind them, so they must answer with zero
        // values instead of failing.
        SVGestureEvent[] empty = [new SVTapEvent(), new SVHoldEvent(), new SVDragEvent(), new SVPinchEvent()];
        Assert.All(empty, e => Assert.Equal((0, GesturePhase.None, Vector2.Zero), (e.TouchCount, e.Phase, e.Position)));
        Assert.Equal((Vector2.Zero, Vector2.Zero, 0f, 0f), (new SVDragEvent().Delta, new SVDragEvent().TotalMove, new SVPinchEvent().CurrentDistance, new SVPinchEvent().DistanceDelta));
        // Finger events stand for one finger by their kind, so they count 1 even without a source.
        SVGestureEvent[] fingers = [new SVFingerDownEvent(), new SVFingerUpEvent(), new SVFingerHoverEvent()];
        Assert.All(fingers, e => Assert.Equal((1, GesturePhase.None, Vector2.Zero), (e.TouchCount, e.Phase, e.Position)));
    }

    private sealed class Reader(List<string> readings) : IGestureListener
    {
        public bool HandleGesture(SVGestureEvent gesture)
        {
            if (gesture is not SVDragEvent)
            {
                // Invariant formatting keeps the coordinates the same under any culture of the
                // test machine.
                readings.Add(FormattableString.Invariant($"{TouchFixture.Describe(gesture)} {gesture.TouchCount} {gesture.Phase} ({gesture.Position.X}, {gesture.Position.Y})"));
            }

            return true;
        }
    }

    /// <summary>
    /// Writes its name before answering, so the journal shows who was asked and not merely who took
    /// the event.
    /// </summary>
    private sealed class Listener(string name, bool takes, List<string> journal) : IGestureListener
    {
        public bool HandleGesture(SVGestureEvent gesture)
        {
            journal.Add(name);
            return takes;
        }
    }
}

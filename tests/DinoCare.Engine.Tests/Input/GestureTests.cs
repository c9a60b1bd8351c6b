/*
 * Drives the gesture recognisers with simulated fingers on a headless host and checks what they
 * report. The constructor registers the recognisers and has their events raise named counters and
 * record phases and movements. Tests then change the set of held fingers, mostly through short
 * scripts, and Step reports that set to the touch input once a frame before the host advances.
 * Within a frame the order is fixed: begin, report, end, claim if asked, then step the host.
 */
using System.Numerics;
using DinoCare.Engine.Hosting;
using DinoCare.Engine.Input;

namespace DinoCare.Engine.Tests.Input;

/// <summary>
/// xUnit builds a new instance for each test and each data row, so counters and recognisers start
/// fresh.
/// </summary>
public sealed class GestureTests : IDisposable
{
    /// <summary>
    /// Scripts count time in these frames, so 30 frames are half a second.
    /// </summary>
    private const float Frame = 1f / 60f;
    private readonly HeadlessHost _host = new(Frame);
    private readonly GestureSystem _gestures;
    /// <summary>
    /// The fingers held now, by id, with their positions. Removing one is how a release is
    /// expressed: the next frame simply no longer reports it.
    /// </summary>
    private readonly Dictionary<int, Vector2> _down = [];
    private readonly Dictionary<string, int> _counts = [];
    private readonly List<GesturePhase> _dragPhases = [];
    private readonly List<float> _pinchDeltas = [];
    private readonly List<Vector2> _dragDeltas = [];

    public GestureTests()
    {
        _gestures = GestureSystem.For(_host.Runtime);
        _gestures.Add(new TapRecognizer(1)).Recognized += _ => Count("tap");
        _gestures.Add(new TapRecognizer(2)).Recognized += _ => Count("double");
        _gestures.Add(new LongPressRecognizer()).Recognized += _ => Count("long");
        // A drag reports many times but is counted only when it starts, so the count is of drags
        // and not of frames. The pinch below is counted the same way.
        _gestures.Add(new DragRecognizer()).Dragged += g =>
        {
            _dragPhases.Add(g.Phase);
            _dragDeltas.Add(g.DeltaMove);
            if (g.Phase == GesturePhase.Started)
            {
                Count("drag");
            }
        };
        _gestures.Add(new PinchRecognizer()).Pinched += g =>
        {
            _pinchDeltas.Add(g.GapDelta);
            if (g.Phase == GesturePhase.Started)
            {
                Count("pinch");
            }
        };
        _gestures.Add(new SwipeRecognizer()).Swiped += _ => Count("swipe");
        var fingers = _gestures.Add(new FingerEventDetector());
        fingers.FingerDown += _ => Count("down");
        fingers.FingerUp += _ => Count("up");
    }

    public void Dispose() => _host.Dispose();

    // Script steps: "p id x y" press, "m id dx dy frames" move by (dx, dy) over frames, "w frames" wait,
    // "r id" release. Expected: counts of tap, double, long, drag, pinch, swipe.
    [Theory]
    [InlineData("quick tap", "p 0 100 100; w 6; r 0; w 30", 1, 0, 0, 0, 0, 0)]
    [InlineData("tap just inside the time limit", "p 0 100 100; w 18; r 0; w 30", 1, 0, 0, 0, 0, 0)]
    [InlineData("held too long for a tap, too short for a long press", "p 0 100 100; w 25; r 0; w 30", 0, 0, 0, 0, 0, 0)]
    [InlineData("long press", "p 0 100 100; w 38; r 0", 0, 0, 1, 0, 0, 0)]
    [InlineData("tap that moved 11 px", "p 0 100 100; m 0 11 0 3; r 0; w 30", 1, 0, 0, 0, 0, 0)]
    [InlineData("13 px is a drag, not a tap", "p 0 100 100; m 0 13 0 3; r 0; w 30", 0, 0, 0, 1, 0, 0)]
    [InlineData("double tap", "p 0 100 100; w 5; r 0; w 10; p 0 104 102; w 5; r 0; w 30", 2, 1, 0, 0, 0, 0)]
    [InlineData("two taps too far apart in time", "p 0 100 100; w 5; r 0; w 25; p 0 100 100; w 5; r 0; w 30", 2, 0, 0, 0, 0, 0)]
    [InlineData("two taps too far apart in place", "p 0 100 100; w 5; r 0; w 10; p 0 160 100; w 5; r 0; w 30", 2, 0, 0, 0, 0, 0)]
    [InlineData("pinch past its threshold", "p 0 100 300; p 1 220 300; w 2; m 1 10 0 2; w 2; r 1; r 0", 0, 0, 0, 0, 1, 0)]
    [InlineData("pinch below its threshold", "p 0 100 300; p 1 220 300; w 2; m 1 6 0 2; w 2; r 1; r 0", 0, 0, 0, 0, 0, 0)]
    [InlineData("the end of a pinch is not a drag", "p 0 100 300; p 1 220 300; m 1 40 0 4; r 1; m 0 -40 0 4; r 0", 0, 0, 0, 0, 1, 0)]
    [InlineData("swipe", "p 0 100 100; m 0 120 0 8; r 0", 0, 0, 0, 1, 0, 1)]
    [InlineData("a slow stroke is a drag but no swipe", "p 0 100 100; m 0 120 0 40; r 0", 0, 0, 0, 1, 0, 0)]
    public void Scripted_touches_are_recognised_at_their_thresholds(string name, string script, int tap, int dbl, int longPress, int drag, int pinch, int swipe)
    {
        // A press and a release each take a frame of their own, so "p; w 18; r" puts 19 frames
        // between going down and going up.
        Run(script);
        Assert.True(
            (tap, dbl, longPress, drag, pinch, swipe) == (Get("tap"), Get("double"), Get("long"), Get("drag"), Get("pinch"), Get("swipe")),
            $"{name}: tap {Get("tap")}, double {Get("double")}, long {Get("long")}, drag {Get("drag")}, pinch {Get("pinch")}, swipe {Get("swipe")}");
        // Each script releases all the fingers it presses, so the two counts must match whatever
        // gesture was recognised.
        Assert.Equal(Get("down"), Get("up"));
    }

    [Fact]
    public void A_drag_reports_started_updates_and_ended_with_its_movement()
    {
        // The finger moves 10 px a frame for three frames, rests, then moves 10 px down in a
        // single frame: (30, 10) in all.
        Run("p 0 100 100; m 0 30 0 3; w 2; m 0 0 10 1; r 0");
        Assert.Equal(GesturePhase.Started, _dragPhases[0]);
        Assert.Equal(GesturePhase.Ended, _dragPhases[^1]);
        Assert.All(_dragPhases[1..^1], p => Assert.Equal(GesturePhase.Updated, p));
        // The first 10 px are too short to start a drag, so the sum only comes out whole if the
        // Started report includes the movement made before it.
        var sum = _dragDeltas.Aggregate(Vector2.Zero, (a, b) => a + b);
        Assert.Equal(new Vector2(30, 10), sum); // started + updates add up to the whole movement
    }

    [Fact]
    public void Pinch_deltas_add_up_to_the_change_of_the_gap()
    {
        // The gap grows from 100 to 150 px because only finger 1 moves, 10 px a frame.
        Run("p 0 100 300; p 1 200 300; w 1; m 1 50 0 5; w 1; r 0; r 1");
        Assert.Equal(50f, _pinchDeltas.Sum(), 3);
    }

    [Fact]
    public void Advancing_comes_once_a_frame_before_any_recogniser_with_the_frames_touches()
    {
        var order = new List<string>();
        // Counting only fingers that are down tells the frames apart: on release the count must
        // already be 0 when Advancing is raised, before "up" is reported.
        _gestures.Advancing += t => order.Add("advancing " + t.Fingers.Count(f => f.IsDown));
        var fingers = _gestures.Recognizers.OfType<FingerEventDetector>().Single();
        fingers.FingerDown += _ => order.Add("down");
        fingers.FingerUp += _ => order.Add("up");

        // Press runs a frame itself, so with the Step below exactly two frames pass, each giving
        // one "advancing" entry.
        Press(0, new Vector2(100, 100));
        _down.Remove(0);
        Step(1);

        Assert.Equal(["advancing 1", "down", "advancing 0", "up"], order);
    }

    [Fact]
    public void Fingers_taken_by_the_ui_reach_no_recogniser()
    {
        // Unclaimed, this finger would be a tap: it is held about as long as in the "quick tap"
        // script.
        Press(0, new Vector2(100, 100), claim: true);
        Step(5);
        _down.Remove(0);
        Step(30);
        Assert.Equal(0, Get("tap"));
        Assert.Equal(0, Get("down"));
    }

    [Fact]
    public void The_mouse_wheel_makes_a_pinch_and_a_modifier_drag_pinches_too()
    {
        var mouse = new MouseTouchEmulator();
        // Does for the mouse what Step does for fingers: the emulator has to be fed between the
        // beginning and the end of the touch frame, before the host steps.
        void Frame(Vector2 pos, bool left, float wheel, bool mod)
        {
            var t = _gestures.Touches;
            t.BeginFrame(_host.Runtime.Time.UnscaledTime);
            mouse.Feed(t, pos, left, wheel, mod, _host.Runtime.Time.UnscaledTime);
            t.EndFrame();
            _host.Step();
        }

        var p = new Vector2(200, 400);
        // Two wheel notches in successive frames must join into one pinch. The 21 frames without
        // wheel that follow let it finish, so the drag below counts as a second one.
        Frame(p, false, 1f, false);
        Frame(p, false, 1f, false);
        Frame(p, false, 0f, false);
        for (int i = 0; i < 20; i++)
        {
            Frame(p, false, 0f, false);
        }

        Assert.Equal(1, Get("pinch"));
        Assert.True(_pinchDeltas.Sum() > 0f, "wheel up spreads the fingers");

        // Only the deltas are cleared, so the next sum covers the second pinch alone while the
        // pinch count carries on to 2.
        _pinchDeltas.Clear();
        Frame(p, true, 0f, true);
        for (int i = 1; i <= 10; i++)
        {
            // The pointer moves 3 px left a frame, 30 px in all, with button and modifier held.
            Frame(p + new Vector2(-3 * i, 0), true, 0f, true);
        }

        Frame(p, false, 0f, false);
        Assert.Equal(2, Get("pinch"));
        Assert.True(_pinchDeltas.Sum() < 0f, "dragging towards the mirror centre closes the fingers");
        // Emulated pinches must not be taken for one-finger drags, neither from the wheel nor from
        // the modifier.
        Assert.Equal(0, Get("drag"));
    }

    /// <summary>
    /// An event that never came has no entry and reads as 0.
    /// </summary>
    private int Get(string key) => _counts.GetValueOrDefault(key);

    private void Count(string key) => _counts[key] = Get(key) + 1;

    private void Run(string script)
    {
        foreach (var raw in script.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var a = raw.Split(' ');
            switch (a[0])
            {
                case "p":
                    Press(int.Parse(a[1]), new Vector2(float.Parse(a[2]), float.Parse(a[3])));
                    break;
                case "w":
                    Step(int.Parse(a[1]));
                    break;
                case "m":
                    {
                        int id = int.Parse(a[1]);
                        var by = new Vector2(float.Parse(a[2]), float.Parse(a[3]));
                        int frames = int.Parse(a[4]);
                        // The finger must have been pressed earlier in the script; otherwise this
                        // lookup throws.
                        var from = _down[id];
                        for (int i = 1; i <= frames; i++)
                        {
                            // Worked out from the starting point and not added up, so rounding
                            // does not build up and the last frame lands on the full distance.
                            // Moving 13 px over 3 frames gives about 4.33, 8.67 and 13.
                            _down[id] = from + (by * i / frames);
                            Step(1);
                        }

                        break;
                    }

                case "r":
                    _down.Remove(int.Parse(a[1]));
                    Step(1);
                    break;
            }
        }

        // Idle frames at the end give recognisers that wait before deciding time to report before
        // the counts are read.
        Step(40);
    }

    /// <summary>
    /// Puts the finger down and runs the frame in which it lands. With claim set, the finger is
    /// taken for the UI in that same frame.
    /// </summary>
    private void Press(int id, Vector2 at, bool claim = false)
    {
        _down[id] = at;
        Step(1, claim ? id : -1);
    }

    private void Step(int frames, int claim = -1)
    {
        for (int i = 0; i < frames; i++)
        {
            var t = _gestures.Touches;
            t.BeginFrame(_host.Runtime.Time.UnscaledTime);
            foreach (var (id, pos) in _down)
            {
                t.Report(id, pos);
            }

            t.EndFrame();
            // Claimed after the touch frame ends, when the finger is registered, and before the
            // host steps, so no recogniser sees it first. Resetting to -1 limits the claim to the
            // first frame.
            if (claim >= 0)
            {
                t.Claim(claim);
                claim = -1;
            }

            _host.Step();
        }
    }
}

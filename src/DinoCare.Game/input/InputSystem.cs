using System.Globalization;
using System.Runtime.CompilerServices;
using DinoCare.Engine;
using DinoCare.Engine.Input;
using DinoCare.Engine.Scene;
using DinoCare.Engine.Services;

namespace DinoCare.Game;

/// <summary>
/// Routes every finger event and recognised gesture through a stack of input states: the newest state sees an
/// event first and consumes it, passes it down or redirects it into a nested stack; the <see cref="DummyState"/>
/// at the bottom swallows the rest. The state that took the start of an interaction is the last state: it gets
/// a call every frame and, when it captures, the rest of the interaction alone. While a pinch or twist goes on
/// (the multi-touch lock) one-finger events are dropped until no finger touches the screen.
/// </summary>
/// <remarks>
/// A component on the root object "InputSystem", which also carries the recognisers: three finger detectors
/// (down, motion, up), a long press, a one-finger drag, a pinch, a twist, a swipe, a single tap and a double tap.
/// Once a frame, before the recognisers advance, the lock is cleared when no finger is down and the last state's
/// <see cref="InputState.Update"/> runs; the recognisers then advance in that order and all dispatch happens
/// inside. The double tap reaches no state: only single-tap recognisers feed <see cref="OnTap"/>.
/// </remarks>
public sealed partial class InputSystem : Component
{
    /// <summary>Name of the root object that carries the input system.</summary>
    public const string OBJECT_NAME = "InputSystem";

    /// <summary>The warning of a pop that is not the top state; {0} the state popped, {1} the top.</summary>
    public const string WRONG_ORDER_WARNING = "Push/Pop input state in wrong order! State to pop out: {0}, State in stack: {1}";

    // The handlers the dispatcher calls; made once for the life of the process.
    private static readonly Func<InputState, Gesture, StateStack?> sOnTap = static (s, g) => s.OnTap(g);
    private static readonly Func<InputState, Gesture, StateStack?> sOnDrag = static (s, g) => s.OnDrag(g);
    private static readonly Func<InputState, Gesture, StateStack?> sOnPinch = static (s, g) => s.OnPinch(g);
    private static readonly Func<InputState, Gesture, StateStack?> sOnTwist = static (s, g) => s.OnTwist(g);
    private static readonly Func<InputState, Gesture, StateStack?> sOnSwipe = static (s, g) => s.OnSwipe(g);
    private static readonly Func<InputState, Gesture, StateStack?> sOnHold = static (s, g) => s.OnHold(g);
    private static readonly Func<InputState, Finger, StateStack?> sOnDown = static (s, f) => s.OnRawInput(InputType.DOWN, f);
    private static readonly Func<InputState, Finger, StateStack?> sOnStationary = static (s, f) => s.OnRawInput(InputType.STATIONAY, f);
    private static readonly Func<InputState, Finger, StateStack?> sOnMove = static (s, f) => s.OnRawInput(InputType.MOVE, f);
    private static readonly Func<InputState, Finger, StateStack?> sOnUp = static (s, f) => s.OnRawInput(InputType.UP, f);

    /// <summary>The input system of each runtime, once found.</summary>
    private static readonly ConditionalWeakTable<EngineRuntime, InputSystem> instance_ = new();

    private readonly List<GestureRecognizer> mRecognizers = [];
    private Action<TouchInput>? mBeforeRecognizers;
    private GestureSystem? mGestures;

    /// <summary>The state that handled the latest tap, swipe, finger-down, or the start of a drag, pinch or twist.</summary>
    public InputState? lastState { get; private set; }

    /// <summary>The main stack.</summary>
    public StateStack defaultStateStack { get; private set; } = new();

    /// <summary>The multi-touch lock: set by every pinch and twist event, cleared in the first frame with no finger down.</summary>
    public bool hackMultiTouch { get; private set; }

    public FingerEventDetector FingerDownDetector { get; } = new();

    public FingerEventDetector FingerMotionDetector { get; } = new();

    public FingerEventDetector FingerUpDetector { get; } = new();

    public LongPressRecognizer LongPressRecognizer { get; } = new();

    public DragRecognizer DragRecognizer { get; } = new(1);

    public PinchRecognizer PinchRecognizer { get; } = new();

    public TwistRecognizer TwistRecognizer { get; } = new();

    public SwipeRecognizer SwipeRecognizer { get; } = new();

    public TapRecognizer TapRecognizer { get; } = new(1);

    /// <summary>Two taps in a row; no state sees it (a screen may listen to it directly).</summary>
    public TapRecognizer DoubleTapRecognizer { get; } = new(2);

    /// <summary>
    /// The input system of the current runtime: the one stored, else the <see cref="InputSystem"/> of the root
    /// object "InputSystem", which is then stored. None when there is no such object.
    /// </summary>
    public static InputSystem? Instance => For(EngineRuntime.CurrentOrNull);

    /// <summary>The input system of <paramref name="runtime"/>, found as <see cref="Instance"/> is.</summary>
    public static InputSystem? For(EngineRuntime? runtime)
    {
        if (runtime == null)
        {
            return null;
        }

        if (instance_.TryGetValue(runtime, out var stored) && !stored.IsDestroyed && !stored.SceneObject.IsDestroyed)
        {
            return stored;
        }

        var found = runtime.FindRoot(OBJECT_NAME)?.GetComponent<InputSystem>();
        if (found == null)
        {
            instance_.Remove(runtime);
            return null;
        }

        instance_.AddOrUpdate(runtime, found);
        return found;
    }

    /// <summary>The input system of <paramref name="runtime"/>; when there is none, the root object "InputSystem" is made with it (kept across scene changes).</summary>
    public static InputSystem Ensure(EngineRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var found = For(runtime);
        if (found != null)
        {
            return found;
        }

        var root = runtime.FindRoot(OBJECT_NAME) ?? new SceneObject(OBJECT_NAME, runtime);
        root.SurviveSceneChanges();
        var system = root.AddComponent<InputSystem>();
        instance_.AddOrUpdate(runtime, system);
        return system;
    }

    /// <summary>Puts <paramref name="state"/> on top of the default stack.</summary>
    public bool PushState(InputState state)
    {
        defaultStateStack.Push(state);
        return true;
    }

    /// <summary>
    /// Marks <paramref name="state"/> deprecated; the next dispatch through the default stack removes it. A state
    /// that is not the top logs the wrong-order warning and is marked all the same.
    /// </summary>
    public bool PopState(InputState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        var head = defaultStateStack.Head;
        if (!ReferenceEquals(state, head))
        {
            Log.Warning(string.Format(CultureInfo.InvariantCulture, WRONG_ORDER_WARNING, state, head));
        }

        state.Deprecate();
        return true;
    }

    /// <summary>Pushes a fresh <see cref="DummyState"/>, which swallows all input, and returns it for <see cref="Enable"/>.</summary>
    public InputState Disable()
    {
        var blocker = new DummyState();
        PushState(blocker);
        return blocker;
    }

    /// <summary>Pops the state <see cref="Disable"/> returned.</summary>
    public bool Enable(InputState state) => PopState(state);

    public void OnTap(Gesture gesture)
    {
        if (hackMultiTouch)
        {
            return;
        }

        lastState = doGesture(gesture, defaultStateStack, sOnTap);
    }

    public void OnDrag(Gesture gesture)
    {
        ArgumentNullException.ThrowIfNull(gesture);
        if (hackMultiTouch)
        {
            return;
        }

        if (Captures())
        {
            doSingleGesture(gesture, lastState, sOnDrag);
            return;
        }

        var result = doGesture(gesture, defaultStateStack, sOnDrag);
        if (gesture.Phase == GesturePhase.Started)
        {
            lastState = result;
        }
    }

    public void OnPinch(Gesture gesture)
    {
        ArgumentNullException.ThrowIfNull(gesture);
        hackMultiTouch = true;
        var result = doGesture(gesture, defaultStateStack, sOnPinch);
        if (gesture.Phase == GesturePhase.Started)
        {
            lastState = result;
        }
    }

    public void OnTwist(Gesture gesture)
    {
        ArgumentNullException.ThrowIfNull(gesture);
        hackMultiTouch = true;
        var result = doGesture(gesture, defaultStateStack, sOnTwist);
        if (gesture.Phase == GesturePhase.Started)
        {
            lastState = result;
        }
    }

    public void OnSwipe(Gesture gesture)
    {
        if (hackMultiTouch)
        {
            return;
        }

        lastState = doGesture(gesture, defaultStateStack, sOnSwipe);
    }

    public void OnHold(Gesture gesture)
    {
        if (hackMultiTouch)
        {
            return;
        }

        doGesture(gesture, defaultStateStack, sOnHold);
    }

    public void OnFingerDown(Finger evt)
    {
        if (hackMultiTouch)
        {
            return;
        }

        lastState = doGesture(evt, defaultStateStack, sOnDown);
    }

    public void OnFingerStationary(Finger evt) => RawWithCapture(evt, sOnStationary);

    public void OnFingerMove(Finger evt) => RawWithCapture(evt, sOnMove);

    public void OnFingerUp(Finger evt) => RawWithCapture(evt, sOnUp);

    /// <summary>
    /// Dispatches through <paramref name="stack"/>: deprecated states are removed first, then the states are asked
    /// from the top down. Returns the state at which dispatch stopped, or none when every state passed.
    /// </summary>
    internal InputState? doGesture<TEvent>(TEvent gesture, StateStack stack, Func<InputState, TEvent, StateStack?> fn)
    {
        stack.RemoveDeprecated();
        for (var node = stack.value.First; node != null; node = node.Next)
        {
            var state = node.Value;
            if (state.deprecated)
            {
                continue;
            }

            state.mDispatcher = this;
            var next = fn(state, gesture);
            if (next == null)
            {
                return state;
            }

            if (ReferenceEquals(next, stack) || ReferenceEquals(next, defaultStateStack))
            {
                continue;
            }

            doGesture(gesture, next, fn);
            return state;
        }

        return null;
    }

    /// <summary>Gives the event to <paramref name="state"/> alone (the default stack is not consulted); a redirect it answers is followed.</summary>
    internal void doSingleGesture<TEvent>(TEvent gesture, InputState? state, Func<InputState, TEvent, StateStack?> fn)
    {
        if (state == null || state.deprecated)
        {
            return;
        }

        state.mDispatcher = this;
        var next = fn(state, gesture);
        if (next != null && !ReferenceEquals(next, defaultStateStack))
        {
            doGesture(gesture, next, fn);
        }
    }

    protected override void OnCreate()
    {
        defaultStateStack = new StateStack();
        mBeforeRecognizers = BeforeRecognizers;
        FingerDownDetector.FingerDown += OnFingerDown;
        FingerMotionDetector.FingerStationary += OnFingerStationary;
        FingerMotionDetector.FingerMove += OnFingerMove;
        FingerUpDetector.FingerUp += OnFingerUp;
        LongPressRecognizer.Recognized += OnHold;
        DragRecognizer.Dragged += OnDrag;
        PinchRecognizer.Pinched += OnPinch;
        TwistRecognizer.Twisted += OnTwist;
        SwipeRecognizer.Swiped += OnSwipe;
        if (TapRecognizer.RequiredTaps == 1)
        {
            TapRecognizer.Recognized += OnTap;
        }

        mRecognizers.AddRange(
        [
            FingerDownDetector, FingerMotionDetector, FingerUpDetector, LongPressRecognizer, DragRecognizer,
            PinchRecognizer, TwistRecognizer, SwipeRecognizer, TapRecognizer, DoubleTapRecognizer,
        ]);
    }

    protected override void OnEnable()
    {
        mGestures = GestureSystem.For(Runtime);
        mGestures.Advancing += mBeforeRecognizers;
        foreach (var r in mRecognizers)
        {
            mGestures.Add(r);
        }
    }

    protected override void OnDisable()
    {
        if (mGestures == null)
        {
            return;
        }

        mGestures.Advancing -= mBeforeRecognizers;
        foreach (var r in mRecognizers)
        {
            r.Reset();
            mGestures.Remove(r);
        }

        mGestures = null;
    }

    /// <summary>The per-frame work ahead of the recognisers: the lock goes once no finger is down, then the last state's update.</summary>
    private void BeforeRecognizers(TouchInput touches)
    {
        if (hackMultiTouch && !AnyFingerDown(touches))
        {
            hackMultiTouch = false;
        }

        var last = lastState;
        if (last != null && !last.deprecated)
        {
            last.Update();
        }
    }

    private static bool AnyFingerDown(TouchInput touches)
    {
        var fingers = touches.Fingers;
        for (int i = 0; i < fingers.Count; i++)
        {
            if (fingers[i].IsDown)
            {
                return true;
            }
        }

        return false;
    }

    private bool Captures() => lastState != null && lastState.capture();

    private void RawWithCapture(Finger evt, Func<InputState, Finger, StateStack?> fn)
    {
        if (hackMultiTouch)
        {
            return;
        }

        if (Captures())
        {
            doSingleGesture(evt, lastState, fn);
            return;
        }

        doGesture(evt, defaultStateStack, fn);
    }
}

using DinoCare.Engine.Input;
using DinoCare.Engine.Services;

namespace DinoCare.Game;

/// <summary>
/// Turns the taps, drags, long presses, pinches and finger downs and ups that reach its bridge state on the
/// input stack into the game's touch events and hands each to <see cref="CurrentListener"/> (the game state),
/// while a main camera exists and <see cref="ProcessInput"/> holds. One event object per kind is reused.
/// </summary>
public sealed partial class SVTouchManager : Singleton<SVTouchManager>
{
    /// <summary>Where the events go; set by <see cref="Init"/>.</summary>
    public IGestureListener? CurrentListener;

    /// <summary>Events are delivered only while true.</summary>
    public bool ProcessInput = true;

    private readonly SVTapEvent mTap = new();
    private readonly SVDragEvent mDrag = new();
    private readonly SVHoldEvent mHold = new();
    private readonly SVPinchEvent mPinch = new();
    private readonly SVFingerDownEvent mFingerDown = new();
    private readonly SVFingerUpEvent mFingerUp = new();

    /// <summary>The state this manager keeps on the input stack; made by <see cref="Init"/>.</summary>
    public InputStateBridge? mBridge { get; private set; }

    /// <summary>Sends events to <paramref name="state"/> and puts the bridge on the input system of this runtime.</summary>
    public void Init(IGestureListener state)
    {
        ArgumentNullException.ThrowIfNull(state);
        CurrentListener = state;
        mBridge = new InputStateBridge(OnFingerDown, OnFingerUp, OnTap, OnDrag, OnPinch, OnLongPress);
        var input = InputSystem.For(Runtime);
        if (input == null)
        {
            Log.Error("SVTouchManager.Init: no InputSystem; touches reach no game code");
            return;
        }

        input.PushState(mBridge);
    }

    public void OnTap(Gesture gesture)
    {
        mTap.Wrap(gesture);
        Deliver(mTap);
    }

    /// <summary>Every update of a drag is its own event, with the phase of that update.</summary>
    public void OnDrag(Gesture gesture)
    {
        mDrag.Wrap(gesture);
        Deliver(mDrag);
    }

    public void OnLongPress(Gesture gesture)
    {
        mHold.Wrap(gesture);
        Deliver(mHold);
    }

    public void OnPinch(Gesture gesture)
    {
        mPinch.Wrap(gesture);
        Deliver(mPinch);
    }

    public void OnFingerDown(Finger finger)
    {
        mFingerDown.Wrap(finger);
        Deliver(mFingerDown);
    }

    public void OnFingerUp(Finger finger)
    {
        mFingerUp.Wrap(finger);
        Deliver(mFingerUp);
    }

    /// <summary>The bridge leaves the input stack with the manager (at the stack's next dispatch).</summary>
    protected override void OnDestroy()
    {
        mBridge?.Deprecate();
        base.OnDestroy();
    }

    /// <summary>A listener is set, a main camera exists and input is on; where the finger is plays no part.</summary>
    public bool ShouldCallback() => CurrentListener != null && Runtime.Graphics.MainCamera != null && ProcessInput;

    private void Deliver(SVGestureEvent e)
    {
        if (ShouldCallback())
        {
            CurrentListener!.HandleGesture(e);
        }
    }
}

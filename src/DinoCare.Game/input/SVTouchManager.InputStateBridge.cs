using DinoCare.Engine.Input;

namespace DinoCare.Game;

public sealed partial class SVTouchManager
{
    /// <summary>
    /// The touch manager's state on the input stack: consumes taps, drags, pinches, long presses and finger
    /// downs and ups, handing each to its callback; double taps, twists and swipes pass to the state below.
    /// Never captures, so drag updates and finger motion always travel through the stack.
    /// </summary>
    public sealed class InputStateBridge(
        Action<Finger> onFingerDownGesture,
        Action<Finger> onFingerUpGesture,
        Action<Gesture> onTapGesture,
        Action<Gesture> onDragGesture,
        Action<Gesture> onPinchGesture,
        Action<Gesture> onHoldGesture) : InputSystem.InputState
    {
        public Action<Finger> OnFingerDownGesture { get; } = onFingerDownGesture;

        public Action<Finger> OnFingerUpGesture { get; } = onFingerUpGesture;

        public Action<Gesture> OnTapGesture { get; } = onTapGesture;

        public Action<Gesture> OnDragGesture { get; } = onDragGesture;

        public Action<Gesture> OnPinchGesture { get; } = onPinchGesture;

        public Action<Gesture> OnHoldGesture { get; } = onHoldGesture;

        public override InputSystem.StateStack? OnTap(Gesture g)
        {
            OnTapGesture(g);
            return null;
        }

        public override InputSystem.StateStack? OnDrag(Gesture g)
        {
            OnDragGesture(g);
            return null;
        }

        public override InputSystem.StateStack? OnPinch(Gesture g)
        {
            OnPinchGesture(g);
            return null;
        }

        public override InputSystem.StateStack? OnHold(Gesture g)
        {
            OnHoldGesture(g);
            return null;
        }

        public override InputSystem.StateStack? OnRawInput(InputSystem.InputType t, Finger e)
        {
            switch (t)
            {
                case InputSystem.InputType.UP:
                    OnFingerUpGesture(e);
                    break;
                case InputSystem.InputType.DOWN:
                    OnFingerDownGesture(e);
                    break;
            }

            return null;
        }
    }
}

using DinoCare.Engine.Input;

namespace DinoCare.Game;

public sealed partial class InputSystem
{
    /// <summary>The catch-all at the bottom of every stack, and the blocker <see cref="Disable"/> pushes: it consumes everything.</summary>
    public sealed class DummyState : InputState
    {
        public override StateStack? OnTap(Gesture g) => null;

        public override StateStack? OnDoubleTap(Gesture g) => null;

        public override StateStack? OnDrag(Gesture g) => null;

        public override StateStack? OnPinch(Gesture g) => null;

        public override StateStack? OnTwist(Gesture g) => null;

        public override StateStack? OnSwipe(Gesture g) => null;

        public override StateStack? OnHold(Gesture g) => null;

        public override StateStack? OnRawInput(InputType t, Finger e) => null;
    }
}

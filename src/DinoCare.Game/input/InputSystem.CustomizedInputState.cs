using DinoCare.Engine.Input;

namespace DinoCare.Game;

public sealed partial class InputSystem
{
    /// <summary>A state with a nested stack of its own: taps, drags, pinches, twists, holds and raw input go through <see cref="customStack"/>; swipes pass.</summary>
    public abstract class CustomizedInputState : InputState
    {
        public readonly StateStack customStack = new();

        public override StateStack? OnTap(Gesture g) => customStack;

        public override StateStack? OnDoubleTap(Gesture g) => customStack;

        public override StateStack? OnDrag(Gesture g) => customStack;

        public override StateStack? OnPinch(Gesture g) => customStack;

        public override StateStack? OnTwist(Gesture g) => customStack;

        public override StateStack? OnHold(Gesture g) => customStack;

        public override StateStack? OnRawInput(InputType t, Finger e) => customStack;
    }
}

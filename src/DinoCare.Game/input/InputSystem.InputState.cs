using DinoCare.Engine.Input;

namespace DinoCare.Game;

public sealed partial class InputSystem
{
    /// <summary>
    /// One state of an input stack. What a handler returns routes the event: none consumes it; the stack being
    /// dispatched or the input system's default stack passes it to the state below; any other stack takes it
    /// through that stack, after which dispatch stops here. Every handler passes unless overridden.
    /// </summary>
    public abstract class InputState
    {
        /// <summary>Popped: skipped by dispatch and removed from its stack at the next dispatch through it.</summary>
        public bool deprecated;

        /// <summary>The input system dispatching to this state, set before each handler call.</summary>
        internal InputSystem? mDispatcher;

        public virtual StateStack? OnTap(Gesture g) => Pass();

        public virtual StateStack? OnDoubleTap(Gesture g) => Pass();

        public virtual StateStack? OnDrag(Gesture g) => Pass();

        public virtual StateStack? OnPinch(Gesture g) => Pass();

        public virtual StateStack? OnTwist(Gesture g) => Pass();

        public virtual StateStack? OnSwipe(Gesture g) => Pass();

        public virtual StateStack? OnHold(Gesture g) => Pass();

        public virtual StateStack? OnRawInput(InputType t, Finger e) => Pass();

        /// <summary>Called once a frame while this state is the input system's last state.</summary>
        public virtual void Update()
        {
        }

        /// <summary>True to take the rest of an interaction it started (drag updates, finger motion and lifts) alone.</summary>
        public virtual bool capture() => false;

        public void Deprecate() => deprecated = true;

        /// <summary>The answer that passes an event on: the input system's default stack.</summary>
        protected StateStack? Pass() => (mDispatcher ?? Instance)?.defaultStateStack;
    }
}

namespace DinoCare.Game;

public sealed partial class InputSystem
{
    /// <summary>A stack of input states; the head of <see cref="value"/> is the top. A new stack holds one <see cref="DummyState"/>, which stays at its bottom.</summary>
    public sealed class StateStack
    {
        public readonly LinkedList<InputState> value = new();

        public StateStack()
        {
            value.AddFirst(new DummyState());
        }

        /// <summary>Puts <paramref name="state"/> on top.</summary>
        public void Push(InputState state)
        {
            ArgumentNullException.ThrowIfNull(state);
            value.AddFirst(state);
        }

        /// <summary>The top state (the newest).</summary>
        public InputState? Head => value.First?.Value;

        /// <summary>Removes every deprecated state; done at the start of each dispatch through this stack.</summary>
        internal void RemoveDeprecated()
        {
            var node = value.First;
            while (node != null)
            {
                var next = node.Next;
                if (node.Value.deprecated)
                {
                    value.Remove(node);
                }

                node = next;
            }
        }
    }
}

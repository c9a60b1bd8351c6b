using System.Numerics;
using DinoCare.Engine.Input;

namespace DinoCare.Game;

/// <summary>A game event wrapping a finger going down, up or hovering (<see cref="eventSource"/>): one finger, no phase.</summary>
public abstract class SVFingerGestureEvent<T> : SVGestureEvent
    where T : class
{
    protected SVFingerGestureEvent(T? source)
    {
        eventSource = source;
    }

    /// <summary>The finger event wrapped; none leaves the position at (0, 0).</summary>
    public T? eventSource { get; private set; }

    public override int TouchCount => 1;

    public override GesturePhase Phase => GesturePhase.None;

    public override Vector2 Position => eventSource == null ? Vector2.Zero : PositionOf(eventSource);

    /// <summary>The screen position of <paramref name="source"/>.</summary>
    protected abstract Vector2 PositionOf(T source);

    /// <summary>Points this event at <paramref name="source"/>; the touch manager reuses one event per kind.</summary>
    internal void Wrap(T? source) => eventSource = source;
}

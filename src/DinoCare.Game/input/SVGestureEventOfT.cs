using System.Numerics;
using DinoCare.Engine.Input;

namespace DinoCare.Game;

/// <summary>A game event wrapping one of the recognisers' gestures (<see cref="eventSource"/>).</summary>
public abstract class SVGestureEvent<T> : SVGestureEvent
    where T : Gesture
{
    protected SVGestureEvent(T? source)
    {
        eventSource = source;
    }

    /// <summary>The gesture wrapped; none leaves every reading at its zero.</summary>
    public T? eventSource { get; private set; }

    public override int TouchCount => eventSource?.FingerCount ?? 0;

    public override GesturePhase Phase => eventSource == null ? GesturePhase.None
        : IsDiscrete ? GesturePhase.Recognized
        : eventSource.Phase is GesturePhase.Started or GesturePhase.Updated or GesturePhase.Ended ? eventSource.Phase
        : GesturePhase.None;

    public override Vector2 Position => eventSource?.Position ?? Vector2.Zero;

    /// <summary>A gesture recognised at once (tap, long press), as opposed to one that starts, updates and ends.</summary>
    protected abstract bool IsDiscrete { get; }

    /// <summary>Points this event at <paramref name="source"/>; the touch manager reuses one event per kind.</summary>
    internal void Wrap(T? source) => eventSource = source;
}

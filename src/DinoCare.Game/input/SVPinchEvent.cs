using DinoCare.Engine.Input;

namespace DinoCare.Game;

/// <summary>One update of a pinch, in window pixels.</summary>
public sealed class SVPinchEvent(Gesture? source = null) : SVGestureEvent<Gesture>(source)
{
    /// <summary>Distance between the pinch's first and second fingers now.</summary>
    public float CurrentDistance => eventSource?.Gap ?? 0f;

    /// <summary>Change of that distance since the previous update.</summary>
    public float DistanceDelta => eventSource?.GapDelta ?? 0f;

    protected override bool IsDiscrete => false;
}

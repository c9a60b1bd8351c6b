using System.Numerics;
using DinoCare.Engine.Input;

namespace DinoCare.Game;

/// <summary>One update of a drag (its start, each movement, its end), in window pixels.</summary>
public sealed class SVDragEvent(Gesture? source = null) : SVGestureEvent<Gesture>(source)
{
    /// <summary>The drag's movement since its previous update.</summary>
    public Vector2 Delta => eventSource?.DeltaMove ?? Vector2.Zero;

    /// <summary>The drag's movement since it started.</summary>
    public Vector2 TotalMove => eventSource?.TotalMove ?? Vector2.Zero;

    protected override bool IsDiscrete => false;
}

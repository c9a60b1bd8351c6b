/*
 * Wraps a tap gesture for listeners; SVTouchManager rewraps one instance for every tap.
 */
using DinoCare.Engine.Input;

namespace DinoCare.Game;

/// <summary>A tap.</summary>
public sealed class SVTapEvent(Gesture? source = null) : SVGestureEvent<Gesture>(source)
{
    protected override bool IsDiscrete => true;
}

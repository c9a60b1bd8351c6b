/*
 * Makes a wrapped long press report Recognized, whatever the gesture's own phase.
 */
using DinoCare.Engine.Input;

namespace DinoCare.Game;

/// <summary>A long press.</summary>
public sealed class SVHoldEvent(Gesture? source = null) : SVGestureEvent<Gesture>(source)
{
    protected override bool IsDiscrete => true;
}

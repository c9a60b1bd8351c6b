/*
 * Carries a finger-down to the listeners, its position read from the wrapped finger at each
 * access.
 */
using System.Numerics;
using DinoCare.Engine.Input;

namespace DinoCare.Game;

/// <summary>A finger went down.</summary>
public sealed class SVFingerDownEvent(Finger? source = null) : SVFingerGestureEvent<Finger>(source)
{
    protected override Vector2 PositionOf(Finger finger) => finger.Position;
}

/*
 * Tells listeners where a finger lifted; with no finger wrapped, the position is zero.
 */
using System.Numerics;
using DinoCare.Engine.Input;

namespace DinoCare.Game;

/// <summary>A finger lifted.</summary>
public sealed class SVFingerUpEvent(Finger? source = null) : SVFingerGestureEvent<Finger>(source)
{
    protected override Vector2 PositionOf(Finger finger) => finger.Position;
}

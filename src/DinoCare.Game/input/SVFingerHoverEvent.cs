using System.Numerics;
using DinoCare.Engine.Input;

namespace DinoCare.Game;

/// <summary>A finger hovering (no flow makes one).</summary>
public sealed class SVFingerHoverEvent(Finger? source = null) : SVFingerGestureEvent<Finger>(source)
{
    protected override Vector2 PositionOf(Finger finger) => finger.Position;
}

using System.Numerics;
using DinoCare.Engine.Input;

namespace DinoCare.Game;

/// <summary>
/// A touch event of the game, as the listeners of <see cref="SVGameState"/> and the touch receivers see it.
/// The touch manager reuses one object per kind for every event, so nobody keeps one past the call.
/// </summary>
public abstract class SVGestureEvent
{
    /// <summary>Fingers taking part.</summary>
    public virtual int TouchCount => 0;

    /// <summary>Recognized for a discrete gesture (tap, long press); Started, Updated or Ended for a continuous one; None for finger events.</summary>
    public virtual GesturePhase Phase => GesturePhase.None;

    /// <summary>Screen position in window pixels from the top-left corner.</summary>
    public virtual Vector2 Position => Vector2.Zero;
}

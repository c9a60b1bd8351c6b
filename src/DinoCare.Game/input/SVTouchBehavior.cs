using DinoCare.Engine.Scene;

namespace DinoCare.Game;

/// <summary>The touch receiver of a pickable object (a dinosaur, a lab machine or item), reached through its <see cref="SVTouchDelegate"/>.</summary>
public abstract class SVTouchBehavior : Component
{
    /// <summary>True when the object took <paramref name="e"/>; picking then stops. Do not keep the event.</summary>
    public abstract bool OnTouch(SVGestureEvent e);
}

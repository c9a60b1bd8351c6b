namespace DinoCare.Game;

/// <summary>Something that may take the game's touch events: picking, the park camera's swing.</summary>
public interface IGestureListener
{
    /// <summary>True when the listener handled <paramref name="gesture"/>; it then goes no further. Do not keep the event.</summary>
    bool HandleGesture(SVGestureEvent gesture);
}

namespace DinoCare.Engine.Input;

/// <summary>Main direction of a swipe on the screen.</summary>
public enum SwipeDirection
{
    None,
    Left,
    Right,
    Up,
    Down,
}

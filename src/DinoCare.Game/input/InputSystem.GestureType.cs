namespace DinoCare.Game;

public sealed partial class InputSystem
{
    /// <summary>The gestures by kind; dispatch does not use them.</summary>
    public enum GestureType
    {
        TAP = 0,
        DRAG = 1,
        PINCH = 2,
        TWIST = 3,
        DOUBLETAP = 4,
    }
}

/*
 * Names the states TouchController steps through as the finger count changes.
 */
namespace DinoCare.Game;

public sealed partial class TouchController
{
    /// <summary>The manipulation under way.</summary>
    public enum GestureControl
    {
        NoTouch = 0,
        OneMove = 1,
        /// <summary>
        /// Holds until both fingers pass the movement threshold.
        /// </summary>
        TwoWait = 2,
        TwoMove = 3,
        OneRotate = 4,
        TwoRotate = 5,
        TwoScale = 6,
        /// <summary>
        /// Left only once no finger touches.
        /// </summary>
        OutOfControl = 7,
    }
}

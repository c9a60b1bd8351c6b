namespace DinoCare.Game;

public sealed partial class InputSystem
{
    /// <summary>Named levels of the input states; dispatch follows the stack's order, never these.</summary>
    public enum Priority
    {
        LEVEL1 = 1,
        LEVEL2 = 2,
        LEVEL3 = 3,
        LEVEL4 = 4,
        CAMERA = 1,
        DEPLOY = 2,
        UNIT_CTRL = 3,
    }
}

namespace DinoCare.Game;

public sealed partial class InputSystem
{
    /// <summary>The stages of a continuous gesture; dispatch does not use them.</summary>
    public enum GestureStage
    {
        Started = 1,
        Updated = 2,
        Ended = 3,
    }
}

namespace DinoCare.Game;

public sealed partial class InputSystem
{
    /// <summary>The kind of a raw finger event handed to <see cref="InputState.OnRawInput"/>.</summary>
    public enum InputType
    {
        DOWN = 0,
        STATIONAY = 1,
        MOVE = 2,
        UP = 3,
    }
}

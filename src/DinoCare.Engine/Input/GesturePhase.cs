namespace DinoCare.Engine.Input;

/// <summary>Phase of a continuous gesture (drag, pinch, twist); discrete ones report <see cref="Recognized"/>.</summary>
public enum GesturePhase
{
    None = 0,
    Started = 1,
    Updated = 2,
    Ended = 3,
    Recognized = 4,
}

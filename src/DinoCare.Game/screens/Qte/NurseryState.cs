namespace DinoCare.Game;

/// <summary>What the nursery is giving the dinosaur: nothing, a toy or a treat.</summary>
public enum NurseryState
{
    None = 0,
    TOY = 1,
    TREAT = 2,
}

namespace DinoCare.Game;

/// <summary>Which of the nursery's panels is unfolded, and what a slot holds.</summary>
public enum NurseryState
{
    None = 0,
    TOY = 1,
    TREAT = 2,
}

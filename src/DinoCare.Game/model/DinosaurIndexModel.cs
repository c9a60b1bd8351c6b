namespace DinoCare.Game;

/// <summary>One of the dinosaur's levels (loyalty, vitality, energy) and when it last changed.</summary>
public sealed class DinosaurIndexModel
{
    public int value { get; set; }

    public long mtime { get; set; }
}

namespace DinoCare.Server.Wire;

/// <summary>One of the three values of a dinosaur: loyalty, vitality or energy.</summary>
public sealed record DinosaurIndexModel
{
    public int Value { get; init; }
    public long Mtime { get; init; }
}

namespace DinoCare.Server.Wire;

/// <summary>One value over an absence: before, after, the points an hour that moved it, the most one absence can take
/// away, and whether the fall stopped at that cap.</summary>
public sealed record AwayChangeModel
{
    public int Before { get; init; }
    public int After { get; init; }
    public int PerHour { get; init; }
    public int MaxLoss { get; init; }
    public bool Capped { get; init; }
}

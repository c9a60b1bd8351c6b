namespace DinoCare.Server.Wire;

/// <summary>What time did to the dinosaur while the visitor was away: from the visitor's last request to now (Unix
/// seconds), value by value.</summary>
public sealed record AwayModel
{
    public long From { get; init; }
    public long To { get; init; }
    public AwayChangeModel Friendship { get; init; } = new();
    public AwayChangeModel HealthPoint { get; init; } = new();
    public AwayChangeModel Energy { get; init; } = new();
}

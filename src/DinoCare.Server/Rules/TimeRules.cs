namespace DinoCare.Server.Rules;

/// <summary>The time rule of each of the three values.</summary>
internal sealed record TimeRules
{
    public TimeRule Friendship { get; init; } = new() { PerHour = -1, MaxLoss = 24 };
    public TimeRule HealthPoint { get; init; } = new() { PerHour = -2, MaxLoss = 40 };
    public TimeRule Energy { get; init; } = new() { PerHour = 20 };
}

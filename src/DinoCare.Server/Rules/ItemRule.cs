namespace DinoCare.Server.Rules;

/// <summary>What one treat, toy or mini-game outcome does: loyalty and vitality change by their values and
/// energy falls by <see cref="EnergyCost"/>. Difficulty and probability only mean something for mini-games.</summary>
internal sealed record ItemRule
{
    public int Friendship { get; init; }
    public int HealthPoint { get; init; }
    public int EnergyCost { get; init; }
    public int Difficulty { get; init; }
    public int Probability { get; init; }
}

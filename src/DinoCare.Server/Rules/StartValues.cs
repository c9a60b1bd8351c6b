namespace DinoCare.Server.Rules;

/// <summary>The values a new dinosaur starts with.</summary>
internal sealed record StartValues
{
    public int Friendship { get; init; } = 30;
    public int HealthPoint { get; init; } = 60;
    public int Energy { get; init; } = 100;
}

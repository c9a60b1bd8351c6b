namespace DinoCare.Server.Rules;

/// <summary>Per-visitor token bucket: <see cref="PerSecond"/> requests a second on average, bursts up to <see cref="Burst"/>.</summary>
internal sealed record RateLimitRule
{
    public int PerSecond { get; init; } = 10;
    public int Burst { get; init; } = 30;
}

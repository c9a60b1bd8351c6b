namespace DinoCare.Server.Rules;

/// <summary>What time did to a dinosaur between <see cref="From"/> (the visitor's last request) and <see cref="To"/>
/// (now), Unix seconds, value by value.</summary>
internal sealed record AwaySummary(long From, long To, AwayChange Friendship, AwayChange HealthPoint, AwayChange Energy);

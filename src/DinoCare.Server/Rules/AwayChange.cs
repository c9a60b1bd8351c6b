namespace DinoCare.Server.Rules;

/// <summary>One value over an absence: before and after, the rule that moved it (points an hour and the most one
/// absence can take away), and whether the fall stopped at that cap.</summary>
internal readonly record struct AwayChange(int Before, int After, int PerHour, int MaxLoss, bool Capped);

namespace DinoCare.Server.Rules;

/// <summary>How time alone changes one value: <see cref="PerHour"/> points an hour (negative falls,
/// positive recovers); a fall is never more than <see cref="MaxLoss"/> points however long the absence.</summary>
internal sealed record TimeRule
{
    public int PerHour { get; init; }
    public int MaxLoss { get; init; }
}

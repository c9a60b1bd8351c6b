namespace DinoCare.Server.Rules;

/// <summary>A visitor whose last signed request is more than <see cref="AfterSeconds"/> old has been away: the next
/// answer with the visitor's record says what time did to the dinosaur meanwhile.</summary>
internal sealed record AwayRule
{
    public int AfterSeconds { get; init; } = 3600;
}

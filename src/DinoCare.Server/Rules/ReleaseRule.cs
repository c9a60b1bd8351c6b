namespace DinoCare.Server.Rules;

/// <summary>How long a released dinosaur is kept, exactly as it was, for the visitor to bring back.</summary>
internal sealed record ReleaseRule
{
    public int KeptSeconds { get; init; } = 24 * 3600;
}

using DinoCare.Server.Rules;

namespace DinoCare.Server.Storage;

/// <summary>A visitor as stored, with the dinosaur when there is one, or else the one released last (kept or not;
/// the rules tell). Both live in the visitor's one dinosaur row. <see cref="Seen"/> is the visitor's last signed
/// request (to the minute); <see cref="Away"/> is never stored: an answer's summary of an absence.</summary>
internal sealed record VisitorRecord
{
    public required string UserId { get; init; }
    public required string Id { get; init; }
    public long Ctime { get; init; }
    public long Mtime { get; init; }
    public DinosaurRecord? Dinosaur { get; init; }
    public DinosaurRecord? Released { get; init; }
    public long Seen { get; init; }
    public AwaySummary? Away { get; init; }

    /// <summary>The dinosaur row as it is stored: the visitor's dinosaur, else the released one.</summary>
    public DinosaurRecord? Row => Dinosaur ?? Released;
}

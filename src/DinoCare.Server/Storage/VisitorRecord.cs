namespace DinoCare.Server.Storage;

/// <summary>A visitor as stored, with the dinosaur when there is one.</summary>
internal sealed record VisitorRecord
{
    public required string UserId { get; init; }
    public required string Id { get; init; }
    public long Ctime { get; init; }
    public long Mtime { get; init; }
    public DinosaurRecord? Dinosaur { get; init; }
}

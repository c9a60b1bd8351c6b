using DinoCare.Server.Rules;

namespace DinoCare.Server.Storage;

/// <summary>A visitor's dinosaur as stored. Times are Unix seconds; <see cref="ReleasedAt"/> is 0 while the visitor
/// has it and the second it was released while it is kept.</summary>
internal sealed record DinosaurRecord
{
    public required string Id { get; init; }
    public required string KindId { get; init; }
    public required string Name { get; init; }
    public long Ctime { get; init; }
    public long Mtime { get; init; }
    public StatValue Friendship { get; init; }
    public StatValue HealthPoint { get; init; }
    public StatValue Energy { get; init; }
    public long ReleasedAt { get; init; }
}

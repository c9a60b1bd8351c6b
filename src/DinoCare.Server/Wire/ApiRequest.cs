namespace DinoCare.Server.Wire;

/// <summary>The body of every game-API request. Each operation reads the members it needs; a member
/// missing from the JSON stays null, so "absent" and "empty" can be told apart.</summary>
public sealed record ApiRequest
{
    public string? UserId { get; init; }
    public string? DinosaurId { get; init; }
    public string? DinosaurName { get; init; }
    public int? Type { get; init; }
    public string? InteractiveId { get; init; }

    /// <summary>Where a new dinosaur was made: "lab" (the default) or "qr".</summary>
    public string? Source { get; init; }

    /// <summary>The life log: the entry to read on from (0 or absent: the start) and how many at most.</summary>
    public long? After { get; init; }

    public int? Limit { get; init; }
}

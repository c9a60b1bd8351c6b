namespace DinoCare.Server.Storage;

/// <summary>One entry of a dinosaur's life log. Entries are only ever added: <see cref="Seq"/> is given by the
/// store (0 before), rising in the order they were added. The three values are the change the entry made
/// (after what time had done), zero for entries that change nothing.</summary>
internal sealed record LifeLogEntry
{
    public long Seq { get; init; }
    public required string DinosaurId { get; init; }
    public required string Kind { get; init; }
    public long Time { get; init; }
    public string Subject { get; init; } = "";
    public string Place { get; init; } = "";
    public int Friendship { get; init; }
    public int HealthPoint { get; init; }
    public int Energy { get; init; }

    public static LifeLogEntry Created(DinosaurRecord dinosaur, string place, long now) =>
        new() { DinosaurId = dinosaur.Id, Kind = LifeLogKind.Created, Time = now, Subject = dinosaur.KindId, Place = place };

    public static LifeLogEntry Named(DinosaurRecord dinosaur, long now) =>
        new() { DinosaurId = dinosaur.Id, Kind = LifeLogKind.Named, Time = now, Subject = dinosaur.Name };

    /// <summary>An item's entry: <paramref name="before"/> is the dinosaur as time left it, <paramref name="after"/>
    /// with the item's changes as well.</summary>
    public static LifeLogEntry Item(string kind, string itemId, DinosaurRecord before, DinosaurRecord after, long now) => new()
    {
        DinosaurId = after.Id,
        Kind = kind,
        Time = now,
        Subject = itemId,
        Friendship = after.Friendship.Value - before.Friendship.Value,
        HealthPoint = after.HealthPoint.Value - before.HealthPoint.Value,
        Energy = after.Energy.Value - before.Energy.Value,
    };

    public static LifeLogEntry Released(DinosaurRecord dinosaur, long now) =>
        new() { DinosaurId = dinosaur.Id, Kind = LifeLogKind.Released, Time = now, Subject = dinosaur.KindId };

    /// <summary>The entry of a released dinosaur given back to its visitor.</summary>
    public static LifeLogEntry BroughtBack(DinosaurRecord dinosaur, long now) =>
        new() { DinosaurId = dinosaur.Id, Kind = LifeLogKind.BroughtBack, Time = now, Subject = dinosaur.KindId };
}

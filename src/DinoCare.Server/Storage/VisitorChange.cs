using DinoCare.Server.Api;

namespace DinoCare.Server.Storage;

/// <summary>What a signed operation decides, given the visitor as stored inside the transaction. A change
/// that is done adds its <see cref="Log"/> entries to the life log and its <see cref="CalledKind"/> to the
/// visitor's atlas in the same transaction; a refusal adds nothing. <see cref="Seen"/>, when set, is written as the
/// visitor's last request beside the change.</summary>
internal abstract record VisitorChange
{
    public IReadOnlyList<LifeLogEntry> Log { get; init; } = [];

    /// <summary>A kind the visitor called to the front in the park and when, or null.</summary>
    public (string KindId, long Time)? CalledKind { get; init; }

    /// <summary>This change with <paramref name="entries"/> added to the life log after its own.</summary>
    public VisitorChange Logging(params IEnumerable<LifeLogEntry> entries) => this with { Log = [.. Log, .. entries] };

    public static VisitorChange Keep { get; } = new KeepChange();
    public static VisitorChange Remove { get; } = new RemoveChange();

    public long? Seen { get; init; }

    /// <summary>The visitor's dinosaur, new or changed; a released one kept before is gone.</summary>
    public static VisitorChange Put(DinosaurRecord dinosaur) => new PutChange(dinosaur);

    /// <summary>The visitor no longer has the dinosaur; <paramref name="kept"/> is what is kept of it.</summary>
    public static VisitorChange Release(DinosaurRecord kept) => new ReleaseChange(kept);

    public static VisitorChange Refuse(ApiError error) => new RefuseChange(error);

    /// <summary>Whether the dinosaur row changes.</summary>
    public bool ChangesRow => this is PutChange or ReleaseChange or RemoveChange;

    /// <summary>The visitor after the change (a refusal changes nothing).</summary>
    public VisitorRecord ApplyTo(VisitorRecord visitor)
    {
        var after = this switch
        {
            PutChange put => visitor with { Dinosaur = put.Dinosaur, Released = null },
            ReleaseChange release => visitor with { Dinosaur = null, Released = release.Kept },
            RemoveChange => visitor with { Dinosaur = null, Released = null },
            _ => visitor,
        };
        return Seen is { } seen ? after with { Seen = seen } : after;
    }

    internal sealed record KeepChange : VisitorChange;

    internal sealed record RemoveChange : VisitorChange;

    internal sealed record PutChange(DinosaurRecord Dinosaur) : VisitorChange;

    internal sealed record ReleaseChange(DinosaurRecord Kept) : VisitorChange;

    internal sealed record RefuseChange(ApiError Error) : VisitorChange;
}

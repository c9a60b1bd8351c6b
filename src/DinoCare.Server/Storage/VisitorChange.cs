using DinoCare.Server.Api;

namespace DinoCare.Server.Storage;

/// <summary>What a signed operation decides, given the visitor as stored inside the transaction. A change
/// that is done adds its <see cref="Log"/> entries to the life log and its <see cref="CalledKind"/> to the
/// visitor's atlas in the same transaction; a refusal adds nothing.</summary>
internal abstract record VisitorChange
{
    public IReadOnlyList<LifeLogEntry> Log { get; init; } = [];

    /// <summary>A kind the visitor called to the front in the park and when, or null.</summary>
    public (string KindId, long Time)? CalledKind { get; init; }

    /// <summary>This change with <paramref name="entries"/> added to the life log after its own.</summary>
    public VisitorChange Logging(params IEnumerable<LifeLogEntry> entries) => this with { Log = [.. Log, .. entries] };

    public static VisitorChange Keep { get; } = new KeepChange();
    public static VisitorChange Remove { get; } = new RemoveChange();

    public static VisitorChange Put(DinosaurRecord dinosaur) => new PutChange(dinosaur);

    public static VisitorChange Refuse(ApiError error) => new RefuseChange(error);

    internal sealed record KeepChange : VisitorChange;

    internal sealed record RemoveChange : VisitorChange;

    internal sealed record PutChange(DinosaurRecord Dinosaur) : VisitorChange;

    internal sealed record RefuseChange(ApiError Error) : VisitorChange;
}

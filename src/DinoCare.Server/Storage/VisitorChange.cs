using DinoCare.Server.Api;

namespace DinoCare.Server.Storage;

/// <summary>What a signed operation decides, given the visitor as stored inside the transaction.</summary>
internal abstract record VisitorChange
{
    public static VisitorChange Keep { get; } = new KeepChange();
    public static VisitorChange Remove { get; } = new RemoveChange();

    public static VisitorChange Put(DinosaurRecord dinosaur) => new PutChange(dinosaur);

    public static VisitorChange Refuse(ApiError error) => new RefuseChange(error);

    internal sealed record KeepChange : VisitorChange;

    internal sealed record RemoveChange : VisitorChange;

    internal sealed record PutChange(DinosaurRecord Dinosaur) : VisitorChange;

    internal sealed record RefuseChange(ApiError Error) : VisitorChange;
}

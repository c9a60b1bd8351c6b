using DinoCare.Server.Api;

namespace DinoCare.Server.Storage;

/// <summary>The result of a signed operation: the visitor afterwards, or why nothing was done.</summary>
internal readonly record struct StoreOutcome(VisitorRecord? Visitor, ApiError? Error)
{
    public static StoreOutcome Done(VisitorRecord visitor) => new(visitor, null);

    public static StoreOutcome Refused(ApiError error) => new(null, error);
}

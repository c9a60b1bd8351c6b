using DinoCare.Server.Api;

namespace DinoCare.Server.Storage;

/// <summary>The result of a signed operation: the visitor afterwards, or why nothing was done. A call with an
/// action id also has the action's answer: the one just kept, or the one kept the first time.</summary>
internal readonly record struct StoreOutcome(VisitorRecord? Visitor, ApiError? Error)
{
    public StoredAnswer? Answer { get; init; }

    public static StoreOutcome Done(VisitorRecord visitor) => new(visitor, null);

    public static StoreOutcome Refused(ApiError error) => new(null, error);

    public static StoreOutcome Repeated(StoredAnswer answer) => new(null, null) { Answer = answer };
}

namespace DinoCare.Server.Storage;

/// <summary>
/// The client's id of a changing request, applied once per visitor: the first time, <see cref="Render"/> turns
/// the outcome into the answer, which is kept with the id in the same transaction as the change; a repeat of
/// the id (a Retry, from this instance or another, before or after a restart) changes nothing and gets the
/// kept answer back.
/// </summary>
internal sealed record ActionClaim(string ActionId, Func<StoreOutcome, StoredAnswer> Render);

namespace DinoCare.Server.Storage;

/// <summary>A nonce a signed request uses, recorded in the same transaction as the request's work.</summary>
internal readonly record struct NonceClaim(string UserId, string Nonce, long Timestamp);

namespace DinoCare.Server.Storage;

/// <summary>A visitor's signing token and when it stops being accepted (Unix seconds).</summary>
internal sealed record SessionRecord(string Token, long Expire);

namespace DinoCare.Server.Hosting;

/// <summary>What a request line holds: never the query (nonce, signature) nor any header (host token).</summary>
internal readonly record struct RequestLogEntry(long UnixMilliseconds, string Method, string Path, int Status, double Milliseconds);

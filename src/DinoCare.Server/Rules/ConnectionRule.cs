namespace DinoCare.Server.Rules;

/// <summary>What the server allows a connection. At most <see cref="Max"/> connections are open at once (and
/// never more than the process's limit of open files leaves room for); a new connection beyond them closes the
/// one that has waited longest without a request, or is closed itself when every connection is in a request.
/// An answer that the client takes more slowly than <see cref="MinBytesPerSecond"/> (after
/// <see cref="GraceSeconds"/>) ends its connection.</summary>
internal sealed record ConnectionRule
{
    public int Max { get; init; } = 10_000;
    public int MinBytesPerSecond { get; init; } = 8192;
    public int GraceSeconds { get; init; } = 10;
}

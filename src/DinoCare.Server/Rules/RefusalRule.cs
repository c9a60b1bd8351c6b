namespace DinoCare.Server.Rules;

/// <summary>What a connection that keeps sending refused credentials (bad signatures, stale timestamps,
/// replays, malformed signed queries, bad host tokens) gets: the first <see cref="AnsweredAtOnce"/> refusals
/// on it are answered at once; each later one is held <see cref="HoldMilliseconds"/> before its answer, which
/// costs the server a timer and no work; from the <see cref="CloseAfter"/>th on, the refusal's answer closes
/// the connection. A client that signs correctly never gets there. Zero turns a part off.</summary>
internal sealed record RefusalRule
{
    public int AnsweredAtOnce { get; init; } = 8;
    public int HoldMilliseconds { get; init; } = 250;
    public int CloseAfter { get; init; } = 64;
}

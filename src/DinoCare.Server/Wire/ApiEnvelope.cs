namespace DinoCare.Server.Wire;

/// <summary>Every game-API answer: <c>code</c> 0 with <c>data</c>, or a non-zero code and a short message.</summary>
public sealed record ApiEnvelope<T>
{
    public int Code { get; init; }
    public string Message { get; init; } = "";
    public T? Data { get; init; }
}

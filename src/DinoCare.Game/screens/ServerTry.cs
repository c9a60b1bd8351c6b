namespace DinoCare.Game;

/// <summary>
/// One request that <see cref="ServerRetry"/> keeps trying: the request reports an answer with
/// <see cref="Answer"/> or a refusal (the server answered, but with a non-zero code or a body that is not
/// what was asked for) with <see cref="Refuse"/>. Only the first report counts; once it is in, the try is
/// over and later answers, from earlier tries, are to be dropped.
/// </summary>
public sealed class ServerTry
{
    private readonly Action? mOnAnswer;
    private bool mAnswered;
    private string? mRefusal;

    internal ServerTry(Action? onAnswer) => mOnAnswer = onAnswer;

    /// <summary>An answer or a refusal has come in.</summary>
    public bool IsOver => mAnswered || mRefusal != null;

    /// <summary>Why the server refused; none unless it did.</summary>
    public string? Refusal => mRefusal;

    public void Answer()
    {
        if (IsOver)
        {
            return;
        }

        mAnswered = true;
        mOnAnswer?.Invoke();
    }

    public void Refuse(string reason)
    {
        if (IsOver)
        {
            return;
        }

        mRefusal = reason;
    }

    /// <summary>Retry after a refusal: the tries start over.</summary>
    internal void Reset() => mRefusal = null;
}

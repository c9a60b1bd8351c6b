namespace DinoCare.Game;

/// <summary>
/// One request that <see cref="ServerRetry"/> keeps trying: the request reports an answer with
/// <see cref="Answer"/>, a refusal (the server answered, but with a non-zero code or a body that is not
/// what was asked for) with <see cref="Refuse"/>, or that this try failed without an answer (no connection, a cut
/// connection, an answer too large, the time-out) with <see cref="Fail"/>, which ends the try at once instead of
/// at the time-out. Only the first answer or refusal counts; once it is in, the request is over and later answers,
/// from earlier tries, are to be dropped. A failure counts only for the try that made the request.
/// </summary>
public sealed class ServerTry
{
    private readonly Action? mOnAnswer;
    private bool mAnswered;
    private string? mRefusal;
    private int mTry;
    private string? mFailure;
    private Action<string> mFail = _ => { };

    internal ServerTry(Action? onAnswer) => mOnAnswer = onAnswer;

    internal ServerTry(Action? onAnswer, string actionId)
    {
        mOnAnswer = onAnswer;
        ActionId = actionId;
    }

    /// <summary>
    /// The client's id of the change this request makes, the same in every try and after every Retry, so that
    /// the server applies it once; none for a request that changes nothing.
    /// </summary>
    public string? ActionId { get; }

    /// <summary>The change was sent and is not confirmed yet.</summary>
    public bool IsPending => ActionId != null && !mAnswered;

    /// <summary>An answer or a refusal has come in.</summary>
    public bool IsOver => mAnswered || mRefusal != null;

    /// <summary>Why the server refused; none unless it did.</summary>
    public string? Refusal => mRefusal;

    /// <summary>Why the current try failed; none while it may still be answered.</summary>
    public string? Failure => mFailure;

    /// <summary>Reports that the request of the current try failed; a report from an earlier try's request is dropped.</summary>
    public Action<string> Fail => mFail;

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

    /// <summary>A new try begins: its request's failure is the one that counts from now on.</summary>
    internal void BeginTry()
    {
        int now = ++mTry;
        mFailure = null;
        mFail = reason =>
        {
            if (now == mTry && !IsOver)
            {
                mFailure = reason;
            }
        };
    }

    /// <summary>Retry after a refusal: the tries start over.</summary>
    internal void Reset() => mRefusal = null;
}

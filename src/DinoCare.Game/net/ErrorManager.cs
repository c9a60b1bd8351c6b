namespace DinoCare.Game;

/// <summary>Reserved for central error handling; answers with a non-zero code are only logged today.</summary>
public sealed class ErrorManager : Singleton<ErrorManager>
{
    /// <summary>Does nothing.</summary>
    public void HandleError(int code)
    {
        _ = code;
    }
}

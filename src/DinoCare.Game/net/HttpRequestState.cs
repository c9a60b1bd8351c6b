namespace DinoCare.Game;

/// <summary>How a request ended.</summary>
public enum HttpRequestState
{
    /// <summary>Not ended yet.</summary>
    Pending = 0,

    /// <summary>An answer arrived, whatever its HTTP status.</summary>
    Finished = 1,

    /// <summary>The exchange failed (no connection, broken connection, ...).</summary>
    Error = 2,

    /// <summary>Stopped by <see cref="HttpRequest.Abort"/>.</summary>
    Aborted = 3,

    /// <summary>No connection within the connection time-out.</summary>
    ConnectionTimedOut = 4,

    /// <summary>No complete answer within the request time-out.</summary>
    TimedOut = 5,
}

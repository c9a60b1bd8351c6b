namespace DinoCare.EndToEnd.Tests.Support;

/// <summary>How a <see cref="FaultProxy"/> breaks the requests its plan picks.</summary>
public enum RequestFault
{
    /// <summary>Passed on unchanged.</summary>
    None = 0,

    /// <summary>The connection is reset at once; the server never sees the request (as if it were down).</summary>
    Down,

    /// <summary>The server answers, and the answer is held past the game's time-out.</summary>
    Slow,

    /// <summary>The server acts on the request; the game gets 500 with an HTML page.</summary>
    ServerError,

    /// <summary>The server acts on the request; the game gets 200 with an HTML page instead of JSON.</summary>
    NotJson,

    /// <summary>The server acts on the request; the game gets an answer announced as 256 MiB.</summary>
    Huge,

    /// <summary>The server acts on the request; the connection is cut half-way through its answer.</summary>
    Cut,
}

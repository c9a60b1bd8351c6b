namespace DinoCare.Engine.Services;

/// <summary>How serious a log line is. Lines of every level reach every sink.</summary>
public enum LogLevel
{
    /// <summary>Normal progress: start-up steps, requests, timings.</summary>
    Info,

    /// <summary>Something unexpected that the game works around.</summary>
    Warning,

    /// <summary>Something failed: a request, a file, a save.</summary>
    Error,
}

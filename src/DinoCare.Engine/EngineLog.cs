namespace DinoCare.Engine;

/// <summary>
/// Where the engine's own warnings and errors go. The application points <see cref="Sink"/> at its
/// log; until then lines go to standard error.
/// </summary>
public static class EngineLog
{
    /// <summary>Receives (level, line); level is "info", "warning" or "error".</summary>
    public static Action<string, string>? Sink { get; set; }

    public static void Info(string message) => Write("info", message);

    public static void Warning(string message) => Write("warning", message);

    public static void Error(string message) => Write("error", message);

    private static void Write(string level, string message)
    {
        var sink = Sink;
        if (sink != null)
        {
            sink(level, message);
        }
        else
        {
            Console.Error.WriteLine($"[{level}] {message}");
        }
    }
}

namespace DinoCare.App;

/// <summary>The game cannot be launched as asked; the message says why, for the player.</summary>
public sealed class LaunchException(string message, int exitCode, Exception? inner = null) : Exception(message, inner)
{
    /// <summary>The process's exit code for this failure.</summary>
    public int ExitCode { get; } = exitCode;
}

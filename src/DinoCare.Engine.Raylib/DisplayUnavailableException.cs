namespace DinoCare.Engine.Raylib;

/// <summary>Thrown when a window is asked for on a machine without a display (run with --headless there).</summary>
public sealed class DisplayUnavailableException : Exception
{
    public DisplayUnavailableException()
        : this("No display is available for a window.")
    {
    }

    public DisplayUnavailableException(string message)
        : base(message)
    {
    }

    public DisplayUnavailableException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}

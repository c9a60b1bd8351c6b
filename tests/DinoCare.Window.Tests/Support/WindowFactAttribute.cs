namespace DinoCare.Window.Tests.Support;

/// <summary>A fact that needs a display (DISPLAY or WAYLAND_DISPLAY); skipped elsewhere so a plain test run passes.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!HasDisplay)
        {
            Skip = NoDisplayReason;
        }
    }

    /// <summary>Why a window test is skipped.</summary>
    public const string NoDisplayReason = "No display: run under xvfb-run to include the window tests.";

    public static bool HasDisplay =>
        !OperatingSystem.IsLinux()
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
}

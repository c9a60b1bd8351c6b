namespace DinoCare.Window.Tests.Support;

/// <summary>A theory that needs a display; skipped elsewhere, like <see cref="WindowFactAttribute"/>.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (!WindowFactAttribute.HasDisplay)
        {
            Skip = "No display: run under xvfb-run to include the window tests.";
        }
    }
}

using System.Runtime.CompilerServices;
using DinoCare.Engine.Raylib;

namespace DinoCare.Window.Tests.Support;

/// <summary>
/// Keeps one connection to the X server open for as long as the tests run. A virtual X server such as
/// Xvfb resets itself whenever its last client leaves and refuses connections while it does, so without
/// this the window opened right after another one closed (here or in a game started by a test) could
/// find no display.
/// </summary>
internal static class DisplayHold
{
    private static X11Connection? _connection;

#pragma warning disable CA2255 // The hold must be in place before the first test opens or closes a window.
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Open()
    {
        if ((OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD()) && !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            try
            {
                _connection = X11Connection.Open();
            }
            catch (DisplayUnavailableException)
            {
                // The window tests then fail with the reason when they open their windows.
            }
        }
    }
}

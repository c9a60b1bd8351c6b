using System.Runtime.InteropServices;

namespace DinoCare.Engine.Raylib;

/// <summary>
/// A connection of our own to the X server, opened before the window and held until after it closes.
/// The window library ignores a failed connection and goes on to call OpenGL through whatever function
/// pointers an earlier window left behind, which ends the process; connecting first turns that into a
/// <see cref="DisplayUnavailableException"/>. Holding the connection also keeps a virtual X server from
/// resetting itself between one window closing and the next opening (it resets when its last client
/// leaves, and refuses connections while it does).
/// </summary>
public sealed partial class X11Connection : IDisposable
{
    private const string LibX11 = "libX11.so.6";
    private nint _display;

    private X11Connection(nint display) => _display = display;

    /// <summary>Connects to the display DISPLAY names.</summary>
    /// <exception cref="DisplayUnavailableException">No X server answers there, or there is no X library.</exception>
    public static X11Connection Open()
    {
        string name = Environment.GetEnvironmentVariable("DISPLAY") ?? "";
        nint display;
        try
        {
            display = XOpenDisplay(0);
        }
        catch (DllNotFoundException e)
        {
            throw new DisplayUnavailableException($"The X library ({LibX11}) is missing, so no window can be opened.", e);
        }

        if (display == 0)
        {
            throw new DisplayUnavailableException(
                string.IsNullOrEmpty(name)
                    ? "No X display is named (DISPLAY is unset): run with --headless, or under a virtual display such as xvfb-run."
                    : $"Cannot connect to the X display {name}.");
        }

        return new X11Connection(display);
    }

    public void Dispose()
    {
        if (_display != 0)
        {
            _ = XCloseDisplay(_display);
            _display = 0;
        }
    }

    // A null name means the display DISPLAY names.
    [LibraryImport(LibX11)]
    private static partial nint XOpenDisplay(nint name);

    [LibraryImport(LibX11)]
    private static partial int XCloseDisplay(nint display);
}

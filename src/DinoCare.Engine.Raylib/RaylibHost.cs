using DinoCare.Engine.Audio;
using DinoCare.Engine.Raylib.Audio;
using DinoCare.Engine.Raylib.Input;
using Raylib_cs;

namespace DinoCare.Engine.Raylib;

/// <summary>
/// Runs a runtime in a desktop window drawn through Raylib. Each frame it reads the window's size, focus
/// and minimised state into the runtime, steps the runtime by the real frame time, draws the 3D scene
/// through the main camera, and saves a requested screenshot of what was drawn. Create, run and dispose
/// it on the process's main thread; only one window can be open at a time.
/// </summary>
public sealed class RaylibHost : IDisposable
{
    private static int _openWindows;
    private readonly GpuResources _resources;
    private readonly SceneRenderer _renderer;
    private readonly Queue<string> _screenshots = new();
    private readonly RaylibInput _input;
    private readonly UI.RaylibUiRenderer _ui;
    private readonly RaylibAudioBackend? _audio;
    private readonly X11Connection? _x11;
    private bool _closeRequested;
    private bool _focusSeen;
    private bool _disposed;

    /// <summary>Opens the window.</summary>
    /// <exception cref="DisplayUnavailableException">There is no display to open a window on.</exception>
    public RaylibHost(EngineRuntime runtime, RaylibWindowOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        Runtime = runtime;
        Options = options ?? new RaylibWindowOptions();
        if (!IsDisplayAvailable)
        {
            throw new DisplayUnavailableException(
                "No display is available (DISPLAY and WAYLAND_DISPLAY are unset): run with --headless, or under a virtual display such as xvfb-run.");
        }

        if (Interlocked.Increment(ref _openWindows) != 1)
        {
            Interlocked.Decrement(ref _openWindows);
            throw new InvalidOperationException("A window is already open; Raylib draws one window per process.");
        }

        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            try
            {
                _x11 = X11Connection.Open();
            }
            catch (DisplayUnavailableException)
            {
                Interlocked.Decrement(ref _openWindows);
                throw;
            }
        }

        Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.VSyncHint;
        if (Options.Resizable)
        {
            flags |= ConfigFlags.ResizableWindow;
        }

        UsesMultisampling = SoftwareRendering.UsesMultisampling(Options.Antialiasing);
        if (UsesMultisampling)
        {
            flags |= ConfigFlags.Msaa4xHint;
        }

        Raylib_cs.Raylib.SetConfigFlags(flags);
        SoftwareRendering.LimitRasteriserThreads();
        Raylib_cs.Raylib.InitWindow(Math.Max(1, Options.Width), Math.Max(1, Options.Height), Options.Title);
        if (!Raylib_cs.Raylib.IsWindowReady())
        {
            _x11?.Dispose();
            Interlocked.Decrement(ref _openWindows);
            throw new DisplayUnavailableException("The window could not be opened (no usable OpenGL 3.3 display).");
        }

        Raylib_cs.Raylib.SetWindowMinSize(RaylibWindowOptions.MinimumSide, RaylibWindowOptions.MinimumSide);
        if (Options.Position is { } position && ShowsOnDesktop(position, Options.Width))
        {
            Raylib_cs.Raylib.SetWindowPosition(position.X, position.Y);
        }

        Raylib_cs.Raylib.SetTargetFPS(Options.TargetFps);
        Raylib_cs.Raylib.SetExitKey(KeyboardKey.Null);
        try
        {
            _resources = new GpuResources(blendMipmaps: !SoftwareRendering.IsExpectedHere);
            _renderer = new SceneRenderer(_resources, Options.Shadows);
        }
        catch
        {
            Raylib_cs.Raylib.CloseWindow();
            _x11?.Dispose();
            Interlocked.Decrement(ref _openWindows);
            throw;
        }

        _input = new RaylibInput(runtime);
        _ui = new UI.RaylibUiRenderer();
        if (Options.Audio)
        {
            _audio = RaylibAudioBackend.TryCreate();
            if (_audio != null)
            {
                AudioSystem.For(runtime).Backend = _audio;
            }
        }

        ReadWindowSize();
    }

    /// <summary>
    /// Whether a window could be opened: on Linux a display server must be named by DISPLAY or
    /// WAYLAND_DISPLAY (without one, opening a window would end the process).
    /// </summary>
    public static bool IsDisplayAvailable
    {
        get
        {
            if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
            {
                return true;
            }

            return !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
                || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
        }
    }

    public EngineRuntime Runtime { get; }

    public RaylibWindowOptions Options { get; }

    /// <summary>Whether the window was opened with four samples a pixel (see <see cref="RaylibWindowOptions.Antialiasing"/>).</summary>
    public bool UsesMultisampling { get; }

    /// <summary>Frames run and drawn so far by this host.</summary>
    public long FramesDrawn { get; private set; }

    /// <summary>The window's top-left corner on the desktop, in pixels, as the system reports it.</summary>
    public (int X, int Y) WindowPosition
    {
        get
        {
            var p = Raylib_cs.Raylib.GetWindowPosition();
            return ((int)MathF.Round(p.X), (int)MathF.Round(p.Y));
        }
    }

    /// <summary>True once the window was closed by the user or by <see cref="RequestClose"/>.</summary>
    public bool IsClosing => _closeRequested || _disposed || Raylib_cs.Raylib.WindowShouldClose();

    /// <summary>Raised after a requested screenshot was written (path, and whether it succeeded).</summary>
    public event Action<string, bool>? ScreenshotSaved;

    /// <summary>
    /// Saves a PNG of the next frame, once it has been drawn, to <paramref name="path"/> (its folder is
    /// created when missing).
    /// </summary>
    public void RequestScreenshot(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        _screenshots.Enqueue(Path.GetFullPath(path));
    }

    /// <summary>Ends the loop before the next frame.</summary>
    public void RequestClose() => _closeRequested = true;

    /// <summary>Runs and draws one frame; false (and nothing done) once the window is closing.</summary>
    public bool RunFrame()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (IsClosing)
        {
            return false;
        }

        ReadWindowSize();
        ReadWindowState();
        _input.Poll();
        Runtime.Step(Raylib_cs.Raylib.GetFrameTime());

        Raylib_cs.Raylib.BeginDrawing();
        _renderer.Draw(Runtime);
        _ui.Draw(Runtime);
        if (_screenshots.Count > 0)
        {
            SaveScreenshots();
        }

        Raylib_cs.Raylib.EndDrawing();
        FramesDrawn++;
        return true;
    }

    /// <summary>Runs frames until the window closes.</summary>
    public void Run()
    {
        while (RunFrame())
        {
        }
    }

    /// <summary>Frees what was uploaded to the GPU and closes the window.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        if (_audio != null)
        {
            AudioSystem.For(Runtime).Backend = SilentAudioBackend.Instance;
            _audio.Dispose();
        }

        _ui.Dispose();
        _renderer.Dispose();
        _resources.Dispose();
        Raylib_cs.Raylib.CloseWindow();
        _x11?.Dispose();
        Interlocked.Decrement(ref _openWindows);
    }

    /// <summary>
    /// Whether a window placed at <paramref name="position"/> keeps at least
    /// <see cref="RaylibWindowOptions.VisibleMargin"/> pixels of its title edge on the current monitor
    /// (a monitor of unknown size takes any place).
    /// </summary>
    private static bool ShowsOnDesktop((int X, int Y) position, int width)
    {
        int monitor = Raylib_cs.Raylib.GetCurrentMonitor();
        int w = Raylib_cs.Raylib.GetMonitorWidth(monitor);
        int h = Raylib_cs.Raylib.GetMonitorHeight(monitor);
        const int margin = RaylibWindowOptions.VisibleMargin;
        return w <= 0 || h <= 0
            || (position.X <= w - margin && position.Y <= h - margin && position.X + width >= margin && position.Y >= 0);
    }

    private void ReadWindowSize()
    {
        Runtime.ScreenWidth = Raylib_cs.Raylib.GetScreenWidth();
        Runtime.ScreenHeight = Raylib_cs.Raylib.GetScreenHeight();
    }

    private void ReadWindowState()
    {
        bool focused = Raylib_cs.Raylib.IsWindowFocused();

        // A window that has never had focus (as on a display without a window manager) counts as focused,
        // so that the game does not start out believing it is in the background.
        _focusSeen |= focused;
        if (_focusSeen)
        {
            Runtime.SetFocus(focused);
        }

        Runtime.SetPaused(Raylib_cs.Raylib.IsWindowMinimized());
    }

    private unsafe void SaveScreenshots()
    {
        // Flush Raylib's pending draw batch so the read sees the whole frame.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib_cs.Raylib.LoadImageFromScreen();
        try
        {
            while (_screenshots.TryDequeue(out var path))
            {
                bool ok;
                try
                {
                    var folder = Path.GetDirectoryName(path);
                    if (!string.IsNullOrEmpty(folder))
                    {
                        Directory.CreateDirectory(folder);
                    }

                    ok = image.Data != null && Raylib_cs.Raylib.ExportImage(image, path);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    EngineLog.Error($"Cannot save screenshot {path}: {e.Message}");
                    ok = false;
                }

                if (!ok)
                {
                    EngineLog.Error($"Screenshot {path} was not written.");
                }

                ScreenshotSaved?.Invoke(path, ok);
            }
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(image);
        }
    }
}

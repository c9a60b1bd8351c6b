using DinoCare.Engine.Services;

namespace DinoCare.App;

/// <summary>
/// The window's size and place on the desktop as kept in the settings store ("window_width",
/// "window_height", "window_x", "window_y"), so the game opens as it was left. A size outside
/// <see cref="MinimumSide"/> .. <see cref="MaximumSide"/> is not used; a place is kept only beside a size (the
/// window's host uses it only where the window still shows on the desktop).
/// </summary>
public readonly record struct WindowPlacement(int Width, int Height, int? X, int? Y)
{
    public const string WIDTH_KEY = "window_width";
    public const string HEIGHT_KEY = "window_height";
    public const string X_KEY = "window_x";
    public const string Y_KEY = "window_y";

    /// <summary>Smallest side used, in pixels (as small as the window can be dragged).</summary>
    public const int MinimumSide = Engine.Raylib.RaylibWindowOptions.MinimumSide;

    /// <summary>Largest side used, in pixels.</summary>
    public const int MaximumSide = 16384;

    /// <summary>The kept placement, or none when no usable size is kept.</summary>
    public static WindowPlacement? Load(SettingsStore settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        if (!settings.TryGetInt(WIDTH_KEY, out int w) || !settings.TryGetInt(HEIGHT_KEY, out int h)
            || w is < MinimumSide or > MaximumSide || h is < MinimumSide or > MaximumSide)
        {
            return null;
        }

        bool placed = settings.TryGetInt(X_KEY, out int x) & settings.TryGetInt(Y_KEY, out int y);
        return placed ? new WindowPlacement(w, h, x, y) : new WindowPlacement(w, h, null, null);
    }

    /// <summary>Keeps this placement (a place only when known), marking the store for its end-of-frame write.</summary>
    public void Save(SettingsStore settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        settings.SetInt(WIDTH_KEY, Width);
        settings.SetInt(HEIGHT_KEY, Height);
        if (X is { } x && Y is { } y)
        {
            settings.SetInt(X_KEY, x);
            settings.SetInt(Y_KEY, y);
        }
    }
}

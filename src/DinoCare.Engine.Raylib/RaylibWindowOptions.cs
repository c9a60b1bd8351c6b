namespace DinoCare.Engine.Raylib;

/// <summary>How <see cref="RaylibHost"/> opens its window.</summary>
public sealed record RaylibWindowOptions
{
    /// <summary>Portrait, like a phone held upright.</summary>
    public const int DefaultWidth = 450;

    public const int DefaultHeight = 800;

    /// <summary>Frames per second the loop is capped at.</summary>
    public const int DefaultTargetFps = 60;

    /// <summary>Smallest size the window can be dragged to, in pixels.</summary>
    public const int MinimumSide = 160;

    public int Width { get; init; } = DefaultWidth;

    public int Height { get; init; } = DefaultHeight;

    /// <summary>How much of a window placed by <see cref="Position"/> must stay on the monitor for the place to be used.</summary>
    public const int VisibleMargin = 64;

    /// <summary>
    /// Where the window's top-left corner goes on the desktop; the system places it when unset, or when the
    /// window would show less than <see cref="VisibleMargin"/> pixels of itself there.
    /// </summary>
    public (int X, int Y)? Position { get; init; }

    public string Title { get; init; } = "DinoCare";

    public int TargetFps { get; init; } = DefaultTargetFps;

    public bool Resizable { get; init; } = true;

    /// <summary>Smoothing of edges (four samples a pixel, where it is affordable).</summary>
    public Antialiasing Antialiasing { get; init; } = Antialiasing.Auto;

    /// <summary>Draw the sun's shadows (within the light's shadow distance).</summary>
    public bool Shadows { get; init; } = true;

    /// <summary>Open the audio device (sources stay silent, with the same timing, when there is none).</summary>
    public bool Audio { get; init; } = true;
}

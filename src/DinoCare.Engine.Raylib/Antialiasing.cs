namespace DinoCare.Engine.Raylib;

/// <summary>How the window smooths the edges of what it draws: a quality setting.</summary>
public enum Antialiasing
{
    /// <summary>Four samples a pixel on a graphics card; none when drawing falls to a software rasteriser.</summary>
    Auto,

    /// <summary>No smoothing (cheapest).</summary>
    Off,

    /// <summary>Four samples a pixel, wherever the window is drawn.</summary>
    Multisample,
}

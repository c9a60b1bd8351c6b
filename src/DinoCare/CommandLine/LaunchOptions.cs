namespace DinoCare.CommandLine;

/// <summary>What the game was started with.</summary>
public sealed record LaunchOptions
{
    /// <summary>Run without a window, in real time.</summary>
    public bool Headless { get; init; }

    /// <summary>The persistent-data folder; null for the platform's default.</summary>
    public string? DataDir { get; init; }

    /// <summary>Folder that receives a PNG of the window at each state reached and when the game quits.</summary>
    public string? ScreenshotDir { get; init; }

    /// <summary>Quit with exit code 0 once this state is reached.</summary>
    public string? UntilState { get; init; }

    /// <summary>With <see cref="UntilState"/>: quit with <see cref="ExitCodes.Timeout"/> when the state has not been reached after this many seconds.</summary>
    public double? TimeoutSeconds { get; init; }

    /// <summary>Quit with exit code 0 after this many frames.</summary>
    public int? Frames { get; init; }

    /// <summary>Print the usage and quit.</summary>
    public bool ShowHelp { get; init; }
}

using DinoCare.App;
using DinoCare.Engine.Raylib;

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

    /// <summary>
    /// With <see cref="UntilState"/>: once the state is reached, run this many more frames, print what each
    /// frame cost (CPU, frames per second, bytes allocated) and quit with exit code 0.
    /// </summary>
    public int? BenchFrames { get; init; }

    /// <summary>With <see cref="BenchFrames"/> at the park: a stand-in herd of twelve dinosaurs to measure the frame with; null for none.</summary>
    public Bench.BenchHerdPlacement? BenchHerd { get; init; }

    /// <summary>Smoothing of the window's edges: a quality setting (auto: none on a software rasteriser).</summary>
    public Antialiasing Antialiasing { get; init; } = Antialiasing.Auto;

    /// <summary>The game server to play against instead of the embedded one (its base address).</summary>
    public string? Server { get; init; }

    /// <summary>The visitor to launch as; null for the local profile's.</summary>
    public string? User { get; init; }

    /// <summary>The host token to launch with; null to have the embedded server issue one.</summary>
    public string? Token { get; init; }

    /// <summary>The launch language: 0 Chinese, 1 English; null for the local profile's.</summary>
    public int? Language { get; init; }

    /// <summary>The host's server environment number; null for the local profile's.</summary>
    public int? ServerMode { get; init; }

    /// <summary>The QR-code link the host was opened with; null for the local profile's (normally none).</summary>
    public string? QrCode { get; init; }

    /// <summary>Host messages ("ChangeLanguage 1", "GetQrCode LINK") delivered once the game has started; null for none.</summary>
    public IReadOnlyList<string>? Messages { get; init; }

    /// <summary>The network the game is told it is on; null for what the machine's interfaces say.</summary>
    public NetworkChoice? Network { get; init; }

    /// <summary>Seconds a request to the server may take before it is tried again (<c>--answer-timeout</c>); null for the game's own.</summary>
    public double? AnswerTimeout { get; init; }

    /// <summary>The waits before each new try of a request (<c>--retry-delays</c>); null for the game's own.</summary>
    public IReadOnlyList<double>? RetryDelays { get; init; }

    /// <summary>The steps of the <c>--script</c> file (waits on states, taps on UI elements); null for none.</summary>
    public IReadOnlyList<ScriptStep>? Script { get; init; }

    /// <summary>The window's size in pixels (<c>--size WxH</c>); null for the default portrait size.</summary>
    public (int Width, int Height)? Size { get; init; }

    /// <summary>Every log line on the console too (without it: warnings, errors and one line per state).</summary>
    public bool Verbose { get; init; }

    /// <summary>Print the usage and quit.</summary>
    public bool ShowHelp { get; init; }
}

namespace DinoCare.Game;

/// <summary>
/// What the launch hands the game, in one record given to <see cref="App"/> before it starts
/// (<see cref="App.mLaunch"/>): the deployment's server addresses per environment and its content server, the
/// QR-code link prefix, the persistent-data folder, the network to report instead of the interfaces', and the
/// retry timings of the start-up requests and the splash downloads. Nothing changes it once the game runs.
/// </summary>
public sealed record LaunchSettings
{
    /// <summary>The settings of a launch that sets none: every address on the loopback development server.</summary>
    public static readonly LaunchSettings DEFAULT = new();

    /// <summary>Development game-API gateway, plain HTTP; no server mode selects it.</summary>
    public string SERVER_URL_DEV { get; init; } = "http://127.0.0.1:5080";

    /// <summary>Staging game-API gateway; ends in "/test".</summary>
    public string SERVER_URL_STAGE { get; init; } = "http://127.0.0.1:5080" + Config.STAGE_PATH;

    /// <summary>Production game-API gateway.</summary>
    public string SERVER_URL_RELEASE { get; init; } = "http://127.0.0.1:5080";

    /// <summary>Acceptance-test game-API gateway.</summary>
    public string SERVER_URL_UAT { get; init; } = "http://127.0.0.1:5080";

    /// <summary>Development service-status file; no server mode selects it.</summary>
    public string URL_SERVICE_STATUS_DEV { get; init; } = "http://127.0.0.1:5080" + Config.SERVICE_STATUS_PATH;

    public string URL_SERVICE_STATUS_STAGE { get; init; } = "http://127.0.0.1:5080" + Config.SERVICE_STATUS_PATH;

    public string URL_SERVICE_STATUS_RELEASE { get; init; } = "http://127.0.0.1:5080" + Config.SERVICE_STATUS_PATH;

    public string URL_SERVICE_STATUS_UAT { get; init; } = "http://127.0.0.1:5080" + Config.SERVICE_STATUS_PATH;

    /// <summary>Base address of the bundle download server; a bundle is this, "/", <see cref="Config.AB_PLATFORM"/>, "/", its name.</summary>
    public string AB_SERVER_URL { get; init; } = "http://127.0.0.1:8888";

    /// <summary>The bundle version file on the content network.</summary>
    public string AB_VERSION_URL { get; init; } = "http://127.0.0.1:5080/game/upload/version.json";

    /// <summary>The splash bundle in the staging object store.</summary>
    public string AB_UI_SPLASH_URL { get; init; } = "http://127.0.0.1:5080/game/remote/Test/UI/ui_splash";

    /// <summary>The short-link prefix of the QR codes the game ships with, for a deployment that sets none.</summary>
    public const string DEFAULT_QR_LINK_PREFIX = "https://qr.dinocare.example/";

    /// <summary>
    /// The fixed address prefix of the messaging platform's short links that a scanned QR-code link may carry;
    /// removed from a link to leave its key.
    /// </summary>
    public string QR_LINK_PREFIX { get; init; } = DEFAULT_QR_LINK_PREFIX;

    /// <summary>
    /// The persistent-data folder for downloaded files; when not set, the folder of the runtime's settings
    /// store (which lives there).
    /// </summary>
    public string? PersistentDataPath { get; init; }

    /// <summary>The network to report whatever the interfaces say (<c>--network</c>); none to look at them.</summary>
    public NetworkReachability? Network { get; init; }

    /// <summary>Seconds of real time a start-up request may take before it counts as unanswered.</summary>
    public float AnswerTimeout { get; init; } = ServerRetry.DEFAULT_ANSWER_TIMEOUT;

    /// <summary>The waits (seconds) before each new try of a start-up request; their number is the number of new tries.</summary>
    public IReadOnlyList<float> RetryDelays { get; init; } = ServerRetry.DEFAULT_DELAYS;

    /// <summary>The splash downloader's waits (seconds) before each new try of a file; none for its own.</summary>
    public IReadOnlyList<float>? DownloadRetryDelays { get; init; }

    /// <summary>How long a download may receive nothing before its try fails; none for the downloader's own.</summary>
    public TimeSpan? DownloadIdleTimeout { get; init; }

    /// <summary>
    /// Every environment on one server (the embedded one, or one named on the command line): the game-API bases
    /// are <paramref name="baseAddress"/> (staging with "/test" after it), the status files are under it, and so
    /// are the version file and the splash bundle. A trailing "/" is dropped.
    /// </summary>
    public LaunchSettings WithServer(string baseAddress)
    {
        ArgumentNullException.ThrowIfNull(baseAddress);
        var b = baseAddress.TrimEnd('/');
        return this with
        {
            SERVER_URL_DEV = b,
            SERVER_URL_STAGE = b + Config.STAGE_PATH,
            SERVER_URL_RELEASE = b,
            SERVER_URL_UAT = b,
            URL_SERVICE_STATUS_DEV = b + Config.SERVICE_STATUS_PATH,
            URL_SERVICE_STATUS_STAGE = b + Config.SERVICE_STATUS_PATH,
            URL_SERVICE_STATUS_RELEASE = b + Config.SERVICE_STATUS_PATH,
            URL_SERVICE_STATUS_UAT = b + Config.SERVICE_STATUS_PATH,
            AB_VERSION_URL = b + "/game/upload/version.json",
            AB_UI_SPLASH_URL = b + "/game/remote/Test/UI/ui_splash",
        };
    }

    /// <summary>The game-API base of <paramref name="mode"/>: 1 production, 2 acceptance, anything else staging.</summary>
    public string GetServerUrl(int mode) => mode switch
    {
        GlobalManager.SERVER_MODE_RELEASE => SERVER_URL_RELEASE,
        GlobalManager.SERVER_MODE_UAT => SERVER_URL_UAT,
        _ => SERVER_URL_STAGE,
    };

    /// <summary>The status file of <paramref name="mode"/>, chosen as for <see cref="GetServerUrl(int)"/>.</summary>
    public string GetServiceStatusUrl(int mode) => mode switch
    {
        GlobalManager.SERVER_MODE_RELEASE => URL_SERVICE_STATUS_RELEASE,
        GlobalManager.SERVER_MODE_UAT => URL_SERVICE_STATUS_UAT,
        _ => URL_SERVICE_STATUS_STAGE,
    };
}

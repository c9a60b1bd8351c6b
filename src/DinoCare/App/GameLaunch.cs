using System.Collections;
using DinoCare.CommandLine;
using DinoCare.Deployment;
using DinoCare.Engine.Services;
using DinoCare.Game;
using DinoCare.Host;
using DinoCare.Welcome;

namespace DinoCare.App;

/// <summary>
/// What a run is launched with, made before the game starts: the deployment settings, the local profile,
/// the servers (the embedded one when none is configured), the game's launch settings (addresses, data folder,
/// network), the host's identity with its token, and the events file. Disposing it stops the embedded server.
/// </summary>
/// <remarks>
/// Each launch value comes from the first that says something: the command line, then (for the
/// grey-release flag) DINOCARE_GREY_RELEASE, then the local profile, then the settings file.
/// </remarks>
public sealed class GameLaunch : IAsyncDisposable
{
    /// <summary>How long the check that a configured server answers may take.</summary>
    public static readonly TimeSpan ServerCheckTimeout = TimeSpan.FromSeconds(10);

    private GameLaunch(HostIdentity identity, int serverMode, EventJournal events, EmbeddedServer? embedded, string statusUrl, LaunchSettings settings)
    {
        Settings = settings;
        Identity = identity;
        ServerMode = serverMode;
        Events = events;
        Embedded = embedded;
        StatusUrl = statusUrl;
    }

    public HostIdentity Identity { get; }

    /// <summary>What the game is launched with, handed to its App.</summary>
    public LaunchSettings Settings { get; }

    public int ServerMode { get; }

    public EventJournal Events { get; }

    /// <summary>The server run inside the executable, or null when the game plays against a configured one.</summary>
    public EmbeddedServer? Embedded { get; }

    /// <summary>The status file of the environment the server mode selects.</summary>
    public string StatusUrl { get; }

    /// <exception cref="LaunchException">The settings are not understood, the embedded server does not start, or a configured server has no host token.</exception>
    /// <param name="progress">Told what the first start is making and how far it is (for the welcome scene); null for nobody.</param>
    public static async Task<GameLaunch> PrepareAsync(LaunchOptions options, string dataFolder, IDictionary variables, TimeProvider clock, PreparationProgress? progress = null)
    {
        ArgumentNullException.ThrowIfNull(options);

        // The system's cryptography library is loaded on its first use, which takes a while: the host token's
        // signature (and the server's) would wait for it, so it loads beside the settings and the profile.
        _ = Task.Run(() => System.Security.Cryptography.HMACSHA256.HashData(new byte[32], "DinoCare"u8));
        DeploymentSettings settings;
        var settingsFile = DeploymentSettings.DefaultFile(variables);
        try
        {
            settings = DeploymentSettings.Load(settingsFile, variables);
        }
        catch (FormatException e)
        {
            throw new LaunchException($"the deployment settings are not understood: {e.Message}", ExitCodes.Failure, e);
        }

        Log.Info(settings.SourceFile != null ? $"deployment settings from {settings.SourceFile}" : $"no deployment settings file ({settingsFile})");
        var profile = LocalProfile.LoadOrCreate(dataFolder);
        progress?.SetLanguage(options.Language ?? profile.Language);
        var userId = options.User ?? profile.VisitorId;
        int serverMode = options.ServerMode ?? profile.ServerMode;
        var grey = (variables[DeploymentSettings.GreyReleaseVariable] as string) ?? profile.GreyRelease ?? settings.GreyRelease ?? "";

        EmbeddedServer? embedded = null;
        string token;
        long expires = 0;
        bool needsEmbedded = settings.NeedsEmbeddedServer(options.Server);
        BuildContent(dataFolder, needsEmbedded, progress);
        progress?.Report(PreparationStep.Done, 1.0);
        if (needsEmbedded)
        {
            // The port and the secret are taken now; the server readies itself beside the game's start, and
            // the game's first requests wait on the port until it does (see GameStarter for a start that fails).
            try
            {
                embedded = EmbeddedServer.Begin(dataFolder);
            }
            catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException or FormatException or System.Net.Sockets.SocketException)
            {
                throw new LaunchException(EmbeddedServerFailed(e), ExitCodes.Failure, e);
            }

            (token, expires) = embedded.IssueHostToken(userId, clock);
            if (options.Token != null)
            {
                token = options.Token;
                expires = 0;
            }
        }
        else
        {
            token = options.Token ?? throw new LaunchException(
                $"the server {options.Server ?? settings.Server ?? "of the deployment settings"} needs the visitor's host token: --token T (with --user ID)",
                ExitCodes.Usage);
        }

        var table = settings.Resolve(options.Server, embedded?.Address);
        var launchSettings = GameAddresses.Apply(LaunchSettings.DEFAULT, table, serverMode) with
        {
            QR_LINK_PREFIX = settings.QrLinkPrefix,
            PersistentDataPath = dataFolder,
            Network = options.Network switch
            {
                NetworkChoice.Carrier => NetworkReachability.ReachableViaCarrierDataNetwork,
                NetworkChoice.Lan => NetworkReachability.ReachableViaLocalAreaNetwork,
                NetworkChoice.None => NetworkReachability.NotReachable,
                _ => null,
            },
        };
        if (options.AnswerTimeout is { } answerTimeout)
        {
            launchSettings = launchSettings with { AnswerTimeout = (float)answerTimeout, DownloadIdleTimeout = TimeSpan.FromSeconds(answerTimeout) };
        }

        if (options.RetryDelays is { } delays)
        {
            launchSettings = launchSettings with { RetryDelays = [.. delays.Select(d => (float)d)], DownloadRetryDelays = [.. delays.Select(d => (float)d)] };
        }
        var environment = table[ServerEnvironment.ForServerMode(serverMode)];
        Log.Info($"server environment {ServerEnvironment.ForServerMode(serverMode)} (mode {serverMode}): game API {environment.Api}, status {environment.Status}, content {environment.Content}");

        var identity = new HostIdentity
        {
            UserId = userId,
            Token = token,
            ExpireTime = expires,
            Language = options.Language ?? profile.Language,
            AshEnv = grey,
            QrCode = options.QrCode ?? profile.QrCode,
        };
        var events = new EventJournal(dataFolder, clock, identity.MaskToken);
        events.Write("launch", ("user_id", identity.UserId), ("server", embedded != null ? "embedded " + embedded.Address : options.Server ?? settings.Server ?? "per environment"),
            ("user_info", identity.ToMaskedUserInfo()));
        return new GameLaunch(identity, serverMode, events, embedded, environment.Status!, launchSettings);
    }

    /// <summary>What the player is told when the embedded server cannot start.</summary>
    public static string EmbeddedServerFailed(Exception error)
    {
        ArgumentNullException.ThrowIfNull(error);
        return $"the embedded server does not start: {error.Message}";
    }

    /// <summary>The built-in store's generated part and, for the embedded server, its content, when missing or stale.</summary>
    private static void BuildContent(string dataFolder, bool forEmbeddedServer, PreparationProgress? progress)
    {
        try
        {
            GeneratedContent.EnsureBuiltIn(dataFolder, progress == null ? null : done => progress.Report(PreparationStep.Tables, done));
            if (forEmbeddedServer)
            {
                GeneratedContent.EnsureServerContent(dataFolder, progress == null ? null : done => progress.Report(PreparationStep.Content, done));
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            throw new LaunchException($"the game's content cannot be built: {e.Message}", ExitCodes.Failure, e);
        }
    }

    /// <summary>Null when the status file answers; otherwise what went wrong, for the player.</summary>
    public async Task<string?> CheckServerAsync()
    {
        using var http = new HttpClient { Timeout = ServerCheckTimeout };
        try
        {
            using var response = await http.GetAsync(new Uri(StatusUrl)).ConfigureAwait(false);
            return response.IsSuccessStatusCode
                ? null
                : $"the game server's status file {StatusUrl} answers HTTP {(int)response.StatusCode}";
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or UriFormatException)
        {
            return $"cannot reach the game server at {StatusUrl}: {e.Message}";
        }
    }

    public async ValueTask DisposeAsync()
    {
        Events.Dispose();
        if (Embedded != null)
        {
            await Embedded.DisposeAsync().ConfigureAwait(false);
        }
    }
}

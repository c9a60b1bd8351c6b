using DinoCare.Content.Splash;
using DinoCare.Content.Worlds;
using DinoCare.Engine.Scene;
using DinoCare.Game.Tests.App;
using DinoCare.Server;
using DinoCare.Server.Content;
using Microsoft.Extensions.Logging;

namespace DinoCare.Game.Tests.Screens.Splash;

/// <summary>
/// The start-up flow against the real server: a content folder holding the builder's splash bundle and world
/// bundle (and, when asked, one large treat file) with its catalogue, the server on a fixed loopback port so it
/// can be stopped and started again, and a headless game whose first scene carries the host bridge, the UI
/// manager, the bundle, asset and hot-patch managers and App.
/// </summary>
internal sealed class SplashFlowFixture : IAsyncDisposable
{
    public const string User = "visitor-splash";
    public const string TreatId = "treat-big";
    public const long FileTime = 1735689600;

    private readonly TempFolder _serverFolder = new();
    private GameServer? _server;
    private int _port;

    private SplashFlowFixture()
    {
    }

    public GameFixture Game { get; } = new();

    public TestHostBridge Host { get; private set; } = null!;

    public string Address => "http://127.0.0.1:" + _port.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public string ContentFolder => _serverFolder.File("content");

    public Game.App App { get; private set; } = null!;

    /// <summary>The host-bridge methods called so far.</summary>
    public List<string> HostCalls => Host.Instance!.Calls.Select(c => c.Method).ToList();

    /// <summary>The fixture, its game's runtime made in the caller's flow (so that the caller's managers are its own), and the server started.</summary>
    public static Task<SplashFlowFixture> StartAsync(int treatBytes = 0) => new SplashFlowFixture().StartAsyncCore(treatBytes);

    private async Task<SplashFlowFixture> StartAsyncCore(int treatBytes)
    {
        var f = this;
        f.WriteContent(treatBytes);
        await f.StartServerAsync();
        f.Game.Launch = LaunchSettings.DEFAULT.WithServer(f.Address) with
        {
            DownloadRetryDelays = [0.05f, 0.05f],
            RetryDelays = [0.05f, 0.05f],
            AnswerTimeout = 3f,
        };
        f.Host = new TestHostBridge(f.Game.Host.Runtime, $"{User}|{f._server!.IssueHostToken(User, TimeSpan.FromHours(1))}|1700003600|1|0|1|", serverMode: 0);
        return f;
    }

    /// <summary>The first scene, then App; start-up runs from the next frame.</summary>
    public void StartGame()
    {
        DinoCare.Engine.UI.UiSystem.For(Game.Host.Runtime).Fonts =
            new DinoCare.Engine.Text.FontLibrary(Repository.Fonts);
        var scene = new SceneObject("Scene", Game.Host.Runtime);
        scene.AddComponent<UIManager>(); // App makes the content managers itself
        App = Game.StartApp();
    }

    /// <summary>Starts the server: on a free port the first time, again on the same one after a stop (tried again while another test holds it).</summary>
    public async Task StartServerAsync()
    {
        GameServer? server = null;
        var address = await AddressInUse.RetryAsync(
            () =>
            {
                server = new GameServer();
                return server.StartAsync(new GameServerOptions
                {
                    Urls = ["http://127.0.0.1:" + _port.ToString(System.Globalization.CultureInfo.InvariantCulture)],
                    Database = _serverFolder.File("game.db"),
                    ContentDirectory = ContentFolder,
                    SecretFile = _serverFolder.File("server.secret"),
                    MinimumLogLevel = LogLevel.Warning,
                    ConfigureLogging = logging => logging.ClearProviders(),
                });
            },
            async () => await server!.DisposeAsync());
        _server = server;
        _port = address.Port;
    }

    public async Task StopServerAsync()
    {
        if (_server != null)
        {
            await _server.StopAsync();
            _server = null;
        }
    }

    public Task<bool> Until(Func<bool> condition, double seconds = 60) => Game.Until(condition, seconds);

    public UISplash? Splash => UIManager.Instance?.GetDialog(Config.UI_SPLASH)?.GetComponent<UISplash>();

    public UIDoor? Door => UIManager.Instance?.GetDialog(Config.UI_DOOR)?.GetComponent<UIDoor>();

    /// <summary>The server's files the game downloads, by item id.</summary>
    public Dictionary<string, string> ServedFiles { get; } = new(StringComparer.Ordinal);

    public async ValueTask DisposeAsync()
    {
        Host?.Dispose();
        Game.Dispose();
        await StopServerAsync();
        _serverFolder.Dispose();
    }

    private void WriteContent(int treatBytes)
    {
        var folder = ContentFolder;
        Directory.CreateDirectory(Path.Combine(folder, "android"));
        var splash = SplashBundle.WriteAll(Path.Combine(folder, "android"))[0];
        var world = WorldBundles.WriteAll(Path.Combine(folder, "android"))[0];
        var scenes = new List<CatalogueScene>
        {
            new() { Id = Config.AB_UI_SPLASH, Name = Config.AB_UI_SPLASH, File = Catalogued("android/" + splash.RelativePath, splash.Size) },
            new() { Id = Config.AB_VERSION_NAME, Name = Config.AB_VERSION_NAME, File = Catalogued("android/" + world.RelativePath, world.Size) },
        };
        ServedFiles[Config.AB_VERSION_NAME] = Path.Combine(folder, "android", world.RelativePath);
        ServedFiles[Config.AB_UI_SPLASH] = Path.Combine(folder, "android", splash.RelativePath);
        var props = new List<CatalogueProp>();
        if (treatBytes > 0)
        {
            var bytes = new byte[treatBytes];
            new Random(8).NextBytes(bytes);
            var path = Path.Combine(folder, "android", TreatId);
            File.WriteAllBytes(path, bytes);
            props.Add(new CatalogueProp { Id = TreatId, Kind = CatalogueProp.Treat, Name = "meat", File = Catalogued("android/" + TreatId, bytes.Length) });
            ServedFiles[TreatId] = path;
        }

        new ContentCatalogue { Scenes = scenes, Props = props }.Write(Path.Combine(folder, ContentCatalogue.FileName));
    }

    private CatalogueFile Catalogued(string relativePath, long size)
    {
        File.SetLastWriteTimeUtc(Path.Combine(ContentFolder, relativePath), DateTimeOffset.FromUnixTimeSeconds(FileTime).UtcDateTime);
        return new CatalogueFile { Path = relativePath, Size = size, Mtime = FileTime };
    }
}

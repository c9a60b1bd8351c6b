using System.Globalization;
using DinoCare.Server;
using DinoCare.Window.Tests.Support;
using Microsoft.Extensions.Logging;

namespace DinoCare.EndToEnd.Tests.Support;

/// <summary>
/// The real game server in the test process on a loopback port, serving the built content, with its own database;
/// optionally behind a <see cref="FaultProxy"/>, whose address it then hands out for the content links. It can be
/// stopped and started again on the same database, where the game still reaches it.
/// </summary>
public sealed class TestGameServer : IAsyncDisposable
{
    public const string User = "visitor-e2e";

    private readonly TempFolder _folder = new();
    private readonly string _contentFolder;
    private GameServer? _server;
    private int _port;
    private string? _publicUrl;

    /// <summary>The server's settings file (the game's numbers), or null for the settings shipped inside the server.</summary>
    private string? _settingsFile;

    private TestGameServer(string contentFolder) => _contentFolder = contentFolder;

    /// <summary>The server's own address, without a trailing "/".</summary>
    public string Address { get; private set; } = "";

    /// <summary>The proxy in front of it, when there is one.</summary>
    public FaultProxy? Proxy { get; private set; }

    /// <summary>Where the game is sent: the proxy when there is one, else the server.</summary>
    public string GameAddress => Proxy?.Address ?? Address;

    /// <summary>The server's clock: the machine's wall time (the game signs on it), its timestamps moved by the test.</summary>
    public SteppedClock Clock { get; } = SteppedClock.OnTheMachinesWallTime();

    /// <summary>The SQLite file, for the server's own commands.</summary>
    public string Database => Path.Combine(_folder.Path, "game.db");

    /// <summary>
    /// Starts the server on <paramref name="content"/>; with <paramref name="plan"/>, behind a proxy following it;
    /// with <paramref name="settingsFile"/>, on those settings instead of the ones shipped inside the server.
    /// </summary>
    public static async Task<TestGameServer> StartAsync(BuiltContent content, FaultPlan? plan = null, string? settingsFile = null)
    {
        ArgumentNullException.ThrowIfNull(content);
        var server = new TestGameServer(content.ContentFolder) { _settingsFile = settingsFile };
        try
        {
            if (plan != null)
            {
                // The proxy's port goes into the server's links, so the proxy listens first; both bind port 0 and
                // the proxy is pointed at the server once the server's port is known.
                server.Proxy = new FaultProxy(plan);
                await server.Proxy.StartAsync();
                server._publicUrl = server.Proxy.Address;
            }

            await server.StartServerAsync();
            return server;
        }
        catch
        {
            await server.DisposeAsync();
            throw;
        }
    }

    /// <summary>A host token for <see cref="User"/>.</summary>
    public string HostToken() => (_server ?? throw new InvalidOperationException("not running")).IssueHostToken(User, TimeSpan.FromHours(1));

    /// <summary>The game's arguments to play against this server (through the proxy when there is one).</summary>
    public string[] GameArguments() => ["--server", GameAddress, "--user", User, "--token", HostToken()];

    /// <summary>
    /// Runs the server's own <c>status</c> command on its database (<paramref name="arguments"/>: "--up" or "--down",
    /// optionally "--notice-zh URL --notice-en URL"); the running server answers with it within a second.
    /// </summary>
    public async Task SetStatusAsync(params string[] arguments)
    {
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        var start = new System.Diagnostics.ProcessStartInfo(string.IsNullOrEmpty(dotnet) ? "dotnet" : dotnet)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = _folder.Path,
        };
        foreach (var a in (string[])[Path.Combine(AppContext.BaseDirectory, "DinoCare.Server.dll"), "status", .. arguments, "--db", Database])
        {
            start.ArgumentList.Add(a);
        }

        using var process = System.Diagnostics.Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        await process.WaitForExitAsync(timeout.Token);
        Assert.True(process.ExitCode == 0, $"status {string.Join(' ', arguments)}: exit code {process.ExitCode}\n{await output}\n{await errors}");

        // The server reads the stored status again once its last read is a second old: step past that.
        Clock.Advance(TimeSpan.FromSeconds(1));
        var wanted = arguments.Contains("--up") ? "\"status\":1" : "\"status\":0";
        using var http = new HttpClient();
        var answer = await http.GetStringAsync(new Uri(Address + "/game/Cache/system_status.json?t=0"));
        Assert.True(answer.Contains(wanted, StringComparison.Ordinal), "the server still answers " + answer);
    }

    /// <summary>Stops the server at once: requests in flight are cut, not finished.</summary>
    public async Task StopServerAsync()
    {
        if (_server is { } server)
        {
            _server = null;
            using var now = new CancellationTokenSource(TimeSpan.FromMilliseconds(200));
            await server.StopAsync(now.Token);
        }
    }

    /// <summary>
    /// Starts the server (again). Behind a proxy it takes a new free port each time and the proxy follows it;
    /// without one the game knows the server's own address, so a restart binds the same port, tried again while
    /// another test's listener holds it.
    /// </summary>
    public async Task StartServerAsync()
    {
        int port = Proxy != null ? 0 : _port;
        GameServer? server = null;
        var address = await AddressInUse.RetryAsync(
            () =>
            {
                server = new GameServer();
                return server.StartAsync(new GameServerOptions
                {
                    Urls = ["http://127.0.0.1:" + port.ToString(CultureInfo.InvariantCulture)],
                    Database = Database,
                    ContentDirectory = _contentFolder,
                    SettingsFile = _settingsFile,
                    PublicUrl = _publicUrl,
                    LogRequests = false,
                    Clock = Clock,
                    MinimumLogLevel = LogLevel.Warning,
                    ConfigureLogging = logging => logging.ClearProviders(),
                });
            },
            async () => await server!.DisposeAsync());
        _server = server;
        Address = address.ToString().TrimEnd('/');
        _port = address.Port;
        if (Proxy != null)
        {
            Proxy.UpstreamAddress = new Uri(Address + "/");
        }
    }

    public async ValueTask DisposeAsync()
    {
        if (Proxy != null)
        {
            await Proxy.DisposeAsync();
        }

        await StopServerAsync();
        _folder.Dispose();
    }
}

using System.Globalization;
using System.Net;
using System.Net.Sockets;
using DinoCare.Engine.Services;
using DinoCare.Server;
using DinoCare.Server.Identity;
using Microsoft.Extensions.Logging;

namespace DinoCare.Deployment;

/// <summary>
/// The game server run inside the executable when no server is configured: on a free loopback port, with
/// its SQLite file, secret and content in "server" under the persistent-data folder. It issues the host
/// token the bridge hands the game, and is stopped (requests in flight finished) when the game ends.
/// </summary>
/// <remarks>
/// <see cref="Begin"/> takes the port and the secret at once and starts the server beside the caller: the game
/// can start with the address and its token while the server readies itself, and a request sent meanwhile
/// waits on the port until the server takes it. <see cref="Started"/> tells when it is ready, or why it did not start.
/// </remarks>
public sealed class EmbeddedServer : IAsyncDisposable
{
    public const string FolderName = "server";

    public const string DatabaseName = "dinocare.db";

    /// <summary>The path the warm-up asks for: the health check, which touches no visitor's data.</summary>
    public const string WarmUpPath = "/health";

    /// <summary>Connections that may wait on the port before the server takes them.</summary>
    private const int Backlog = 512;

    /// <summary>How long an issued host token is good for.</summary>
    public static readonly TimeSpan HostTokenLifetime = TimeSpan.FromHours(24);

    private readonly GameServer _server = new();
    private readonly HostTokenIssuer _issuer;
    private Task _started = Task.CompletedTask;
    private Task _warmUp = Task.CompletedTask;

    private EmbeddedServer(string address, string folder, HostTokenIssuer issuer)
    {
        Address = address;
        Folder = folder;
        _issuer = issuer;
    }

    /// <summary>The base address, without a trailing "/".</summary>
    public string Address { get; }

    public string Folder { get; }

    /// <summary>Completes once the server answers on <see cref="Address"/>; faults with the reason it did not start.</summary>
    public Task Started => _started;

    /// <summary>Completes once the warm-up request has been answered (or has failed).</summary>
    public Task WarmedUp => _warmUp;

    /// <summary>Starts the server and waits until it answers.</summary>
    public static async Task<EmbeddedServer> StartAsync(string dataFolder, CancellationToken cancellationToken = default)
    {
        var embedded = Begin(dataFolder, cancellationToken);
        try
        {
            await embedded.Started.ConfigureAwait(false);
        }
        catch
        {
            await embedded.DisposeAsync().ConfigureAwait(false);
            throw;
        }

        return embedded;
    }

    /// <summary>
    /// Takes a free loopback port and the server's secret (made on the first start), then starts the server on
    /// that port beside the caller; see <see cref="Started"/>.
    /// </summary>
    /// <exception cref="IOException">The folder or the secret cannot be made or read.</exception>
    /// <exception cref="SocketException">No loopback port can be taken.</exception>
    public static EmbeddedServer Begin(string dataFolder, CancellationToken cancellationToken = default)
    {
        var folder = Path.Combine(dataFolder, FolderName);
        Directory.CreateDirectory(folder);
        var database = Path.Combine(folder, DatabaseName);
        var issuer = HostTokenIssuer.FromSecretFile(database + ".secret");
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        try
        {
            socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
            socket.Listen(Backlog);
        }
        catch
        {
            socket.Dispose();
            throw;
        }

        var port = ((IPEndPoint)socket.LocalEndPoint!).Port.ToString(CultureInfo.InvariantCulture);
        var embedded = new EmbeddedServer("http://127.0.0.1:" + port, folder, issuer);
        embedded._started = embedded.RunAsync(socket, database, cancellationToken);
        return embedded;
    }

    private async Task RunAsync(Socket socket, string database, CancellationToken cancellationToken)
    {
        try
        {
            await _server.StartAsync(
                new GameServerOptions
                {
                    Urls = [Address],
                    ListenSocket = socket,
                    Database = database,
                    ContentDirectory = Path.Combine(Folder, "content"),
                    HandleShutdownSignals = false,
                    ConfigureLogging = logging =>
                    {
                        logging.ClearProviders();
                        logging.AddProvider(new ServerLogProvider());
                    },
                },
                cancellationToken).ConfigureAwait(false);
        }
        catch
        {
            // Requests waiting on the port are refused at once rather than left to time out.
            socket.Dispose();
            throw;
        }

        Log.Info($"embedded server at {Address}, data in {Folder}");
        _warmUp = WarmUpAsync(Address);
    }

    /// <summary>A host token for <paramref name="userId"/> and its expiry in Unix seconds.</summary>
    public (string Token, long ExpireTime) IssueHostToken(string userId, TimeProvider clock)
    {
        ArgumentNullException.ThrowIfNull(clock);
        var expires = clock.GetUtcNow().Add(HostTokenLifetime).ToUnixTimeSeconds();
        var token = _issuer.Issue(userId, HostTokenLifetime);

        // The token names its own expiry ("dh1.{visitor}.{expiry}.{mac}"); the host reports that one.
        var parts = token.Split('.');
        if (parts.Length == 4 && long.TryParse(parts[2], NumberStyles.None, CultureInfo.InvariantCulture, out var named))
        {
            expires = named;
        }

        return (token, expires);
    }

    /// <summary>
    /// One request on loopback beside the game's start: the web host makes its routes and the code of a first
    /// exchange (connection, parsing, routing, answer) on its first request, so the game's own first request,
    /// which comes a moment later, finds all of that made. Nothing depends on its answer.
    /// </summary>
    private static Task WarmUpAsync(string address) => Task.Run(async () =>
    {
        try
        {
            using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(10) };
            using var response = await http.GetAsync(new Uri(address + WarmUpPath)).ConfigureAwait(false);
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
        {
            Log.Info($"embedded server warm-up: {e.Message}");
        }
    });

    public async ValueTask DisposeAsync()
    {
        bool started = true;
        try
        {
            await _started.ConfigureAwait(false);
        }

        // Reported by whoever waited for the start; whatever did start is closed below.
        catch (Exception)
        {
            started = false;
        }

        await _warmUp.ConfigureAwait(false);
        await _server.StopAsync().ConfigureAwait(false);
        if (started)
        {
            Log.Info("embedded server stopped");
        }
    }
}

using System.Globalization;
using DinoCare.Engine.Services;
using DinoCare.Server;
using Microsoft.Extensions.Logging;

namespace DinoCare.Deployment;

/// <summary>
/// The game server run inside the executable when no server is configured: on a free loopback port, with
/// its SQLite file, secret and content in "server" under the persistent-data folder. It issues the host
/// token the bridge hands the game, and is stopped (requests in flight finished) when the game ends.
/// </summary>
public sealed class EmbeddedServer : IAsyncDisposable
{
    public const string FolderName = "server";

    public const string DatabaseName = "dinocare.db";

    /// <summary>How long an issued host token is good for.</summary>
    public static readonly TimeSpan HostTokenLifetime = TimeSpan.FromHours(24);

    /// <summary>The path the warm-up asks for: the health check, which touches no visitor's data.</summary>
    public const string WarmUpPath = "/health";

    private readonly GameServer _server;
    private Task _warmUp = Task.CompletedTask;

    private EmbeddedServer(GameServer server, string address, string folder)
    {
        _server = server;
        Address = address;
        Folder = folder;
    }

    /// <summary>The base address, without a trailing "/".</summary>
    public string Address { get; }

    public string Folder { get; }

    public static async Task<EmbeddedServer> StartAsync(string dataFolder, CancellationToken cancellationToken = default)
    {
        var folder = Path.Combine(dataFolder, FolderName);
        Directory.CreateDirectory(folder);
        var server = new GameServer();
        try
        {
            var address = await server.StartAsync(
                new GameServerOptions
                {
                    Urls = ["http://127.0.0.1:0"],
                    Database = Path.Combine(folder, DatabaseName),
                    ContentDirectory = Path.Combine(folder, "content"),
                    HandleShutdownSignals = false,
                    ConfigureLogging = logging =>
                    {
                        logging.ClearProviders();
                        logging.AddProvider(new ServerLogProvider());
                    },
                },
                cancellationToken).ConfigureAwait(false);
            var embedded = new EmbeddedServer(server, address.ToString().TrimEnd('/'), folder);
            Log.Info($"embedded server at {embedded.Address}, data in {folder}");
            embedded._warmUp = WarmUpAsync(embedded.Address);
            return embedded;
        }
        catch
        {
            await server.DisposeAsync().ConfigureAwait(false);
            throw;
        }
    }

    /// <summary>A host token for <paramref name="userId"/> and its expiry in Unix seconds.</summary>
    public (string Token, long ExpireTime) IssueHostToken(string userId, TimeProvider clock)
    {
        ArgumentNullException.ThrowIfNull(clock);
        var expires = clock.GetUtcNow().Add(HostTokenLifetime).ToUnixTimeSeconds();
        var token = _server.IssueHostToken(userId, HostTokenLifetime);

        // The token names its own expiry ("dh1.{visitor}.{expiry}.{mac}"); the host reports that one.
        var parts = token.Split('.');
        if (parts.Length == 4 && long.TryParse(parts[2], NumberStyles.None, CultureInfo.InvariantCulture, out var named))
        {
            expires = named;
        }

        return (token, expires);
    }

    /// <summary>Completes once the warm-up request has been answered (or has failed).</summary>
    public Task WarmedUp => _warmUp;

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
        await _warmUp.ConfigureAwait(false);
        await _server.StopAsync().ConfigureAwait(false);
        Log.Info("embedded server stopped");
    }
}

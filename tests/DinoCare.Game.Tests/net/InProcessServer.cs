using DinoCare.Server;
using Microsoft.Extensions.Logging;

namespace DinoCare.Game.Tests.Net;

/// <summary>The real game server on a free loopback port, with its SQLite file, secret and test content in a temp folder.</summary>
internal sealed class InProcessServer : IAsyncDisposable
{
    private InProcessServer(GameServer server, Uri address, TempFolder folder)
    {
        Server = server;
        Address = address.ToString().TrimEnd('/');
        Folder = folder;
    }

    public GameServer Server { get; }

    /// <summary>The base address, without a trailing "/".</summary>
    public string Address { get; }

    public static async Task<InProcessServer> StartAsync()
    {
        var folder = new TempFolder();
        var server = new GameServer();
        var address = await server.StartAsync(new GameServerOptions
        {
            Database = folder.File("game.db"),
            ContentDirectory = folder.File("content"),
            SecretFile = folder.File("server.secret"),
            MinimumLogLevel = LogLevel.Warning,
            ConfigureLogging = logging => logging.ClearProviders(),
        });
        return new InProcessServer(server, address, folder);
    }

    public TempFolder Folder { get; }

    /// <summary>A host token for <paramref name="userId"/>, as the host app hands one to the game.</summary>
    public string HostToken(string userId) => Server.IssueHostToken(userId, TimeSpan.FromHours(1));

    public async ValueTask DisposeAsync()
    {
        await Server.StopAsync();
        Folder.Dispose();
    }
}

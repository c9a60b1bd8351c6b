using System.Collections.Concurrent;
using DinoCare.Server;
using Microsoft.Extensions.Logging;

namespace DinoCare.Game.Tests.Content;

/// <summary>
/// The real game server on a loopback port serving a temp content folder, with its request log kept
/// ("GET /content/name 206 ...") so tests see which answers it gave.
/// </summary>
internal sealed class ContentServer : IAsyncDisposable
{
    private readonly RequestLines _lines = new();
    private GameServer? _server;

    private ContentServer()
    {
    }

    public TempFolder Folder { get; } = new();

    public string ContentFolder => Folder.File("content");

    /// <summary>The base address, without a trailing "/".</summary>
    public string Address { get; private set; } = "";

    public static async Task<ContentServer> StartAsync()
    {
        var server = new ContentServer();
        Directory.CreateDirectory(server.ContentFolder);
        await server.StartOnAsync("http://127.0.0.1:0");
        return server;
    }

    /// <summary>Writes a content file and returns its address.</summary>
    public string Put(string name, byte[] bytes)
    {
        File.WriteAllBytes(Path.Combine(ContentFolder, name), bytes);
        return Url(name);
    }

    public string Url(string name) => Address + "/content/" + name;

    /// <summary>The statuses the server answered GETs of the content file <paramref name="name"/> with, in order.</summary>
    public IReadOnlyList<int> Statuses(string name)
    {
        var prefix = "GET /content/" + name + " ";
        return [.. _lines.Lines.Where(l => l.StartsWith(prefix, StringComparison.Ordinal))
            .Select(l => int.Parse(l[prefix.Length..].Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture))];
    }

    /// <summary>
    /// Empties the file in place, so that an answer in flight is cut where it is (the server stops a response
    /// whose file ends early), then deletes it, so that later requests get 404.
    /// </summary>
    public void CutAndRemove(string name)
    {
        var path = Path.Combine(ContentFolder, name);
        using (var stream = new FileStream(path, FileMode.Open, FileAccess.Write))
        {
            stream.SetLength(0);
        }

        File.Delete(path);
    }

    public async ValueTask DisposeAsync()
    {
        if (_server is { } server)
        {
            await server.StopAsync();
        }

        Folder.Dispose();
    }

    private async Task StartOnAsync(string url)
    {
        var server = new GameServer();
        var address = await server.StartAsync(new GameServerOptions
        {
            Urls = [url],
            Database = Folder.File("game.db"),
            ContentDirectory = ContentFolder,
            SecretFile = Folder.File("server.secret"),
            MinimumLogLevel = LogLevel.Information,
            ConfigureLogging = logging =>
            {
                logging.ClearProviders();
                logging.AddProvider(_lines);
            },
        });
        _server = server;
        Address = address.ToString().TrimEnd('/');
    }

    private sealed class RequestLines : ILoggerProvider, ILogger
    {
        private readonly ConcurrentQueue<string> _lines = new();

        public IEnumerable<string> Lines => _lines;

        public ILogger CreateLogger(string categoryName) => this;

        public IDisposable? BeginScope<TState>(TState state)
            where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => true;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
            _lines.Enqueue(formatter(state, exception));

        public void Dispose()
        {
        }
    }
}

using DinoCare.Server.Api;
using DinoCare.Server.Content;
using DinoCare.Server.Hosting;
using DinoCare.Server.Identity;
using DinoCare.Server.Rules;
using DinoCare.Server.Storage;
using DinoCare.Server.Wire;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Server.Kestrel.Core;
using Microsoft.AspNetCore.Http.Json;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace DinoCare.Server;

/// <summary>The DinoCare game server as a library: the executable's <c>serve</c> command and an embedding game
/// run the same thing.</summary>
public sealed partial class GameServer : IAsyncDisposable
{
    private const int MaxRequestBodyBytes = 64 * 1024;
    private const int ShutdownSeconds = 10;

    /// <summary>How far a response may run ahead of the socket: room for the next blocks of a content file to
    /// be read while the last ones are still being sent. With the connection limit it bounds what answers can
    /// hold however slowly their clients read.</summary>
    private const int MaxResponseBufferBytes = 128 * 1024;

    private WebApplication? _app;
    private IGameStore? _store;
    private HostTokenIssuer? _issuer;
    private SessionTokenProtector? _protector;
    private RequestLogBuffer? _requestLog;
    private ConnectionGate? _connections;

    /// <summary>The bound address, a loopback one where the server listens on every interface.</summary>
    public Uri? Address { get; private set; }

    /// <summary>Opens the database (migrating it), the secret and the content, and starts listening.</summary>
    /// <returns>The bound address.</returns>
    public async Task<Uri> StartAsync(GameServerOptions options, CancellationToken cancellationToken = default)
    {
        if (_app is not null)
        {
            throw new InvalidOperationException("The server is already started.");
        }
        // The settings, the database, the secret, the content and the web host's builder do not depend on one
        // another: they are made side by side, and the server waits for all of them before it goes on.
        var rulesTask = Task.Run(() => GameRules.Load(options.SettingsFile), cancellationToken);
        var storeTask = Task.Run(() => GameStores.Open(options.Database), cancellationToken);
        var migrateTask = MigrateAsync(storeTask, cancellationToken);
        var secretTask = Task.Run(() => ServerSecret.LoadOrCreate(options.SecretFile ?? GameStores.DefaultSecretFile(options.Database)), cancellationToken);
        var contentFolder = options.ContentDirectory ?? DefaultContentFolder(options.Database);
        var contentTask = Task.Run(() => (Library: ContentLibrary.Open(contentFolder, out var made), Made: made), cancellationToken);
        var builderTask = Task.Run(() => WebApplication.CreateSlimBuilder(new WebApplicationOptions
        {
            ApplicationName = typeof(GameServer).Assembly.GetName().Name,
            ContentRootPath = AppContext.BaseDirectory,
            Args = [],
        }), cancellationToken);
        try
        {
            await Task.WhenAll(rulesTask, storeTask, migrateTask, secretTask, contentTask, builderTask);
        }
        catch
        {
            // Whatever opened is closed when the caller disposes the server; the first failure in the order
            // the parts are listed is the one reported.
            _store = storeTask.IsCompletedSuccessfully ? await storeTask : null;
            foreach (var part in new Task[] { rulesTask, storeTask, migrateTask, secretTask, contentTask, builderTask })
            {
                await part;
            }
            throw;
        }
        var rules = await rulesTask;
        _store = await storeTask;
        var secret = await secretTask;
        _issuer = new HostTokenIssuer(secret, options.Clock);
        _protector = new SessionTokenProtector(secret);
        var (content, madeTestCatalogue) = await contentTask;
        var connectionRule = rules.Connections;
        var connections = new ConnectionGate(ConnectionGate.Limit(connectionRule.Max, ConnectionGate.OpenFilesLimit()));
        _connections = connections;

        var builder = await builderTask;
        builder.WebHost.UseUrls([.. options.Urls]);
        if (options.ListenSocket is { } listenSocket)
        {
            builder.WebHost.UseSockets(sockets => sockets.CreateBoundListenSocket = _ => listenSocket);
        }
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            kestrel.Limits.MaxRequestBodySize = MaxRequestBodyBytes;
            kestrel.Limits.MaxResponseBufferSize = MaxResponseBufferBytes;
            kestrel.Limits.MinResponseDataRate = new MinDataRate(connectionRule.MinBytesPerSecond, TimeSpan.FromSeconds(connectionRule.GraceSeconds));
            kestrel.ConfigureEndpointDefaults(listen => listen.Use(connections.Middleware));
        });
        builder.Logging.ClearProviders();
        builder.Logging.AddSimpleConsole(console =>
        {
            console.SingleLine = true;
            console.TimestampFormat = "HH:mm:ss.fff ";
        });
        builder.Logging.SetMinimumLevel(options.MinimumLogLevel);
        builder.Logging.AddFilter("Microsoft", LogLevel.Warning);
        options.ConfigureLogging?.Invoke(builder.Logging);
        var instance = string.IsNullOrWhiteSpace(options.InstanceName) ? null : options.InstanceName;
        if (instance is not null)
        {
            InstanceLoggerProvider.WrapAll(builder.Services, instance);
        }
        AddServices(builder.Services, options, rules, content);
        if (!options.HandleShutdownSignals)
        {
            builder.Services.AddSingleton<IHostLifetime, EmbeddedLifetime>();
        }

        var app = builder.Build();
        var logger = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("DinoCare.Server");
        app.Use(connections.Track);
        app.Use(app.Services.GetRequiredService<Drain>().Middleware);
        if (!options.LogRequests || options.MinimumLogLevel > LogLevel.Information)
        {
            // No request lines.
        }
        else if (options.RequestLogToConsole || options.RequestLogFile is not null)
        {
            var requestLog = new RequestLogBuffer(
                new TextRequestLogSink(options.RequestLogToConsole ? Console.Out : null, options.RequestLogFile, instance), options.RequestLogCapacity);
            _requestLog = requestLog;
            app.Use(next => RequestLog.Middleware(next, requestLog, options.Clock));
        }
        else
        {
            app.Use(next => RequestLog.Middleware(next, logger));
        }
        app.Use(next => DatabaseFailures.Middleware(next, logger));
        ApiRoutes.Map(app);
        try
        {
            await app.StartAsync(cancellationToken);
        }
        catch
        {
            await StopRequestLogAsync(logger);
            throw;
        }
        _app = app;
        Drain = app.Services.GetRequiredService<Drain>();
        Address = new Uri(PublicAddress.Bound(app.Services.GetRequiredService<IServer>()));

        Started(logger, Address, GameStores.IsPostgres(options.Database) ? "PostgreSQL" : Path.GetFullPath(options.Database), content.Root);
        if (connections.Max < connectionRule.Max)
        {
            ConnectionsLimited(logger, connections.Max, connectionRule.Max);
        }
        if (madeTestCatalogue)
        {
            MadeTestCatalogue(logger, content.Root);
        }
        foreach (var path in content.FindMismatches())
        {
            CatalogueMismatch(logger, path);
        }
        return Address;
    }

    /// <summary>A host token for <paramref name="userId"/>, as the host app would hand the game one.</summary>
    public string IssueHostToken(string userId, TimeSpan expiresIn) =>
        (_issuer ?? throw new InvalidOperationException("Start the server first.")).Issue(userId, expiresIn);

    /// <summary>The buffer request lines go through when they are written to the console or a file.</summary>
    internal RequestLogBuffer? RequestLogBuffer => _requestLog;

    /// <summary>The running host's services, for tests that stop it as a signal would.</summary>
    internal IServiceProvider? Services => _app?.Services;

    /// <summary>The open store, for tests that hold it inside a change.</summary>
    internal IGameStore? Store => _store;

    /// <summary>The connection limit and its counts.</summary>
    internal ConnectionGate? Connections => _connections;

    /// <summary>Drains for the drain time, stops taking connections, finishes the requests in flight (up to ten
    /// seconds), writes out the request log and closes the database.</summary>
    public async Task StopAsync(CancellationToken cancellationToken = default)
    {
        if (_app is { } app)
        {
            _app = null;
            await app.StopAsync(cancellationToken);
            await StopRequestLogAsync(app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("DinoCare.Server"));
            await app.DisposeAsync();
        }
        if (_store is { } store)
        {
            _store = null;
            await store.DisposeAsync();
        }
    }

    /// <summary>Completes when the server was told to stop (Ctrl+C, SIGTERM) and has stopped.</summary>
    public async Task WaitForShutdownAsync()
    {
        if (_app is { } app)
        {
            await app.WaitForShutdownAsync();
        }
        await StopAsync();
    }

    public ValueTask DisposeAsync() => new(StopAsync());

    private async Task StopRequestLogAsync(ILogger logger)
    {
        if (_requestLog is { } requestLog)
        {
            _requestLog = null;
            await requestLog.CompleteAsync();
            if (requestLog.Dropped > 0)
            {
                RequestLinesDropped(logger, requestLog.Dropped);
            }
        }
    }

    private void AddServices(IServiceCollection services, GameServerOptions options, GameRules rules, ContentLibrary content)
    {
        // The drain comes first, then up to ten seconds for the requests in flight.
        services.Configure<HostOptions>(host => host.ShutdownTimeout = TimeSpan.FromSeconds(ShutdownSeconds) + options.DrainTime);
        services.AddSingleton(provider => new Drain(options.DrainTime, provider.GetRequiredService<ILogger<Drain>>()));
        services.AddHostedService(provider => provider.GetRequiredService<Drain>());
        services.AddSingleton<Readiness>();
        services.Configure<JsonOptions>(json =>
        {
            json.SerializerOptions.PropertyNamingPolicy = WireJson.Options.PropertyNamingPolicy;
            json.SerializerOptions.Encoder = WireJson.Options.Encoder;
            json.SerializerOptions.TypeInfoResolverChain.Insert(0, WireJsonContext.Default);
        });
        services.AddSingleton(options.Clock);
        services.AddSingleton(rules);
        services.AddSingleton(rules.RateLimit);
        services.AddSingleton(_store!);
        services.AddSingleton(_issuer!);
        services.AddSingleton(_protector!);
        services.AddSingleton(content);
        services.AddSingleton<DinosaurCare>();
        services.AddSingleton<SessionCache>();
        services.AddSingleton<RecentNonces>();
        services.AddSingleton<VisitorRateLimiter>();
        services.AddSingleton<RefusalGuard>();
        services.AddSingleton<SignedRequestGate>();
        services.AddSingleton<ServiceStatusCache>();
        services.AddSingleton(provider => new PublicAddress(options.PublicUrl, provider.GetRequiredService<IServer>()));
        services.AddSingleton<WireViews>();
        services.AddSingleton<GameApiServices>();
        services.AddHostedService<Maintenance>();
    }

    private static async Task MigrateAsync(Task<IGameStore> open, CancellationToken cancellationToken)
    {
        var store = await open;
        await store.MigrateAsync(cancellationToken);
    }

    /// <summary>Whether the server is draining before it stops (see <see cref="GameServerOptions.DrainTime"/>).</summary>
    internal Drain? Drain { get; private set; }

    private static string DefaultContentFolder(string database) =>
        GameStores.IsPostgres(database)
            ? Path.GetFullPath("content")
            : Path.Combine(Path.GetDirectoryName(Path.GetFullPath(database))!, "content");

    [LoggerMessage(Level = LogLevel.Information, Message = "DinoCare server listening on {Address}; database {Database}; content {Content}")]
    private static partial void Started(ILogger logger, Uri address, string database, string content);

    [LoggerMessage(Level = LogLevel.Warning, Message = "The request log dropped {Count} lines because its buffer was full")]
    private static partial void RequestLinesDropped(ILogger logger, long count);

    // The default cap held to what the process may open is the usual case, not a fault: information, not a warning.
    [LoggerMessage(Level = LogLevel.Information, Message = "At most {Max} connections at once, not {Setting}: the process may open too few files for more")]
    private static partial void ConnectionsLimited(ILogger logger, int max, int setting);

    [LoggerMessage(Level = LogLevel.Warning, Message = "No catalogue in {Content}: wrote the test catalogue there")]
    private static partial void MadeTestCatalogue(ILogger logger, string content);

    [LoggerMessage(Level = LogLevel.Warning, Message = "The catalogue's file {Path} is missing or of another size")]
    private static partial void CatalogueMismatch(ILogger logger, string path);
}

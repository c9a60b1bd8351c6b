/*
 * Starts a GameServer for a test and talks to it over HTTP. The public StartAsync prepares the
 * folder, settings file, database and options, then the private overload starts the server and
 * wraps it. LoginAsync turns a host token into a Visitor, while the raw calls return an ApiAnswer
 * for any status. A twin shares the first instance's folder, database and clock, so dispose it
 * before the instance that owns them.
 */
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json.Nodes;
using Microsoft.Extensions.Logging;

namespace DinoCare.Server.Tests.TestSupport;

/// <summary>A real server on a loopback port with a database, a content folder and settings of its own, on a clock
/// that moves only when the test advances it (its caches, rates and expiries included).</summary>
public sealed class TestServer : IAsyncDisposable
{
    /// <summary>
    /// Null on SQLite and in a twin, so that only the owner drops the schema.
    /// </summary>
    private readonly PostgresSchema? _schema;
    private readonly TempFolder? _ownedFolder;
    private int _visitorSeed;

    private TestServer(GameServer server, GameServerOptions options, Uri address, SteppedClock clock, LogCapture logs,
        string folder, PostgresSchema? schema, TempFolder? ownedFolder)
    {
        Server = server;
        Options = options;
        Address = address;
        Clock = clock;
        Logs = logs;
        Folder = folder;
        _schema = schema;
        _ownedFolder = ownedFolder;
        Http = new HttpClient { BaseAddress = address };
    }

    public GameServer Server { get; }
    public GameServerOptions Options { get; }
    public Uri Address { get; }
    public SteppedClock Clock { get; }
    public LogCapture Logs { get; }
    public string Folder { get; }
    public string ContentFolder => Options.ContentDirectory!;
    public HttpClient Http { get; }

    /// <summary>Starts a server; <paramref name="settings"/> edits the shipped settings first. The rate limit is
    /// raised far out of the way unless the edit sets it; <paramref name="edit"/> changes the server's options.</summary>
    public static async Task<TestServer> StartAsync(string backend, Action<JsonObject>? settings = null,
        Func<GameServerOptions, GameServerOptions>? edit = null)
    {
        var temp = new TempFolder("dinocare-server-tests");
        var folder = temp.Path;
        var document = JsonNode.Parse(DefaultSettings())!.AsObject();
        // Set before the caller's edit runs, so a test about rate limiting can still put its own
        // values here.
        document["rate_limit"] = new JsonObject { ["per_second"] = 1_000_000, ["burst"] = 1_000_000 };
        settings?.Invoke(document);
        var settingsFile = Path.Combine(folder, "settings.json");
        await File.WriteAllTextAsync(settingsFile, document.ToJsonString());

        PostgresSchema? schema = null;
        string database;
        // Any backend name other than postgres ends up on a SQLite file in the temporary folder.
        if (backend == Backend.Postgres)
        {
            schema = await PostgresSchema.CreateAsync();
            database = schema.ConnectionString;
        }
        else
        {
            database = Path.Combine(folder, "game.db");
        }
        var clock = new SteppedClock();
        var logs = new LogCapture();
        var options = new GameServerOptions
        {
            Database = database,
            ContentDirectory = Path.Combine(folder, "content"),
            SettingsFile = settingsFile,
            SecretFile = Path.Combine(folder, "server.secret"),
            MinimumLogLevel = LogLevel.Information,
            Clock = clock,
            ConfigureLogging = logging =>
            {
                // Removes the default providers, so log entries go only to the capture the test
                // can read.
                logging.ClearProviders();
                logging.AddProvider(logs);
            },
        };
        // The edit sees the finished options and returns those to use; Clock and Logs on the
        // result remain the objects created above.
        return await StartAsync(edit?.Invoke(options) ?? options, clock, logs, folder, schema, temp);
    }

    /// <summary>A second instance on the same database, secret and content, as behind a load balancer.</summary>
    public async Task<TestServer> StartTwinAsync()
    {
        // The twin gets its own capture, so a test can tell which instance logged an entry.
        var logs = new LogCapture();
        var options = Options with
        {
            ConfigureLogging = logging =>
            {
                logging.ClearProviders();
                logging.AddProvider(logs);
            },
        };
        // Passing null for schema and folder leaves their cleanup to the first instance.
        return await StartAsync(options, Clock, logs, Folder, schema: null, ownedFolder: null);
    }

    private static async Task<TestServer> StartAsync(GameServerOptions options, SteppedClock clock, LogCapture logs,
        string folder, PostgresSchema? schema, TempFolder? ownedFolder)
    {
        var server = new GameServer();
        var address = await server.StartAsync(options);
        return new TestServer(server, options, address, clock, logs, folder, schema, ownedFolder);
    }

    public static string DefaultSettings()
    {
        // Reads the settings embedded in the server's assembly, so tests start from what ships
        // with it; the name must match the resource exactly.
        using var stream = typeof(GameServer).Assembly.GetManifestResourceStream("DinoCare.Server.serversettings.json")!;
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    public string HostToken(string userId, TimeSpan? expiresIn = null) =>
        Server.IssueHostToken(userId, expiresIn ?? TimeSpan.FromHours(1));

    public async Task<ApiAnswer> LoginRawAsync(string body, string? authorization, string prefix = "")
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, prefix + Paths.Login)
        {
            Content = new StringContent(body, Encoding.UTF8, "application/json"),
        };
        if (authorization is not null)
        {
            // Skips the client's header validation, so a test can send a malformed value and see
            // the server's answer.
            request.Headers.TryAddWithoutValidation("Authorization", authorization);
        }
        using var response = await Http.SendAsync(request);
        return new ApiAnswer(response.StatusCode, await response.Content.ReadAsStringAsync());
    }

    public async Task<Visitor> LoginAsync(string userId)
    {
        // The token's user and the body's user_id are the same here; a test that needs them to
        // differ calls LoginRawAsync.
        var answer = (await LoginRawAsync(Visitor.Json(new { user_id = userId }), "Bearer " + HostToken(userId))).ShouldSucceed();
        // Gives visitors the seeds 1, 2, 3 and so on; the atomic increment keeps them distinct
        // when logins run in parallel.
        return new Visitor(this, userId, answer.Data.GetProperty("token").GetString()!, Interlocked.Increment(ref _visitorSeed));
    }

    public async Task<ApiAnswer> PostAsync(string address, string body)
    {
        // Sends the exact UTF-8 bytes, with a content type that carries no charset, unlike the
        // StringContent used for login.
        using var content = new ByteArrayContent(Encoding.UTF8.GetBytes(body));
        content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
        using var response = await Http.PostAsync(address, content);
        return new ApiAnswer(response.StatusCode, await response.Content.ReadAsStringAsync());
    }

    public async Task<ApiAnswer> GetAsync(string address)
    {
        using var response = await Http.GetAsync(address);
        return new ApiAnswer(response.StatusCode, await response.Content.ReadAsStringAsync());
    }

    public async ValueTask DisposeAsync()
    {
        Http.Dispose();
        // The server stops before its schema and folder go, because it works on both while
        // running.
        await Server.StopAsync();
        if (_schema is not null)
        {
            await _schema.DisposeAsync();
        }
        _ownedFolder?.Dispose();
    }
}

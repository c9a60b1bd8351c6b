using System.Diagnostics;
using System.Net.Http.Headers;
using System.Runtime.CompilerServices;
using System.Text;
using DinoCare.Server.Identity;
using DinoCare.ServerLoad;

// Load harness for the game server (not part of CI). Starts the server in a process of its own, logs visitors
// in, gives each a dinosaur, then measures signed interact requests from N clients beside the health endpoint
// from N more, and again with as many forged or replayed requests as genuine ones.
//   dotnet run -c Release --project bench/DinoCare.ServerLoad -- [--db sqlite|postgres://...] [--clients 50]
//       [--seconds 10] [--visitors-per-client 200] [--log-level Information] [--request-log console|off|file] [--no-hostile]

const string LoginPath = "/game-api/ciam/app/game/user/login";
const string CreatePath = "/game-api/mp/user/dinosaur/create";
const string InteractPath = "/game-api/mp/user/dinosaur/interact";
const string Toy = "611e03b6cea1ff10f2a7a599";

var options = LoadOptions.Parse(args);
var folder = Path.Combine(Path.GetTempPath(), "dinocare-load", Guid.NewGuid().ToString("N"));
Directory.CreateDirectory(folder);
var database = options.Database == "sqlite" ? Path.Combine(folder, "load.db") : options.Database;
var run = Guid.NewGuid().ToString("N")[..8];

var requestLogFile = Path.Combine(folder, "requests.log");
await using var server = await ServerProcess.StartAsync(folder, database, options.LogLevel,
    options.RequestLog == "file" ? requestLogFile : options.RequestLog);
var issuer = HostTokenIssuer.FromSecretFile(server.SecretFile);
using var http = new HttpClient(new SocketsHttpHandler
{
    MaxConnectionsPerServer = int.MaxValue,
    UseCookies = false,
    PooledConnectionLifetime = Timeout.InfiniteTimeSpan,
})
{
    BaseAddress = server.Address,
};

Console.WriteLine($"DinoCare server load: {(options.Database == "sqlite" ? "SQLite" : "PostgreSQL")}, {options.Clients} clients, " +
    $"{options.Clients * options.VisitorsPerClient} visitors, {options.Seconds} s per phase after {options.WarmupSeconds} s warm-up, " +
    $"server log level {options.LogLevel}, request log {options.RequestLog ?? "console (default)"}, " +
    $"{Environment.ProcessorCount} cores shared by server and harness");

// Visitors: log in with a host token, create a dinosaur.
var visitors = new (string UserId, string Token)[options.Clients * options.VisitorsPerClient];
var setup = Stopwatch.StartNew();
await Parallel.ForEachAsync(Enumerable.Range(0, visitors.Length), new ParallelOptions { MaxDegreeOfParallelism = options.Clients }, async (i, cancel) =>
{
    var userId = $"load-{run}-{i}";
    using var login = new HttpRequestMessage(HttpMethod.Post, LoginPath) { Content = Json($"{{\"user_id\":\"{userId}\"}}") };
    login.Headers.Authorization = new AuthenticationHeaderValue("Bearer", issuer.Issue(userId, TimeSpan.FromHours(1)));
    using var answer = await http.SendAsync(login, cancel);
    answer.EnsureSuccessStatusCode();
    var token = System.Text.Json.JsonDocument.Parse(await answer.Content.ReadAsStringAsync(cancel)).RootElement.GetProperty("data").GetProperty("token").GetString()!;
    visitors[i] = (userId, token);
    var body = $"{{\"user_id\":\"{userId}\",\"dinosaur_id\":\"kind-{i % 4}-0\",\"dinosaur_name\":\"\"}}";
    using var created = await http.PostAsync(Signer.Command(CreatePath, body, userId, token, Signer.Nonce(new Random(i)), Now()), Json(body), cancel);
    created.EnsureSuccessStatusCode();
});
Console.WriteLine($"set-up: {visitors.Length} logins and creations in {setup.Elapsed.TotalSeconds:0.0} s");

// Phase 1: signed interact beside health.
var alone = await PhaseAsync(options.Clients, options.Clients, attackers: 0);
var interactAlone = alone["signed interact"];
var health = alone["health"];
Console.WriteLine();
Console.WriteLine($"phase 1: {options.Clients} interact clients and {options.Clients} health clients at once");
Console.WriteLine(interactAlone.Report(options.Seconds));
Console.WriteLine(health.Report(options.Seconds));
Console.WriteLine($"signed interact / health = {interactAlone.Rate(options.Seconds) / health.Rate(options.Seconds):0.00}");

// Phase 2: the same interact clients alone, then with as many forged or replayed requests beside them.
if (options.Hostile)
{
    var genuineOnly = (await PhaseAsync(options.Clients, 0, attackers: 0))["signed interact"];
    var hostile = await PhaseAsync(options.Clients, 0, attackers: options.Clients);
    var genuine = hostile["signed interact"];
    Console.WriteLine();
    Console.WriteLine($"phase 2: {options.Clients} interact clients alone, then beside {options.Clients} clients sending forged and replayed requests, as many as the genuine ones");
    Console.WriteLine(genuineOnly.Report(options.Seconds).Replace("signed interact ", "genuine alone   ", StringComparison.Ordinal));
    Console.WriteLine(genuine.Report(options.Seconds).Replace("signed interact ", "genuine, hostile", StringComparison.Ordinal));
    Console.WriteLine(hostile["forged"].Report(options.Seconds));
    Console.WriteLine(hostile["replayed"].Report(options.Seconds));
    Console.WriteLine($"genuine under attack / genuine alone = {genuine.Rate(options.Seconds) / genuineOnly.Rate(options.Seconds):0.00}");
}

Console.WriteLine();
Console.WriteLine(options.RequestLog == "file"
    ? $"server request log: {(File.Exists(requestLogFile) ? new FileInfo(requestLogFile).Length / 1024 : 0)} KiB in the file so far"
    : $"server standard output: {server.OutputLines} lines");
var dropNote = options.RequestLog == "file" && File.Exists(requestLogFile)
    ? File.ReadLines(requestLogFile).LastOrDefault(line => line.StartsWith("request log:", StringComparison.Ordinal))
    : server.LastDropNote;
Console.WriteLine(dropNote ?? "server request log: no line dropped");

try
{
    Directory.Delete(folder, recursive: true);
}
catch (IOException)
{
}
return 0;

async Task<Dictionary<string, Measurement>> PhaseAsync(int interactClients, int healthClients, int attackers)
{
    var results = new Dictionary<string, Measurement>
    {
        ["signed interact"] = new("signed interact"),
        ["health"] = new("health"),
        ["forged"] = new("forged (401 expected)"),
        ["replayed"] = new("replayed (409 expected)"),
    };
    var measuring = new StrongBox<bool>();
    var genuineSent = new StrongBox<long>();
    var badSent = new StrongBox<long>();
    var lastGenuine = new StrongBox<SentRequest?>();
    using var stop = new CancellationTokenSource();
    var workers = new List<Task>();
    for (var c = 0; c < interactClients; c++)
    {
        var client = c;
        workers.Add(Task.Run(() => LoopAsync(results["signed interact"], measuring, stop.Token, async random =>
        {
            var (userId, token) = visitors[(client * options.VisitorsPerClient) + random.Next(options.VisitorsPerClient)];
            var body = $"{{\"user_id\":\"{userId}\",\"type\":2,\"interactive_id\":\"{Toy}\"}}";
            var address = Signer.Command(InteractPath, body, userId, token, Signer.Nonce(random), Now());
            var status = await PostAsync(address, body);
            Interlocked.Increment(ref genuineSent.Value);
            lastGenuine.Value = new SentRequest(address, body);
            return status;
        })));
    }
    for (var c = 0; c < healthClients; c++)
    {
        workers.Add(Task.Run(() => LoopAsync(results["health"], measuring, stop.Token, async _ =>
        {
            using var answer = await http.GetAsync("/health");
            await answer.Content.ReadAsByteArrayAsync();
            return (int)answer.StatusCode;
        })));
    }
    for (var c = 0; c < attackers; c++)
    {
        var forging = c % 2 == 0;
        workers.Add(Task.Run(() => LoopAsync(results[forging ? "forged" : "replayed"], measuring, stop.Token, async random =>
        {
            // Half of the traffic: never more bad requests than genuine ones.
            while (Interlocked.Read(ref badSent.Value) >= Interlocked.Read(ref genuineSent.Value) && !stop.IsCancellationRequested)
            {
                await Task.Delay(1);
            }
            Interlocked.Increment(ref badSent.Value);
            if (forging || lastGenuine.Value is not { } replay)
            {
                var (userId, _) = visitors[random.Next(visitors.Length)];
                var body = $"{{\"user_id\":\"{userId}\",\"type\":2,\"interactive_id\":\"{Toy}\"}}";
                return await PostAsync(Signer.Command(InteractPath, body, userId, "forged-token", Signer.Nonce(random), Now()), body);
            }
            return await PostAsync(replay.Address, replay.Body);
        })));
    }
    await Task.Delay(TimeSpan.FromSeconds(options.WarmupSeconds));
    measuring.Value = true;
    await Task.Delay(TimeSpan.FromSeconds(options.Seconds));
    measuring.Value = false;
    await stop.CancelAsync();
    await Task.WhenAll(workers);
    return results;
}

async Task LoopAsync(Measurement into, StrongBox<bool> measuring, CancellationToken stop, Func<Random, Task<int>> send)
{
    var random = new Random(Environment.CurrentManagedThreadId ^ Guid.NewGuid().GetHashCode());
    var milliseconds = new List<double>(1 << 16);
    var statuses = new Dictionary<int, long>();
    while (!stop.IsCancellationRequested)
    {
        var started = Stopwatch.GetTimestamp();
        var status = await send(random);
        if (Volatile.Read(ref measuring.Value))
        {
            milliseconds.Add(Stopwatch.GetElapsedTime(started).TotalMilliseconds);
            statuses[status] = statuses.GetValueOrDefault(status) + 1;
        }
    }
    into.Add(milliseconds, statuses);
}

async Task<int> PostAsync(string address, string body)
{
    using var answer = await http.PostAsync(address, Json(body));
    await answer.Content.ReadAsByteArrayAsync();
    return (int)answer.StatusCode;
}

static ByteArrayContent Json(string body)
{
    var content = new ByteArrayContent(Encoding.UTF8.GetBytes(body));
    content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
    return content;
}

static long Now() => DateTimeOffset.UtcNow.ToUnixTimeSeconds();

/// <summary>A request as sent, kept whole so that a replay never mixes the address of one with the body of another.</summary>
internal sealed record SentRequest(string Address, string Body);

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
//       [--seconds 10] [--visitors-per-client 200] [--log-level Information] [--request-log file|console|off] [--no-hostile]
//       [--runs 1] [--slices 5] [--costs] [--settings FILE] [--guard on|off|both] [--server-dll FILE]
//       [--floods [--idle 20000] [--slow-readers 1000] [--flood-seconds 75]]
// Each phase also shows the processor time the server and the harness spent in its measured seconds, in cores
// and per request. --costs first measures each kind of request alone (health, genuine, forged, replayed) from
// the N clients, to show what one request of each kind costs the server. --guard both (the default) runs phase 2
// again against a second server with the refusal guard off, and the summary at the end puts the ratios of every
// run side by side. --floods runs the connection floods instead (see ConnectionFloods): idle connections, then slow
// readers of a content file, with the server's memory.

const string LoginPath = "/game-api/ciam/app/game/user/login";
const string CreatePath = "/game-api/mp/user/dinosaur/create";
const string InteractPath = "/game-api/mp/user/dinosaur/interact";
const string Toy = "611e03b6cea1ff10f2a7a599";

if (args is ["--idle-helper", ..])
{
    return await ConnectionFloods.HoldIdleAsync(args);
}
if (args is ["--scale-out", .. var scaleOut])
{
    return await ScaleOut.RunAsync(scaleOut);
}
var options = LoadOptions.Parse(args);
var folder = Path.Combine(Path.GetTempPath(), "dinocare-load", Guid.NewGuid().ToString("N"));
Directory.CreateDirectory(folder);
var database = options.Database == "sqlite" ? Path.Combine(folder, "load.db") : options.Database;
var run = Guid.NewGuid().ToString("N")[..8];
var requestLogFile = Path.Combine(folder, "requests.log");
if (options.Floods)
{
    ConnectionFloods.WriteContent(Path.Combine(folder, "content"));
    await using var flooded = await ServerProcess.StartAsync(folder, database, options.LogLevel,
        options.RequestLog == "file" ? requestLogFile : options.RequestLog, options.Settings, options.ServerDll);
    await ConnectionFloods.RunAsync(flooded, options);
    return 0;
}

// The refusal guard holds back connections that keep sending refused credentials, so with it on the attackers of
// phase 2 send far fewer requests than the genuine clients. With it off (a server of its own, the same settings
// with every part of refusals.* at 0) they keep pace: a real one-to-one mix.
bool[] guards = options.Guard switch
{
    "on" => [true],
    "off" => [false],
    _ => [true, false],
};
var fairness = new Dictionary<bool, List<string>> { [true] = [], [false] = [] };
var ratios = new List<string>();
ServerProcess server = null!;
HttpClient http = null!;
HttpClient hostileHttp = null!;
var visitors = Array.Empty<(string UserId, string Token)>();
var attackerConnections = new StrongBox<long>();

Console.WriteLine($"DinoCare server load: {(options.Database == "sqlite" ? "SQLite" : "PostgreSQL")}, {options.Clients} clients, " +
    $"{options.Clients * options.VisitorsPerClient} visitors, {options.Seconds} s per phase after {options.WarmupSeconds} s warm-up, " +
    $"server log level {options.LogLevel}, request log {options.RequestLog}, settings {options.Settings ?? "shipped"}, " +
    $"refusal guard {options.Guard}, {Environment.ProcessorCount} cores shared by server and harness");

foreach (var guardOn in guards)
{
    var settings = guardOn ? options.Settings : WithoutRefusalGuard(options.Settings, Path.Combine(folder, "guard-off.json"));
    server = await ServerProcess.StartAsync(folder, database, options.LogLevel,
        options.RequestLog == "file" ? requestLogFile : options.RequestLog, settings, options.ServerDll);
    try
    {
        await MeasureAsync(guardOn, phase1: guardOn || guards.Length == 1);
    }
    finally
    {
        http?.Dispose();
        hostileHttp?.Dispose();
        Console.WriteLine();
        Console.WriteLine(options.RequestLog == "file"
            ? $"server request log: {(File.Exists(requestLogFile) ? new FileInfo(requestLogFile).Length / 1024 : 0)} KiB in the file so far"
            : $"server standard output: {server.OutputLines} lines");
        var dropNote = options.RequestLog == "file" && File.Exists(requestLogFile)
            ? File.ReadLines(requestLogFile).LastOrDefault(line => line.StartsWith("request log:", StringComparison.Ordinal))
            : server.LastDropNote;
        Console.WriteLine(dropNote ?? "server request log: no line dropped");
        await server.DisposeAsync();
    }
}

Console.WriteLine();
Console.WriteLine("summary (ratios measured within one run, so that the machine's other load counts against both sides alike)");
Console.WriteLine($"{"signed interact / health",-44} {string.Join("  ", ratios)}");
foreach (var guardOn in guards)
{
    Console.WriteLine($"{$"genuine under attack / alone, guard {(guardOn ? "on" : "off")}",-44} {string.Join("  ", fairness[guardOn])}");
}

try
{
    Directory.Delete(folder, recursive: true);
}
catch (IOException)
{
}
return 0;

async Task MeasureAsync(bool guardOn, bool phase1)
{
    var issuer = HostTokenIssuer.FromSecretFile(server.SecretFile);
    http = new HttpClient(new SocketsHttpHandler
    {
        MaxConnectionsPerServer = int.MaxValue,
        UseCookies = false,
        PooledConnectionLifetime = Timeout.InfiniteTimeSpan,
    })
    {
        BaseAddress = server.Address,
    };
    // The attackers are other clients: connections of their own, so that whatever the server does to a connection
    // that sent bad signatures never lands on a genuine client's, and the two kinds never wait for each other's
    // connections.
    hostileHttp = new HttpClient(new SocketsHttpHandler
    {
        MaxConnectionsPerServer = int.MaxValue,
        ConnectCallback = async (context, cancel) =>
        {
            var socket = new System.Net.Sockets.Socket(System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Tcp) { NoDelay = true };
            try
            {
                await socket.ConnectAsync(context.DnsEndPoint, cancel);
            }
            catch
            {
                socket.Dispose();
                throw;
            }
            Interlocked.Increment(ref attackerConnections.Value);
            return new System.Net.Sockets.NetworkStream(socket, ownsSocket: true);
        },
        UseCookies = false,
        PooledConnectionLifetime = Timeout.InfiniteTimeSpan,
    })
    {
        BaseAddress = server.Address,
    };

    // Visitors: log in with a host token, create a dinosaur.
    visitors = new (string UserId, string Token)[options.Clients * options.VisitorsPerClient];
    var setup = Stopwatch.StartNew();
    var prefix = $"load-{run}-{(guardOn ? "g" : "o")}";
    await Parallel.ForEachAsync(Enumerable.Range(0, visitors.Length), new ParallelOptions { MaxDegreeOfParallelism = options.Clients }, async (i, cancel) =>
    {
        var userId = $"{prefix}-{i}";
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
    Console.WriteLine();
    Console.WriteLine($"server with the refusal guard {(guardOn ? "on" : "off")}; set-up: {visitors.Length} logins and creations in {setup.Elapsed.TotalSeconds:0.0} s");

    if (options.Costs && phase1)
    {
        Console.WriteLine();
        Console.WriteLine($"costs: each kind alone from {options.Clients} clients");
        foreach (var kind in new[] { "health", "signed interact", "forged", "replayed" })
        {
            var only = await PhaseAsync(kind == "signed interact" ? options.Clients : 0, kind == "health" ? options.Clients : 0,
                kind is "forged" or "replayed" ? options.Clients : 0, attackersKeepPace: false, attackKinds: kind);
            Console.WriteLine(only[kind].Report(options.Seconds));
            Console.WriteLine(only.Processor(options.Seconds));
        }
    }

    for (var round = 1; round <= options.Runs; round++)
    {
        var label = options.Runs > 1 ? $" (run {round} of {options.Runs})" : "";

        // Phase 1: signed interact beside health.
        if (phase1)
        {
            var alone = await PhaseAsync(options.Clients, options.Clients, attackers: 0);
            var interactAlone = alone["signed interact"];
            var health = alone["health"];
            Console.WriteLine();
            Console.WriteLine($"phase 1{label}: {options.Clients} interact clients and {options.Clients} health clients at once");
            Console.WriteLine(interactAlone.Report(options.Seconds));
            Console.WriteLine(health.Report(options.Seconds));
            Console.WriteLine(alone.Processor(options.Seconds));
            var ratio = interactAlone.Rate(options.Seconds) / health.Rate(options.Seconds);
            Console.WriteLine($"signed interact / health = {ratio:0.00}");
            ratios.Add($"{ratio:0.00} (p99 {interactAlone.Percentile(0.99):0.0} ms)");
        }

        // Phase 2: the same interact clients alone, then with as many forged or replayed requests beside them.
        if (options.Hostile)
        {
            var (quiet, hostile) = await AlternatingPhaseAsync(options.Clients, options.Clients, options.Slices);
            var genuineOnly = quiet["signed interact"];
            var genuine = hostile["signed interact"];
            var bad = hostile["forged"].Count + hostile["replayed"].Count;
            Console.WriteLine();
            Console.WriteLine($"phase 2{label}, refusal guard {(guardOn ? "on" : "off")}: {options.Clients} interact clients, alone and beside {options.Clients} clients sending forged and replayed requests " +
                $"(never more than the genuine ones), in {options.Slices} slices of each, taking turns, {options.Seconds / options.Slices:0.0} s each");
            Console.WriteLine(genuineOnly.Report(options.Seconds).Replace("signed interact ", "genuine alone   ", StringComparison.Ordinal));
            Console.WriteLine(quiet.Processor(options.Seconds));
            Console.WriteLine(genuine.Report(options.Seconds).Replace("signed interact ", "genuine, hostile", StringComparison.Ordinal));
            Console.WriteLine(hostile["forged"].Report(options.Seconds));
            Console.WriteLine(hostile["replayed"].Report(options.Seconds));
            Console.WriteLine(hostile.Processor(options.Seconds));
            Console.WriteLine($"forged and replayed / genuine = {(genuine.Count == 0 ? double.NaN : (double)bad / genuine.Count):0.00} " +
                $"(1.00: as many bad requests as genuine ones); attacker connections opened: {hostile.AttackerConnections}");
            var fair = genuine.Rate(options.Seconds) / genuineOnly.Rate(options.Seconds);
            fairness[guardOn].Add($"{fair:0.00} (bad/genuine {(genuine.Count == 0 ? double.NaN : (double)bad / genuine.Count):0.00}, p99 {genuine.Percentile(0.99):0.0} ms)");
            Console.WriteLine($"genuine under attack / genuine alone = {fair:0.00} " +
                $"(slices: {string.Join(" ", hostile.SliceRatios.Select(r => r.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture)))})");
        }
    }
}

async Task<PhaseResults> PhaseAsync(int interactClients, int healthClients, int attackers, bool attackersKeepPace = true,
    string attackKinds = "forged and replayed")
{
    var results = new PhaseResults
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
            var status = await PostAsync(http, address, body);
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
    if (attackers > 0 && attackKinds == "replayed")
    {
        // Replays alone: one genuine request first, for the attackers to send again and again.
        var (userId, token) = visitors[0];
        var body = $"{{\"user_id\":\"{userId}\",\"type\":2,\"interactive_id\":\"{Toy}\"}}";
        var address = Signer.Command(InteractPath, body, userId, token, Signer.Nonce(new Random(Environment.TickCount)), Now());
        await PostAsync(http, address, body);
        lastGenuine.Value = new SentRequest(address, body);
    }
    for (var c = 0; c < attackers; c++)
    {
        var forging = attackKinds switch { "forged" => true, "replayed" => false, _ => c % 2 == 0 };
        workers.Add(Task.Run(() => LoopAsync(results[forging ? "forged" : "replayed"], measuring, stop.Token, async random =>
        {
            // Half of the traffic: never more bad requests than genuine ones.
            while (attackersKeepPace && Interlocked.Read(ref badSent.Value) >= Interlocked.Read(ref genuineSent.Value) && !stop.IsCancellationRequested)
            {
                await Task.Delay(1);
            }
            Interlocked.Increment(ref badSent.Value);
            if (forging || lastGenuine.Value is not { } replay)
            {
                var (userId, _) = visitors[random.Next(visitors.Length)];
                var body = $"{{\"user_id\":\"{userId}\",\"type\":2,\"interactive_id\":\"{Toy}\"}}";
                return await PostAsync(hostileHttp, Signer.Command(InteractPath, body, userId, "forged-token", Signer.Nonce(random), Now()), body);
            }
            return await PostAsync(hostileHttp, replay.Address, replay.Body);
        })));
    }
    await Task.Delay(TimeSpan.FromSeconds(options.WarmupSeconds));
    var serverBefore = server.ProcessorTime;
    var harnessBefore = Process.GetCurrentProcess().TotalProcessorTime;
    var connectionsBefore = Interlocked.Read(ref attackerConnections.Value);
    measuring.Value = true;
    await Task.Delay(TimeSpan.FromSeconds(options.Seconds));
    measuring.Value = false;
    results.ServerSeconds = (server.ProcessorTime - serverBefore).TotalSeconds;
    results.HarnessSeconds = (Process.GetCurrentProcess().TotalProcessorTime - harnessBefore).TotalSeconds;
    results.AttackerConnections = Interlocked.Read(ref attackerConnections.Value) - connectionsBefore;
    await stop.CancelAsync();
    await Task.WhenAll(workers);
    return results;
}

// The genuine clients run throughout; the attackers send in every other slice only, so that the slices alone and
// the slices under attack see the same background load of this shared machine. Requests that straddle a change of
// slice are not counted; a short pause after each change lets the answers in flight come in.
async Task<(PhaseResults Quiet, PhaseResults Hostile)> AlternatingPhaseAsync(int interactClients, int attackers, int slices)
{
    var quiet = new PhaseResults { ["signed interact"] = new("signed interact") };
    var hostile = new PhaseResults
    {
        ["signed interact"] = new("signed interact"),
        ["forged"] = new("forged (401 expected)"),
        ["replayed"] = new("replayed (409 expected)"),
    };
    // slice.Value: 0 between slices, odd for a slice alone, even for one under attack.
    var slice = new StrongBox<int>();
    var attacking = new StrongBox<bool>();
    // Completed when an attack slice starts: idle attackers wait on it instead of polling.
    var attackStarts = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
    var genuineSent = new StrongBox<long>();
    var badSent = new StrongBox<long>();
    var lastGenuine = new StrongBox<SentRequest?>();
    using var stop = new CancellationTokenSource();
    var collected = new List<(int Slice, string Kind, double Milliseconds, int Status)>[interactClients + attackers];
    var workers = new List<Task>();
    for (var c = 0; c < interactClients + attackers; c++)
    {
        var client = c;
        var genuineClient = c < interactClients;
        var forging = (c - interactClients) % 2 == 0;
        var kind = genuineClient ? "signed interact" : forging ? "forged" : "replayed";
        var records = collected[client] = new(1 << 16);
        workers.Add(Task.Run(async () =>
        {
            var random = new Random(Environment.CurrentManagedThreadId ^ Guid.NewGuid().GetHashCode());
            while (!stop.IsCancellationRequested)
            {
                if (!genuineClient)
                {
                    while (!Volatile.Read(ref attacking.Value) && !stop.IsCancellationRequested)
                    {
                        await Volatile.Read(ref attackStarts).Task.WaitAsync(stop.Token).ConfigureAwait(ConfigureAwaitOptions.SuppressThrowing);
                    }
                    // Never more bad requests than genuine ones, counted from the start of the slice under attack.
                    while (Interlocked.Read(ref badSent.Value) >= Interlocked.Read(ref genuineSent.Value) && !stop.IsCancellationRequested)
                    {
                        await Task.Delay(1);
                    }
                    if (stop.IsCancellationRequested)
                    {
                        break;
                    }
                    Interlocked.Increment(ref badSent.Value);
                }
                var at = Volatile.Read(ref slice.Value);
                var started = Stopwatch.GetTimestamp();
                int status;
                if (genuineClient)
                {
                    var (userId, token) = visitors[(client * options.VisitorsPerClient) + random.Next(options.VisitorsPerClient)];
                    var body = $"{{\"user_id\":\"{userId}\",\"type\":2,\"interactive_id\":\"{Toy}\"}}";
                    var address = Signer.Command(InteractPath, body, userId, token, Signer.Nonce(random), Now());
                    status = await PostAsync(http, address, body);
                    Interlocked.Increment(ref genuineSent.Value);
                    lastGenuine.Value = new SentRequest(address, body);
                }
                else if (forging || lastGenuine.Value is not { } replay)
                {
                    var (userId, _) = visitors[random.Next(visitors.Length)];
                    var body = $"{{\"user_id\":\"{userId}\",\"type\":2,\"interactive_id\":\"{Toy}\"}}";
                    status = await PostAsync(hostileHttp, Signer.Command(InteractPath, body, userId, "forged-token", Signer.Nonce(random), Now()), body);
                }
                else
                {
                    status = await PostAsync(hostileHttp, replay.Address, replay.Body);
                }
                if (at != 0 && Volatile.Read(ref slice.Value) == at)
                {
                    records.Add((at, kind, Stopwatch.GetElapsedTime(started).TotalMilliseconds, status));
                }
            }
        }));
    }
    await Task.Delay(TimeSpan.FromSeconds(options.WarmupSeconds));
    var sliceSeconds = options.Seconds / slices;
    var sliceGenuine = new long[(2 * slices) + 1];
    for (var n = 1; n <= 2 * slices; n++)
    {
        var underAttack = n % 2 == 0;
        var into = underAttack ? hostile : quiet;
        Volatile.Write(ref slice.Value, 0);
        if (underAttack)
        {
            Interlocked.Exchange(ref badSent.Value, Interlocked.Read(ref genuineSent.Value));
        }
        if (underAttack)
        {
            Volatile.Write(ref attacking.Value, true);
            Volatile.Read(ref attackStarts).TrySetResult();
        }
        else
        {
            // A fresh signal only once the last one was given: idle attackers may be waiting on the current one.
            if (Volatile.Read(ref attackStarts).Task.IsCompleted)
            {
                Volatile.Write(ref attackStarts, new(TaskCreationOptions.RunContinuationsAsynchronously));
            }
            Volatile.Write(ref attacking.Value, false);
        }
        await Task.Delay(TimeSpan.FromSeconds(0.5));
        var serverBefore = server.ProcessorTime;
        var harnessBefore = Process.GetCurrentProcess().TotalProcessorTime;
        var connectionsBefore = Interlocked.Read(ref attackerConnections.Value);
        var genuineBefore = Interlocked.Read(ref genuineSent.Value);
        Volatile.Write(ref slice.Value, n);
        await Task.Delay(TimeSpan.FromSeconds(sliceSeconds));
        Volatile.Write(ref slice.Value, 0);
        into.ServerSeconds += (server.ProcessorTime - serverBefore).TotalSeconds;
        into.HarnessSeconds += (Process.GetCurrentProcess().TotalProcessorTime - harnessBefore).TotalSeconds;
        into.AttackerConnections += Interlocked.Read(ref attackerConnections.Value) - connectionsBefore;
        sliceGenuine[n] = Interlocked.Read(ref genuineSent.Value) - genuineBefore;
    }
    Volatile.Write(ref attacking.Value, false);
    await stop.CancelAsync();
    await Task.WhenAll(workers);
    foreach (var group in collected.SelectMany(records => records).GroupBy(record => (Hostile: record.Slice % 2 == 0, record.Kind)))
    {
        var statuses = group.GroupBy(record => record.Status).ToDictionary(byStatus => byStatus.Key, byStatus => (long)byStatus.Count());
        (group.Key.Hostile ? hostile : quiet)[group.Key.Kind].Add([.. group.Select(record => record.Milliseconds)], statuses);
    }
    for (var n = 2; n <= 2 * slices; n += 2)
    {
        // A slice under attack against the mean of the slices alone on either side of it.
        var around = n + 1 <= 2 * slices ? (sliceGenuine[n - 1] + sliceGenuine[n + 1]) / 2.0 : sliceGenuine[n - 1];
        hostile.SliceRatios.Add(around == 0 ? double.NaN : sliceGenuine[n] / around);
    }
    return (quiet, hostile);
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

static async Task<int> PostAsync(HttpClient client, string address, string body)
{
    using var answer = await client.PostAsync(address, Json(body));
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

// The given settings (or those the server ships with) with every part of the refusal guard turned off.
static string WithoutRefusalGuard(string? settings, string into)
{
    using var stream = settings is null
        ? typeof(HostTokenIssuer).Assembly.GetManifestResourceStream("DinoCare.Server.serversettings.json")
            ?? throw new InvalidOperationException("The server's built-in settings are missing.")
        : File.OpenRead(settings);
    var root = System.Text.Json.Nodes.JsonNode.Parse(stream)!.AsObject();
    root["refusals"] = new System.Text.Json.Nodes.JsonObject { ["answered_at_once"] = 0, ["hold_milliseconds"] = 0, ["close_after"] = 0 };
    File.WriteAllText(into, root.ToJsonString());
    return into;
}

/// <summary>A request as sent, kept whole so that a replay never mixes the address of one with the body of another.</summary>
internal sealed record SentRequest(string Address, string Body);

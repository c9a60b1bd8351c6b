using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using DinoCare.Server.Identity;
using Npgsql;

namespace DinoCare.ServerLoad;

/// <summary>Several game server instances behind nginx on one PostgreSQL, as an operator runs them when one
/// machine is not enough: signed interact and health through the balancer for each number of instances and
/// clients, then faults while a load runs (an instance killed and started again, PostgreSQL restarted, an
/// instance stopped gracefully), replays across instances, a visitor alternating between them, and every
/// acknowledged change read back from the database.</summary>
internal sealed class ScaleOut
{
    private const string LoginPath = "/game-api/ciam/app/game/user/login";
    private const string CreatePath = "/game-api/mp/user/dinosaur/create";
    private const string InteractPath = "/game-api/mp/user/dinosaur/interact";
    private const string HomePagePath = "/game-api/mp/homepage";

    /// <summary>The toy every interaction uses: in the run's settings it adds 1 to friendship and nothing else, and
    /// time changes nothing, so a dinosaur's friendship counts the interactions that were applied to it.</summary>
    private const string Toy = "611e03b6cea1ff10f2a7a599";

    private readonly ScaleOutOptions _options;
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly List<Instance> _instances = [];
    private readonly SemaphoreSlim _balancerLock = new(1, 1);
    private readonly ConcurrentQueue<string> _events = new();
    private readonly string _run = Guid.NewGuid().ToString("N")[..6];
    private Balancer _balancer = null!;
    private HttpClient _http = null!;
    private HostTokenIssuer _issuer = null!;
    private int _rotation = 1;
    private volatile bool _polling = true;
    private HashSet<int> _down = [];

    private ScaleOut(ScaleOutOptions options) => _options = options;

    public static async Task<int> RunAsync(string[] args)
    {
        var options = ScaleOutOptions.Parse(args);
        var run = new ScaleOut(options);
        return await run.RunAsync();
    }

    private async Task<int> RunAsync()
    {
        var work = _options.Work;
        Directory.CreateDirectory(Path.Combine(work, "pids"));
        Directory.CreateDirectory(Path.Combine(work, "nginx"));
        var settings = WriteSettings(Path.Combine(work, "settings.json"));
        var secret = Path.Combine(work, "server.secret");
        var content = Path.Combine(work, "content");
        var balancerPort = FreePort();
        var publicUrl = $"http://127.0.0.1:{balancerPort}";
        var serverDll = Path.Combine(AppContext.BaseDirectory, "DinoCare.Server.dll");
        var most = _options.Instances.Max();
        for (var i = 1; i <= most; i++)
        {
            var name = $"app-{i}";
            var port = FreePort();
            _instances.Add(new Instance(name, port, requestLog =>
            [
                serverDll, "serve", "--urls", $"http://127.0.0.1:{port}", "--db", _options.Database, "--content", content,
                "--secret-file", secret, "--settings", settings, "--public-url", publicUrl, "--instance", name,
                "--drain-seconds", _options.DrainSeconds.ToString(CultureInfo.InvariantCulture), "--request-log", requestLog,
            ], work, _options.InstanceCores));
        }
        _balancer = new Balancer(_options.Nginx, Path.Combine(work, "nginx"), balancerPort);
        Console.WriteLine($"DinoCare scale-out: {most} instances on one PostgreSQL behind nginx (round robin) at {publicUrl}; " +
            $"{_options.Runs} runs of {_options.Seconds} s after {_options.WarmupSeconds} s warm-up for each of " +
            $"{string.Join("/", _options.Instances)} instances and {string.Join("/", _options.Clients)} clients; " +
            $"{Environment.ProcessorCount} cores shared by everything (and by whatever else the machine runs)" +
            (_options.InstanceCores > 0 ? $", each instance counting {_options.InstanceCores} of them" : ""));
        using var stopPolling = new CancellationTokenSource();
        Task polling = Task.CompletedTask;
        try
        {
            // The first writes the content folder's catalogue; the others find it.
            await _instances[0].StartAsync();
            await Task.WhenAll(_instances.Skip(1).Select(instance => instance.StartAsync()));
            await _balancer.StartAsync([_instances[0].Port]);
            _http = new HttpClient(new SocketsHttpHandler
            {
                MaxConnectionsPerServer = int.MaxValue,
                UseCookies = false,
                PooledConnectionLifetime = Timeout.InfiniteTimeSpan,
            })
            { BaseAddress = _balancer.Address, Timeout = TimeSpan.FromSeconds(60) };
            _issuer = HostTokenIssuer.FromSecretFile(secret);
            await SetRotationAsync(most);
            polling = PollReadinessAsync(stopPolling.Token);
            await CheckContentAsync(publicUrl);
            if (_options.Load)
            {
                await LoadAsync();
            }
            if (_options.Faults)
            {
                // First with nginx's passive checks alone, then with the readiness poller marking instances down.
                foreach (var polled in new[] { false, true })
                {
                    await SetRotationAsync(most);
                    _polling = polled;
                    await FaultsAsync(polled);
                }
            }
            return 0;
        }
        finally
        {
            await stopPolling.CancelAsync();
            await polling.ConfigureAwait(ConfigureAwaitOptions.SuppressThrowing);
            _http?.Dispose();
            await _balancer.StopAsync();
            await Task.WhenAll(_instances.Select(instance => instance.StopAsync()));
        }
    }

    // ---- the balancer's view -------------------------------------------------------------------------------

    /// <summary>The first <paramref name="count"/> instances in the balancer's upstream, the others out of it.</summary>
    private async Task SetRotationAsync(int count)
    {
        await _balancerLock.WaitAsync();
        try
        {
            _rotation = count;
            _down = [];
            await _balancer.SetUpstreamAsync([.. _instances.Take(count).Select(instance => instance.Port)], _down);
        }
        finally
        {
            _balancerLock.Release();
        }
    }

    /// <summary>The active health check open-source nginx lacks: each instance in rotation's readiness every 250 ms;
    /// one that is not ready is marked down and nginx reloaded, and put back once it is ready again (unless none
    /// is ready: then all stay, and the passive checks do what they can).</summary>
    private async Task PollReadinessAsync(CancellationToken stop)
    {
        using var probe = new HttpClient(new SocketsHttpHandler { PooledConnectionLifetime = TimeSpan.FromSeconds(1) }) { Timeout = TimeSpan.FromSeconds(1) };
        while (!stop.IsCancellationRequested)
        {
            await Task.Delay(250, stop).ConfigureAwait(ConfigureAwaitOptions.SuppressThrowing);
            if (!_polling)
            {
                continue;
            }
            var rotation = _instances.Take(_rotation).ToList();
            var states = await Task.WhenAll(rotation.Select(async instance =>
            {
                try
                {
                    using var answer = await probe.GetAsync(new Uri(instance.Address, "/ready"), stop);
                    return (instance, state: await answer.Content.ReadAsStringAsync(stop));
                }
                catch (Exception error) when (error is HttpRequestException or TaskCanceledException)
                {
                    return (instance, state: error is HttpRequestException { InnerException: SocketException socket } ? socket.SocketErrorCode.ToString() : "no answer");
                }
            }));
            var down = states.Where(s => s.state != "ready").Select(s => s.instance.Port).ToHashSet();
            if (down.Count == rotation.Count)
            {
                down = [];
            }
            await _balancerLock.WaitAsync(CancellationToken.None);
            try
            {
                if (!down.SetEquals(_down) && rotation.Count == _rotation && !stop.IsCancellationRequested)
                {
                    Event($"readiness: {string.Join(", ", states.Select(s => $"{s.instance.Name} {s.state}"))}; " +
                        $"nginx reloaded with {(down.Count == 0 ? "all in rotation" : string.Join(", ", rotation.Where(i => down.Contains(i.Port)).Select(i => i.Name)) + " down")}");
                    _down = down;
                    await _balancer.SetUpstreamAsync([.. rotation.Select(instance => instance.Port)], down);
                }
            }
            finally
            {
                _balancerLock.Release();
            }
        }
    }

    private void Event(string text)
    {
        var line = $"  t={_clock.Elapsed.TotalSeconds,7:0.00} s  {text}";
        _events.Enqueue(line);
        Console.WriteLine(line);
    }

    // ---- content through the balancer ----------------------------------------------------------------------

    private async Task CheckContentAsync(string publicUrl)
    {
        using var home = await _http.GetAsync(HomePagePath);
        var text = await home.Content.ReadAsStringAsync();
        var links = System.Text.RegularExpressions.Regex.Matches(text, "\"(http[^\"]+/content/[^\"]+)\"").Select(m => m.Groups[1].Value).Distinct().ToList();
        var ours = links.Count(link => link.StartsWith(publicUrl + "/content/", StringComparison.Ordinal));
        var link = links.First();
        var etags = new HashSet<string>();
        long length = 0;
        for (var i = 0; i < 2 * _instances.Count; i++)
        {
            using var whole = await _http.GetAsync(link);
            var bytes = await whole.Content.ReadAsByteArrayAsync();
            length = bytes.Length;
            var md5 = Convert.ToHexStringLower(System.Security.Cryptography.MD5.HashData(bytes));
            etags.Add($"{(int)whole.StatusCode} {whole.Headers.ETag?.Tag} md5 {md5}");
        }
        using var range = new HttpRequestMessage(HttpMethod.Get, link);
        range.Headers.Range = new RangeHeaderValue(0, 9);
        using var part = await _http.SendAsync(range);
        Console.WriteLine($"content through the balancer: home page {(int)home.StatusCode}, {ours} of {links.Count} download links at the balancer's address; " +
            $"{link} fetched {2 * _instances.Count} times round robin: {string.Join(" | ", etags)} ({length} bytes); bytes 0-9: {(int)part.StatusCode} " +
            $"{part.Content.Headers.ContentRange}");
    }

    // ---- visitors --------------------------------------------------------------------------------------------

    private async Task<(string UserId, string Token)[]> VisitorsAsync(string prefix, int count)
    {
        var visitors = new (string UserId, string Token)[count];
        await Parallel.ForEachAsync(Enumerable.Range(0, count), new ParallelOptions { MaxDegreeOfParallelism = 50 }, async (i, cancel) =>
        {
            var userId = $"{prefix}-{_run}-{i}";
            using var login = new HttpRequestMessage(HttpMethod.Post, LoginPath) { Content = Json($"{{\"user_id\":\"{userId}\"}}") };
            login.Headers.Authorization = new AuthenticationHeaderValue("Bearer", _issuer.Issue(userId, TimeSpan.FromHours(2)));
            using var answer = await _http.SendAsync(login, cancel);
            answer.EnsureSuccessStatusCode();
            var token = JsonDocument.Parse(await answer.Content.ReadAsStringAsync(cancel)).RootElement.GetProperty("data").GetProperty("token").GetString()!;
            visitors[i] = (userId, token);
            var body = $"{{\"user_id\":\"{userId}\",\"dinosaur_id\":\"kind-{i % 4}-0\",\"dinosaur_name\":\"\"}}";
            using var created = await _http.PostAsync(Signer.Command(CreatePath, body, userId, token, Signer.Nonce(new Random(i)), Now()), Json(body), cancel);
            created.EnsureSuccessStatusCode();
        });
        return visitors;
    }

    // ---- load ------------------------------------------------------------------------------------------------

    private sealed record Sample(string Kind, int Instances, int Clients, int Run, double Rate, double P99, double[] InstanceCores,
        double PostgresCores, double NginxCores, double HarnessCores, string Statuses, string Waits);

    private async Task LoadAsync()
    {
        var setup = Stopwatch.StartNew();
        var visitors = await VisitorsAsync("load", _options.Visitors);
        Console.WriteLine($"set-up: {visitors.Length} logins and creations through the balancer in {setup.Elapsed.TotalSeconds:0.0} s");
        var samples = new List<Sample>();
        // Every count of instances in each run, one after the other, so that all see much the same background load.
        for (var run = 1; run <= _options.Runs; run++)
        {
            foreach (var count in _options.Instances)
            {
                await SetRotationAsync(count);
                foreach (var clients in _options.Clients)
                {
                    foreach (var kind in new[] { "interact", "health" })
                    {
                        var sample = await MeasureAsync(kind, count, clients, run, visitors);
                        samples.Add(sample);
                        Console.WriteLine(Row(sample));
                    }
                }
            }
        }
        Console.WriteLine();
        Console.WriteLine("table: requests a second and p99 through the balancer; processor cores of each instance, PostgreSQL (all its processes), nginx and the harness");
        Console.WriteLine(Header());
        foreach (var sample in samples.OrderBy(s => s.Kind).ThenBy(s => s.Clients).ThenBy(s => s.Instances).ThenBy(s => s.Run))
        {
            Console.WriteLine(Row(sample));
        }
        Console.WriteLine();
        Console.WriteLine("signed interact: rate against 1 instance in the same run (medians of the 3 runs' rates in brackets)");
        foreach (var clients in _options.Clients)
        {
            foreach (var count in _options.Instances.Where(c => c != _options.Instances.Min()))
            {
                var ratios = Enumerable.Range(1, _options.Runs).Select(run =>
                    samples.Single(s => s.Kind == "interact" && s.Clients == clients && s.Instances == count && s.Run == run).Rate
                    / samples.Single(s => s.Kind == "interact" && s.Clients == clients && s.Instances == _options.Instances.Min() && s.Run == run).Rate);
                Console.WriteLine($"  {clients,3} clients, {count} instances / {_options.Instances.Min()}: {string.Join("  ", ratios.Select(r => r.ToString("0.00", CultureInfo.InvariantCulture)))}");
            }
            foreach (var count in _options.Instances)
            {
                var of = samples.Where(s => s.Kind == "interact" && s.Clients == clients && s.Instances == count).ToList();
                Console.WriteLine($"  {clients,3} clients, {count} instances: median {Median(of.Select(s => s.Rate)):0} req/s, p99 median {Median(of.Select(s => s.P99)):0.0} ms, " +
                    $"PostgreSQL median {Median(of.Select(s => s.PostgresCores)):0.0} cores, instances {Median(of.Select(s => s.InstanceCores.Sum())):0.0} cores in all");
            }
        }
    }

    private static string Header() =>
        $"{"kind",-9} {"inst",4} {"clients",7} {"run",3} {"req/s",8} {"p99 ms",7}  {"instances (cores each)",-24} {"pg",5} {"nginx",5} {"harness",7}  statuses";

    private static string Row(Sample s) =>
        $"{s.Kind,-9} {s.Instances,4} {s.Clients,7} {s.Run,3} {s.Rate,8:0} {s.P99,7:0.0}  {string.Join(" ", s.InstanceCores.Select(c => c.ToString("0.0", CultureInfo.InvariantCulture))),-24} " +
        $"{s.PostgresCores,5:0.0} {s.NginxCores,5:0.0} {s.HarnessCores,7:0.0}  {s.Statuses}{(s.Waits.Length > 0 ? "; PostgreSQL backends: " + s.Waits : "")}";

    private static double Median(IEnumerable<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted.Count == 0 ? double.NaN : sorted.Count % 2 == 1 ? sorted[sorted.Count / 2] : (sorted[(sorted.Count / 2) - 1] + sorted[sorted.Count / 2]) / 2;
    }

    private async Task<Sample> MeasureAsync(string kind, int count, int clients, int run, (string UserId, string Token)[] visitors)
    {
        var measuring = false;
        var latencies = new List<double>[clients];
        var statuses = new Dictionary<int, long>[clients];
        using var stop = new CancellationTokenSource();
        var perClient = visitors.Length / clients;
        var workers = Enumerable.Range(0, clients).Select(client => Task.Run(async () =>
        {
            // Nonces of their own in every phase: a nonce of an earlier phase within the window would be a replay.
            var random = new Random(HashCode.Combine(client, Guid.NewGuid()));
            var mine = latencies[client] = new List<double>(1 << 15);
            var codes = statuses[client] = [];
            while (!stop.IsCancellationRequested)
            {
                var started = Stopwatch.GetTimestamp();
                int status;
                if (kind == "interact")
                {
                    var (userId, token) = visitors[(client * perClient) + random.Next(perClient)];
                    status = await InteractAsync(_http, userId, token, Signer.Nonce(random) + random.Next(1000));
                }
                else
                {
                    status = await GetAsync(_http, "/health");
                }
                if (Volatile.Read(ref measuring))
                {
                    mine.Add(Stopwatch.GetElapsedTime(started).TotalMilliseconds);
                    codes[status] = codes.GetValueOrDefault(status) + 1;
                }
            }
        })).ToList();
        await Task.Delay(TimeSpan.FromSeconds(_options.WarmupSeconds));
        var before = Cpu(count);
        Volatile.Write(ref measuring, true);
        var waits = kind == "interact" ? SampleWaitsAsync(TimeSpan.FromSeconds(_options.Seconds)) : Task.FromResult("");
        await Task.Delay(TimeSpan.FromSeconds(_options.Seconds));
        Volatile.Write(ref measuring, false);
        var after = Cpu(count);
        await stop.CancelAsync();
        await Task.WhenAll(workers);
        var all = latencies.SelectMany(l => l).Order().ToList();
        var codesAll = statuses.SelectMany(d => d).GroupBy(p => p.Key).OrderBy(g => g.Key).Select(g => $"{g.Key}: {g.Sum(p => p.Value)}");
        var seconds = _options.Seconds;
        return new Sample(kind, count, clients, run, all.Count / seconds, all.Count == 0 ? double.NaN : all[(int)Math.Min(all.Count - 1, 0.99 * all.Count)],
            [.. after.Instances.Zip(before.Instances, (a, b) => (a - b) / seconds)], (after.Postgres - before.Postgres) / seconds,
            (after.Nginx - before.Nginx) / seconds, (after.Harness - before.Harness) / seconds, string.Join(", ", codesAll), await waits);
    }

    /// <summary>Where the database's backends for the instances spend their time, sampled every 50 ms: running or
    /// waiting on what (an active backend), between the two round trips of a change ("idle in transaction":
    /// waiting for the instance), or idle in the pool.</summary>
    private async Task<string> SampleWaitsAsync(TimeSpan during)
    {
        var counts = new Dictionary<string, long>();
        await using var connection = new NpgsqlConnection(ConnectionString(_options.Database));
        await connection.OpenAsync();
        await using var command = new NpgsqlCommand(
            "SELECT CASE WHEN state = 'active' THEN COALESCE(wait_event_type || ' ' || wait_event, 'running') ELSE COALESCE(state, 'starting') END, COUNT(*) " +
            "FROM pg_stat_activity WHERE backend_type = 'client backend' AND datname = current_database() AND pid <> pg_backend_pid() GROUP BY 1",
            connection);
        var end = DateTime.UtcNow + during;
        var rounds = 0;
        while (DateTime.UtcNow < end)
        {
            rounds++;
            await using (var reader = await command.ExecuteReaderAsync())
            {
                while (await reader.ReadAsync())
                {
                    counts[reader.GetString(0)] = counts.GetValueOrDefault(reader.GetString(0)) + reader.GetInt64(1);
                }
            }
            await Task.Delay(50);
        }
        // Idle backends are the pools' spare connections: the shares are of the others.
        var busy = counts.Where(p => p.Key != "idle").ToList();
        var total = (double)busy.Sum(p => p.Value);
        return $"{total / Math.Max(1, rounds):0.0} busy on average: " +
            string.Join(", ", busy.OrderByDescending(p => p.Value).Take(4).Select(p => $"{p.Key} {100 * p.Value / total:0}%"));
    }

    private (double[] Instances, double Postgres, double Nginx, double Harness) Cpu(int count) =>
        ([.. _instances.Take(count).Select(instance => instance.CpuSeconds)], PostgresCpu(), _balancer.CpuSeconds,
            Process.GetCurrentProcess().TotalProcessorTime.TotalSeconds);

    private double PostgresCpu()
    {
        try
        {
            var pid = int.Parse(File.ReadLines(Path.Combine(_options.PostgresFolder, "data", "postmaster.pid")).First(), CultureInfo.InvariantCulture);
            return ProcessTree.CpuSeconds(pid);
        }
        catch (IOException)
        {
            return 0;
        }
    }

    // ---- faults ----------------------------------------------------------------------------------------------

    /// <summary>What one genuine request of the fault run came to.</summary>
    private sealed record Outcome(int Visitor, string Nonce, int Status, double SentAt, double AnsweredAt);

    private async Task FaultsAsync(bool polled)
    {
        Console.WriteLine();
        var count = _instances.Count;
        const int Clients = 50;
        var prefix = polled ? "fault-polled" : "fault-passive";
        var visitors = await VisitorsAsync(prefix, 5000);
        Console.WriteLine($"faults, {(polled ? "readiness polled every 250 ms: instances not ready marked down and nginx reloaded" : "nginx's passive checks alone (max_fails=1 fail_timeout=2s)")}: " +
            $"{count} instances, {Clients} clients sending signed interacts through the balancer, one more replaying accepted requests through it; " +
            $"drain time {_options.DrainSeconds} s");
        var outcomes = new ConcurrentBag<Outcome>[Clients];
        SentRequest? lastAccepted = null;
        var replays = new ConcurrentDictionary<int, long>();
        using var stop = new CancellationTokenSource();
        var perClient = visitors.Length / Clients;
        var workers = Enumerable.Range(0, Clients).Select(client => Task.Run(async () =>
        {
            var random = new Random(HashCode.Combine(client, Guid.NewGuid()));
            var mine = outcomes[client] = [];
            while (!stop.IsCancellationRequested)
            {
                var visitor = (client * perClient) + random.Next(perClient);
                var (userId, token) = visitors[visitor];
                var nonce = Signer.Nonce(random) + random.Next(1_000_000);
                var sentAt = _clock.Elapsed.TotalSeconds;
                var body = $"{{\"user_id\":\"{userId}\",\"type\":2,\"interactive_id\":\"{Toy}\"}}";
                var address = Signer.Command(InteractPath, body, userId, token, nonce, Now());
                var status = await PostAsync(_http, address, body);
                mine.Add(new Outcome(visitor, nonce, status, sentAt, _clock.Elapsed.TotalSeconds));
                if (status == 200)
                {
                    Volatile.Write(ref lastAccepted, new SentRequest(address, body));
                }
            }
        })).ToList();
        workers.Add(Task.Run(async () =>
        {
            while (!stop.IsCancellationRequested)
            {
                if (Volatile.Read(ref lastAccepted) is not { } replay)
                {
                    await Task.Delay(10);
                    continue;
                }
                var status = await PostAsync(_http, replay.Address, replay.Body);
                replays.AddOrUpdate(status, 1, (_, n) => n + 1);
                await Task.Delay(2);
            }
        }));

        // Each fault: when it began, until when a request sent was still caught by it (the killed process takes a
        // moment to end), and a second past its end.
        var windows = new List<(string Name, double From, double CaughtUntil, double To)>();
        var started = _clock.Elapsed.TotalSeconds;
        async Task At(double second)
        {
            var wait = started + second - _clock.Elapsed.TotalSeconds;
            if (wait > 0)
            {
                await Task.Delay(TimeSpan.FromSeconds(wait));
            }
        }

        // An instance killed (SIGKILL) and started again.
        var killed = _instances[1];
        await At(6);
        var killAt = _clock.Elapsed.TotalSeconds;
        await killed.KillAsync();
        var deadAt = _clock.Elapsed.TotalSeconds;
        Event($"{killed.Name} killed (SIGKILL), gone {1000 * (deadAt - killAt):0} ms later");
        await At(10);
        var linesBefore = Lines(killed.RequestLog);
        await killed.StartAsync();
        var backAt = _clock.Elapsed.TotalSeconds;
        Event($"{killed.Name} started again and ready");
        windows.Add(($"{killed.Name} killed, out until started again", killAt, deadAt, backAt + 1));

        // PostgreSQL restarted (fast shutdown: its connections are cut), the instances keep running.
        await At(18);
        var restartAt = _clock.Elapsed.TotalSeconds;
        Event("PostgreSQL restarting (pg_ctl restart -m fast)");
        await RestartPostgresAsync();
        var restartedAt = _clock.Elapsed.TotalSeconds;
        Event($"PostgreSQL up again after {restartedAt - restartAt:0.00} s");
        windows.Add(("PostgreSQL restart", restartAt, restartAt, restartedAt + 1));

        // An instance stopped the way an operator stops one (SIGTERM: drain, then finish), and started again.
        var stopped = _instances[2 % count];
        await At(27);
        var termAt = _clock.Elapsed.TotalSeconds;
        stopped.Terminate();
        Event($"{stopped.Name} told to stop (SIGTERM): draining {_options.DrainSeconds} s");
        await stopped.WaitForExitAsync();
        var exitedAt = _clock.Elapsed.TotalSeconds;
        Event($"{stopped.Name} stopped");
        await stopped.StartAsync();
        Event($"{stopped.Name} started again and ready");
        windows.Add(($"{stopped.Name} drained and stopped", termAt, termAt, exitedAt + 1));

        await At(38);
        await stop.CancelAsync();
        await Task.WhenAll(workers);
        var all = outcomes.SelectMany(bag => bag).ToList();
        var backInRotation = Lines(killed.RequestLog) - linesBefore;

        Console.WriteLine();
        Console.WriteLine($"fault run: {all.Count} genuine requests; statuses {Statuses(all)}");
        foreach (var (name, from, caughtUntil, to) in windows)
        {
            // In flight at the fault: sent before it took effect, answered after it began. Later: sent after that, up
            // to a second past its end.
            var inFlightThen = all.Where(o => o.SentAt <= caughtUntil && o.AnsweredAt >= from).ToList();
            var later = all.Where(o => o.SentAt > caughtUntil && o.SentAt <= to).ToList();
            Console.WriteLine($"  {name} (t={from:0.00}..{to:0.00} s): in flight at the fault {inFlightThen.Count} ({Statuses(inFlightThen)}); " +
                $"sent after it {later.Count} ({Statuses(later)})");
            var failedLater = later.Where(o => o.Status is 0 or >= 500).ToList();
            if (failedLater.Count > 0)
            {
                Console.WriteLine($"    failures sent after it: sent at t= {Times(failedLater.Select(o => o.SentAt))}; answered at t= {Times(failedLater.Select(o => o.AnsweredAt))}");
            }
        }
        var outside = all.Where(o => !windows.Any(w => o.AnsweredAt >= w.From && o.SentAt <= w.To)).ToList();
        Console.WriteLine($"  outside the faults: {outside.Count} requests, statuses {Statuses(outside)}");
        if (outside.Where(o => o.Status is 0 or >= 500).ToList() is { Count: > 0 } failedOutside)
        {
            Console.WriteLine($"    failures outside the faults: sent at t= {Times(failedOutside.Select(o => o.SentAt))}");
        }
        Console.WriteLine($"  requests without an answer from the balancer (the connection to it failed), at t= {Times(all.Where(o => o.Status == 0).Select(o => o.AnsweredAt))}");
        Console.WriteLine($"  {killed.Name} after its restart: {backInRotation} requests in its request log (back in rotation)");
        Console.WriteLine($"  replays of accepted requests through the balancer: {string.Join(", ", replays.OrderBy(p => p.Key).Select(p => $"{p.Key}: {p.Value}"))}" +
            $" (accepted: {replays.GetValueOrDefault(200)})");

        await CrossInstanceAsync(prefix);
        await ReadBackAsync(prefix, visitors, all);
        Console.WriteLine();
        Console.WriteLine("balancer events:");
        while (_events.TryDequeue(out var line))
        {
            Console.WriteLine(line);
        }
    }

    /// <summary>Times to a tenth of a second, each with how many fell in it.</summary>
    private static string Times(IEnumerable<double> times) =>
        string.Join(" ", times.GroupBy(t => Math.Round(t, 1)).OrderBy(g => g.Key).Select(g => $"{g.Key.ToString("0.0", CultureInfo.InvariantCulture)}×{g.Count()}"));

    private static string Statuses(IEnumerable<Outcome> outcomes) =>
        string.Join(", ", outcomes.GroupBy(o => o.Status).OrderBy(g => g.Key).Select(g => $"{(g.Key == 0 ? "no answer" : g.Key.ToString(CultureInfo.InvariantCulture))}: {g.Count()}"));

    private static long Lines(string file)
    {
        if (!File.Exists(file))
        {
            return 0;
        }
        using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        long lines = 0;
        var buffer = new byte[1 << 16];
        int read;
        while ((read = stream.Read(buffer)) > 0)
        {
            lines += buffer.AsSpan(0, read).Count((byte)'\n');
        }
        return lines;
    }

    private async Task RestartPostgresAsync()
    {
        var bin = Directory.GetDirectories("/usr/lib/postgresql").OrderBy(d => Version.TryParse(Path.GetFileName(d), out var v) ? v : new Version(0, 0)).Last();
        var pgCtl = Path.Combine(bin, "bin", "pg_ctl");
        var root = Environment.UserName == "root";
        // The new postmaster writes to its log file, not to an output of the harness it would keep open.
        var start = new ProcessStartInfo(root ? "runuser" : pgCtl) { UseShellExecute = false };
        foreach (var argument in (root ? new[] { "-u", "postgres", "--", pgCtl } : [])
            .Concat(["-D", Path.Combine(_options.PostgresFolder, "data"), "-l", Path.Combine(_options.PostgresFolder, "server.log"), "-s", "-w", "-t", "60", "-m", "fast", "restart"]))
        {
            start.ArgumentList.Add(argument);
        }
        using var process = Process.Start(start)!;
        await process.WaitForExitAsync();
        if (process.ExitCode != 0)
        {
            throw new InvalidOperationException($"pg_ctl restart failed ({process.ExitCode})");
        }
    }

    /// <summary>Straight to the instances, past the balancer: a request accepted by one, replayed to every
    /// other; and a visitor whose requests go to each instance in turn.</summary>
    private async Task CrossInstanceAsync(string prefix)
    {
        var direct = _instances.Select(instance => new HttpClient { BaseAddress = instance.Address }).ToList();
        try
        {
            var (userId, token) = (await VisitorsAsync(prefix + "-alternating", 1))[0];
            var replayStatuses = new Dictionary<int, int>();
            var answers = new List<int>();
            var friendship = new List<int>();
            const int Requests = 60;
            for (var i = 0; i < Requests; i++)
            {
                var body = $"{{\"user_id\":\"{userId}\",\"type\":2,\"interactive_id\":\"{Toy}\"}}";
                var address = Signer.Command(InteractPath, body, userId, token, $"alt{i}", Now());
                using var answer = await direct[i % direct.Count].PostAsync(address, Json(body));
                answers.Add((int)answer.StatusCode);
                if (answer.IsSuccessStatusCode)
                {
                    friendship.Add(JsonNode.Parse(await answer.Content.ReadAsStringAsync())!["data"]!["userinfo"]!["user_dinosaur"]!["friendship"]!["value"]!.GetValue<int>());
                }
                foreach (var other in direct.Where((_, n) => n != i % direct.Count).Append(direct[i % direct.Count]))
                {
                    var replayed = await PostAsync(other, address, body);
                    replayStatuses[replayed] = replayStatuses.GetValueOrDefault(replayed) + 1;
                }
            }
            Console.WriteLine($"cross-instance: a visitor's {Requests} interacts sent to {string.Join(", ", _instances.Select(i => i.Name))} in turn: " +
                $"{answers.Count(a => a == 200)} answered 200, friendship after each {(friendship.SequenceEqual(Enumerable.Range(1, Requests)) ? $"1, 2, … {Requests} (each applied exactly once)" : string.Join(",", friendship))}; " +
                $"each replayed to every other instance and its own: {string.Join(", ", replayStatuses.OrderBy(p => p.Key).Select(p => $"{p.Key}: {p.Value}"))}");
        }
        finally
        {
            direct.ForEach(client => client.Dispose());
        }
    }

    /// <summary>Every acknowledged change read back: its nonce is in the database (it was claimed in the change's
    /// own transaction), and each dinosaur's friendship counts at least its acknowledged interactions and at
    /// most those plus the ones whose answer was lost; every value is within 0..100.</summary>
    private async Task ReadBackAsync(string prefix, (string UserId, string Token)[] visitors, List<Outcome> outcomes)
    {
        await using var connection = new NpgsqlConnection(ConnectionString(_options.Database));
        await connection.OpenAsync();
        var nonces = new HashSet<(string, string)>();
        await using (var command = new NpgsqlCommand("SELECT user_id, nonce FROM nonces WHERE user_id LIKE $1", connection))
        {
            command.Parameters.Add(new NpgsqlParameter { Value = $"{prefix}-{_run}-%" });
            await using var reader = await command.ExecuteReaderAsync();
            while (await reader.ReadAsync())
            {
                nonces.Add((reader.GetString(0), reader.GetString(1)));
            }
        }
        var friendship = new Dictionary<string, int>();
        long outOfRange;
        await using (var command = new NpgsqlCommand("SELECT user_id, friendship FROM dinosaurs WHERE user_id LIKE $1", connection))
        {
            command.Parameters.Add(new NpgsqlParameter { Value = $"{prefix}-{_run}-%" });
            await using var reader = await command.ExecuteReaderAsync();
            while (await reader.ReadAsync())
            {
                friendship[reader.GetString(0)] = reader.GetInt32(1);
            }
        }
        await using (var command = new NpgsqlCommand(
            "SELECT COUNT(*) FROM dinosaurs WHERE friendship NOT BETWEEN 0 AND 100 OR health_point NOT BETWEEN 0 AND 100 OR energy NOT BETWEEN 0 AND 100", connection))
        {
            outOfRange = (long)(await command.ExecuteScalarAsync())!;
        }
        var accepted = outcomes.Where(o => o.Status == 200).ToList();
        var lost = accepted.Count(o => !nonces.Contains((visitors[o.Visitor].UserId, o.Nonce)));
        var uncertain = outcomes.Where(o => o.Status is 0 or >= 500).ToList();
        var uncertainCommitted = uncertain.Count(o => nonces.Contains((visitors[o.Visitor].UserId, o.Nonce)));
        var byVisitor = outcomes.GroupBy(o => o.Visitor).ToDictionary(g => g.Key, g => (Acked: g.Count(o => o.Status == 200), Unknown: g.Count(o => o.Status is 0 or >= 500)));
        var tooFew = 0;
        var tooMany = 0;
        foreach (var (visitor, (acked, unknown)) in byVisitor)
        {
            var value = friendship.GetValueOrDefault(visitors[visitor].UserId, -1);
            if (value < Math.Min(acked, 100))
            {
                tooFew++;
            }
            if (value > acked + unknown)
            {
                tooMany++;
            }
        }
        Console.WriteLine($"read back from PostgreSQL: {accepted.Count} acknowledged changes, {lost} of them missing (nonce not recorded); " +
            $"{uncertain.Count} requests without an answer or with a 5xx, {uncertainCommitted} of them committed all the same; " +
            $"{byVisitor.Count} visitors: friendship below their acknowledged interactions {tooFew}, above acknowledged plus unanswered {tooMany}; " +
            $"values outside 0..100 in the whole table: {outOfRange}");
    }

    // ---- helpers ---------------------------------------------------------------------------------------------

    private static async Task<int> InteractAsync(HttpClient http, string userId, string token, string nonce)
    {
        var body = $"{{\"user_id\":\"{userId}\",\"type\":2,\"interactive_id\":\"{Toy}\"}}";
        return await PostAsync(http, Signer.Command(InteractPath, body, userId, token, nonce, Now()), body);
    }

    private static async Task<int> PostAsync(HttpClient http, string address, string body)
    {
        try
        {
            using var answer = await http.PostAsync(address, Json(body));
            await answer.Content.ReadAsByteArrayAsync();
            return (int)answer.StatusCode;
        }
        catch (Exception error) when (error is HttpRequestException or TaskCanceledException or IOException)
        {
            return 0;
        }
    }

    private static async Task<int> GetAsync(HttpClient http, string address)
    {
        try
        {
            using var answer = await http.GetAsync(address);
            await answer.Content.ReadAsByteArrayAsync();
            return (int)answer.StatusCode;
        }
        catch (Exception error) when (error is HttpRequestException or TaskCanceledException or IOException)
        {
            return 0;
        }
    }

    private static ByteArrayContent Json(string body)
    {
        var content = new ByteArrayContent(Encoding.UTF8.GetBytes(body));
        content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
        return content;
    }

    private static long Now() => DateTimeOffset.UtcNow.ToUnixTimeSeconds();

    private static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    /// <summary>postgres://user:password@host:port/database as an Npgsql connection string.</summary>
    private static string ConnectionString(string url)
    {
        var uri = new Uri(url);
        var parts = uri.UserInfo.Split(':', 2);
        return new NpgsqlConnectionStringBuilder
        {
            Host = uri.Host,
            Port = uri.Port,
            Database = uri.AbsolutePath.TrimStart('/'),
            Username = Uri.UnescapeDataString(parts[0]),
            Password = parts.Length == 2 ? Uri.UnescapeDataString(parts[1]) : null,
            // The harness's own connections must not outlive a restart of the database in a pool.
            Pooling = false,
        }.ConnectionString;
    }

    /// <summary>The shipped settings with a toy that adds 1 to friendship and nothing else, friendship starting at 0,
    /// time changing nothing and the visitor rate limit far out of the way: a dinosaur's friendship then counts the interactions applied to it. The same
    /// file for every instance: settings must match across them.</summary>
    private static string WriteSettings(string into)
    {
        using var stream = typeof(HostTokenIssuer).Assembly.GetManifestResourceStream("DinoCare.Server.serversettings.json")!;
        var root = JsonNode.Parse(stream)!.AsObject();
        root["start"]!["friendship"] = 0;
        root["time"]!["friendship"] = new JsonObject { ["per_hour"] = 0, ["max_loss"] = 0 };
        root["items"]![Toy] = new JsonObject { ["friendship"] = 1, ["health_point"] = 0, ["energy_cost"] = 0 };
        // The visitor limit is each instance's own; out of the way here, where one visitor's requests and their
        // replays follow each other as fast as the instances answer.
        root["rate_limit"] = new JsonObject { ["per_second"] = 100_000, ["burst"] = 100_000 };
        File.WriteAllText(into, root.ToJsonString());
        return into;
    }
}

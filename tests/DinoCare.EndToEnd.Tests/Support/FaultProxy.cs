using System.Collections.Concurrent;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Runtime.CompilerServices;
using System.Security.Cryptography;
using System.Text;

namespace DinoCare.EndToEnd.Tests.Support;

/// <summary>What a <see cref="FaultProxy"/> does to the content files (paths under "/content/") it passes on.</summary>
public sealed record FaultPlan
{
    /// <summary>Picks the cut offsets, cut kinds and flipped bytes: the same seed, the same faults for each file.</summary>
    public int Seed { get; init; } = 1;

    /// <summary>Drops the request's Range header: the server answers 200 with the whole file.</summary>
    public bool IgnoreRange { get; init; }

    /// <summary>How many of a file's first answers are cut (seeded: 1 to this many per file); 0 for none.</summary>
    public int CutsPerFile { get; init; }

    /// <summary>Cuts every answer of the files cut, for ever (nothing of them ever arrives whole).</summary>
    public bool CutAlways { get; init; }

    /// <summary>Which files are cut; null for every file.</summary>
    public Func<string, bool>? CutFile { get; init; }

    /// <summary>Which files' answers have a byte flipped; null for none.</summary>
    public Func<string, bool>? FlipFile { get; init; }

    /// <summary>How many of such a file's first answers are flipped; <see cref="int.MaxValue"/> for all.</summary>
    public int FlipsPerFile { get; init; } = int.MaxValue;

    /// <summary>Which files are sent with an ETag that is not their MD5 (the file changed on the server); null for none.</summary>
    public Func<string, bool>? StaleETag { get; init; }

    /// <summary>Body bytes per second of each content answer; 0 for no limit.</summary>
    public int BytesPerSecond { get; init; }

    /// <summary>Which requests (by path, any method) get <see cref="Fault"/>; null for none.</summary>
    public Func<string, bool>? FaultPath { get; init; }

    /// <summary>What happens to the requests <see cref="FaultPath"/> picks.</summary>
    public RequestFault Fault { get; init; }

    /// <summary>Changes the body of the answers it is given (by path) that pass unbroken; null for none.</summary>
    public Func<string, byte[], byte[]>? Rewrite { get; init; }

    /// <summary>How long a <see cref="RequestFault.Slow"/> answer is held before it is sent.</summary>
    public TimeSpan SlowFor { get; init; } = TimeSpan.FromSeconds(20);

    /// <summary>A seeded choice of about <paramref name="share"/> of the content paths (the same paths in every run).</summary>
    public static Func<string, bool> SomeFiles(int seed, double share) =>
        path => new Random(unchecked((seed * 7919) + FaultProxy.StableHash(path))).NextDouble() < share;
}

/// <summary>One request the proxy passed on, as it ended.</summary>
public sealed record ProxiedRequest(string Method, string Path, string? Range, int Status, long BodyBytes, long Sent, string Fault)
{
    /// <summary>The "action_id" of the request's JSON body; none when it has none.</summary>
    public string? ActionId { get; init; }
}

/// <summary>
/// A small HTTP/1.1 proxy on loopback in front of the real game server, one request a connection, that can
/// break the content answers the way faulty servers and networks do (<see cref="FaultPlan"/>): ignore Range,
/// cut the connection part way through a body (closed or reset), flip one byte of a body of the right length,
/// send an ETag that is not the file's MD5, trickle the bytes. The rest of the traffic (status, login, home
/// page) passes unchanged. It can be stopped (every connection dropped, the port closed) and started again
/// on the same port; the server behind it may move meanwhile (<see cref="UpstreamAddress"/>).
/// </summary>
public sealed class FaultProxy : IAsyncDisposable
{
    private const string ContentPrefix = "/content/";

    private static readonly HttpClient Upstream = new(new SocketsHttpHandler
    {
        AllowAutoRedirect = false,
        AutomaticDecompression = DecompressionMethods.None,
        UseProxy = false,
        PooledConnectionLifetime = TimeSpan.FromSeconds(1),
    })
    {
        Timeout = TimeSpan.FromSeconds(60),
    };

    private readonly ConcurrentDictionary<string, int> _answers = new(StringComparer.Ordinal);
    private readonly ConcurrentQueue<ProxiedRequest> _requests = new();
    private readonly Lock _gate = new();
    private LoopbackHttpServer? _server;
    private long _contentBytesSent;

    private volatile Uri? _upstream;

    /// <param name="plan">The faults; none by default.</param>
    /// <param name="upstream">The real server; it may also be given later, once the server's port is known.</param>
    public FaultProxy(FaultPlan? plan = null, Uri? upstream = null)
    {
        _upstream = upstream;
        Plan = plan ?? new FaultPlan();
    }

    /// <summary>The real server (it may move to another port when it is started again).</summary>
    public Uri UpstreamAddress
    {
        get => _upstream ?? throw new InvalidOperationException("no upstream server yet");
        set => _upstream = value ?? throw new ArgumentNullException(nameof(value));
    }

    public FaultPlan Plan { get; set; }

    /// <summary>The port the proxy listens on (kept across a stop and a start).</summary>
    public int Port { get; private set; }

    /// <summary>The base address the game is given, without a trailing "/".</summary>
    public string Address => "http://127.0.0.1:" + Port.ToString(CultureInfo.InvariantCulture);

    /// <summary>The requests that ended, in the order they ended.</summary>
    public IReadOnlyList<ProxiedRequest> Requests => [.. _requests];

    /// <summary>Content body bytes written to the game so far.</summary>
    public long ContentBytesSent => Interlocked.Read(ref _contentBytesSent);

    /// <summary>Called (on a worker) after each block of content body bytes, with the running total.</summary>
    public Action<long>? OnContentBytes { get; set; }

    /// <summary>The content requests (paths under "/content/").</summary>
    public IReadOnlyList<ProxiedRequest> ContentRequests => [.. Requests.Where(r => r.Path.StartsWith(ContentPrefix, StringComparison.Ordinal))];

    /// <summary>
    /// Starts listening: on a free port (bound as port 0) the first time, on the same port after <see cref="StopAsync"/>,
    /// tried again while another test's listener holds it.
    /// </summary>
    public async Task StartAsync()
    {
        lock (_gate)
        {
            if (_server != null)
            {
                throw new InvalidOperationException("already listening");
            }
        }

        var server = await AddressInUse.RetryAsync(() => Task.FromResult(new LoopbackHttpServer(PassOnAsync, Port)));
        lock (_gate)
        {
            _server = server;
            Port = server.Port;
        }
    }

    /// <summary>Closes the port and resets every open connection at once.</summary>
    public async Task StopAsync()
    {
        LoopbackHttpServer? server;
        lock (_gate)
        {
            server = _server;
            _server = null;
        }

        if (server != null)
        {
            await server.DisposeAsync();
        }
    }

    public async ValueTask DisposeAsync() => await StopAsync();

    /// <summary>The answer number (from 0) of <paramref name="path"/>'s content, counted per file.</summary>
    private int NextAnswer(string path) => _answers.AddOrUpdate(path, 0, (_, n) => n + 1);

    private async Task PassOnAsync(HttpExchange x)
    {
        var method = x.Request.Method;
        var target = x.Request.Path;
        var path = target.Split('?')[0];
        var plan = Plan;
        bool content = path.StartsWith(ContentPrefix, StringComparison.Ordinal) && method == "GET";
        var range = x.Request.Header("Range");
        if (plan.FaultPath?.Invoke(path) == true && plan.Fault != RequestFault.None)
        {
            await BreakAsync(x, plan, method, target, path);
            return;
        }

        using var message = new HttpRequestMessage(new HttpMethod(method), new Uri(UpstreamAddress, target));
        foreach (var (name, value) in x.Request.Headers)
        {
            if (name.Equals("Host", StringComparison.OrdinalIgnoreCase) || name.Equals("Connection", StringComparison.OrdinalIgnoreCase)
                || name.StartsWith("Content-", StringComparison.OrdinalIgnoreCase)
                || (content && plan.IgnoreRange && name.Equals("Range", StringComparison.OrdinalIgnoreCase)))
            {
                continue;
            }

            message.Headers.TryAddWithoutValidation(name, value);
        }

        message.Headers.ConnectionClose = true; // no pooled connection outlives a restart of the server
        if (x.Request.Body.Length > 0 || method is "POST" or "PUT")
        {
            message.Content = new ByteArrayContent(x.Request.Body);
            foreach (var (name, value) in x.Request.Headers.Where(h => h.Key.StartsWith("Content-", StringComparison.OrdinalIgnoreCase) && !h.Key.Equals("Content-Length", StringComparison.OrdinalIgnoreCase)))
            {
                message.Content.Headers.TryAddWithoutValidation(name, value);
            }
        }

        using var response = await Upstream.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, x.Stopping);
        int status = (int)response.StatusCode;
        var outHeaders = new List<(string, string)>();
        foreach (var h in response.Headers.Concat(response.Content.Headers))
        {
            if (h.Key is "Transfer-Encoding" or "Connection" or "Content-Length" or "Keep-Alive")
            {
                continue;
            }

            var value = string.Join(", ", h.Value);
            if (content && h.Key == "ETag" && plan.StaleETag?.Invoke(path) == true)
            {
                value = "\"" + Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes("changed " + path))) + "\"";
            }

            outHeaders.Add((h.Key, value));
        }

        if (!content || status is not (200 or 206))
        {
            var whole = await response.Content.ReadAsByteArrayAsync(x.Stopping);
            if (plan.Rewrite is { } rewrite && !content)
            {
                whole = rewrite(path, whole);
            }

            await x.WriteHeadAsync(status, whole.Length, [.. outHeaders]);
            if (method != "HEAD")
            {
                await x.WriteAsync(whole);
            }

            _requests.Enqueue(new ProxiedRequest(method, path, range, status, whole.Length, whole.Length, "") { ActionId = ActionIdOf(x.Request.Body) });
            return;
        }

        // A content body: known length; the faults apply here.
        long length = response.Content.Headers.ContentLength ?? throw new InvalidOperationException("content answer without a length");
        int answerNumber = NextAnswer(path);
        var random = new Random(Mix(plan.Seed, StableHash(path), answerNumber));
        long cutAt = -1;
        bool reset = false;
        int cuts = plan.CutsPerFile > 0 ? new Random(Mix(plan.Seed, StableHash(path), -1)).Next(1, plan.CutsPerFile + 1) : 0;
        if (length > 0 && (plan.CutFile?.Invoke(path) ?? true) && (plan.CutAlways || answerNumber < cuts))
        {
            cutAt = random.NextInt64(0, length);
            reset = random.Next(2) == 0;
        }

        long flipAt = -1;
        if (length > 0 && plan.FlipFile?.Invoke(path) == true && answerNumber < plan.FlipsPerFile)
        {
            flipAt = random.NextInt64(0, length);
        }

        var fault = cutAt >= 0 ? $"cut at {cutAt} ({(reset ? "reset" : "closed")})" : flipAt >= 0 ? $"byte {flipAt} flipped" : "";
        await x.WriteHeadAsync(status, length, [.. outHeaders]);
        await using var source = await response.Content.ReadAsStreamAsync(x.Stopping);
        var progress = new StrongBox<long>(0);
        try
        {
            await CopyBodyAsync(source, x, length, cutAt, flipAt, plan.BytesPerSecond, progress);
        }
        catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException or OperationCanceledException or HttpRequestException)
        {
            _requests.Enqueue(new ProxiedRequest(method, path, range, status, length, progress.Value, "dropped: " + e.GetType().Name));
            throw;
        }

        _requests.Enqueue(new ProxiedRequest(method, path, range, status, length, progress.Value, fault));
        if (progress.Value < length && reset)
        {
            x.Reset();
        }
    }

    /// <summary>
    /// A request that <paramref name="plan"/> breaks: refused at once without reaching the server (down), or passed on
    /// (the server acts on it) and then answered late, with 500, with a body that is not JSON, with a huge body, or cut.
    /// </summary>
    private async Task BreakAsync(HttpExchange x, FaultPlan plan, string method, string target, string path)
    {
        var actionId = ActionIdOf(x.Request.Body);
        void Record(int status, long length, long sent, string fault) =>
            _requests.Enqueue(new ProxiedRequest(method, path, null, status, length, sent, fault) { ActionId = actionId });
        if (plan.Fault == RequestFault.Down)
        {
            Record(0, 0, 0, "down");
            x.Reset();
            return;
        }

        using var message = new HttpRequestMessage(new HttpMethod(method), new Uri(UpstreamAddress, target));
        foreach (var (name, value) in x.Request.Headers)
        {
            if (!name.Equals("Host", StringComparison.OrdinalIgnoreCase) && !name.Equals("Connection", StringComparison.OrdinalIgnoreCase)
                && !name.StartsWith("Content-", StringComparison.OrdinalIgnoreCase))
            {
                message.Headers.TryAddWithoutValidation(name, value);
            }
        }

        message.Headers.ConnectionClose = true;
        if (x.Request.Body.Length > 0 || method is "POST" or "PUT")
        {
            message.Content = new ByteArrayContent(x.Request.Body);
            message.Content.Headers.TryAddWithoutValidation("Content-Type", x.Request.Header("Content-Type") ?? "application/json");
        }

        using var response = await Upstream.SendAsync(message, x.Stopping);
        var body = await response.Content.ReadAsByteArrayAsync(x.Stopping);
        int status = (int)response.StatusCode;
        switch (plan.Fault)
        {
            case RequestFault.Slow:
                Record(status, body.Length, 0, "slow");
                await Task.Delay(plan.SlowFor, x.Stopping);
                await x.WriteHeadAsync(status, body.Length, ("Content-Type", "application/json"));
                await x.WriteAsync(body);
                break;
            case RequestFault.ServerError:
                var error = Encoding.UTF8.GetBytes("<html><body>500 Internal Server Error</body></html>");
                Record(500, error.Length, error.Length, "500");
                await x.WriteHeadAsync(500, error.Length, ("Content-Type", "text/html"));
                await x.WriteAsync(error);
                break;
            case RequestFault.NotJson:
                var page = Encoding.UTF8.GetBytes("<html><body>Welcome to the captive portal</body></html>");
                Record(200, page.Length, page.Length, "not json");
                await x.WriteHeadAsync(200, page.Length, ("Content-Type", "text/html"));
                await x.WriteAsync(page);
                break;
            case RequestFault.Huge:
                // 256 MiB announced, of which only the first block is ever written: a client that reads it all waits for ever.
                Record(200, HugeBytes, 64 * 1024, "huge");
                await x.WriteHeadAsync(200, HugeBytes, ("Content-Type", "application/json"));
                var block = new byte[64 * 1024];
                block.AsSpan().Fill((byte)' ');
                block[0] = (byte)'[';
                await x.WriteAsync(block);
                await Task.Delay(plan.SlowFor, x.Stopping);
                x.Reset();
                break;
            default:
                Record(status, body.Length, body.Length / 2, "cut");
                await x.WriteHeadAsync(status, body.Length, ("Content-Type", "application/json"));
                await x.WriteAsync(body.AsMemory(0, body.Length / 2));
                x.Reset();
                break;
        }
    }

    /// <summary>The size a <see cref="RequestFault.Huge"/> answer announces.</summary>
    public const long HugeBytes = 256L * 1024 * 1024;

    private static string? ActionIdOf(byte[] body)
    {
        if (body.Length == 0)
        {
            return null;
        }

        try
        {
            using var json = System.Text.Json.JsonDocument.Parse(body);
            return json.RootElement.ValueKind == System.Text.Json.JsonValueKind.Object && json.RootElement.TryGetProperty("action_id", out var id)
                ? id.GetString()
                : null;
        }
        catch (System.Text.Json.JsonException)
        {
            return null;
        }
    }

    /// <summary>
    /// Copies <paramref name="length"/> body bytes, stopping at <paramref name="cutAt"/> (when not -1), with the byte at
    /// <paramref name="flipAt"/> (when not -1) changed, at most <paramref name="bytesPerSecond"/> (when not 0).
    /// </summary>
    private async Task CopyBodyAsync(Stream source, HttpExchange target, long length, long cutAt, long flipAt, int bytesPerSecond, StrongBox<long> sent)
    {
        var buffer = new byte[16 * 1024];
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (sent.Value < length)
        {
            int want = (int)Math.Min(buffer.Length, length - sent.Value);
            if (cutAt >= 0)
            {
                want = (int)Math.Min(want, cutAt - sent.Value);
            }

            if (want == 0)
            {
                return; // the cut
            }

            int n = await source.ReadAsync(buffer.AsMemory(0, want), target.Stopping);
            if (n == 0)
            {
                return;
            }

            if (flipAt >= sent.Value && flipAt < sent.Value + n)
            {
                buffer[flipAt - sent.Value] ^= 0x5A;
            }

            await target.WriteAsync(buffer.AsMemory(0, n));
            sent.Value += n;
            OnContentBytes?.Invoke(Interlocked.Add(ref _contentBytesSent, n));
            if (bytesPerSecond > 0)
            {
                var early = TimeSpan.FromSeconds((double)sent.Value / bytesPerSecond) - clock.Elapsed;
                if (early > TimeSpan.Zero)
                {
                    await Task.Delay(early, target.Stopping);
                }
            }
        }
    }

    /// <summary>A seed from the three numbers, the same in every process (unlike <see cref="HashCode"/>).</summary>
    private static int Mix(int seed, int path, int answer) => unchecked((((seed * 1_000_003) ^ path) * 31) + answer);

    internal static int StableHash(string text)
    {
        int hash = 17;
        foreach (char c in text)
        {
            hash = unchecked((hash * 31) + c);
        }

        return hash;
    }
}

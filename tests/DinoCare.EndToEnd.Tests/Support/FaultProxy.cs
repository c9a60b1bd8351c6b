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

    /// <summary>A seeded choice of about <paramref name="share"/> of the content paths (the same paths in every run).</summary>
    public static Func<string, bool> SomeFiles(int seed, double share) =>
        path => new Random(unchecked((seed * 7919) + FaultProxy.StableHash(path))).NextDouble() < share;
}

/// <summary>One request the proxy passed on, as it ended.</summary>
public sealed record ProxiedRequest(string Method, string Path, string? Range, int Status, long BodyBytes, long Sent, string Fault);

/// <summary>
/// A small HTTP/1.1 proxy on loopback in front of the real game server, one request a connection, that can
/// break the content answers the way faulty servers and networks do (<see cref="FaultPlan"/>): ignore Range,
/// cut the connection part way through a body (closed or reset), flip one byte of a body of the right length,
/// send an ETag that is not the file's MD5, trickle the bytes. The rest of the traffic (status, login, home
/// page) passes unchanged. It can be stopped (every connection dropped, the port closed) and started again
/// on the same port.
/// </summary>
public sealed class FaultProxy : IAsyncDisposable
{
    private const string ContentPrefix = "/content/";
    private const int MaxHead = 64 * 1024;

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
    private readonly ConcurrentDictionary<Socket, Task> _open = new();
    private readonly Lock _gate = new();
    private TcpListener? _listener;
    private CancellationTokenSource _stop = new();
    private Task _accepting = Task.CompletedTask;
    private long _contentBytesSent;

    public FaultProxy(Uri upstream, FaultPlan? plan = null)
    {
        UpstreamAddress = upstream;
        Plan = plan ?? new FaultPlan();
    }

    /// <summary>The real server.</summary>
    public Uri UpstreamAddress { get; }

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

    /// <summary>Starts listening: on a free port the first time, on the same port after <see cref="StopAsync"/>.</summary>
    public void Start()
    {
        lock (_gate)
        {
            if (_listener != null)
            {
                throw new InvalidOperationException("already listening");
            }

            var listener = new TcpListener(IPAddress.Loopback, Port);
            listener.Server.SetSocketOption(SocketOptionLevel.Socket, SocketOptionName.ReuseAddress, true);
            listener.Start();
            Port = ((IPEndPoint)listener.LocalEndpoint).Port;
            _listener = listener;
            _stop = new CancellationTokenSource();
            _accepting = AcceptAsync(listener, _stop.Token);
        }
    }

    /// <summary>Closes the port and resets every open connection at once.</summary>
    public async Task StopAsync()
    {
        Task accepting;
        lock (_gate)
        {
            if (_listener == null)
            {
                return;
            }

            _stop.Cancel();
            _listener.Stop();
            _listener = null;
            accepting = _accepting;
        }

        try
        {
            await accepting;
        }
        catch (OperationCanceledException)
        {
        }

        foreach (var socket in _open.Keys)
        {
            Reset(socket);
        }

        await Task.WhenAll(_open.Values);
    }

    public async ValueTask DisposeAsync() => await StopAsync();

    /// <summary>The answer number (from 0) of <paramref name="path"/>'s content, counted per file.</summary>
    private int NextAnswer(string path) => _answers.AddOrUpdate(path, 0, (_, n) => n + 1);

    private async Task AcceptAsync(TcpListener listener, CancellationToken stop)
    {
        while (!stop.IsCancellationRequested)
        {
            Socket socket;
            try
            {
                socket = await listener.AcceptSocketAsync(stop);
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException or OperationCanceledException)
            {
                return;
            }

            socket.NoDelay = true;
            var started = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            _open[socket] = started.Task;
            _ = Task.Run(async () =>
            {
                try
                {
                    await ServeAsync(socket, stop);
                }
                // A broken exchange ends its connection, nothing else.
                catch (Exception)
                {
                    Reset(socket);
                }
                finally
                {
                    _open.TryRemove(socket, out _);
                    socket.Dispose();
                    started.SetResult();
                }
            }, CancellationToken.None);
        }
    }

    private async Task ServeAsync(Socket socket, CancellationToken stop)
    {
        await using var stream = new NetworkStream(socket, ownsSocket: false);
        var (head, bodyStart) = await ReadHeadAsync(stream, stop);
        if (head == null)
        {
            return;
        }

        var lines = head.Split("\r\n");
        var requestLine = lines[0].Split(' ');
        var method = requestLine[0];
        var target = requestLine[1];
        var headers = lines.Skip(1).Where(l => l.Contains(':', StringComparison.Ordinal))
            .Select(l => (Name: l[..l.IndexOf(':', StringComparison.Ordinal)].Trim(), Value: l[(l.IndexOf(':', StringComparison.Ordinal) + 1)..].Trim()))
            .ToList();
        int contentLength = headers.Where(h => h.Name.Equals("Content-Length", StringComparison.OrdinalIgnoreCase))
            .Select(h => int.Parse(h.Value, CultureInfo.InvariantCulture)).FirstOrDefault();
        var body = new byte[contentLength];
        int have = Math.Min(bodyStart.Length, contentLength);
        bodyStart.AsSpan(0, have).CopyTo(body);
        while (have < contentLength)
        {
            int n = await stream.ReadAsync(body.AsMemory(have), stop);
            if (n == 0)
            {
                return;
            }

            have += n;
        }

        var path = target.Split('?')[0];
        var plan = Plan;
        bool content = path.StartsWith(ContentPrefix, StringComparison.Ordinal) && method == "GET";
        var range = headers.Where(h => h.Name.Equals("Range", StringComparison.OrdinalIgnoreCase)).Select(h => h.Value).FirstOrDefault();

        using var message = new HttpRequestMessage(new HttpMethod(method), new Uri(UpstreamAddress, target));
        foreach (var (name, value) in headers)
        {
            if (name.Equals("Host", StringComparison.OrdinalIgnoreCase) || name.Equals("Connection", StringComparison.OrdinalIgnoreCase)
                || name.Equals("Content-Length", StringComparison.OrdinalIgnoreCase) || name.StartsWith("Content-", StringComparison.OrdinalIgnoreCase)
                || (content && plan.IgnoreRange && name.Equals("Range", StringComparison.OrdinalIgnoreCase)))
            {
                continue;
            }

            message.Headers.TryAddWithoutValidation(name, value);
        }

        message.Headers.ConnectionClose = true; // no pooled connection outlives a restart of the server
        if (contentLength > 0 || method is "POST" or "PUT")
        {
            message.Content = new ByteArrayContent(body);
            foreach (var (name, value) in headers.Where(h => h.Name.StartsWith("Content-", StringComparison.OrdinalIgnoreCase) && !h.Name.Equals("Content-Length", StringComparison.OrdinalIgnoreCase)))
            {
                message.Content.Headers.TryAddWithoutValidation(name, value);
            }
        }

        using var response = await Upstream.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, stop);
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
            var whole = await response.Content.ReadAsByteArrayAsync(stop);
            await WriteHeadAsync(stream, status, response.ReasonPhrase ?? "", outHeaders, whole.Length, stop);
            if (method != "HEAD")
            {
                await stream.WriteAsync(whole, stop);
            }

            _requests.Enqueue(new ProxiedRequest(method, path, range, status, whole.Length, whole.Length, ""));
            socket.Shutdown(SocketShutdown.Both);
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
        await WriteHeadAsync(stream, status, response.ReasonPhrase ?? "", outHeaders, length, stop);
        await using var source = await response.Content.ReadAsStreamAsync(stop);
        var progress = new StrongBox<long>(0);
        try
        {
            await CopyBodyAsync(source, stream, length, cutAt, flipAt, plan.BytesPerSecond, progress, stop);
        }
        catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException or OperationCanceledException or HttpRequestException)
        {
            _requests.Enqueue(new ProxiedRequest(method, path, range, status, length, progress.Value, "dropped: " + e.GetType().Name));
            throw;
        }

        long sent = progress.Value;
        _requests.Enqueue(new ProxiedRequest(method, path, range, status, length, sent, fault));
        if (sent < length)
        {
            await stream.FlushAsync(stop);
            if (reset)
            {
                Reset(socket);
            }
            else
            {
                socket.Shutdown(SocketShutdown.Both);
            }

            return;
        }

        socket.Shutdown(SocketShutdown.Both);
    }

    /// <summary>
    /// Copies <paramref name="length"/> body bytes, stopping at <paramref name="cutAt"/> (when not -1), with the byte at
    /// <paramref name="flipAt"/> (when not -1) changed, at most <paramref name="bytesPerSecond"/> (when not 0).
    /// </summary>
    private async Task CopyBodyAsync(Stream source, NetworkStream target, long length, long cutAt, long flipAt, int bytesPerSecond, StrongBox<long> sent, CancellationToken stop)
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

            int n = await source.ReadAsync(buffer.AsMemory(0, want), stop);
            if (n == 0)
            {
                return;
            }

            if (flipAt >= sent.Value && flipAt < sent.Value + n)
            {
                buffer[flipAt - sent.Value] ^= 0x5A;
            }

            await target.WriteAsync(buffer.AsMemory(0, n), stop);
            sent.Value += n;
            OnContentBytes?.Invoke(Interlocked.Add(ref _contentBytesSent, n));
            if (bytesPerSecond > 0)
            {
                var early = TimeSpan.FromSeconds((double)sent.Value / bytesPerSecond) - clock.Elapsed;
                if (early > TimeSpan.Zero)
                {
                    await Task.Delay(early, stop);
                }
            }
        }
    }

    private static async Task WriteHeadAsync(NetworkStream stream, int status, string reason, IEnumerable<(string Name, string Value)> headers, long length, CancellationToken stop)
    {
        var head = new StringBuilder();
        head.Append(CultureInfo.InvariantCulture, $"HTTP/1.1 {status} {reason}\r\n");
        foreach (var (name, value) in headers)
        {
            head.Append(CultureInfo.InvariantCulture, $"{name}: {value}\r\n");
        }

        head.Append(CultureInfo.InvariantCulture, $"Content-Length: {length}\r\nConnection: close\r\n\r\n");
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head.ToString()), stop);
    }

    /// <summary>The request's head (up to the blank line) and the bytes read past it; no head when the client closed first.</summary>
    private static async Task<(string? Head, byte[] Remainder)> ReadHeadAsync(NetworkStream stream, CancellationToken stop)
    {
        var buffer = new byte[MaxHead];
        int have = 0;
        while (have < buffer.Length)
        {
            int n = await stream.ReadAsync(buffer.AsMemory(have), stop);
            if (n == 0)
            {
                return (null, []);
            }

            have += n;
            int end = buffer.AsSpan(0, have).IndexOf("\r\n\r\n"u8);
            if (end >= 0)
            {
                return (Encoding.ASCII.GetString(buffer, 0, end), buffer[(end + 4)..have]);
            }
        }

        return (null, []);
    }

    /// <summary>Drops the connection with a reset instead of an orderly close.</summary>
    private static void Reset(Socket socket)
    {
        try
        {
            socket.LingerState = new LingerOption(true, 0);
            socket.Close();
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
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

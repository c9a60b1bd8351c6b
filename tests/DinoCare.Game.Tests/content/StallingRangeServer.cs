using System.Collections.Concurrent;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text;

namespace DinoCare.Game.Tests.Content;

/// <summary>
/// A loopback content server that answers single ranges as the game server does (206 with Content-Range, the
/// file's MD5 as a quoted ETag) and can hold the first answer for a file after some of its bytes: the test then
/// cuts that connection or lets the rest through, so an answer is in flight exactly when the test says.
/// </summary>
internal sealed class StallingRangeServer : IAsyncDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private readonly ConcurrentDictionary<string, byte[]> _files = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, Hold> _holds = new(StringComparer.Ordinal);
    private readonly ConcurrentQueue<(string Name, int Status)> _answers = new();
    private readonly ConcurrentBag<Task> _connections = [];
    private readonly Task _loop;

    public StallingRangeServer()
    {
        _listener.Start();
        _loop = Task.Run(AcceptAsync);
    }

    /// <summary>
    /// Serves <paramref name="bytes"/> as <paramref name="name"/>; with <paramref name="holdAfter"/>, the first GET of it
    /// sends that many bytes of its body and then waits for <see cref="Cut"/> or <see cref="Release"/>.
    /// </summary>
    public string Put(string name, byte[] bytes, int? holdAfter = null)
    {
        _files[name] = bytes;
        if (holdAfter is { } after)
        {
            _holds[name] = new Hold(after);
        }

        return "http://127.0.0.1:" + ((IPEndPoint)_listener.LocalEndpoint).Port.ToString(CultureInfo.InvariantCulture) + "/content/" + name;
    }

    /// <summary>Whether the held answer for <paramref name="name"/> has sent its first bytes and waits.</summary>
    public bool IsHolding(string name) => _holds[name].Waiting.Task.IsCompleted;

    /// <summary>Drops the held answer's connection where it is.</summary>
    public void Cut(string name) => _holds[name].Go.TrySetResult(false);

    /// <summary>Lets the held answer send the rest of its body.</summary>
    public void Release(string name) => _holds[name].Go.TrySetResult(true);

    /// <summary>The statuses GETs of <paramref name="name"/> were answered with, in order.</summary>
    public IReadOnlyList<int> Statuses(string name) => [.. _answers.Where(a => a.Name == name).Select(a => a.Status)];

    public async ValueTask DisposeAsync()
    {
        foreach (var hold in _holds.Values)
        {
            hold.Go.TrySetResult(false);
        }

        await _stop.CancelAsync();
        _listener.Stop();
        await Task.WhenAll([_loop, .. _connections]).ContinueWith(_ => { }, TaskScheduler.Default);
        _stop.Dispose();
    }

    private async Task AcceptAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await _listener.AcceptTcpClientAsync(_stop.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                return;
            }

            _connections.Add(Task.Run(() => ServeAsync(client)));
        }
    }

    private async Task ServeAsync(TcpClient client)
    {
        using (client)
        {
            try
            {
                await AnswerAsync(client.GetStream());
            }
            catch (Exception e) when (e is IOException or OperationCanceledException or SocketException or ObjectDisposedException)
            {
                // The client went away, or the test cut the answer.
            }
        }
    }

    private async Task AnswerAsync(NetworkStream stream)
    {
        var head = await ReadHeadAsync(stream);
        var lines = head.Split("\r\n");
        var target = lines[0].Split(' ');
        var name = target.Length > 1 ? target[1].Replace("/content/", "", StringComparison.Ordinal) : "";
        if (!_files.TryGetValue(name, out var bytes))
        {
            await WriteHeadAsync(stream, "404 Not Found", 0, null, null);
            return;
        }

        var range = lines.Skip(1).FirstOrDefault(l => l.StartsWith("Range:", StringComparison.OrdinalIgnoreCase));
        long from = 0;
        if (range != null)
        {
            var spec = range["Range:".Length..].Trim().Replace("bytes=", "", StringComparison.Ordinal).Split('-')[0];
            from = long.Parse(spec, CultureInfo.InvariantCulture);
        }

        int status = range != null ? 206 : 200;
        _answers.Enqueue((name, status));
        var etag = Convert.ToHexStringLower(MD5.HashData(bytes));
        string? contentRange = range != null ? $"bytes {from}-{bytes.Length - 1}/{bytes.Length}" : null;
        await WriteHeadAsync(stream, status == 206 ? "206 Partial Content" : "200 OK", bytes.Length - from, etag, contentRange);

        var body = bytes.AsMemory((int)from);
        if (_holds.TryGetValue(name, out var hold) && hold.TakeFirst())
        {
            int first = Math.Min(hold.After, body.Length);
            await stream.WriteAsync(body[..first], _stop.Token);
            await stream.FlushAsync(_stop.Token);
            hold.Waiting.TrySetResult();
            if (!await hold.Go.Task)
            {
                stream.Socket.Close(0);
                return;
            }

            body = body[first..];
        }

        await stream.WriteAsync(body, _stop.Token);
    }

    private async Task<string> ReadHeadAsync(NetworkStream stream)
    {
        var head = new List<byte>();
        var one = new byte[1];
        while (!(head.Count >= 4 && head[^4] == '\r' && head[^3] == '\n' && head[^2] == '\r' && head[^1] == '\n')
            && await stream.ReadAsync(one, _stop.Token) == 1)
        {
            head.Add(one[0]);
        }

        return Encoding.ASCII.GetString([.. head]);
    }

    private async Task WriteHeadAsync(NetworkStream stream, string status, long length, string? etag, string? contentRange)
    {
        var text = new StringBuilder()
            .Append(CultureInfo.InvariantCulture, $"HTTP/1.1 {status}\r\n")
            .Append(CultureInfo.InvariantCulture, $"Content-Length: {length}\r\n")
            .Append(etag != null ? "ETag: \"" + etag + "\"\r\n" : "")
            .Append(contentRange != null ? "Content-Range: " + contentRange + "\r\n" : "")
            .Append("Connection: close\r\n\r\n");
        await stream.WriteAsync(Encoding.ASCII.GetBytes(text.ToString()), _stop.Token);
    }

    private sealed class Hold(int after)
    {
        public int After { get; } = after;

        private int _used;

        public TaskCompletionSource Waiting { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

        public TaskCompletionSource<bool> Go { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

        /// <summary>True for the first answer only.</summary>
        public bool TakeFirst() => Interlocked.Exchange(ref _used, 1) == 0;
    }
}

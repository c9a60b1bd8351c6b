using System.Collections.Concurrent;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace DinoCare.TestSupport;

/// <summary>
/// A real HTTP/1.1 server on a free loopback port that the test scripts: every request is read whole (head and body),
/// recorded in <see cref="Requests"/> and handed to <see cref="Answer"/>, which writes what the test wants, from a plain
/// answer to one that is held, cut or never sent (<see cref="HttpExchange"/>). One request a connection; an answer
/// that throws has its connection reset. Disposing it closes the port and resets every open connection at once.
/// </summary>
public sealed class LoopbackHttpServer : IAsyncDisposable, IDisposable
{
    private readonly TcpListener _listener;
    private readonly CancellationTokenSource _stop = new();
    private readonly ConcurrentQueue<ReceivedRequest> _requests = new();
    private readonly ConcurrentDictionary<Socket, Task> _connections = new();
    private readonly Task _loop;
    private volatile Func<HttpExchange, Task> _answer;
    private int _disposed;

    /// <param name="answer">How every request is answered (also settable later); by default 200 with an empty body.</param>
    /// <param name="port">The port to listen on, to start again where an earlier server was; 0 for a free one.</param>
    public LoopbackHttpServer(Func<HttpExchange, Task>? answer = null, int port = 0)
    {
        _answer = answer ?? (x => x.RespondAsync(200, []));
        _listener = new TcpListener(IPAddress.Loopback, port);
        _listener.Server.SetSocketOption(SocketOptionLevel.Socket, SocketOptionName.ReuseAddress, true);
        _listener.Start();
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        BaseAddress = "http://127.0.0.1:" + Port.ToString(CultureInfo.InvariantCulture);
        _loop = Task.Run(AcceptAsync);
    }

    public int Port { get; }

    /// <summary>"http://127.0.0.1:port", without a trailing "/".</summary>
    public string BaseAddress { get; }

    /// <summary>How the requests from now on are answered.</summary>
    public Func<HttpExchange, Task> Answer
    {
        get => _answer;
        set => _answer = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The requests read so far, in the order they arrived.</summary>
    public IReadOnlyList<ReceivedRequest> Requests => [.. _requests];

    /// <summary>The full address of <paramref name="path"/> ("/file" gives "http://127.0.0.1:port/file").</summary>
    public string Url(string path) => BaseAddress + path;

    /// <summary>Answers every request from now on with <paramref name="status"/> and the UTF-8 text <paramref name="body"/>.</summary>
    public void AnswerWith(int status, string body, string contentType = "application/json") =>
        Answer = x => x.RespondAsync(status, body, contentType);

    /// <summary>A loopback port that nothing listens on (it was free a moment ago), for a refused connection.</summary>
    public static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    public async ValueTask DisposeAsync()
    {
        Stop();
        await Task.WhenAll([_loop, .. _connections.Values]).ContinueWith(_ => { }, TaskScheduler.Default);
        _stop.Dispose();
    }

    /// <summary>Stops listening and drops the open connections; answers still being written end on their own.</summary>
    public void Dispose() => Stop();

    private void Stop()
    {
        if (Interlocked.Exchange(ref _disposed, 1) != 0)
        {
            return;
        }

        _stop.Cancel();
        _listener.Stop();
        foreach (var socket in _connections.Keys)
        {
            socket.Close(0);
        }
    }

    private async Task AcceptAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            Socket socket;
            try
            {
                socket = await _listener.AcceptSocketAsync(_stop.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                return;
            }

            socket.NoDelay = true;
            var served = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            _connections[socket] = served.Task;
            _ = Task.Run(async () =>
            {
                try
                {
                    await ServeAsync(socket);
                }
                finally
                {
                    _connections.TryRemove(socket, out _);
                    socket.Dispose();
                    served.TrySetResult();
                }
            });
        }
    }

    private async Task ServeAsync(Socket socket)
    {
        try
        {
            using var stream = new NetworkStream(socket, ownsSocket: false);
            var request = await RequestReader.ReadAsync(stream, _stop.Token);
            if (request is null)
            {
                return;
            }

            _requests.Enqueue(request);
            await _answer(new HttpExchange(request, socket, stream, _stop.Token));
            if (socket.Connected)
            {
                socket.Shutdown(SocketShutdown.Send);
            }
        }
        catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException or OperationCanceledException)
        {
            // The client went away, the answer cut the connection, or the server stopped.
            socket.Close(0);
        }
        catch (Exception)
        {
            // An answer that breaks ends its connection, nothing else.
            socket.Close(0);
        }
    }

    /// <summary>Reads one request: the head up to its blank line, then a body of "Content-Length" bytes or in chunks.</summary>
    private static class RequestReader
    {
        public static async Task<ReceivedRequest?> ReadAsync(Stream stream, CancellationToken cancellationToken)
        {
            var buffer = new MemoryStream();
            var chunk = new byte[8192];
            int headEnd;
            while ((headEnd = HeadEnd(buffer)) < 0)
            {
                int read = await stream.ReadAsync(chunk, cancellationToken);
                if (read == 0)
                {
                    return null;
                }

                buffer.Write(chunk, 0, read);
            }

            var all = buffer.ToArray();
            var lines = Encoding.ASCII.GetString(all, 0, headEnd).Split("\r\n");
            var start = lines[0].Split(' ');
            var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
            foreach (var line in lines.Skip(1))
            {
                int colon = line.IndexOf(':', StringComparison.Ordinal);
                if (colon <= 0)
                {
                    continue;
                }

                var name = line[..colon].Trim();
                var value = line[(colon + 1)..].Trim();
                headers[name] = headers.TryGetValue(name, out var before) ? before + ", " + value : value;
            }

            var rest = new MemoryStream();
            rest.Write(all, headEnd + 4, all.Length - headEnd - 4);
            byte[] body;
            if (headers.TryGetValue("Transfer-Encoding", out var coding) && coding.Contains("chunked", StringComparison.OrdinalIgnoreCase))
            {
                body = await ReadChunkedAsync(stream, rest, cancellationToken);
            }
            else
            {
                long length = headers.TryGetValue("Content-Length", out var text) ? long.Parse(text, CultureInfo.InvariantCulture) : 0;
                await FillAsync(stream, rest, length, cancellationToken);
                body = rest.ToArray()[..(int)length];
            }

            return new ReceivedRequest(start[0], start.Length > 1 ? start[1] : "", headers, body);
        }

        private static int HeadEnd(MemoryStream buffer)
        {
            var bytes = buffer.GetBuffer().AsSpan(0, (int)buffer.Length);
            return bytes.IndexOf("\r\n\r\n"u8);
        }

        private static async Task FillAsync(Stream stream, MemoryStream into, long length, CancellationToken cancellationToken)
        {
            var chunk = new byte[8192];
            while (into.Length < length)
            {
                int read = await stream.ReadAsync(chunk, cancellationToken);
                if (read == 0)
                {
                    throw new IOException("the request's body ended early");
                }

                into.Write(chunk, 0, read);
            }
        }

        private static async Task<byte[]> ReadChunkedAsync(Stream stream, MemoryStream pending, CancellationToken cancellationToken)
        {
            var body = new MemoryStream();
            while (true)
            {
                var sizeLine = await LineAsync(stream, pending, cancellationToken);
                long size = long.Parse(sizeLine.Split(';')[0].Trim(), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
                if (size == 0)
                {
                    return body.ToArray();
                }

                await FillAsync(stream, pending, size + 2, cancellationToken);
                var data = pending.ToArray();
                body.Write(data, 0, (int)size);
                pending.SetLength(0);
                pending.Write(data, (int)size + 2, data.Length - (int)size - 2);
            }
        }

        private static async Task<string> LineAsync(Stream stream, MemoryStream pending, CancellationToken cancellationToken)
        {
            var chunk = new byte[8192];
            int end;
            while ((end = pending.GetBuffer().AsSpan(0, (int)pending.Length).IndexOf("\r\n"u8)) < 0)
            {
                int read = await stream.ReadAsync(chunk, cancellationToken);
                if (read == 0)
                {
                    throw new IOException("the request's chunks ended early");
                }

                pending.Write(chunk, 0, read);
            }

            var data = pending.ToArray();
            pending.SetLength(0);
            pending.Write(data, end + 2, data.Length - end - 2);
            return Encoding.ASCII.GetString(data, 0, end);
        }
    }
}

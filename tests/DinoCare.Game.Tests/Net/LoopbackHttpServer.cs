/*
 * Lets a test observe and script real HTTP traffic. The constructor starts the listener and a
 * background accept loop, which hands each request to its own Serve task, so a slow or hanging
 * answer does not hold up the next request. Serve reads the body and records the request before it
 * picks an answer, so a request is already in Requests when its response arrives. The recorded
 * list is shared between those tasks and the test, and a lock guards it. Dispose ends the loop and
 * releases hanging requests.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace DinoCare.Game.Tests.Net;

/// <summary>
/// A real HTTP server on a free loopback port that records every request (method, path with query, headers,
/// body) and answers with the status and body the test chose; with <see cref="Hang"/> it never answers.
/// </summary>
internal sealed class LoopbackHttpServer : IDisposable
{
    private readonly HttpListener _listener = new();
    private readonly CancellationTokenSource _stop = new();
    private readonly Lock _gate = new();
    private readonly List<Received> _requests = [];

    public LoopbackHttpServer()
    {
        Port = FreePort();
        BaseAddress = "http://127.0.0.1:" + Port;
        _listener.Prefixes.Add(BaseAddress + "/");
        _listener.Start();
        _ = Task.Run(AcceptLoop);
    }

    public int Port { get; }

    public string BaseAddress { get; }

    public int Status { get; set; } = 200;

    public string Answer { get; set; } = "{\"code\":0,\"message\":\"ok\"}";

    public bool Hang { get; set; }

    /// <summary>When set, chooses the status, body and a delay before answering, per request (over <see cref="Status"/> and <see cref="Answer"/>).</summary>
    public Func<Received, (int Status, string Body, TimeSpan Delay)>? Respond { get; set; }

    public IReadOnlyList<Received> Requests
    {
        get
        {
            // Returns a copy made under the lock, so the caller can enumerate it while Serve tasks
            // go on adding requests.
            lock (_gate)
            {
                return [.. _requests];
            }
        }
    }

    public static int FreePort()
    {
        // Port 0 makes the system pick an unused port; the number is read back because the
        // listener prefix needs a concrete one.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    public void Dispose()
    {
        // Cancelling releases requests held by Hang; closing then makes the pending
        // GetContextAsync throw, which AcceptLoop takes as its end.
        _stop.Cancel();
        _listener.Close();
    }

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            HttpListenerContext context;
            try
            {
                context = await _listener.GetContextAsync();
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }

            _ = Task.Run(() => Serve(context));
        }
    }

    private async Task Serve(HttpListenerContext context)
    {
        using var buffer = new MemoryStream();
        await context.Request.InputStream.CopyToAsync(buffer);
        var headers = context.Request.Headers.AllKeys.Where(k => k != null).ToDictionary(k => k!, k => context.Request.Headers[k]!, StringComparer.OrdinalIgnoreCase);
        var received = new Received(context.Request.HttpMethod, context.Request.RawUrl ?? "", headers, buffer.ToArray());
        lock (_gate)
        {
            _requests.Add(received);
        }

        if (Hang)
        {
            try
            {
                await Task.Delay(Timeout.Infinite, _stop.Token);
            }
            catch (OperationCanceledException)
            {
            }

            return;
        }

        // Respond replaces status, body and delay together; without it the two properties are read
        // now, so a change applies to requests still to be answered.
        var (status, answer, delay) = Respond?.Invoke(received) ?? (Status, Answer, TimeSpan.Zero);
        if (delay > TimeSpan.Zero)
        {
            await Task.Delay(delay);
        }

        var bytes = Encoding.UTF8.GetBytes(answer);
        context.Response.StatusCode = status;
        context.Response.ContentType = "application/json";
        // The length counts UTF-8 bytes, not characters, which differ once the answer holds
        // non-ASCII text.
        context.Response.ContentLength64 = bytes.Length;
        try
        {
            await context.Response.OutputStream.WriteAsync(bytes);
            context.Response.Close();
        }
        catch (HttpListenerException)
        {
        }
    }

    internal sealed record Received(string Method, string Path, Dictionary<string, string> Headers, byte[] Body)
    {
        public string Text => Encoding.UTF8.GetString(Body);
    }
}

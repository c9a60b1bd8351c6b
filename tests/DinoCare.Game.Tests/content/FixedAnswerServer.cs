/*
 * Answers loopback HTTP connections one at a time with a fixed status, ETag and body, without
 * looking at what was asked. The constructor starts the listener and then the accept loop, which
 * hands each connection to the answering method until the stop token is cancelled. Disposal
 * cancels that token, stops the listener and waits for the loop, so no answer is still being
 * written once it returns.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace DinoCare.Game.Tests.Content;

/// <summary>
/// A loopback HTTP server that answers every request with the same status, ETag and body, whatever its range:
/// the answers a real content server never gives, such as a 200 with the whole file to a ranged request.
/// </summary>
public sealed class FixedAnswerServer : IAsyncDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free port, so the address can be read only after the listener
    /// has started.
    /// </summary>
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private readonly int _status;
    private readonly byte[] _body;
    private readonly string? _etag;
    private readonly Task _loop;
    private int _requests;

    public FixedAnswerServer(int status, byte[] body, string? etag)
    {
        _status = status;
        _body = body;
        _etag = etag;
        _listener.Start();
        _loop = Task.Run(AcceptAsync);
    }

    public string Url => "http://127.0.0.1:" + ((IPEndPoint)_listener.LocalEndpoint).Port.ToString(System.Globalization.CultureInfo.InvariantCulture) + "/file";

    /// <summary>Requests answered so far.</summary>
    public int Requests => Volatile.Read(ref _requests);

    /// <summary>
    /// The token source is disposed last because the loop uses its token until it ends. A cancelled
    /// read or write surfaces here as the loop's cancellation and is swallowed.
    /// </summary>
    public async ValueTask DisposeAsync()
    {
        await _stop.CancelAsync();
        _listener.Stop();
        try
        {
            await _loop;
        }
        catch (OperationCanceledException)
        {
        }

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

            using (client)
            {
                try
                {
                    await AnswerAsync(client.GetStream());
                }
                catch (IOException)
                {
                    // The client went away: the next connection is answered.
                }
            }
        }
    }

    private async Task AnswerAsync(NetworkStream stream)
    {
        // Read a byte at a time so that reading stops exactly at the blank line ending the
        // headers; a client that closes early gives a read of 0 and ends the loop too.
        var request = new List<byte>();
        var one = new byte[1];
        while (!EndsWithBlankLine(request) && await stream.ReadAsync(one, _stop.Token) == 1)
        {
            request.Add(one[0]);
        }

        // Counted before the answer is sent, so a client that holds its answer finds its request
        // already in the count.
        Interlocked.Increment(ref _requests);
        var head = new StringBuilder()
            .Append(System.Globalization.CultureInfo.InvariantCulture, $"HTTP/1.1 {_status} X\r\n")
            .Append(System.Globalization.CultureInfo.InvariantCulture, $"Content-Length: {_body.Length}\r\n")
            .Append(_etag != null ? "ETag: \"" + _etag + "\"\r\n" : "")
            .Append("Connection: close\r\n\r\n");
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head.ToString()), _stop.Token);
        await stream.WriteAsync(_body, _stop.Token);
    }

    private static bool EndsWithBlankLine(List<byte> bytes) =>
        bytes.Count >= 4 && bytes[^4] == '\r' && bytes[^3] == '\n' && bytes[^2] == '\r' && bytes[^1] == '\n';
}

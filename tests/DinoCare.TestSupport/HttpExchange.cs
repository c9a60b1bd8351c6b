using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace DinoCare.TestSupport;

/// <summary>
/// One request to a <see cref="LoopbackHttpServer"/> and its connection, for the test's answer to write: a whole answer
/// (<see cref="RespondAsync(int, byte[], (string Name, string Value)[])"/>), or a head and the body in pieces, held as
/// long as the test likes, or a connection dropped in the middle (<see cref="Reset"/>). The connection closes after the answer.
/// </summary>
public sealed class HttpExchange
{
    private readonly Socket _socket;
    private readonly NetworkStream _stream;

    internal HttpExchange(ReceivedRequest request, Socket socket, NetworkStream stream, CancellationToken stopping)
    {
        Request = request;
        _socket = socket;
        _stream = stream;
        Stopping = stopping;
    }

    public ReceivedRequest Request { get; }

    /// <summary>Cancelled when the server is disposed: a held answer waits on it.</summary>
    public CancellationToken Stopping { get; }

    /// <summary>Answers with <paramref name="status"/>, "Content-Length" and <paramref name="headers"/>, then the body.</summary>
    public async Task RespondAsync(int status, byte[] body, params (string Name, string Value)[] headers)
    {
        ArgumentNullException.ThrowIfNull(body);
        await WriteHeadAsync(status, body.Length, headers);
        await WriteAsync(body);
    }

    /// <summary>Answers with <paramref name="status"/> and the text <paramref name="body"/> in UTF-8, of <paramref name="contentType"/>.</summary>
    public Task RespondAsync(int status, string body, string contentType = "application/json") =>
        RespondAsync(status, Encoding.UTF8.GetBytes(body), ("Content-Type", contentType));

    /// <summary>Writes the status line, "Content-Length: <paramref name="contentLength"/>", <paramref name="headers"/>
    /// in order and "Connection: close".</summary>
    public async Task WriteHeadAsync(int status, long contentLength, params (string Name, string Value)[] headers)
    {
        ArgumentNullException.ThrowIfNull(headers);
        var head = new StringBuilder()
            .Append(CultureInfo.InvariantCulture, $"HTTP/1.1 {status} {Reason(status)}\r\n")
            .Append(CultureInfo.InvariantCulture, $"Content-Length: {contentLength}\r\n");
        foreach (var (name, value) in headers)
        {
            head.Append(CultureInfo.InvariantCulture, $"{name}: {value}\r\n");
        }

        head.Append("Connection: close\r\n\r\n");
        await WriteAsync(Encoding.ASCII.GetBytes(head.ToString()));
    }

    /// <summary>Writes <paramref name="bytes"/> and sends them at once.</summary>
    public async Task WriteAsync(ReadOnlyMemory<byte> bytes)
    {
        await _stream.WriteAsync(bytes, Stopping);
        await _stream.FlushAsync(Stopping);
    }

    /// <summary>Drops the connection where it is, with a reset: the client sees the answer cut.</summary>
    public void Reset() => _socket.Close(0);

    /// <summary>Never answers: waits, holding the connection, until the server is disposed.</summary>
    public async Task HangAsync()
    {
        try
        {
            await Task.Delay(Timeout.Infinite, Stopping);
        }
        catch (OperationCanceledException)
        {
        }
    }

    /// <summary>The status's usual reason phrase ("Partial Content"), or "Status" for a number without one.</summary>
    private static string Reason(int status)
    {
        using var response = new HttpResponseMessage((HttpStatusCode)status);
        return response.ReasonPhrase ?? "Status";
    }
}

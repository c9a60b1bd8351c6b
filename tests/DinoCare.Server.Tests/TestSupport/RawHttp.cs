using System.Globalization;
using System.Net.Sockets;
using System.Text;

namespace DinoCare.Server.Tests.TestSupport;

/// <summary>Requests written byte for byte on a connection of their own, for what an ordinary HTTP client would
/// never send: broken chunked bodies, bodies cut short, bytes no client encodes.</summary>
public static class RawHttp
{
    /// <summary>A request with the head's lines (the request line first), "Connection: close", and the body as
    /// it stands; <paramref name="cutAfterBody"/> closes the sending side after the body.</summary>
    public static async Task<(int Status, string Body)> SendAsync(Uri address, string head, byte[] body, bool cutAfterBody = false)
    {
        using var socket = new Socket(SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        await socket.ConnectAsync(address.Host, address.Port, timeout.Token);
        var request = Encoding.UTF8.GetBytes(head.TrimEnd('\r', '\n') + "\r\nHost: " + address.Authority + "\r\nConnection: close\r\n\r\n");
        await socket.SendAsync(request.Concat(body).ToArray(), SocketFlags.None, timeout.Token);
        if (cutAfterBody)
        {
            socket.Shutdown(SocketShutdown.Send);
        }
        var received = new MemoryStream();
        var buffer = new byte[16 * 1024];
        try
        {
            int read;
            while ((read = await socket.ReceiveAsync(buffer, SocketFlags.None, timeout.Token)) > 0)
            {
                received.Write(buffer, 0, read);
            }
        }
        catch (SocketException)
        {
            // The server reset the connection, after its answer (a body it did not read) or instead of one.
        }
        var text = Encoding.UTF8.GetString(received.ToArray());
        var headEnd = text.IndexOf("\r\n\r\n", StringComparison.Ordinal);
        if (!text.StartsWith("HTTP/1.1 ", StringComparison.Ordinal) || headEnd < 0)
        {
            return (0, text.Length == 0 ? "(no answer)" : text);
        }
        var answer = text[(headEnd + 4)..];
        var chunked = text[..headEnd].Contains("\r\nTransfer-Encoding: chunked", StringComparison.OrdinalIgnoreCase);
        return (int.Parse(text.AsSpan(9, 3), CultureInfo.InvariantCulture), chunked ? Unchunk(answer) : answer);
    }

    private static string Unchunk(string body)
    {
        var whole = new StringBuilder();
        var at = 0;
        while (true)
        {
            var lineEnd = body.IndexOf("\r\n", at, StringComparison.Ordinal);
            if (lineEnd < 0 || !int.TryParse(body.AsSpan(at, lineEnd - at), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var size) || size == 0)
            {
                return whole.ToString();
            }
            // Only ASCII answers are read this way (the envelopes), so characters and bytes agree.
            whole.Append(body, lineEnd + 2, Math.Min(size, body.Length - lineEnd - 2));
            at = lineEnd + 2 + size + 2;
        }
    }

    /// <summary>A POST with a JSON body of the declared length.</summary>
    public static Task<(int Status, string Body)> PostAsync(Uri address, string target, byte[] body, string? authorization = null) =>
        SendAsync(address, $"POST {target} HTTP/1.1\r\nContent-Type: application/json\r\nContent-Length: {body.Length}"
            + (authorization is null ? "" : "\r\nAuthorization: " + authorization), body);

    /// <summary>A POST whose chunked body is written as it stands.</summary>
    public static Task<(int Status, string Body)> PostChunkedAsync(Uri address, string target, string chunkedBody) =>
        SendAsync(address, $"POST {target} HTTP/1.1\r\nContent-Type: application/json\r\nTransfer-Encoding: chunked",
            Encoding.ASCII.GetBytes(chunkedBody));
}

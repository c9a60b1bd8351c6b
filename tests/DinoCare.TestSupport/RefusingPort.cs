using System.Globalization;
using System.Net;
using System.Net.Sockets;

namespace DinoCare.TestSupport;

/// <summary>
/// A loopback port that refuses connections for as long as this lives: a socket bound to it (as port 0) that never
/// listens, without address reuse, so no other test's server can take the port meanwhile and answer instead.
/// </summary>
public sealed class RefusingPort : IDisposable
{
    private readonly Socket _socket = new(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);

    public RefusingPort()
    {
        _socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        Port = ((IPEndPoint)_socket.LocalEndPoint!).Port;
    }

    public int Port { get; }

    /// <summary>"http://127.0.0.1:port", without a trailing "/".</summary>
    public string BaseAddress => "http://127.0.0.1:" + Port.ToString(CultureInfo.InvariantCulture);

    public void Dispose() => _socket.Dispose();
}

/*
 * Forwards TCP traffic between clients and a target, with one accept loop per listener and two
 * pumps per connection, one for each direction. Start listens on a port the system picks; CutAsync
 * closes the listener and the tracked sockets, which ends the loop and the pumps through their
 * exceptions. Restore belongs after a completed CutAsync, since it binds the same port.
 */
using System.Net;
using System.Net.Sockets;

namespace DinoCare.Server.Tests.TestSupport;

/// <summary>A loopback port that passes connections on to another address, and can be cut as a database that
/// goes down is: every connection through it is closed and new ones are refused until it is restored on the
/// same port.</summary>
public sealed class TcpRelay : IAsyncDisposable
{
    private readonly string _targetHost;
    private readonly int _targetPort;
    /// <summary>
    /// Guards _listener and _open, which the accept loop and CutAsync both use.
    /// </summary>
    private readonly Lock _lock = new();
    private readonly List<Socket> _open = [];
    private Socket? _listener;
    private Task _accepting = Task.CompletedTask;

    private TcpRelay(string targetHost, int targetPort)
    {
        _targetHost = targetHost;
        _targetPort = targetPort;
    }

    public int Port { get; private set; }

    public static TcpRelay Start(string targetHost, int targetPort)
    {
        var relay = new TcpRelay(targetHost, targetPort);
        relay.Listen(0);
        return relay;
    }

    /// <summary>Closes every connection through the relay and refuses new ones.</summary>
    public async Task CutAsync()
    {
        Socket[] open;
        lock (_lock)
        {
            _listener?.Dispose();
            _listener = null;
            // Emptying the list under the lock while copying it means each socket is either in
            // this copy or seen by a later cut.
            open = [.. _open];
            _open.Clear();
        }
        foreach (var socket in open)
        {
            socket.Dispose();
        }
        // Waits until the accept loop has ended, so no connection from before the cut can be
        // registered afterwards.
        await _accepting.ConfigureAwait(ConfigureAwaitOptions.SuppressThrowing);
    }

    /// <summary>Takes connections on the same port again.</summary>
    public void Restore() => Listen(Port);

    private void Listen(int port)
    {
        var listener = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        // Lets Restore bind the port again while closed connections still linger on it.
        listener.SetSocketOption(SocketOptionLevel.Socket, SocketOptionName.ReuseAddress, true);
        listener.Bind(new IPEndPoint(IPAddress.Loopback, port));
        listener.Listen(64);
        // Port 0 asks the system for a free port, so the real number is read back here and kept
        // for Restore.
        Port = ((IPEndPoint)listener.LocalEndPoint!).Port;
        lock (_lock)
        {
            _listener = listener;
        }
        _accepting = AcceptAsync(listener);
    }

    private async Task AcceptAsync(Socket listener)
    {
        while (true)
        {
            Socket client;
            try
            {
                client = await listener.AcceptAsync();
            }
            catch (Exception error) when (error is SocketException or ObjectDisposedException)
            {
                return;
            }
            var server = new Socket(SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
            try
            {
                await server.ConnectAsync(_targetHost, _targetPort);
            }
            catch (SocketException)
            {
                // An unreachable target costs only this client its connection; the loop goes on
                // accepting.
                client.Dispose();
                server.Dispose();
                continue;
            }
            lock (_lock)
            {
                // A cut may have come while the target was being connected. This pair was not in
                // its copy of the list, so it has to be closed here.
                if (_listener != listener)
                {
                    client.Dispose();
                    server.Dispose();
                    return;
                }
                _open.Add(client);
                _open.Add(server);
            }
            _ = PumpAsync(client, server);
            _ = PumpAsync(server, client);
        }
    }

    private static async Task PumpAsync(Socket from, Socket to)
    {
        var buffer = new byte[16 * 1024];
        try
        {
            int read;
            while ((read = await from.ReceiveAsync(buffer, SocketFlags.None)) > 0)
            {
                await to.SendAsync(buffer.AsMemory(0, read), SocketFlags.None);
            }
            // Passes on the end of the stream but leaves the opposite direction open, so a reply
            // still under way can arrive.
            to.Shutdown(SocketShutdown.Send);
        }
        catch (Exception error) when (error is SocketException or ObjectDisposedException)
        {
            // Cut, or the other side went away.
        }
    }

    public async ValueTask DisposeAsync() => await CutAsync();
}

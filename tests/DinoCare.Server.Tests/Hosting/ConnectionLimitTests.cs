/*
 * Tests the server's cap on open connections and its minimum rate for readers. The gate's limit
 * formula is checked directly; the other tests open raw sockets that stay silent or leave their
 * answer unread, and then watch the server's Open, Idle, Evicted and Refused counters.
 * WaitUntilAsync polls those counters, because the server admits and drops connections in its own
 * time. Each step waits for the expected state before the next connection arrives, as the outcome
 * depends on that order.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json.Nodes;
using DinoCare.Server.Hosting;
using DinoCare.Server.Tests.TestSupport;

namespace DinoCare.Server.Tests.Hosting;

/// <summary>Connections that never ask for anything, and readers that never take their answer, cannot keep
/// the server from the clients that do.</summary>
public sealed class ConnectionLimitTests
{
    /// <summary>
    /// Far more than the socket buffers are expected to take, so a reader that takes nothing keeps
    /// its response unfinished.
    /// </summary>
    private const int LargeFileBytes = 16 * 1024 * 1024;
    /// <summary>
    /// An upper bound for each wait, reached only when the expected event does not come.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    /// <summary>
    /// The limited rows fit (openFiles - 256) / 2, with two open files per connection: 20,000 gives
    /// 9,872 and 1,024 gives 384. The setting wins when it is lower, as 100 is, or when no open
    /// files limit is known. The result does not fall below 1, even when 100 open files would make
    /// it negative.
    /// </summary>
    [Theory]
    [InlineData(10_000, null, 10_000)]
    [InlineData(10_000, 20_000L, 9_872)]
    [InlineData(10_000, 1_024L, 384)]
    [InlineData(100, 1_048_576L, 100)]
    [InlineData(10_000, 100L, 1)]
    public void The_limit_leaves_room_for_a_content_file_beside_each_socket_within_the_open_files_limit(int setting, long? openFiles, int limit)
    {
        Assert.Equal(limit, ConnectionGate.Limit(setting, openFiles));
    }

    [Fact]
    public async Task A_new_connection_beyond_the_limit_closes_the_one_idle_longest_and_is_answered()
    {
        await using var server = await TestServer.StartAsync(Backend.Sqlite, s => s["connections"] = Rule(max: 3));
        var idle = new List<Socket>();
        for (var i = 0; i < 3; i++)
        {
            idle.Add(await ConnectAsync(server.Address));
            // Each is admitted before the next one connects, so that "oldest" means the first.
            await WaitUntilAsync(() => server.Server.Connections!.Open == i + 1);
        }

        using var client = new HttpClient { BaseAddress = server.Address };
        var answer = await client.GetStringAsync("/health");

        Assert.Equal("ok", answer);
        Assert.True(await ClosedByServerAsync(idle[0]));
        // One eviction and no refusal: the client's connection, kept alive while the client
        // exists, has taken the place of the first, so three are still open.
        Assert.Equal((1L, 0L, 3), (server.Server.Connections!.Evicted, server.Server.Connections.Refused, server.Server.Connections.Open));
        foreach (var socket in idle)
        {
            socket.Dispose();
        }
    }

    [Fact]
    public async Task When_every_connection_is_in_a_request_a_new_one_is_closed_at_once_and_the_others_go_on()
    {
        // The readers take nothing: a grace of an hour keeps the minimum rate from dropping them on a slow machine.
        await using var server = await TestServer.StartAsync(Backend.Sqlite, s => s["connections"] = Rule(max: 2, graceSeconds: 3600));
        await WriteLargeFileAsync(server);
        // Two readers that ask for a large file and take nothing: both connections stay in their request.
        var readers = new[] { await AskForLargeFileAsync(server.Address), await AskForLargeFileAsync(server.Address) };
        // Waiting for Idle to reach 0 matters: a connection whose request has not been read yet
        // still counts as idle, and the newcomer would evict it instead of being refused.
        await WaitUntilAsync(() => server.Server.Connections is { Open: 2, Idle: 0 });

        using var refused = await ConnectAsync(server.Address);

        await WaitUntilAsync(() => server.Server.Connections!.Refused == 1);
        Assert.True(await ClosedByServerAsync(refused));
        Assert.Equal((0L, 1L, 2), (server.Server.Connections!.Evicted, server.Server.Connections.Refused, server.Server.Connections.Open));
        // The readers are still being answered: each can take bytes of its file.
        foreach (var reader in readers)
        {
            var buffer = new byte[4096];
            // A receive of 0 bytes would mean that the server had closed this connection.
            Assert.True(await reader.ReceiveAsync(buffer, SocketFlags.None) > 0);
            reader.Dispose();
        }
    }

    [Fact]
    public async Task A_reader_slower_than_the_minimum_rate_is_dropped_while_a_normal_client_is_answered()
    {
        // With a grace of two seconds and a high minimum rate, a stalled reader is dropped soon,
        // well within the patience of the waits.
        await using var server = await TestServer.StartAsync(Backend.Sqlite, s => s["connections"] = Rule(max: 100, minBytesPerSecond: 1_000_000, graceSeconds: 2));
        await WriteLargeFileAsync(server);
        using var slow = await AskForLargeFileAsync(server.Address);
        await WaitUntilAsync(() => server.Server.Connections!.Open == 1);

        Assert.Equal("ok", await HealthOnNewConnectionAsync(server.Address));

        // It takes nothing at all, far below a megabyte a second: the server ends its connection.
        await WaitUntilAsync(() => server.Server.Connections!.Open == 0);
        // Bytes sent before the drop may still wait in the socket's buffer, so they have to be
        // read past before the end shows.
        Assert.True(await ClosedByServerAsync(slow, skipData: true));
        Assert.Equal("ok", await HealthOnNewConnectionAsync(server.Address));
    }

    /// <summary>
    /// Each row breaks one rule and keeps the other two values valid. The error must come from
    /// starting the server, before it takes any connection.
    /// </summary>
    [Theory]
    [InlineData(0, 8192, 10)]
    [InlineData(10, 0, 10)]
    [InlineData(10, 8192, 1)]
    public async Task Connection_settings_must_be_positive_and_the_grace_at_least_two_seconds(int max, int minBytesPerSecond, int graceSeconds)
    {
        await Assert.ThrowsAsync<InvalidDataException>(() =>
            TestServer.StartAsync(Backend.Sqlite, s => s["connections"] = Rule(max, minBytesPerSecond, graceSeconds)));
    }

    /// <summary>
    /// The defaults are valid settings, so a test names only the values it depends on.
    /// </summary>
    private static JsonObject Rule(int max, int minBytesPerSecond = 8192, int graceSeconds = 10) => new()
    {
        ["max"] = max,
        ["min_bytes_per_second"] = minBytesPerSecond,
        ["grace_seconds"] = graceSeconds,
    };

    private static async Task WriteLargeFileAsync(TestServer server)
    {
        var bytes = new byte[LargeFileBytes];
        new Random(3).NextBytes(bytes);
        await File.WriteAllBytesAsync(Path.Combine(server.ContentFolder, "large.bin"), bytes);
    }

    private static async Task<Socket> ConnectAsync(Uri address)
    {
        // The small receive buffer limits what the system accepts for a reader that never reads,
        // so the server's sending stalls early.
        var socket = new Socket(SocketType.Stream, ProtocolType.Tcp) { ReceiveBufferSize = 4096 };
        await socket.ConnectAsync(IPAddress.Loopback, address.Port);
        return socket;
    }

    private static async Task<Socket> AskForLargeFileAsync(Uri address)
    {
        var socket = await ConnectAsync(address);
        // The request is written by hand and its answer is left unread, which an HttpClient would
        // not do by default.
        await socket.SendAsync(Encoding.ASCII.GetBytes($"GET /content/large.bin HTTP/1.1\r\nHost: {address.Authority}\r\n\r\n"), SocketFlags.None);
        return socket;
    }

    /// <summary>True when the server ends the connection (after any bytes it sent, when told to skip them).</summary>
    private static async Task<bool> ClosedByServerAsync(Socket socket, bool skipData = false)
    {
        using var patience = new CancellationTokenSource(Patience);
        var buffer = new byte[64 * 1024];
        try
        {
            while (true)
            {
                // A read of 0 is an orderly close, and a SocketException is a reset; both count as
                // closed. Running out of patience means that the connection is still open.
                var read = await socket.ReceiveAsync(buffer, SocketFlags.None, patience.Token);
                if (read == 0)
                {
                    return true;
                }
                // Without skipData, any byte received means that the server is answering and has
                // not closed the connection.
                if (!skipData)
                {
                    return false;
                }
            }
        }
        catch (SocketException)
        {
            return true;
        }
        catch (OperationCanceledException)
        {
            return false;
        }
    }

    private static async Task<string> HealthOnNewConnectionAsync(Uri address)
    {
        // A client of its own, whose connection closes with it.
        using var client = new HttpClient { BaseAddress = address };
        return await client.GetStringAsync("/health");
    }

    private static async Task WaitUntilAsync(Func<bool> condition)
    {
        using var patience = new CancellationTokenSource(Patience);
        while (!condition())
        {
            // When patience runs out the delay throws, so a condition that never holds fails the
            // test instead of hanging it.
            await Task.Delay(10, patience.Token);
        }
    }
}

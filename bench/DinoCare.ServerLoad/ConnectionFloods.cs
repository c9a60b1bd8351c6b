/*
 * Runs two floods in turn against a live server and prints what each did to the server's memory
 * and to a normal client. RunAsync hands each flood to CaseAsync as a delegate; CaseAsync starts
 * it, repeats health checks and memory samples until it completes, then prints its one-line
 * outcome. The idle flood spans processes: IdleAsync starts copies of this program, HoldIdleAsync
 * runs inside them, and four numbers come back on standard output. The slow readers are tasks in
 * this process. Memory comes from /proc, where an unreadable status file gives zeros.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace DinoCare.ServerLoad;

/// <summary>Clients that cost the server memory rather than processor time: many connections that never send a
/// request, and many readers of a large content file that take its bytes far more slowly than any player's
/// download. Each case holds its clients for a bounded time, meanwhile asks for /health once a second on a
/// connection made before the flood and on a new one, and samples the server's resident memory.</summary>
internal static class ConnectionFloods
{
    /// <summary>Connections one helper process holds: the harness and the server each have a limit of open files.</summary>
    private const int ConnectionsPerHelper = 5_000;
    /// <summary>
    /// Serves both as a path below the content folder and as the part of the URL after /content/,
    /// so a change here moves both together.
    /// </summary>
    public const string ContentFile = "flood/large.bin";
    /// <summary>
    /// Far more than a reader can finish: at 64 bytes a second, 33,554,432 bytes take about six
    /// days. A read of 0 bytes during the hold therefore means a closed connection, not the end of
    /// the file.
    /// </summary>
    private const int ContentFileBytes = 32 * 1024 * 1024;
    private const int SlowReadBytes = 64;

    /// <summary>The large file the slow readers ask for, in the server's content folder before it starts.</summary>
    public static void WriteContent(string contentFolder)
    {
        var path = Path.Combine(contentFolder, ContentFile);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var bytes = new byte[ContentFileBytes];
        // The fixed seed gives the same bytes on every run, and random bytes do not shrink if they
        // are compressed on the way.
        new Random(7).NextBytes(bytes);
        File.WriteAllBytes(path, bytes);
    }

    public static async Task RunAsync(ServerProcess server, LoadOptions options)
    {
        Console.WriteLine();
        Console.WriteLine($"floods: {options.IdleConnections} idle connections, then {options.SlowReaders} slow readers of a " +
            $"{ContentFileBytes / (1024 * 1024)} MiB content file ({SlowReadBytes} B a second each), each held {options.FloodSeconds:0} s");
        Console.WriteLine($"server memory at rest: {Rss(server.ProcessId)}");
        await CaseAsync(server, "idle connections", options.FloodSeconds, cancel => IdleAsync(server, options.IdleConnections, options.FloodSeconds, cancel));
        // The next case starts with a /health request that must succeed, so against an ended
        // server it would throw instead of reporting.
        if (server.HasExited)
        {
            Console.WriteLine("the server is no longer running: no slow readers");
            return;
        }
        await CaseAsync(server, "slow readers", options.FloodSeconds, cancel => SlowReadersAsync(server.Address, options.SlowReaders, options.FloodSeconds, cancel));
    }

    private static async Task CaseAsync(ServerProcess server, string name, double seconds, Func<CancellationToken, Task<string>> flood)
    {
        var before = MemoryOf(server.ProcessId);
        // The request below, made before the flood, leaves an open connection in this client's
        // pool for the later checks to reuse. It also stops the case early if the server is
        // unhealthy from the start.
        using var kept = new HttpClient { BaseAddress = server.Address, Timeout = TimeSpan.FromSeconds(5) };
        (await kept.GetAsync("/health")).EnsureSuccessStatusCode();
        // A backstop only: each flood ends on its own timer after the given seconds. The extra 60
        // s leave room for starting helpers and opening connections, so a 75 s flood is cancelled
        // at 135 s.
        using var stop = new CancellationTokenSource(TimeSpan.FromSeconds(seconds + 60));
        var flooding = flood(stop.Token);
        var peak = before.Rss;
        var checks = new Checks();
        while (!flooding.IsCompleted)
        {
            await checks.RunAsync(kept, server.Address);
            peak = Math.Max(peak, MemoryOf(server.ProcessId).Rss);
            // Wakes early when the flood ends. WhenAny does not rethrow the flood's failure; that
            // surfaces at the await after the loop.
            await Task.WhenAny(flooding, Task.Delay(1000));
        }
        var outcome = await flooding;
        await Task.Delay(5000);
        // Peak here is the kernel's high-water mark since the process started. It catches spikes
        // between two samples, and in the second case it still includes the first.
        var after = MemoryOf(server.ProcessId);
        Console.WriteLine($"{name}: {outcome}{(server.HasExited ? "; THE SERVER EXITED" : "")}");
        Console.WriteLine($"  server memory: {Mib(before.Rss)} before, {Mib(peak)} at most during, {Mib(after.Rss)} 5 s after ({Mib(after.Peak)} peak since start)");
        Console.WriteLine($"  normal client meanwhile: {checks}");
        Console.WriteLine($"  and afterwards: {await Checks.OnceAsync(server.Address)}");
    }

    // Idle connections come from helper processes (this one's own limit of open files would stop it short).
    private static async Task<string> IdleAsync(ServerProcess server, int connections, double seconds, CancellationToken cancel)
    {
        var helpers = new List<Process>();
        // Each round takes one helper's share: 12,000 connections become helpers of 5,000, 5,000
        // and 2,000. With 0 no helper starts and all four sums are 0.
        for (var left = connections; left > 0; left -= ConnectionsPerHelper)
        {
            var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
            foreach (var argument in new[]
            {
                Path.Combine(AppContext.BaseDirectory, "DinoCare.ServerLoad.dll"), "--idle-helper", server.Address.Port.ToString(CultureInfo.InvariantCulture),
                Math.Min(left, ConnectionsPerHelper).ToString(CultureInfo.InvariantCulture), seconds.ToString(CultureInfo.InvariantCulture),
            })
            {
                start.ArgumentList.Add(argument);
            }
            helpers.Add(Process.Start(start)!);
        }
        var reports = await Task.WhenAll(helpers.Select(async helper =>
        {
            // Reads to the end before waiting for the exit: a helper blocked on a full pipe would
            // never exit. The read finishes when the helper closes its output.
            var text = await helper.StandardOutput.ReadToEndAsync(cancel);
            await helper.WaitForExitAsync(cancel);
            helper.Dispose();
            return text.Trim().Split(' ').Select(part => long.Parse(part, CultureInfo.InvariantCulture)).ToArray();
        }));
        return $"{reports.Sum(r => r[0])} connected, {reports.Sum(r => r[1])} refused at connect, " +
            $"{reports.Sum(r => r[2])} closed by the server while held, {reports.Sum(r => r[3])} still open at the end";
    }

    /// <summary>The helper's side: opens the connections, holds them, then prints "connected refused closed open".</summary>
    public static async Task<int> HoldIdleAsync(string[] args)
    {
        // args[0] is the --idle-helper switch itself, so the values start at index 1, in the order
        // IdleAsync adds them.
        var port = int.Parse(args[1], CultureInfo.InvariantCulture);
        var count = int.Parse(args[2], CultureInfo.InvariantCulture);
        var seconds = double.Parse(args[3], CultureInfo.InvariantCulture);
        var sockets = new List<Socket>(count);
        long refused = 0;
        var ends = new List<Task<bool>>(count);
        // The clock starts before the first connect, so the time spent opening connections is part
        // of the hold and later connections are held for less.
        using var hold = new CancellationTokenSource(TimeSpan.FromSeconds(seconds));
        for (var i = 0; i < count; i++)
        {
            var socket = new Socket(SocketType.Stream, ProtocolType.Tcp);
            try
            {
                await socket.ConnectAsync(IPAddress.Loopback, port);
                sockets.Add(socket);
                // Starts the watch without awaiting it, so a close is noticed even while later
                // connections are still being opened.
                ends.Add(ClosedByServerAsync(socket, hold.Token));
            }
            catch (SocketException)
            {
                refused++;
                socket.Dispose();
            }
        }
        // Completes when the hold runs out, or sooner if every connection has ended by then.
        var closed = (await Task.WhenAll(ends)).Count(c => c);
        foreach (var socket in sockets)
        {
            socket.Dispose();
        }
        // IdleAsync splits this line by position, so the order must match and nothing else may go
        // to standard output. With 5,000 asked for, 100 refused and 300 closed, it prints "4900
        // 100 300 4600".
        Console.WriteLine($"{sockets.Count} {refused} {closed} {sockets.Count - closed}");
        return 0;
    }

    private static async Task<bool> ClosedByServerAsync(Socket socket, CancellationToken hold)
    {
        var buffer = new byte[1];
        try
        {
            // The client sends nothing, so this waits until the server acts or the hold ends.
            // Receiving 0 bytes is TCP's orderly close; a reset arrives as a SocketException and
            // counts as closed too.
            return await socket.ReceiveAsync(buffer, SocketFlags.None, hold) == 0;
        }
        catch (OperationCanceledException)
        {
            return false;
        }
        catch (SocketException)
        {
            return true;
        }
    }

    private static async Task<string> SlowReadersAsync(Uri address, int readers, double seconds, CancellationToken cancel)
    {
        // Readers stop at whichever comes first, the end of the hold or the caller's cancellation.
        using var hold = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        hold.CancelAfter(TimeSpan.FromSeconds(seconds));
        // Sent over a plain socket because an HTTP client would read ahead into its own buffers.
        // The empty line ends the request.
        var request = Encoding.ASCII.GetBytes($"GET /content/{ContentFile} HTTP/1.1\r\nHost: {address.Authority}\r\n\r\n");
        // The readers resume on different pool threads, so these counters change only through
        // Interlocked. A reader that got bytes and was then cut off counts in both answered and
        // dropped.
        long answered = 0;
        long dropped = 0;
        long received = 0;
        var tasks = Enumerable.Range(0, readers).Select(async _ =>
        {
            // A small receive buffer, set before connecting, keeps unread bytes from piling up on
            // the client's side, so they have to wait at the server.
            using var socket = new Socket(SocketType.Stream, ProtocolType.Tcp) { ReceiveBufferSize = 4096 };
            try
            {
                await socket.ConnectAsync(IPAddress.Loopback, address.Port, hold.Token);
                await socket.SendAsync(request, SocketFlags.None, hold.Token);
                var buffer = new byte[SlowReadBytes];
                var first = true;
                while (true)
                {
                    var read = await socket.ReceiveAsync(buffer, SocketFlags.None, hold.Token);
                    if (read == 0)
                    {
                        Interlocked.Increment(ref dropped);
                        return;
                    }
                    if (first)
                    {
                        first = false;
                        Interlocked.Increment(ref answered);
                    }
                    Interlocked.Add(ref received, read);
                    // This pause sets the pace: over 75 s a reader takes about 4,800 bytes, so
                    // 1,000 readers take roughly 4,700 KiB in all.
                    await Task.Delay(1000, hold.Token);
                }
            }
            catch (OperationCanceledException)
            {
            }
            catch (SocketException)
            {
                Interlocked.Increment(ref dropped);
            }
        }).ToList();
        await Task.WhenAll(tasks);
        return $"{answered} answered, {dropped} dropped by the server within {seconds:0} s, {received / 1024} KiB read in all";
    }

    private static (long Rss, long Peak) MemoryOf(int processId)
    {
        long rss = 0, peak = 0;
        var status = $"/proc/{processId}/status";
        IEnumerable<string> lines;
        try
        {
            // Reads the whole file inside the try, so a process that ends midway cannot make the
            // loop below throw a read error.
            lines = File.ReadAllLines(status);
        }
        catch (IOException)
        {
            return (0, 0); // the server has exited
        }
        foreach (var line in lines)
        {
            if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
            {
                rss = Kib(line);
            }
            else if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
            {
                peak = Kib(line);
            }
        }
        return (rss, peak);

        // The kernel reports kB, meaning 1,024 bytes: a figure of 2048 becomes 2,097,152.
        static long Kib(string line) => long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) * 1024;
    }

    private static string Rss(int processId) => Mib(MemoryOf(processId).Rss);

    private static string Mib(long bytes) => $"{bytes / (1024.0 * 1024):0} MiB";

    /// <summary>/health from a normal client during a flood: on its kept connection and on a new one.</summary>
    private sealed class Checks
    {
        /// <summary>
        /// Plain fields are enough because CaseAsync awaits each round before it starts the next.
        /// </summary>
        private int _keptOk, _keptFailed, _newOk, _newFailed;
        private double _slowestMilliseconds;

        public async Task RunAsync(HttpClient kept, Uri address)
        {
            var started = Stopwatch.GetTimestamp();
            var ok = await TryAsync(kept);
            _ = ok ? _keptOk++ : _keptFailed++;
            // A new client has a pool of its own, so its request must open a connection; that
            // shows whether the server still accepts any.
            using var fresh = new HttpClient { BaseAddress = address, Timeout = TimeSpan.FromSeconds(5) };
            ok = await TryAsync(fresh);
            _ = ok ? _newOk++ : _newFailed++;
            // One timestamp spans both requests, so half of it is the round's mean: 10 ms and 30
            // ms record 20 ms. The largest such mean is kept.
            _slowestMilliseconds = Math.Max(_slowestMilliseconds, Stopwatch.GetElapsedTime(started).TotalMilliseconds / 2);
        }

        public static async Task<string> OnceAsync(Uri address)
        {
            using var fresh = new HttpClient { BaseAddress = address, Timeout = TimeSpan.FromSeconds(5) };
            return await TryAsync(fresh) ? "answered on a new connection" : "NOT answered on a new connection";
        }

        private static async Task<bool> TryAsync(HttpClient client)
        {
            try
            {
                using var answer = await client.GetAsync("/health");
                // Only status 200 counts as answered. A refused connection or a 5 s timeout
                // becomes false below, so a struggling server is counted instead of ending the
                // case.
                return answer.StatusCode == HttpStatusCode.OK;
            }
            catch (Exception error) when (error is HttpRequestException or TaskCanceledException)
            {
                return false;
            }
        }

        public override string ToString() =>
            $"kept connection {_keptOk} answered, {_keptFailed} not; new connection {_newOk} answered, {_newFailed} not; slowest {_slowestMilliseconds:0} ms";
    }
}

using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace DinoCare.ServerLoad;

/// <summary>The server under load, in a process of its own so that the harness does not share its heap.</summary>
internal sealed class ServerProcess : IAsyncDisposable
{
    private readonly Process _process;
    private long _outputLines;
    private string? _lastDropNote;

    private ServerProcess(Process process, Uri address, string secretFile)
    {
        _process = process;
        Address = address;
        SecretFile = secretFile;
    }

    public Uri Address { get; }

    /// <summary>The server process's processor time so far, user and system, over all its threads.</summary>
    public TimeSpan ProcessorTime
    {
        get
        {
            _process.Refresh();
            return _process.TotalProcessorTime;
        }
    }
    public string SecretFile { get; }

    public int ProcessId => _process.Id;

    public bool HasExited => _process.HasExited;

    /// <summary>Lines the server wrote to standard output (its request lines, when they go there).</summary>
    public long OutputLines => Interlocked.Read(ref _outputLines);

    /// <summary>The server's last note of request lines it dropped, if any.</summary>
    public string? LastDropNote => Volatile.Read(ref _lastDropNote);

    /// <param name="requestLog">The server's --request-log value; null for its default (a file beside the database).</param>
    /// <param name="settings">The server's --settings file; null for the settings it ships with.</param>
    /// <param name="serverDll">Another build of the server; null for the one beside the harness.</param>
    public static async Task<ServerProcess> StartAsync(string folder, string database, string logLevel, string? requestLog, string? settings,
        string? serverDll = null)
    {
        var port = FreePort();
        var secretFile = Path.Combine(folder, "server.secret");
        serverDll ??= Path.Combine(AppContext.BaseDirectory, "DinoCare.Server.dll");
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var argument in new[]
        {
            serverDll, "serve", "--urls", $"http://127.0.0.1:{port}", "--db", database,
            "--content", Path.Combine(folder, "content"), "--secret-file", secretFile, "--log-level", logLevel,
        })
        {
            start.ArgumentList.Add(argument);
        }
        if (settings is not null)
        {
            start.ArgumentList.Add("--settings");
            start.ArgumentList.Add(Path.GetFullPath(settings));
        }
        if (requestLog is not null)
        {
            start.ArgumentList.Add("--request-log");
            start.ArgumentList.Add(requestLog);
        }
        var process = Process.Start(start) ?? throw new InvalidOperationException("The server did not start.");
        ServerProcess? server = null;
        long early = 0;
        // The server's own log would fill the pipe: read it, count it and drop it.
        process.OutputDataReceived += (_, line) =>
        {
            if (server is null)
            {
                Interlocked.Increment(ref early);
                return;
            }
            Interlocked.Increment(ref server._outputLines);
            if (line.Data is { } text && text.StartsWith("request log:", StringComparison.Ordinal))
            {
                Volatile.Write(ref server._lastDropNote, text);
            }
        };
        process.ErrorDataReceived += (_, line) =>
        {
            if (line.Data is { } text)
            {
                Console.Error.WriteLine("server: " + text);
            }
        };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        var address = new Uri($"http://127.0.0.1:{port}");
        using var probe = new HttpClient { BaseAddress = address };
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (true)
        {
            try
            {
                if ((await probe.GetAsync("/health")).StatusCode == HttpStatusCode.OK)
                {
                    server = new ServerProcess(process, address, secretFile);
                    Interlocked.Add(ref server._outputLines, Interlocked.Read(ref early));
                    return server;
                }
            }
            catch (HttpRequestException) when (DateTime.UtcNow < deadline && !process.HasExited)
            {
                await Task.Delay(100);
            }
        }
    }

    public async ValueTask DisposeAsync()
    {
        if (!_process.HasExited)
        {
            // SIGTERM: the server's graceful shutdown.
            Process.Start("kill", ["-TERM", _process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]).WaitForExit();
            using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(15));
            try
            {
                await _process.WaitForExitAsync(timeout.Token);
            }
            catch (OperationCanceledException)
            {
                _process.Kill();
            }
        }
        _process.Dispose();
    }

    private static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}

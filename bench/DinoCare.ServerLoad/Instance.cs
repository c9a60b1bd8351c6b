/*
 * Runs one server process from start to stop. StartAsync launches it with the arguments the
 * delegate returns, copies both output streams to the console log, records the process id under
 * "pids" and polls /ready. StopAsync chains Terminate and WaitForExitAsync, then clears the state
 * so that StartAsync can be called again; KillAsync ends the process abruptly instead. The methods
 * share _process, which is null before the first start and after StopAsync. The "pids" folder must
 * exist before StartAsync, which does not create it.
 */
using System.Diagnostics;
using System.Globalization;

namespace DinoCare.ServerLoad;

/// <summary>One game server instance of a scale-out run, on a loopback port of its own, sharing the database,
/// the secret, the settings and the content with the others; its console log goes to a file.</summary>
internal sealed class Instance(string name, int port, Func<string, IEnumerable<string>> arguments, string folder, int cores)
{
    /// <summary>
    /// After KillAsync this still refers to the ended process, so its users test HasExited as well
    /// as null.
    /// </summary>
    private Process? _process;
    private StreamWriter? _log;

    public string Name { get; } = name;
    public int Port { get; } = port;
    public Uri Address { get; } = new($"http://127.0.0.1:{port}");
    public string RequestLog => Path.Combine(folder, Name + ".requests.log");
    public string ConsoleLog => Path.Combine(folder, Name + ".log");
    public int? ProcessId => _process is { HasExited: false } process ? process.Id : null;

    /// <summary>Processor seconds of the running process (0 when none runs).</summary>
    public double CpuSeconds
    {
        get
        {
            try
            {
                return _process is { HasExited: false } process ? ProcessTree.CpuSeconds(process.Id) : 0;
            }
            catch (InvalidOperationException)
            {
                // Reached when the Process object is disposed during the reading, as StopAsync may
                // do while another task samples.
                return 0;
            }
        }
    }

    /// <summary>Starts the process and waits until its readiness check says "ready".</summary>
    public async Task StartAsync()
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var argument in arguments(RequestLog))
        {
            start.ArgumentList.Add(argument);
        }
        if (cores > 0)
        {
            // Tells the .NET runtime how many processors to assume, which sizes its thread pool;
            // it pins nothing to a core. With 0 the runtime decides for itself.
            start.Environment["DOTNET_PROCESSOR_COUNT"] = cores.ToString(CultureInfo.InvariantCulture);
        }
        // Appending keeps the output of earlier starts, and AutoFlush puts each line in the file
        // at once, ready to read if the start fails.
        _log = new StreamWriter(ConsoleLog, append: true) { AutoFlush = true };
        // The handlers capture this local, so late lines go to their own start's writer even after
        // _log is replaced.
        var log = _log;
        var process = Process.Start(start) ?? throw new InvalidOperationException($"{Name} did not start");
        process.OutputDataReceived += (_, line) => Write(log, line.Data);
        process.ErrorDataReceived += (_, line) => Write(log, line.Data);
        // Begins only once the handlers are attached, so no line is missed. Both streams must be
        // drained, or a full pipe would block the server.
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        // Set before the readiness wait, so an instance that never becomes ready can still be
        // stopped or killed.
        _process = process;
        await File.WriteAllTextAsync(Path.Combine(folder, "pids", Name), process.Id.ToString(CultureInfo.InvariantCulture));
        using var probe = new HttpClient { BaseAddress = Address, Timeout = TimeSpan.FromSeconds(2) };
        // Until then refused connections and 2 s timeouts are expected and ignored; afterwards the
        // filter below lets the exception out.
        var deadline = DateTime.UtcNow.AddSeconds(60);
        while (true)
        {
            if (process.HasExited)
            {
                throw new InvalidOperationException($"{Name} ended at start; see {ConsoleLog}");
            }
            try
            {
                using var answer = await probe.GetAsync("/ready");
                if (answer.IsSuccessStatusCode)
                {
                    return;
                }
            }
            catch (Exception error) when (error is HttpRequestException or TaskCanceledException && DateTime.UtcNow < deadline)
            {
            }
            await Task.Delay(100);
        }
    }

    /// <summary>SIGKILL: the process ends at once, its requests in flight with it.</summary>
    public async Task KillAsync()
    {
        if (_process is { HasExited: false } process)
        {
            process.Kill();
            // Waits until the process is really gone, so a caller can start it again on the same
            // port.
            await process.WaitForExitAsync();
        }
    }

    /// <summary>SIGTERM, as an operator's stop: the instance drains, then finishes what is in flight.</summary>
    public void Terminate()
    {
        if (_process is { HasExited: false } process)
        {
            // Process.Kill would send SIGKILL, hence the kill command. The wait is for that
            // command, not for the instance; WaitForExitAsync does that.
            Process.Start("kill", ["-TERM", process.Id.ToString(CultureInfo.InvariantCulture)])!.WaitForExit();
        }
    }

    public async Task WaitForExitAsync()
    {
        if (_process is { } process)
        {
            // Limits the drain to 30 s; an instance still running then is killed.
            using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(30));
            try
            {
                await process.WaitForExitAsync(timeout.Token);
            }
            catch (OperationCanceledException)
            {
                process.Kill();
            }
        }
    }

    public async Task StopAsync()
    {
        // The signal must come first, or the wait would run its full 30 s. On an instance that was
        // never started, both calls do nothing.
        Terminate();
        await WaitForExitAsync();
        _process?.Dispose();
        _process = null;
        File.Delete(Path.Combine(folder, "pids", Name));
    }

    private static void Write(StreamWriter log, string? line)
    {
        // A null line marks the end of a stream.
        if (line is not null)
        {
            // The two streams raise their events on different threads, and StreamWriter is not
            // thread-safe; the lock keeps lines whole.
            lock (log)
            {
                log.WriteLine(line);
            }
        }
    }
}

using System.Diagnostics;
using DinoCare.Window.Tests.Support;

namespace DinoCare.EndToEnd.Tests.Support;

/// <summary>
/// The built game as a running child process whose console lines (with <c>--verbose</c>, every log line) are watched
/// as they come, so that a test can wait for a line and then kill the process (SIGKILL on Linux and macOS: nothing
/// of the game runs after it).
/// </summary>
public sealed class LiveGame : IDisposable
{
    private readonly Process _process;
    private readonly Lock _gate = new();
    private readonly List<(string Text, TaskCompletionSource Seen)> _waits = [];
    private readonly System.Text.StringBuilder _output = new();

    private LiveGame(Process process) => _process = process;

    /// <summary>Starts the game with <paramref name="args"/>.</summary>
    public static LiveGame Start(IEnumerable<string> args)
    {
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        var start = new ProcessStartInfo(string.IsNullOrEmpty(dotnet) ? "dotnet" : dotnet)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        start.ArgumentList.Add(GameProcess.GameAssembly);
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        var game = new LiveGame(new Process { StartInfo = start });
        game._process.OutputDataReceived += (_, e) => game.Line(e.Data);
        game._process.ErrorDataReceived += (_, e) => game.Line(e.Data);
        game._process.Start();
        game._process.BeginOutputReadLine();
        game._process.BeginErrorReadLine();
        return game;
    }

    /// <summary>What the game has printed so far.</summary>
    public string Output
    {
        get
        {
            lock (_gate)
            {
                return _output.ToString();
            }
        }
    }

    public bool HasExited => _process.HasExited;

    /// <summary>A task that ends when a line holding <paramref name="text"/> has been printed (at once when one has).</summary>
    public Task Seen(string text)
    {
        lock (_gate)
        {
            var seen = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            if (_output.ToString().Contains(text, StringComparison.Ordinal))
            {
                seen.SetResult();
            }
            else
            {
                _waits.Add((text, seen));
            }

            return seen.Task;
        }
    }

    /// <summary>Kills the process at once (SIGKILL) and waits until it is gone; false when it had already ended.</summary>
    public async Task<bool> KillAsync()
    {
        bool killed = false;
        try
        {
            if (!_process.HasExited)
            {
                _process.Kill();
                killed = true;
            }
        }
        catch (InvalidOperationException)
        {
            // It ended meanwhile.
        }

        await _process.WaitForExitAsync();
        return killed;
    }

    /// <summary>Waits for the process to end by itself; its exit code.</summary>
    public async Task<int> WaitAsync(TimeSpan timeout)
    {
        using var deadline = new CancellationTokenSource(timeout);
        try
        {
            await _process.WaitForExitAsync(deadline.Token);
        }
        catch (OperationCanceledException)
        {
            await KillAsync();
            Assert.Fail($"the game did not end within {timeout.TotalSeconds} s:\n{Output}");
        }

        return _process.ExitCode;
    }

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            _process.Kill();
            _process.WaitForExit();
        }

        _process.Dispose();
    }

    private void Line(string? line)
    {
        if (line == null)
        {
            return;
        }

        lock (_gate)
        {
            _output.AppendLine(line);
            for (int i = _waits.Count - 1; i >= 0; i--)
            {
                if (line.Contains(_waits[i].Text, StringComparison.Ordinal))
                {
                    _waits[i].Seen.TrySetResult();
                    _waits.RemoveAt(i);
                }
            }
        }
    }
}

/*
 * Launches the built game through the dotnet host, optionally feeds its standard input, and
 * returns the exit code with both output streams as a GameRun. A missing build or a run past the
 * time limit fails the calling test; any exit code is handed back for the caller to judge.
 */
using System.Diagnostics;

namespace DinoCare.Window.Tests.Support;

/// <summary>Runs the built game (DinoCare.dll beside the tests) as a child process and collects its output.</summary>
public static class GameProcess
{
    /// <summary>A run that takes longer than this has hung, in seconds.</summary>
    public const int TimeoutSeconds = 180;

    public static string GameAssembly => Path.Combine(AppContext.BaseDirectory, "DinoCare.dll");

    /// <summary>
    /// Null input leaves standard input unredirected, unlike an empty string, which gives the game
    /// an input that ends at once.
    /// </summary>
    public static Task<GameRun> RunAsync(IEnumerable<string> args, Action<ProcessStartInfo>? configure = null) =>
        RunAsync(args, null, configure);

    /// <summary>Runs the game with <paramref name="input"/> typed on its standard input (then closed), when given.</summary>
    public static async Task<GameRun> RunAsync(IEnumerable<string> args, string? input, Action<ProcessStartInfo>? configure = null)
    {
        Assert.True(File.Exists(GameAssembly), $"the game is not built beside the tests: {GameAssembly}");
        // The dotnet command line sets this variable to its own path, so the game runs on the same
        // host as the tests; otherwise "dotnet" is looked up on the PATH.
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        var start = new ProcessStartInfo(string.IsNullOrEmpty(dotnet) ? "dotnet" : dotnet)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        start.ArgumentList.Add(GameAssembly);
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        start.RedirectStandardInput = input != null;
        // Called last, so the caller can override any setting made above.
        configure?.Invoke(start);
        using var process = Process.Start(start) ?? throw new InvalidOperationException("could not start the game");
        if (input != null)
        {
            await process.StandardInput.WriteAsync(input);
            process.StandardInput.Close();
        }

        // Both reads start before the wait: a child that fills an unread pipe would block and
        // never exit.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(TimeoutSeconds));
        try
        {
            await process.WaitForExitAsync(timeout.Token);
        }
        catch (OperationCanceledException)
        {
            // Takes child processes down too. Assert.Fail then throws, so no result is returned.
            process.Kill(entireProcessTree: true);
            Assert.Fail($"the game did not quit within {TimeoutSeconds} s");
        }

        return new GameRun(process.ExitCode, await stdout, await stderr);
    }
}

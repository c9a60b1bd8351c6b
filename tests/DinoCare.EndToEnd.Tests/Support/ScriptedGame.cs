using DinoCare.Window.Tests.Support;
namespace DinoCare.EndToEnd.Tests.Support;

/// <summary>The built game run headless in a fresh data folder with a <c>--script</c> of the given lines.</summary>
public sealed class ScriptedGame : IDisposable
{
    private readonly TempFolder _folder = new();

    /// <summary>The run's data folder (its log is "dinocare.log" in it).</summary>
    public string DataFolder => Path.Combine(_folder.Path, "data");

    /// <summary>Folder for the window's pictures.</summary>
    public string ScreenshotFolder => Path.Combine(_folder.Path, "screenshots");

    /// <summary>Runs the game with the script <paramref name="lines"/>, one step a line.</summary>
    public Task<GameRun> RunAsync(params string[] lines) => RunAsync([], lines);

    /// <summary>Runs the game headless with <paramref name="arguments"/> (a server, a language) and the script <paramref name="lines"/>.</summary>
    public Task<GameRun> RunAsync(IEnumerable<string> arguments, params string[] lines) => RunAsync(arguments, headless: true, lines);

    /// <summary>Runs the game, in the window unless <paramref name="headless"/>, with <paramref name="arguments"/> and the script.</summary>
    public async Task<GameRun> RunAsync(IEnumerable<string> arguments, bool headless, params string[] lines)
    {
        var script = Path.Combine(_folder.Path, "script.txt");
        await File.WriteAllLinesAsync(script, lines);
        string[] args = [.. headless ? ["--headless"] : Array.Empty<string>(), "--data-dir", DataFolder, "--script", script, .. arguments];
        if (!headless)
        {
            Directory.CreateDirectory(ScreenshotFolder);
            args = [.. args, "--screenshot", ScreenshotFolder];
        }

        return await GameProcess.RunAsync(args, input: "");
    }

    /// <summary>The game's log file.</summary>
    public Task<string> ReadLogAsync() => File.ReadAllTextAsync(Path.Combine(DataFolder, "dinocare.log"));

    /// <summary>Waits, while the game runs, until its log holds <paramref name="text"/>; false if it does not within <paramref name="timeout"/>.</summary>
    public async Task<bool> LogShowsAsync(string text, TimeSpan timeout)
    {
        var path = Path.Combine(DataFolder, "dinocare.log");
        using var deadline = new CancellationTokenSource(timeout);
        while (!deadline.IsCancellationRequested)
        {
            if (File.Exists(path))
            {
                using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
                using var reader = new StreamReader(stream);
                if ((await reader.ReadToEndAsync(CancellationToken.None)).Contains(text, StringComparison.Ordinal))
                {
                    return true;
                }
            }

            await Task.Delay(50, CancellationToken.None);
        }

        return false;
    }

    public void Dispose() => _folder.Dispose();
}

using DinoCare.Window.Tests.Support;
namespace DinoCare.EndToEnd.Tests.Support;

/// <summary>The built game run headless in a fresh data folder with a <c>--script</c> of the given lines.</summary>
public sealed class ScriptedGame : IDisposable
{
    private readonly TempFolder _folder = new();

    /// <summary>The run's data folder (its log is "dinocare.log" in it).</summary>
    public string DataFolder => Path.Combine(_folder.Path, "data");

    /// <summary>Runs the game with the script <paramref name="lines"/>, one step a line.</summary>
    public async Task<GameRun> RunAsync(params string[] lines)
    {
        var script = Path.Combine(_folder.Path, "script.txt");
        await File.WriteAllLinesAsync(script, lines);
        return await GameProcess.RunAsync(["--headless", "--data-dir", DataFolder, "--script", script]);
    }

    /// <summary>The game's log file.</summary>
    public Task<string> ReadLogAsync() => File.ReadAllTextAsync(Path.Combine(DataFolder, "dinocare.log"));

    public void Dispose() => _folder.Dispose();
}

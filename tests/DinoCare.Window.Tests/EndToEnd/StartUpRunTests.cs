using DinoCare.CommandLine;
using DinoCare.Deployment;
using DinoCare.Window.Tests.Support;

namespace DinoCare.Window.Tests.EndToEnd;

/// <summary>
/// The built game run headless on its embedded server from launch to the park: the content built into an
/// empty data folder, the splash and its downloads, the gate and its opening.
/// </summary>
public sealed class StartUpRunTests
{
    private const string Timeout = "60";

    /// <summary>What the log says for each file the splash downloads.</summary>
    private const string DownloadLine = "#hotepatch DownloadFileBreakPointResume";

    [Fact]
    public async Task First_start_builds_the_content_downloads_it_reaches_the_gate_and_opens_onto_the_park()
    {
        using var temp = new TempFolder();
        var run = await GameProcess.RunAsync(["--headless", "--data-dir", temp.Path, "--until", "park", "--timeout", Timeout]);

        Assert.True(run.ExitCode == ExitCodes.Success, run.ToString());
        var log = await ReadLogAsync(temp.Path);

        // In order: the builds, the start-up markers, the downloads (the splash among them), the gate, the button, the park.
        // The embedded server readies itself beside the game's start, so its line has no place of its own in that order.
        Assert.Contains("embedded server at http://127.0.0.1:", log, StringComparison.Ordinal);
        string[] steps =
        [
            "built-in tables, sounds and scenes built in", "server content built in",
            "engine scenes: dna, door, hud, nursery, tools", "#***0***#: ", DownloadLine + "...{\"id\":\"R6B2\"",
            "#***100***#: ", "#***107***#: ", "reached state gate", "automation: pressing the gate's start button", "reached state park",
        ];
        var at = steps.Select(s => log.IndexOf(s, StringComparison.Ordinal)).ToArray();
        Assert.All(at.Zip(steps), p => Assert.True(p.First >= 0, "not logged: " + p.Second + "\n" + log));
        Assert.True(at.SequenceEqual(at.Order()), "out of order:\n" + string.Join("\n", steps.Zip(at).OrderBy(p => p.Second).Select(p => p.First)));
        Assert.InRange(log.IndexOf("reached state splash", StringComparison.Ordinal), at[4], at[6]);
        for (int marker = 100; marker <= 107; marker++)
        {
            Assert.Contains($"#***{marker}***#: ", log, StringComparison.Ordinal);
        }

        // The splash bundle and the world bundle downloaded beside the settings; both builds stamped.
        Assert.True(File.Exists(Path.Combine(temp.Path, "Loading")));
        Assert.True(File.Exists(Path.Combine(temp.Path, "R6B2")));
        Assert.Equal(GeneratedContent.Stamp, File.ReadAllText(GeneratedContent.ServerContentFolder(temp.Path) + GeneratedContent.StampEnding).Trim());
        Assert.Equal(GeneratedContent.Stamp, File.ReadAllText(GeneratedContent.BuiltInFolder(temp.Path) + GeneratedContent.StampEnding).Trim());

        // The splash names the bundle it fetches on the error level ("url: ..."); nothing else is an error.
        Assert.DoesNotContain(log.Split('\n'), l => l.Contains("[error]", StringComparison.Ordinal) && !l.Contains("[error] url: http://127.0.0.1:", StringComparison.Ordinal));
        Assert.Contains("[error] url: http://127.0.0.1:", log, StringComparison.Ordinal);

        // The console is quiet: one line per state, nothing that reads like an error; the log file has the rest.
        var console = run.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.Equal(
            [
                "[info] reached state start", "[info] reached state login", "[info] reached state splash", "[info] reached state gate",
                "[info] reached state arrive_park_gate_scene", "[info] reached state arrive_park_scene", "[info] reached state ui_hud",
                "[info] reached state park",
            ],
            console.Select(l => l.Contains(" at frame ", StringComparison.Ordinal)
                ? l[(l.IndexOf(" [", StringComparison.Ordinal) + 1)..l.LastIndexOf(" at frame ", StringComparison.Ordinal)]
                : l));
    }

    [Fact]
    public async Task Second_start_with_the_same_folder_builds_nothing_and_downloads_nothing()
    {
        using var temp = new TempFolder();
        var first = await GameProcess.RunAsync(["--headless", "--data-dir", temp.Path, "--until", "gate", "--timeout", Timeout]);
        Assert.True(first.ExitCode == ExitCodes.Success, first.ToString());
        var firstLog = await ReadLogAsync(temp.Path);
        Assert.Contains(DownloadLine, firstLog, StringComparison.Ordinal);
        var worldTime = File.GetLastWriteTimeUtc(Path.Combine(temp.Path, "R6B2"));
        File.Delete(Path.Combine(temp.Path, "dinocare.log"));

        var second = await GameProcess.RunAsync(["--headless", "--verbose", "--data-dir", temp.Path, "--until", "gate", "--timeout", Timeout]);

        Assert.True(second.ExitCode == ExitCodes.Success, second.ToString());

        // With --verbose the console has every line the log file has (here the first timing marker).
        Assert.Contains("[info] #***0***#: ", second.Output, StringComparison.Ordinal);
        Assert.Contains("[info] reached state gate", second.Output, StringComparison.Ordinal);
        var log = await ReadLogAsync(temp.Path);
        Assert.Contains("reached state gate", log, StringComparison.Ordinal);
        Assert.DoesNotContain(DownloadLine, log, StringComparison.Ordinal);
        Assert.Contains("built-in tables, sounds and scenes up to date", log, StringComparison.Ordinal);
        Assert.Contains("server content up to date", log, StringComparison.Ordinal);
        Assert.DoesNotContain(" built in ", log, StringComparison.Ordinal);
        Assert.Equal(worldTime, File.GetLastWriteTimeUtc(Path.Combine(temp.Path, "R6B2")));
    }

    [Fact]
    public async Task On_carrier_data_the_splash_waits_at_the_consent_dialog_and_downloads_nothing()
    {
        using var temp = new TempFolder();
        var splash = await GameProcess.RunAsync(["--headless", "--network", "carrier", "--data-dir", temp.Path, "--until", "splash", "--timeout", Timeout]);
        Assert.True(splash.ExitCode == ExitCodes.Success, splash.ToString());

        var gate = await GameProcess.RunAsync(["--headless", "--network", "carrier", "--data-dir", temp.Path, "--until", "gate", "--timeout", "8"]);

        Assert.True(gate.ExitCode == ExitCodes.Timeout, gate.ToString());
        var log = await ReadLogAsync(temp.Path);
        Assert.Contains("reached state splash", log, StringComparison.Ordinal);
        Assert.DoesNotContain(DownloadLine, log, StringComparison.Ordinal);
        Assert.DoesNotContain("reached state gate", log, StringComparison.Ordinal);
        Assert.False(File.Exists(Path.Combine(temp.Path, "R6B2")), "the world bundle was downloaded without consent");
    }

    private static Task<string> ReadLogAsync(string dataFolder) => File.ReadAllTextAsync(Path.Combine(dataFolder, "dinocare.log"));
}

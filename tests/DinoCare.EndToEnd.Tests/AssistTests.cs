/*
 * Drives the game with scripts of commands against a test server, then judges each run by its exit
 * code and by what the log holds. Scripts begin with ToPark, followed by PastGuide when the game
 * folder is new, and go on to the panel or the nursery. Expected texts are checked by the script
 * while the game runs, the "why" labels afterwards from the log. Keep finally copies the
 * screenshots to a folder that outlasts the game's own.
 */
using DinoCare.CommandLine;
using DinoCare.EndToEnd.Tests.Support;
using DinoCare.Game;

namespace DinoCare.EndToEnd.Tests;

/// <summary>
/// The settings panel and the nursery's "why" labels against the built game and a real server, in the window
/// at 450 × 800: assists switched on in one run are on in the next, and a toy's answer shows its labels.
/// </summary>
[Collection(EndToEndCollection.Name)]
public sealed class AssistTests(BuiltContent content)
{
    /// <summary>
    /// The gate has to be tapped before the park can be reached. The numbers are limits: a wait
    /// ends once its state is reached, and the script fails if the limit runs out.
    /// </summary>
    private static readonly string[] ToPark = ["wait gate 90", "tap ui_door/button", "wait park 60"];

    /// <summary>
    /// Two taps take the player through the guide. Only a first run needs them; the second run of
    /// the restart test goes without.
    /// </summary>
    private static readonly string[] PastGuide = ["tap ui_hud/button_ftue", "tap ui_hud/button_ftue"];

    [Fact]
    public async Task Assists_switched_on_in_the_settings_panel_are_still_on_after_a_restart()
    {
        await using var server = await TestGameServer.StartAsync(content);
        // One game and one server serve both runs, so what the first run stored is still there for
        // the second.
        using var game = new ScriptedGame();
        content.SeedBuiltIn(game.DataFolder);

        var first = await game.RunAsync([.. server.GameArguments(), "--lang", "zh", "--size", "450x800"], headless: false,
        [
            .. ToPark, .. PastGuide, "wait 0.5", "screenshot park-settings-zh", "tap ui_hud/button_settings", "wait 0.5", "expect-dialog ui_settings",
            "expect-text ui_settings/text_wheel_state 关", "tap ui_settings/button_wheel", "tap ui_settings/button_lab",
            "expect-text ui_settings/text_wheel_state 开", "expect-text ui_settings/text_lab_state 开", "wait 0.5", "screenshot settings-zh",
            "tap ui_settings/button_close", "wait 0.5", "quit",
        ]);
        Assert.True(first.ExitCode == ExitCodes.Success, first.ToString());
        // Read before the second run starts, so the lines found can only come from the first.
        var log = await game.ReadLogAsync();
        Assert.Contains("settings: assist_wheel on", log, StringComparison.Ordinal);
        Assert.Contains("settings: assist_lab on", log, StringComparison.Ordinal);

        // The grab assist was not touched in the first run and must still read Off, which shows
        // that the switches are kept one by one.
        var second = await game.RunAsync([.. server.GameArguments(), "--lang", "en", "--size", "450x800"], headless: false,
        [
            .. ToPark, "tap ui_hud/button_settings", "wait 0.5", "expect-dialog ui_settings",
            "expect-text ui_settings/text_title Settings", "expect-text ui_settings/text_wheel_state On", "expect-text ui_settings/text_grab_state Off",
            "expect-text ui_settings/text_lab_state On", "wait 0.5", "screenshot settings-en", "quit",
        ]);
        Assert.True(second.ExitCode == ExitCodes.Success, second.ToString());
        Keep(game, "park-settings-zh", "settings-zh", "settings-en");
    }

    /// <summary>
    /// The expected text joins the labels with "|": three changes from the ball, then the refusal
    /// of the fern.
    /// </summary>
    [Theory]
    [InlineData("zh", "亲密度 +6 · 玩了球|活力 +2 · 玩了球|体力 -12 · 玩了球|霸王龙不吃蕨叶")]
    [InlineData("en", "+6 loyalty · played with the ball|+2 vitality · played with the ball|-12 energy · played with the ball|Rexes do not eat ferns")]
    public async Task A_toy_played_with_shows_a_label_for_each_change_the_server_answered_with_its_cause(string language, string expected)
    {
        // The mini-games are never offered here, so the toy takes its plain path.
        using var settings = new TempFolder("dinocare-assist-settings");
        var file = Path.Combine(settings.Path, "serversettings.json");
        var shipped = await File.ReadAllTextAsync(Path.Combine(Repository.Root, "src", "DinoCare.Server", "serversettings.json"));
        // Relies on the exact spelling in the shipped file. If that text changes, Replace finds
        // nothing, the shipped probability stays and a mini-game may come up instead of the plain
        // path.
        await File.WriteAllTextAsync(file, shipped.Replace("\"probability\": 30", "\"probability\": -1", StringComparison.Ordinal));
        await using var server = await TestGameServer.StartAsync(content, settingsFile: file);
        // The dinosaur is created on the server before the game starts, so the nursery has one to
        // show.
        await ServerCalls.CreateAsync(server, "Rexy");
        using var game = new ScriptedGame();
        content.SeedBuiltIn(game.DataFolder);

        var run = await game.RunAsync([.. server.GameArguments(), "--lang", language, "--size", "450x800"], headless: false,
        [
            .. ToPark, .. PastGuide, "tap ui_hud/button_nursery", "wait nursery 60", "sleep 2",
            "tap ui_nursery/button_toys", "wait 1", "tap ui_nursery/toys_slots/slot_0", "wait why 40", "wait 0.7", "screenshot why-toy-" + language,
            "wait 5", "tap ui_nursery/button_treats", "wait 1", "tap ui_nursery/treats_slots/slot_2", "wait why 10", "wait 0.7", "screenshot why-refused-" + language,
            "quit",
        ]);

        Assert.True(run.ExitCode == ExitCodes.Success, run.ToString());
        // Cuts the label out of each log line: 14 is the length of the marker including its
        // opening quote. The first TrimEnd drops a carriage return so that the second can reach
        // the closing quote. A line ending in nursery: why "+6 loyalty · played with the ball"
        // gives +6 loyalty · played with the ball.
        var lines = (await game.ReadLogAsync()).Split('\n').Where(l => l.Contains("nursery: why \"", StringComparison.Ordinal)).Select(l => l[(l.IndexOf("nursery: why \"", StringComparison.Ordinal) + 14)..].TrimEnd().TrimEnd('"')).ToList();

        // A new dinosaur (loyalty 30, vitality 60, energy 100) plays with the ball (+6, +2, -12 by the shipped
        // rules), then a T-rex is offered the fern.
        Assert.Equal(expected, string.Join("|", lines));
        // Reached only when the checks above have passed, so a failed run leaves no copies here.
        Keep(game, "why-toy-" + language, "why-refused-" + language);
    }

    /// <summary>
    /// Copies the named pictures into the folder NurseryTests uses, replacing those of an earlier
    /// run. A missing picture fails the test by name.
    /// </summary>
    private static void Keep(ScriptedGame game, params string[] names)
    {
        Directory.CreateDirectory(NurseryTests.ScreenshotsFolder);
        foreach (var name in names)
        {
            var taken = Path.Combine(game.ScreenshotFolder, name + ".png");
            Assert.True(File.Exists(taken), "no picture " + name);
            File.Copy(taken, Path.Combine(NurseryTests.ScreenshotsFolder, name + ".png"), overwrite: true);
        }
    }
}

/*
 * Runs the built game from scripted steps against a test server and judges each run by its exit
 * code, log, events file and pictures. Each test starts a server, creates the visitor's dinosaur
 * on it, seeds the game's data folder and only then runs one script, since the script counts on
 * all three. SettingsAsync fixes how often mini-games are offered, UserAsync reads the dinosaur's
 * values back from the server, and Keep copies the pictures out once the other checks have passed.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using DinoCare.CommandLine;
using DinoCare.EndToEnd.Tests.Support;
using DinoCare.Game;

namespace DinoCare.EndToEnd.Tests;

/// <summary>
/// The nursery against the built game and a real server, in the window at 450 × 800: a visitor who owns a named
/// dinosaur goes from the park into the nursery, opens both panels and comes back; one whose dinosaur has no
/// name is asked for one first. The pictures are kept for a look after the run.
/// </summary>
[Collection(EndToEndCollection.Name)]
public sealed class NurseryTests(BuiltContent content)
{
    /// <summary>
    /// The two taps on button_ftue step through the park's guide, so this list suits only a data
    /// folder in which the guide has not been finished. Each test here makes a new ScriptedGame and
    /// runs it once.
    /// </summary>
    private static readonly string[] ToPark = ["wait gate 90", "tap ui_door/button", "wait park 60", "tap ui_hud/button_ftue", "tap ui_hud/button_ftue"];

    [Theory]
    [InlineData("zh", "玩具")]
    [InlineData("en", "TOYS")]
    public async Task From_the_park_into_the_nursery_both_panels_unfold_and_back_leads_to_the_park(string language, string toys)
    {
        // The server has to be up before the script runs, because its GameArguments tell the game
        // how to reach it.
        await using var server = await TestGameServer.StartAsync(content);
        await ServerCalls.CreateAsync(server, "Rexy");
        using var game = new ScriptedGame();
        content.SeedBuiltIn(game.DataFolder);

        // The caption's node is named "cn" for the language "zh", so the path is picked by a
        // condition instead of being built from the language code. The pictures do use the code,
        // as in "nursery-zh".
        var run = await game.RunAsync([.. server.GameArguments(), "--lang", language, "--size", "450x800"], headless: false,
        [
            .. ToPark, "tap ui_hud/button_nursery", "wait nursery 60", "sleep 2", "screenshot nursery-" + language,
            "expect-text ui_nursery/text_name Rexy", "expect-text ui_nursery/button_toys/caption_" + (language == "en" ? "en" : "cn") + "/text " + toys,
            "double-click 50% 55%", "wait 0.3", "screenshot nursery-double-" + language, "wait 4",
            "tap ui_nursery/button_toys", "sleep 1", "screenshot nursery-toys-" + language,
            "tap ui_nursery/button_treats", "sleep 1", "screenshot nursery-treats-" + language,
            "tap ui_nursery/button_back", "sleep 3", "expect ui_hud/button_nursery", "expect-dialog ui_hud", "screenshot park-back-" + language, "quit",
        ]);

        Assert.True(run.ExitCode == ExitCodes.Success, run.ToString());
        var events = File.ReadAllText(Path.Combine(game.DataFolder, "events.jsonl"));
        // Each report has only to appear somewhere in the events file; neither order nor count is
        // checked. The first comes from the double click, the others from the taps on toys, treats
        // and back.
        foreach (var report in new[] { "click_nursery_dino_interact", "click_nursery_toy", "click_nursery_treat", "click_nursery_return_park" })
        {
            // The match is on raw text, with no space after the colon, so it depends on the events
            // being written as compact JSON.
            Assert.Contains("\"event_id\":\"" + report + "\"", events, StringComparison.Ordinal);
        }

        Keep(game, "nursery-" + language, "nursery-double-" + language, "nursery-toys-" + language, "nursery-treats-" + language);
    }

    [Fact]
    public async Task A_dinosaur_without_a_name_is_named_first_in_the_nursery()
    {
        await using var server = await TestGameServer.StartAsync(content);
        await ServerCalls.CreateAsync(server, "");
        using var game = new ScriptedGame();
        content.SeedBuiltIn(game.DataFolder);

        // The script quits with the naming dialog still open: this test covers only that the
        // dialog comes up on entering, and the next one goes through the naming.
        var run = await game.RunAsync([.. server.GameArguments(), "--lang", "en", "--size", "450x800"], headless: false,
        [
            .. ToPark, "tap ui_hud/button_nursery", "wait nursery 60", "expect-dialog ui_nickname", "sleep 1", "screenshot nursery-naming-en", "quit",
        ]);

        Assert.True(run.ExitCode == ExitCodes.Success, run.ToString());
        Keep(game, "nursery-naming-en");
    }

    [Fact]
    public async Task Named_then_guided_a_toy_a_refused_treat_and_an_eaten_one_change_the_servers_values_and_the_bars_show_them()
    {
        // The mini-games are never offered here, so every prop takes its plain path.
        using var settings = new TempFolder("dinocare-nursery-settings");
        // The server gets an altered copy of the settings, so the shipped file stays untouched.
        // The folder is declared before the server and is therefore disposed after it.
        var file = Path.Combine(settings.Path, "serversettings.json");
        var shipped = await File.ReadAllTextAsync(Path.Combine(Repository.Root, "src", "DinoCare.Server", "serversettings.json"));
        // Replace works on the exact text, spacing included, and changes nothing when it finds no
        // match. If the shipped chance stops being 30, this text has to change with it.
        await File.WriteAllTextAsync(file, shipped.Replace("\"probability\": 30", "\"probability\": -1", StringComparison.Ordinal));
        await using var server = await TestGameServer.StartAsync(content, settingsFile: file);
        await ServerCalls.CreateAsync(server, "");
        // The values are read before the game starts, to have something to compare with once the
        // props have been used.
        var before = await UserAsync(server);
        using var game = new ScriptedGame();
        content.SeedBuiltIn(game.DataFolder);

        // Three props are used in turn: the toy in slot_0, the treat in slot_2, which is refused,
        // and the treat in slot_0, which is eaten. The long waits let one prop finish before the
        // next panel is opened. The three button_next taps are the nursery's own guide, which
        // comes up after the naming.
        var run = await game.RunAsync([.. server.GameArguments(), "--lang", "zh", "--size", "450x800"], headless: false,
        [
            .. ToPark, "tap ui_hud/button_nursery", "wait nursery 60", "expect-dialog ui_nickname",
            "tap ui_nickname/input", "type 小霸王", "tap ui_nickname/button_ok", "wait 3",
            "expect ui_nursery/ftue", "screenshot nursery-guide-zh", "tap ui_nursery/button_next", "tap ui_nursery/button_next", "tap ui_nursery/button_next",
            "expect-text ui_nursery/text_name 小霸王",
            "tap ui_nursery/button_toys", "wait 1", "tap ui_nursery/toys_slots/slot_0", "wait 2", "screenshot nursery-toy-zh", "wait 20",
            "tap ui_nursery/button_treats", "wait 1", "tap ui_nursery/treats_slots/slot_2", "wait 2", "screenshot nursery-refused-zh", "wait 15",
            "tap ui_nursery/button_treats", "wait 1", "tap ui_nursery/treats_slots/slot_0", "wait 20", "screenshot nursery-fed-zh",
            "tap ui_nursery/button_back", "sleep 3", "expect ui_hud/button_nursery", "quit",
        ]);

        Assert.True(run.ExitCode == ExitCodes.Success, run.ToString());
        var log = await game.ReadLogAsync();
        // The log holds one such line for each interaction the game posts, in the order of
        // sending, so the list can be checked by position.
        var reports = log.Split('\n').Where(l => l.Contains("post request => " + Config.API_DINOSAUR_INTERACT, StringComparison.Ordinal)).ToList();
        // Three props give two reports, because the refused treat posts nothing.
        Assert.Equal(2, reports.Count);
        // Type 2 is the toy, used first; type 1 on the next line is the treat that was eaten.
        Assert.Contains("\"type\":2", reports[0], StringComparison.Ordinal);
        Assert.Contains("\"type\":1", reports[1], StringComparison.Ordinal);
        var after = await UserAsync(server);
        Assert.Equal("小霸王", after.Name);
        // Tuples differ as soon as one member differs, so a change in any one of the three values
        // is enough. The name is left out, since the naming alone would make the tuples unequal.
        Assert.NotEqual((before.Energy, before.Vitality, before.Loyalty), (after.Energy, after.Vitality, after.Loyalty));
        // The bars can move several times in a run; only the last move has to agree with what the
        // server holds at the end.
        var bars = log.Split('\n').Last(l => l.Contains("nursery: the bars move to", StringComparison.Ordinal));
        // The end of the line is compared, so whatever the log writes before the message does not
        // matter. TrimEnd drops a carriage return that splitting on '\n' may leave behind.
        Assert.EndsWith($"nursery: the bars move to energy {after.Energy}, vitality {after.Vitality}, loyalty {after.Loyalty}", bars.TrimEnd(), StringComparison.Ordinal);
        Keep(game, "nursery-guide-zh", "nursery-toy-zh", "nursery-refused-zh", "nursery-fed-zh");
    }

    /// <summary>
    /// The script plays both mini-games but does not steer how they end. The test therefore reads
    /// each outcome from the events file and checks that the game posted the same one to the
    /// server.
    /// </summary>
    [Fact]
    public async Task With_the_mini_games_always_offered_a_toy_and_a_treat_report_only_the_mini_games_outcomes()
    {
        await using var server = await TestGameServer.StartAsync(content, settingsFile: await SettingsAsync(100));
        await ServerCalls.CreateAsync(server, "Rexy");
        using var game = new ScriptedGame();
        content.SeedBuiltIn(game.DataFolder);

        // The wheel takes a single tap, the grab game six, with a picture after the third. Each
        // game is followed by a wait of 25 so that its report is out before the script goes on.
        var run = await game.RunAsync([.. server.GameArguments(), "--lang", "en", "--size", "450x800"], headless: false,
        [
            .. ToPark, "tap ui_hud/button_nursery", "wait nursery 60",
            "tap ui_nursery/button_toys", "wait 1", "tap ui_nursery/toys_slots/slot_0", "wait 1", "expect-dialog ui_qte_first", "wait 8",
            "screenshot nursery-wheel-en", "tap ui_qte_first/button", "wait 1", "screenshot nursery-wheel-banner-en", "wait 25",
            "tap ui_nursery/button_treats", "wait 1", "tap ui_nursery/treats_slots/slot_0", "wait 1", "expect-dialog ui_qte_second", "wait 2",
            "tap ui_qte_second/button", "tap ui_qte_second/button", "tap ui_qte_second/button", "screenshot nursery-grab-en",
            "tap ui_qte_second/button", "tap ui_qte_second/button", "tap ui_qte_second/button", "wait 25",
            "screenshot nursery-after-games-en", "quit",
        ]);

        Assert.True(run.ExitCode == ExitCodes.Success, run.ToString());
        var events = File.ReadAllLines(Path.Combine(game.DataFolder, "events.jsonl")).Select(l => JsonDocument.Parse(l).RootElement).ToList();
        // Single throws when a report is missing or doubled, so each game must have reported its
        // end exactly once.
        string Outcome(string name) => events.Single(e => e.GetProperty("type").GetString() == "report" && e.GetProperty("event_id").GetString() == name).GetProperty("value").GetString()!;
        // The value "成功" (success) gives "qte-wheel-success"; any other value counts as a failure
        // and gives "qte-wheel-failure".
        string wheel = Outcome("end_dino_qte_toy") == "成功" ? "qte-wheel-success" : "qte-wheel-failure";
        string grab = Outcome("end_dino_qte_treat") == "成功" ? "qte-grab-success" : "qte-grab-failure";
        var log = await game.ReadLogAsync();
        var reports = log.Split('\n').Where(l => l.Contains("post request => " + Config.API_DINOSAUR_INTERACT, StringComparison.Ordinal)).ToList();
        // Two props and two games still make two posts: the plain toy and treat reports, types 2
        // and 1, must not be sent as well.
        Assert.Equal(2, reports.Count);
        Assert.Contains("\"type\":3,\"interactive_id\":\"" + wheel + "\"", reports[0], StringComparison.Ordinal);
        Assert.Contains("\"type\":3,\"interactive_id\":\"" + grab + "\"", reports[1], StringComparison.Ordinal);
        Keep(game, "nursery-wheel-en", "nursery-wheel-banner-en", "nursery-grab-en", "nursery-after-games-en");
    }

    /// <summary>
    /// The script's wheel command brings about the wanted end, so the banner, its caption and the
    /// posted outcome are known beforehand, unlike in the test that taps the wheel itself.
    /// </summary>
    [Theory]
    [InlineData("en", "win", "ui_qte_result_success", "You did it!", "success")]
    [InlineData("zh", "lose", "ui_qte_result_failure", "差一点！", "failure")]
    [InlineData("en", "lose", "ui_qte_result_failure", "So close!", "failure")]
    public async Task The_toy_wheel_stopped_on_or_off_its_marker_shows_its_banner_and_reports_that_outcome(string language, string wheel, string banner, string caption, string outcome)
    {
        await using var server = await TestGameServer.StartAsync(content, settingsFile: await SettingsAsync(100));
        await ServerCalls.CreateAsync(server, "Rexy");
        using var game = new ScriptedGame();
        content.SeedBuiltIn(game.DataFolder);
        // The name carries both the end and the language, as in "nursery-wheel-lose-zh", so the
        // cases do not overwrite each other's picture in the shared folder.
        var shot = "nursery-wheel-" + wheel + "-" + language;

        var run = await game.RunAsync([.. server.GameArguments(), "--lang", language, "--size", "450x800"], headless: false,
        [
            .. ToPark, "tap ui_hud/button_nursery", "wait nursery 60",
            "tap ui_nursery/button_toys", "wait 1", "tap ui_nursery/toys_slots/slot_0", "wait ui_qte_first 30",
            "wheel " + wheel + " 60", "wait " + banner + " 10", "wait 0.8", "expect-text " + banner + "/text_title " + caption, "screenshot " + shot,
            "wait 25", "expect-dialog ui_nursery", "quit",
        ]);

        Assert.True(run.ExitCode == ExitCodes.Success, run.ToString());
        var log = await game.ReadLogAsync();
        // One toy is used, so exactly one post is allowed; a plain toy report beside the
        // mini-game's would fail here.
        var report = Assert.Single(log.Split('\n'), l => l.Contains("post request => " + Config.API_DINOSAUR_INTERACT, StringComparison.Ordinal));
        Assert.Contains("\"type\":3,\"interactive_id\":\"qte-wheel-" + outcome + "\"", report, StringComparison.Ordinal);
        // The banner of the opposite end must never have come up: for "win" the log is searched
        // for the failure state, for "lose" for the success state.
        Assert.DoesNotContain("reached state " + (wheel == "win" ? "ui_qte_result_failure" : "ui_qte_result_success"), log, StringComparison.Ordinal);
        Keep(game, shot);
    }

    /// <summary>The server's shipped settings with every mini-game offered at <paramref name="probability"/> percent, in a file of the test's.</summary>
    private static async Task<string> SettingsAsync(int probability)
    {
        // A new Guid in the name gives each call its own folder, so tests and theory cases do not
        // write to the same settings file.
        var folder = Path.Combine(Path.GetTempPath(), "dinocare-nursery-settings-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var file = Path.Combine(folder, "serversettings.json");
        var shipped = await File.ReadAllTextAsync(Path.Combine(Repository.Root, "src", "DinoCare.Server", "serversettings.json"));
        await File.WriteAllTextAsync(file, shipped.Replace("\"probability\": 30", "\"probability\": " + probability.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal));
        return file;
    }

    /// <summary>Where the window pictures are kept for a look after the run.</summary>
    public static string ScreenshotsFolder => Path.Combine(AppContext.BaseDirectory, "screenshots");

    /// <summary>
    /// Callers come here last, after their other checks, so a run that fails earlier leaves no
    /// pictures in the kept folder.
    /// </summary>
    private static void Keep(ScriptedGame game, params string[] names)
    {
        Directory.CreateDirectory(ScreenshotsFolder);
        foreach (var name in names)
        {
            var taken = Path.Combine(game.ScreenshotFolder, name + ".png");
            // Checking first names the missing picture in the failure, where File.Copy would only
            // throw.
            Assert.True(File.Exists(taken), "no picture " + name);
            // The kept folder lies beside the test binaries and may hold pictures of an earlier
            // run, which are replaced.
            File.Copy(taken, Path.Combine(ScreenshotsFolder, name + ".png"), overwrite: true);
        }
    }

    /// <summary>The test's visitor's dinosaur as the server has it now.</summary>
    private static async Task<(string Name, int Energy, int Vitality, int Loyalty)> UserAsync(TestGameServer server)
    {
        // The values are copied into a plain tuple before the document is disposed at the end of
        // the method, so nothing returned depends on it.
        using var data = await ServerCalls.SignedAsync(server, Config.API_USER_GET, "{\"user_id\":\"" + TestGameServer.User + "\"}");
        var dino = data.RootElement.GetProperty("data").GetProperty("userinfo").GetProperty("user_dinosaur");
        // The server's names differ from the game's: health_point is what the game logs as
        // vitality, and friendship is loyalty. The tuple's order matters to the comparison of the
        // values before and after.
        return (dino.GetProperty("name").GetString() ?? "", dino.GetProperty("energy").GetProperty("value").GetInt32(),
            dino.GetProperty("health_point").GetProperty("value").GetInt32(), dino.GetProperty("friendship").GetProperty("value").GetInt32());
    }
}

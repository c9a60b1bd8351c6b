/*
 * Prepares a visitor's history through signed server calls, then lets a scripted game in a real
 * window show it, and compares the screen with what the server holds. The timeline test builds its
 * expected rows from the server's own entry times; the atlas test cannot know beforehand which
 * dinosaur a double tap hits, so it reads the called kinds from the game's log and checks the
 * atlas line and the server's answer against them. Both run once per language and copy their
 * screenshots out only after their checks have passed.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;
using DinoCare.CommandLine;
using DinoCare.EndToEnd.Tests.Support;
using DinoCare.Game;

namespace DinoCare.EndToEnd.Tests;

/// <summary>
/// The life log and the fossil atlas against the built game and a real server, in the window at 450 × 800: a
/// life scripted through the server's API shows entry by entry in the nursery's timeline, newest first, with
/// the dates and changes in the visitor's language; the atlas shows the kind raised and the one called to the
/// front in the park, the others as silhouettes. The pictures are kept for a look after the run.
/// </summary>
[Collection(EndToEndCollection.Name)]
public sealed partial class LifeLogAndAtlasTests(BuiltContent content)
{
    /// <summary>
    /// Goes with type 1 in the interact call and shows as the fern eaten; Ball goes with type 2 and
    /// shows as the ball played with.
    /// </summary>
    private const string Fern = "61001847cea1ff75fffc8e99";
    private const string Ball = "611e03b6cea1ff10f2a7a599";

    /// <summary>
    /// The guide button is tapped twice before any other button of the park. KillLoopTests needs no
    /// such taps because it writes ftue_hud into the settings first.
    /// </summary>
    private static readonly string[] ToPark = ["wait gate 90", "tap ui_door/button", "wait park 60", "tap ui_hud/button_ftue", "tap ui_hud/button_ftue"];

    /// <summary>Each row of the timeline, newest first: what happened and the change it made, in both languages.</summary>
    public static TheoryData<string, string[], string[]> Timelines { get; } = new()
    {
        {
            "en",
            ["Named Rex", "Lost the food grab", "Won the toy wheel", "Played with the ball", "Ate the fern", "Named Rexy", "Came by QR code: Tyrannosaurus rex (Camo gene)"],
            ["", "+1 vitality · -4 energy", "+10 loyalty · +4 vitality · -15 energy", "+6 loyalty · +2 vitality · -12 energy", "+2 loyalty · +8 vitality · -4 energy", "", ""]
        },
        {
            "zh",
            ["取名为Rex", "抢食差一点", "玩具转盘赢啦", "玩了球", "吃了蕨叶", "取名为Rexy", "通过二维码来到乐园：霸王龙（变色基因）"],
            ["", "活力 +1 · 能量 -4", "亲密度 +10 · 活力 +4 · 能量 -15", "亲密度 +6 · 活力 +2 · 能量 -12", "亲密度 +2 · 活力 +8 · 能量 -4", "", ""]
        },
    };

    [Theory]
    [MemberData(nameof(Timelines))]
    public async Task A_scripted_life_shows_every_entry_in_the_nursery_timeline_newest_first(string language, string[] lines, string[] changes)
    {
        // Started without a fault plan. The whole life is written before the game starts, so the
        // timeline can only come from the server.
        await using var server = await TestGameServer.StartAsync(content);
        var user = "\"user_id\":\"" + TestGameServer.User + "\"";
        // This one call makes two entries, created and named, so the six calls that change
        // something give seven rows. The source "qr" is what the oldest row tells as coming by QR
        // code.
        await ServerCalls.SignedAsync(server, Config.API_DINOSAUR_CREATE, "{" + user + ",\"dinosaur_id\":\"kind-2-1\",\"dinosaur_name\":\"Rexy\",\"source\":\"qr\"}");
        await ServerCalls.SignedAsync(server, Config.API_DINOSAUR_INTERACT, "{" + user + ",\"type\":1,\"interactive_id\":\"" + Fern + "\"}");
        await ServerCalls.SignedAsync(server, Config.API_DINOSAUR_INTERACT, "{" + user + ",\"type\":2,\"interactive_id\":\"" + Ball + "\"}");
        // For type 3 the id carries the outcome: this one gives the won row, the grab-failure id
        // below the lost one.
        await ServerCalls.SignedAsync(server, Config.API_DINOSAUR_INTERACT, "{" + user + ",\"type\":3,\"interactive_id\":\"qte-wheel-success\"}");
        await ServerCalls.SignedAsync(server, Config.API_DINOSAUR_INTERACT, "{" + user + ",\"type\":3,\"interactive_id\":\"qte-grab-failure\"}");
        await ServerCalls.SignedAsync(server, Config.API_NICKNAME_EDIT, "{" + user + ",\"dinosaur_name\":\"Rex\"}");
        using var written = await ServerCalls.SignedAsync(server, Config.API_LIFE_LOG, "{" + user + ",\"after\":0,\"limit\":50}");
        // The server lists the oldest entry first and the screen the newest, so the times are
        // reversed: index 0 is then the last renaming and belongs to row 0. The limit of 50 is
        // well above the seven entries, so none is cut off.
        var times = written.RootElement.GetProperty("data").GetProperty("entries").EnumerateArray().Select(e => e.GetProperty("time").GetInt64()).Reverse().ToList();
        // Must hold before the loop below, which uses one index for lines, changes and dates.
        Assert.Equal(lines.Length, times.Count);

        // The dates as the game writes them on this machine's clock, checked against the pattern by hand.
        var english = language == "en";
        // Uses the game's own formatter; the two text lookups are stubs because only the date is
        // wanted. Such dates would agree with the screen even if the format were wrong, hence the
        // separate pattern check on the first one.
        var dates = times.Select(t => new LifeLogLines(_ => "", (_, _) => "", english, TimeZoneInfo.Local).Date(t)).ToList();
        Assert.Matches(english ? DateEn() : DateZh(), dates[0]);
        var expects = new List<string>();
        for (int i = 0; i < lines.Length; i++)
        {
            var row = "ui_life_log/" + UILifeLog.ROW_PREFIX + i.ToString(CultureInfo.InvariantCulture) + "/";
            expects.Add("expect-text " + row + "text_entry " + lines[i]);
            expects.Add("expect-text " + row + "text_date " + dates[i]);
            // The entries for coming and naming change no values. Their rows get no expectation
            // for the change, so text shown there by mistake would go unnoticed. Seven entries,
            // seven dates and four changes make 18 steps.
            if (changes[i].Length > 0)
            {
                expects.Add("expect-text " + row + "text_change " + changes[i]);
            }
        }

        using var game = new ScriptedGame();
        content.SeedBuiltIn(game.DataFolder);
        var run = await game.RunAsync([.. server.GameArguments(), "--lang", language, "--size", "450x800"], headless: false,
        [
            .. ToPark, "tap ui_hud/button_nursery", "wait nursery 60", "sleep 1", "screenshot nursery-log-button-" + language,
            "tap ui_nursery/button_log", "wait timeline 30", "sleep 1",
            "screenshot timeline-" + language, .. expects, "expect-text ui_life_log/text_title " + (english ? "Life log" : "成长日记"),
            "drag 50% 70% 50% 15% 0.4", "sleep 2", "screenshot timeline-end-" + language,
            "tap ui_life_log/button_close", "sleep 1", "expect-dialog ui_nursery", "quit",
        ]);

        Assert.True(run.ExitCode == ExitCodes.Success, run.ToString());
        var log = await game.ReadLogAsync();
        // The log names the entries oldest first and in the same words for both languages, the
        // reverse of the order on screen.
        Assert.Contains("life log: 7 entries in the timeline: created, named, treat, toy, mini_game_won, mini_game_lost, named", log, StringComparison.Ordinal);
        Keep(game, "nursery-log-button-" + language, "timeline-" + language, "timeline-end-" + language);
    }

    [Theory]
    [InlineData("en", "Triceratops (Bio gene)", "Bio gene")]
    [InlineData("zh", "三角龙（发光基因）", "发光基因")]
    public async Task The_atlas_shows_the_kind_raised_and_the_one_called_to_the_front_in_the_park(string language, string name, string gene)
    {
        await using var server = await TestGameServer.StartAsync(content);
        var user = "\"user_id\":\"" + TestGameServer.User + "\"";
        // The only dinosaur this visitor raises, so the atlas must report exactly this kind as
        // raised.
        await ServerCalls.SignedAsync(server, Config.API_DINOSAUR_CREATE, "{" + user + ",\"dinosaur_id\":\"kind-3-2\",\"dinosaur_name\":\"Horns\"}");
        using var game = new ScriptedGame();
        content.SeedBuiltIn(game.DataFolder);

        // Double taps at five camera places over the herd call one of them to the front; then the atlas.
        var run = await game.RunAsync([.. server.GameArguments(), "--lang", language, "--size", "450x800"], headless: false,
        [
            .. ToPark,
            "double-click 50% 45%", "drag 40% 45% 60% 45% 0.3", "double-click 50% 45%", "drag 40% 45% 60% 45% 0.3", "double-click 50% 45%",
            "drag 70% 45% 10% 45% 0.5", "double-click 50% 45%", "drag 60% 45% 40% 45% 0.3", "double-click 50% 45%", "sleep 2", "screenshot park-atlas-button-" + language,
            "tap ui_hud/button_atlas", "wait atlas 60", "sleep 3", "screenshot atlas-" + language,
            "expect-text ui_atlas/text_name " + name, "expect-text ui_atlas/card_11/face/text_card " + gene,
            "tap ui_atlas/card_0", "sleep 1", "screenshot atlas-card-0-" + language,
            "tap ui_atlas/button_back", "wait park 30", "quit",
        ]);

        Assert.True(run.ExitCode == ExitCodes.Success, run.ToString());
        var log = await game.ReadLogAsync();
        // The same kind may be called more than once, so repeats are dropped. The ordinal order
        // matters, as the log line and the server's list are both compared in this order.
        var called = CallRequest().Matches(log).Select(m => m.Groups["kind"].Value).Distinct().Order(StringComparer.Ordinal).ToList();
        // If every double tap missed, the lists below would be compared empty and the test would
        // show nothing about calling.
        Assert.NotEmpty(called);
        // The raised kind is added to the called ones, and Distinct keeps it single if it was
        // called too. The cards are sorted as numbers before they become text: 2 comes before 11,
        // while as text 11 would come first.
        var seen = called.Append("kind-3-2").Distinct().Select(CardOf).Order().Select(i => i.ToString(CultureInfo.InvariantCulture));
        Assert.Contains("atlas: raised kind-3-2; called " + string.Join(", ", called) + "; seen cards " + string.Join(", ", seen), log, StringComparison.Ordinal);
        Assert.Contains("script: ui_atlas/text_name reads \"" + name + "\"", log, StringComparison.Ordinal);

        // Asked after the game has ended, so it shows that the calls were kept by the server and
        // not just drawn on the screen.
        using var atlas = await ServerCalls.SignedAsync(server, Config.API_ATLAS, "{" + user + "}");
        var data = atlas.RootElement.GetProperty("data");
        Assert.Equal(["kind-3-2"], data.GetProperty("raised").EnumerateArray().Select(e => e.GetString()!));
        Assert.Equal(called, data.GetProperty("called").EnumerateArray().Select(e => e.GetString()!));
        Keep(game, "park-atlas-button-" + language, "atlas-" + language, "atlas-card-0-" + language);
    }

    /// <summary>The card of a kind id "kind-F-G".</summary>
    private static int CardOf(string kind)
    {
        // "kind-3-2" splits into "kind", "3" and "2", which gives CardIndex(3, 2). The first part
        // is not checked, and a part that is not a number throws.
        var parts = kind.Split('-');
        return UIAtlas.CardIndex(int.Parse(parts[1], CultureInfo.InvariantCulture), int.Parse(parts[2], CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Takes the kind from the logged request body. It relies on user_id standing before
    /// dinosaur_id with no spaces between, and on one digit for each number: a body with
    /// "kind-1-10" would not match and the call would be missed.
    /// </summary>
    [GeneratedRegex("post request => " + Config.API_ATLAS_CALL + @"\S* \{""user_id"":""[^""]+"",""dinosaur_id"":""(?<kind>kind-\d-\d)""\}")]
    private static partial Regex CallRequest();

    /// <summary>
    /// The day may have one or two digits, but the month is three letters and the clock always has
    /// two digits on each side. The anchors refuse any text around the date.
    /// </summary>
    [GeneratedRegex(@"^\d{1,2} [A-Z][a-z]{2} \d{4}, \d{2}:\d{2}$")]
    private static partial Regex DateEn();

    [GeneratedRegex(@"^\d{4}年\d{1,2}月\d{1,2}日 \d{2}:\d{2}$")]
    private static partial Regex DateZh();

    /// <summary>
    /// Must run while the game is not yet disposed, since the pictures are read from its own
    /// folder. The names carry the language, so the two runs of a test do not overwrite each other.
    /// </summary>
    private static void Keep(ScriptedGame game, params string[] names)
    {
        Directory.CreateDirectory(NurseryTests.ScreenshotsFolder);
        foreach (var name in names)
        {
            var taken = Path.Combine(game.ScreenshotFolder, name + ".png");
            // Fails with the picture's name, which tells more than the exception the copy would
            // throw for a missing file.
            Assert.True(File.Exists(taken), "no picture " + name);
            // Replaces the picture of an earlier run, which would otherwise make the copy throw.
            File.Copy(taken, Path.Combine(NurseryTests.ScreenshotsFolder, name + ".png"), overwrite: true);
        }
    }
}

/*
 * Plays scripted visits to the park and checks what they leave behind: exit code, log, events
 * file, pictures and, for the release, the server's own record. Scripts start with ToPark, and
 * those that need the guide out of the way on a first visit add PastGuide. Only the release test
 * starts a server; it talks to it directly through LoginAsync, whose token SignedPostAsync needs
 * for signing. Reports turns the events file into short strings, and AssertNear compares a pixel
 * of a picture with a palette colour.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;
using DinoCare.CommandLine;
using DinoCare.EndToEnd.Tests.Support;
using DinoCare.Engine;
using DinoCare.Window.Tests.Support;
using DinoCare.Game;

namespace DinoCare.EndToEnd.Tests;

/// <summary>
/// The park against the built game: the gate opens onto the park screen and its herd of twelve, a double click
/// calls a dinosaur to the front, the language switch, the sound toggle across a restart, a visitor who owns a
/// dinosaur releasing it through the server, and the way out.
/// </summary>
[Collection(EndToEndCollection.Name)]
public sealed partial class ParkTests(BuiltContent content)
{
    /// <summary>
    /// These steps end with the guide still showing on a first visit. The guide's taps are kept
    /// apart because a second run on the same data folder no longer shows it.
    /// </summary>
    private static readonly string[] ToPark = ["wait gate 90", "tap ui_door/button", "wait park 60"];

    /// <summary>Through the guide's two steps.</summary>
    private static readonly string[] PastGuide = ["tap ui_hud/button_ftue", "tap ui_hud/button_ftue"];

    [Fact]
    public async Task The_gate_opens_onto_the_park_screen_with_twelve_dinosaurs_and_a_double_click_brings_one_to_the_front()
    {
        using var game = new ScriptedGame();

        // Double clicks at five camera places over some 20 m of the herd; the called one walks to the front.
        var run = await game.RunAsync(
        [
            .. ToPark, "expect ui_hud/button_dna", .. PastGuide,
            "double-click 50% 45%", "drag 40% 45% 60% 45% 0.3", "double-click 50% 45%", "drag 40% 45% 60% 45% 0.3", "double-click 50% 45%",
            "drag 70% 45% 10% 45% 0.5", "double-click 50% 45%", "drag 60% 45% 40% 45% 0.3", "double-click 50% 45%",
            "sleep 30", "quit",
        ]);

        // The exit code is checked before the log and the events, with the whole run as the
        // message, so a broken script is reported as such and not as a missing line.
        Assert.True(run.ExitCode == ExitCodes.Success, run.ToString());
        var log = await game.ReadLogAsync();
        Assert.Contains("park: 12 dinosaurs", log, StringComparison.Ordinal);
        // Every one of the five double clicks must be reported, while the next check asks only
        // that at least one of them called a dinosaur.
        Assert.Equal(5, Reports(game).Count(r => r == "click_park_dino_interact||"));
        Assert.Matches("park: the dinosaur of spawn key \\d+_\\d+ \\(.+\\) comes to the front", log);

        // It stopped on the front line and turned to look towards the line before it.
        var arrived = Arrival().Match(log);
        // Only the first arrival in the log is looked at. The whole log goes into the message, as
        // it shows how far the called dinosaur got.
        Assert.True(arrived.Success, "no dinosaur arrived in front:\n" + log);
        // A z from -40.75 to -39.25 passes. The number is parsed with the invariant culture
        // because the log writes a point, whatever the machine's own settings are.
        Assert.Equal(-40f, float.Parse(arrived.Groups["z"].Value, CultureInfo.InvariantCulture), 0.75f);
        Assert.DoesNotContain("script failed", log, StringComparison.Ordinal);
    }

    /// <summary>
    /// The texts are read in Chinese, in English after the tap on button_en, and once more in
    /// Chinese after button_cn. The two language buttons keep their own captions, "中文" and "EN",
    /// whichever language is chosen.
    /// </summary>
    [Fact]
    public async Task The_language_switch_changes_every_text_of_the_screen_at_once_fonts_included()
    {
        using var game = new ScriptedGame();

        var run = await game.RunAsync(
        [
            .. ToPark,
            "expect-text ui_hud/text_dna DNA实验室", "expect-text ui_hud/text_step_0 左右拖动，看看整个乐园", "expect-text ui_hud/text_step_1 双击乐园，叫一只恐龙过来",
            "tap ui_hud/button_en",
            "expect-text ui_hud/text_dna DNA Lab", "expect-text ui_hud/text_step_0 Drag sideways to look around the park",
            "expect-text ui_hud/text_step_1 Double-tap to call a dinosaur over", "expect-text ui_hud/text_cn 中文", "expect-text ui_hud/text_en EN",
            "tap ui_hud/button_cn",
            "expect-text ui_hud/text_dna DNA实验室", "quit",
        ]);

        Assert.True(run.ExitCode == ExitCodes.Success, run.ToString());
        var log = await game.ReadLogAsync();
        // The script's expect-text steps settle the wording; the log line each of them writes also
        // names the font, which is what is checked here. The lab's caption uses the medium font
        // and the guide's steps the regular one, with a separate font for each language.
        Assert.Contains("script: ui_hud/text_dna reads \"DNA Lab\" in " + Config.FONT_MEDIUM_EN, log, StringComparison.Ordinal);
        Assert.Contains("script: ui_hud/text_step_0 reads \"Drag sideways to look around the park\" in " + Config.FONT_REGULAR_EN, log, StringComparison.Ordinal);
        Assert.Contains("script: ui_hud/text_step_1 reads \"Double-tap to call a dinosaur over\" in " + Config.FONT_REGULAR_EN, log, StringComparison.Ordinal);
        Assert.Contains("script: ui_hud/text_dna reads \"DNA实验室\" in " + Config.FONT_MEDIUM_CN, log, StringComparison.Ordinal);
    }

    [Fact]
    public async Task The_sound_toggle_is_stored_and_a_restart_starts_with_it_and_without_the_finished_guide()
    {
        // One ScriptedGame serves both runs, and the shared data folder is what carries the
        // setting and the finished guide over the restart.
        using var game = new ScriptedGame();

        // A first visit: no setting, the sound off; on after the toggle. (Each run writes its own log.)
        var first = await game.RunAsync([.. ToPark, "expect ui_hud/image_sound_mute", .. PastGuide, "tap ui_hud/button_sound", "expect ui_hud/image_sound", "quit"]);
        Assert.True(first.ExitCode == ExitCodes.Success, first.ToString());
        // The value tells the new state, not the old one: "打开" (on) after the first tap, "关闭"
        // (off) after the tap in the second run.
        Assert.Equal(["click_park_mute|mute_result|打开"], Reports(game).Where(r => r.StartsWith("click_park_mute", StringComparison.Ordinal)));

        // PastGuide is left out on purpose, since the guide was finished in the first run. The
        // sound image is expected before any tap, so it can only come from the stored setting.
        var second = await game.RunAsync([.. ToPark, "expect ui_hud/image_sound", "tap ui_hud/button_sound", "expect ui_hud/image_sound_mute", "quit"]);

        Assert.True(second.ExitCode == ExitCodes.Success, second.ToString());
        var log = await game.ReadLogAsync();
        // Unlike the log, the events file grows over both runs, so the first run's toggle is still
        // in front of the second's.
        Assert.Equal(["click_park_mute|mute_result|打开", "click_park_mute|mute_result|关闭"], Reports(game).Where(r => r.StartsWith("click_park_mute", StringComparison.Ordinal)));
        Assert.DoesNotContain("script failed", log, StringComparison.Ordinal);
    }

    /// <summary>
    /// The dinosaur is created by a direct call before the game starts, so the game finds it on the
    /// server. After the release both sides are checked: the park's buttons in the script, and the
    /// server's record through another direct call.
    /// </summary>
    [Fact]
    public async Task A_visitor_who_owns_a_dinosaur_sees_nursery_and_release_and_a_confirmed_release_leaves_the_server_without_it_and_the_park_offers_it_back()
    {
        await using var server = await TestGameServer.StartAsync(content);
        var token = await LoginAsync(server);
        var created = await SignedPostAsync(server, token, Config.API_DINOSAUR_CREATE,
            "{\"user_id\":\"" + TestGameServer.User + "\",\"dinosaur_id\":\"kind-2-1\",\"dinosaur_name\":\"Rexy\"}");
        // The server's answer must already show the new dinosaur; otherwise the later check that
        // it is gone would prove nothing.
        Assert.Equal("kind-2-1", DinosaurOf(created));
        using var game = new ScriptedGame();
        content.SeedBuiltIn(game.DataFolder);

        // The release takes two taps: button_release only opens the ui_release dialog, and
        // button_yes confirms. The wait of 3 gives the request time to be answered before the
        // changed buttons are expected.
        var run = await game.RunAsync([.. server.GameArguments(), "--lang", "en"],
        [
            .. ToPark, .. PastGuide, "expect ui_hud/button_nursery", "expect ui_hud/button_release", "expect-text ui_hud/text_release Release",
            "tap ui_hud/button_release", "wait ui_release 10", "expect-text ui_release/text_yes Release", "tap ui_release/button_yes",
            "wait 3", "expect ui_hud/button_bring_back", "expect ui_hud/button_dna", "quit",
        ]);

        Assert.True(run.ExitCode == ExitCodes.Success, run.ToString());
        var log = await game.ReadLogAsync();
        // Only the event and its key are compared; the dinosaur's name, which follows as the
        // value, is left open.
        Assert.Contains(Reports(game), r => r.StartsWith("click_park_dino_release|dino_name|", StringComparison.Ordinal));
        Assert.Contains("post request => " + Config.API_DINOSAUR_RELEASE, log, StringComparison.Ordinal);
        // A new login supplies the token for this call, so the check does not lean on the one
        // taken before the game ran.
        var user = await SignedPostAsync(server, await LoginAsync(server), Config.API_USER_GET, "{\"user_id\":\"" + TestGameServer.User + "\"}");
        Assert.Equal("", DinosaurOf(user));
    }

    [Fact]
    public async Task Quit_reports_click_park_quit_and_then_asks_the_host_to_close_which_ends_the_game()
    {
        using var game = new ScriptedGame();

        // The script has no quit step. It is still in its sleep of 30 when the game is expected to
        // end by itself through the button.
        var run = await game.RunAsync([.. ToPark, .. PastGuide, "tap ui_hud/button_quit", "sleep 30"]);

        Assert.True(run.ExitCode == ExitCodes.Success, run.ToString());
        var events = await File.ReadAllLinesAsync(Path.Combine(game.DataFolder, "events.jsonl"));
        int report = Array.FindIndex(events, e => e.Contains("\"event_id\":\"click_park_quit\"", StringComparison.Ordinal));
        int close = Array.FindIndex(events, e => e.Contains("\"type\":\"close_game\"", StringComparison.Ordinal));
        // The close request has to be the very next event after the report. The test for report >=
        // 0 is needed because FindIndex gives -1 for a missing report, and a close request on the
        // first line, index 0, would then satisfy close == report + 1.
        Assert.True(report >= 0 && close == report + 1, string.Join("\n", events));
        // This rules out that the script ended the game, which would also give a successful exit
        // code.
        Assert.DoesNotContain("script: quit", await game.ReadLogAsync(), StringComparison.Ordinal);
    }

    [Fact]
    public async Task Esc_at_the_park_asks_whether_to_leave_Esc_again_stays_and_Tab_to_Leave_then_Enter_ends_the_game()
    {
        using var game = new ScriptedGame();

        // The first Esc opens the dialog, the second closes it and the park is still there. The
        // third opens it again, two Tabs move the focus to Leave, and Enter takes it. Without a
        // quit step, the end has to come from that choice.
        var run = await game.RunAsync(
        [
            .. ToPark, .. PastGuide, "key esc", "expect-dialog ui_quit", "expect-text ui_quit/text_leave 离开", "key esc", "sleep 1",
            "expect ui_hud/button_dna", "key esc", "key tab", "key tab", "key enter", "sleep 30",
        ]);

        Assert.True(run.ExitCode == ExitCodes.Success, run.ToString());
        var log = await game.ReadLogAsync();
        // Two openings of the dialog are expected, from the first and the third Esc; the second
        // Esc must not bring it up anew.
        Assert.Equal(2, Regex.Count(log, "reached state ui_quit at frame"));
        var events = await File.ReadAllLinesAsync(Path.Combine(game.DataFolder, "events.jsonl"));
        int report = Array.FindIndex(events, e => e.Contains("\"event_id\":\"click_park_quit\"", StringComparison.Ordinal));
        int close = Array.FindIndex(events, e => e.Contains("\"type\":\"close_game\"", StringComparison.Ordinal));
        // Leaving by keyboard must leave the same trail as the quit button: the report, then at
        // once the close request.
        Assert.True(report >= 0 && close == report + 1, string.Join("\n", events));
        Assert.DoesNotContain("script failed", log, StringComparison.Ordinal);
    }

    [WindowTheory]
    [WindowInlineData("zh", 450, 800)]
    [WindowInlineData("en", 450, 800)]
    [WindowInlineData("zh", 900, 1600)]
    [WindowInlineData("en", 900, 1600)]
    public async Task In_the_window_the_park_screen_and_its_guide_are_pictured_at_both_sizes_in_both_languages(string language, int width, int height)
    {
        using var game = new ScriptedGame();
        // The width is enough to tell the two sizes apart, as in "park-guide-zh-450". The second
        // picture, taken after the guide, adds "-park".
        var name = "park-guide-" + language + "-" + width.ToString(CultureInfo.InvariantCulture);

        var run = await game.RunAsync(["--lang", language, "--size", width.ToString(CultureInfo.InvariantCulture) + "x" + height.ToString(CultureInfo.InvariantCulture)], headless: false,
            [.. ToPark, "sleep 1", "screenshot " + name, .. PastGuide, "sleep 0.5", "screenshot " + name + "-park", "quit"]);

        Assert.True(run.ExitCode == ExitCodes.Success, run.ToString());
        var guide = PngImage.Load(Path.Combine(game.ScreenshotFolder, name + ".png"));
        var park = PngImage.Load(Path.Combine(game.ScreenshotFolder, name + "-park.png"));
        // The pixel places below are worked out from the window's size, so the picture must have
        // exactly that size.
        Assert.Equal((width, height), (guide.Width, guide.Height));

        // On the 750-wide canvas: the caption's cream left of its text, the next button's orange left of its
        // triangle; once the guide is gone the lab's orange pill at the bottom and the sky over the top bar.
        float s = Math.Min(width / 750f, height / 1334f);
        (int X, int Y) At(float x, float y) => ((int)((width / 2f) + (x * s)), (int)((height / 2f) - (y * s)));
        // At puts the canvas's origin in the middle of the picture and turns y round, since canvas
        // y grows upwards and picture rows grow downwards. At 450 × 800 the scale is min(0.6,
        // 0.5997), so (-285, -100) lands on pixel (54, 459).
        AssertNear(guide, At(-285f, -100f), Color.FromRgb(LookPalette.CREAM), "the caption");
        AssertNear(guide, At(-40f, -320f), Color.FromRgb(LookPalette.ORANGE), "the next button");
        // The canvas is 1334 high, so -667 is its bottom edge. Adding the pill's offset and half
        // its height gives its middle, and the last 2 goes slightly above that.
        AssertNear(park, At(130f, -667f + HudTemplate.PILL_BOTTOM + (HudTemplate.PILL_HEIGHT / 2f) + 2f), Color.FromRgb(LookPalette.ORANGE), "the lab's pill");
        // The pixel lies in the middle column, a fortieth of the height from the top: (225, 20) at
        // 450 × 800.
        var sky = park[width / 2, height / 40];
        Assert.True(sky.B > sky.R && sky.B >= 200, $"the sky over the top bar is {sky}");
    }

    private static void AssertNear(PngImage image, (int X, int Y) at, Color expected, string what)
    {
        var (r, g, b, _) = image[at.X, at.Y];
        // The differences of the three channels are added up, and the sum must stay below 24: 7
        // off in each channel gives 21 and passes, 8 in each gives 24 and fails. Alpha is ignored.
        int off = Math.Abs(r - (int)(expected.R * 255f)) + Math.Abs(g - (int)(expected.G * 255f)) + Math.Abs(b - (int)(expected.B * 255f));
        Assert.True(off < 24, $"{what} at {at} is ({r}, {g}, {b}), not {expected}");
    }

    /// <summary>The arrival line of a called dinosaur: where it stands, and the point on the line z = −35 it turns to.</summary>
    [GeneratedRegex(@"turnback0: \((?<x>-?[\d.]+), (?<y>-?[\d.]+), (?<z>-?[\d.]+)\) - \((?<tx>-?[\d.]+), 0\.00, -35\.00\)")]
    private static partial Regex Arrival();

    /// <summary>The analytics reports of the events file, as "event|key|value", in order.</summary>
    private static List<string> Reports(ScriptedGame game) =>
        File.ReadAllLines(Path.Combine(game.DataFolder, "events.jsonl"))
            .Select(l => JsonDocument.Parse(l).RootElement)
            .Where(e => e.GetProperty("type").GetString() == "report")
            .Select(e => e.GetProperty("event_id").GetString() + "|" + e.GetProperty("key").GetString() + "|" + e.GetProperty("value").GetString())
            .ToList();

    /// <summary>Logs the test's visitor in with a host token, as the game does; returns the signing token.</summary>
    private static async Task<string> LoginAsync(TestGameServer server)
    {
        using var http = new HttpClient();
        using var request = new HttpRequestMessage(HttpMethod.Post, new Uri(server.Address + Config.API_LOGIN))
        {
            Content = new StringContent("{\"user_id\":\"" + TestGameServer.User + "\"}", Encoding.UTF8, "application/json"),
        };
        // The host token only opens the login; the requests after it are signed with the token
        // from the answer.
        request.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", server.HostToken());
        using var answer = await http.SendAsync(request);
        using var json = JsonDocument.Parse(await answer.Content.ReadAsStringAsync());
        return json.RootElement.GetProperty("data").GetProperty("token").GetString()!;
    }

    /// <summary>A request signed as the game signs it.</summary>
    private static async Task<JsonElement> SignedPostAsync(TestGameServer server, string token, string path, string json)
    {
        var timestamp = DateTimeOffset.UtcNow.ToUnixTimeSeconds().ToString(CultureInfo.InvariantCulture);
        // The signature is taken over this exact text, so the order of the parameters and their
        // encoding must be the same in what is signed and what is sent.
        var signed = path + "?nonce=" + Sign.UrlEncode(Sign.Nonce()) + "&timestamp=" + timestamp + "&user_id=" + Sign.UrlEncode(TestGameServer.User);
        // The JSON body is signed along with the path and query, and must then be posted
        // unchanged. The sign parameter goes on last, because it cannot be part of what it signs.
        var command = signed + "&sign=" + Sign.UrlEncode(Sign.Encrypt(signed + json, token));
        using var http = new HttpClient();
        using var answer = await http.PostAsync(new Uri(server.Address + command), new StringContent(json, Encoding.UTF8, "application/json"));
        var body = await answer.Content.ReadAsStringAsync();
        using var doc = JsonDocument.Parse(body);
        // The server's own code must be 0; on any other the whole answer becomes the failure
        // message.
        Assert.True(doc.RootElement.GetProperty("code").GetInt32() == 0, body);
        // The element belongs to a document that is disposed when the method returns, so a clone
        // is handed out; reading the element itself afterwards would throw.
        return doc.RootElement.GetProperty("data").Clone();
    }

    /// <summary>
    /// Works on the answers of both the create and the user call, which carry the dinosaur at the
    /// same place. A JSON null id is turned into a string, so callers never compare with null.
    /// </summary>
    private static string DinosaurOf(JsonElement data) =>
        data.GetProperty("userinfo").GetProperty("user_dinosaur").GetProperty("dinosaur_id").GetString() ?? "";
}

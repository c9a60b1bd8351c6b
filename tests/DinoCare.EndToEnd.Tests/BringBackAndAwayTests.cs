/*
 * Plays scripted runs of the game and checks each one three ways: by the texts on screen, by the
 * game's own log and by asking the server directly. Each test starts its own server, then uses
 * LoginAsync and SignedPostAsync to put a dinosaur there before the game starts, so the game finds
 * it on its first login. After the game has quit, the test logs in again and reads the dinosaur
 * through Described, which turns the answer into a tuple that can be compared whole. Keep runs
 * last, because it copies pictures the script must already have taken.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using DinoCare.CommandLine;
using DinoCare.EndToEnd.Tests.Support;
using DinoCare.Game;

namespace DinoCare.EndToEnd.Tests;

/// <summary>
/// Undoing a release and coming back after a while, against the built game and a real server, in the window at
/// 450 × 800 in both languages: a released dinosaur is brought back from the park with the same id, name, kind and
/// values; the DNA lab's button warns first that a new dinosaur ends that; and after three hours away the park
/// shows the server's figures on the "while you were away" card. The pictures are kept for a look after the run.
/// </summary>
[Collection(EndToEndCollection.Name)]
public sealed class BringBackAndAwayTests(BuiltContent content)
{
    /// <summary>
    /// Spliced in at the head of both scripts; the steps that follow rely on it ending in the park
    /// with the two button_ftue taps done.
    /// </summary>
    private static readonly string[] ToPark = ["wait gate 90", "tap ui_door/button", "wait park 60", "tap ui_hud/button_ftue", "tap ui_hud/button_ftue"];

    /// <summary>
    /// The interaction before the run moves the values away from those of a new dinosaur (30, 60,
    /// 100 in the other test) to 36, 62, 88. A dinosaur made afresh instead of brought back would
    /// therefore fail the comparison, even under the same name and kind.
    /// </summary>
    [Theory]
    [InlineData("zh", "带它回来", "创造")]
    [InlineData("en", "Bring back", "Create")]
    public async Task A_released_dinosaur_comes_back_from_the_park_with_the_same_name_and_values(string language, string bringBack, string create)
    {
        await using var server = await TestGameServer.StartAsync(content);
        var token = await LoginAsync(server);
        await SignedPostAsync(server, token, Config.API_DINOSAUR_CREATE, Body("\"dinosaur_id\":\"kind-2-1\",\"dinosaur_name\":\"Rexy\""));
        var before = Described(await SignedPostAsync(server, token, Config.API_DINOSAUR_INTERACT, Body("\"type\":2,\"interactive_id\":\"" + Ball + "\"")));
        Assert.Equal((36, 62, 88), (before.Loyalty, before.Vitality, before.Energy));
        using var game = new ScriptedGame();
        content.SeedBuiltIn(game.DataFolder);

        // The DNA lab's warning opens in the same ui_release dialog as the release question, so
        // the script tells them apart by the text on the yes button. It answers no, which must
        // leave the bring-back button usable for the tap that follows.
        var run = await game.RunAsync([.. server.GameArguments(), "--lang", language, "--size", "450x800"], headless: false,
        [
            .. ToPark, "tap ui_hud/button_release", "wait ui_release 10", "tap ui_release/button_yes", "wait 3",
            "expect ui_hud/button_bring_back", "expect-text ui_hud/text_bring_back " + bringBack, "sleep 1", "screenshot undo-bring-back-" + language,
            "tap ui_hud/button_dna", "wait ui_release 10", "expect-text ui_release/text_yes " + create, "sleep 2", "screenshot undo-create-warning-" + language,
            "tap ui_release/button_no", "wait 1", "tap ui_hud/button_bring_back", "wait 3", "expect ui_hud/button_nursery", "quit",
        ]);

        Assert.True(run.ExitCode == ExitCodes.Success, run.ToString());
        // Reads the state from the server after the game has quit, so the comparison rests on what
        // was kept there and not on what the park showed.
        var after = Described(await SignedPostAsync(server, await LoginAsync(server), Config.API_USER_GET, Body("")));
        Assert.Equal(before, after);
        var log = await game.ReadLogAsync();
        Assert.Contains("park: Rexy (kind-2-1) is back with loyalty 36, vitality 62, energy 88", log, StringComparison.Ordinal);
        Assert.Contains(Config.API_DINOSAUR_BRING_BACK, log, StringComparison.Ordinal);
        // The test's own create request never passes through the game, so it is not in this log; a
        // match here could only mean that the game sent one, for instance on the declined warning.
        Assert.DoesNotContain("post request => " + Config.API_DINOSAUR_CREATE, log, StringComparison.Ordinal);
        Keep(game, "undo-bring-back-" + language, "undo-create-warning-" + language);
    }

    /// <summary>
    /// The expected figures come from three hours at the hourly rates: loyalty 30 - 3 × 1 = 27 and
    /// vitality 60 - 3 × 2 = 54. Neither loss comes near its cap, and energy is already at 100 and
    /// stays there.
    /// </summary>
    [Theory]
    [InlineData("zh", "你不在的时候", "亲密度 从30变为27", "活力 从60变为54", "每小时-2 · 一次离开最多减少40")]
    [InlineData("en", "While you were away", "Loyalty 30, now 27", "Vitality 60, now 54", "-2 an hour · one absence takes at most 40")]
    public async Task After_three_hours_away_the_park_shows_the_servers_figures(string language, string title, string loyalty, string vitality, string why)
    {
        await using var server = await TestGameServer.StartAsync(content);
        // The visitor's last requests three hours ago, on the server's clock.
        server.Clock.SetWallTimeBy(TimeSpan.FromHours(-3));
        var token = await LoginAsync(server);
        await SignedPostAsync(server, token, Config.API_DINOSAUR_CREATE, Body("\"dinosaur_id\":\"kind-2-1\",\"dinosaur_name\":\"Rexy\""));
        // Shifts add up, so this cancels the one above and leaves the create request three hours
        // in the past. It has to come before the game starts, whose login is then the return after
        // the absence.
        server.Clock.SetWallTimeBy(TimeSpan.FromHours(3));
        using var game = new ScriptedGame();
        content.SeedBuiltIn(game.DataFolder);

        var run = await game.RunAsync([.. server.GameArguments(), "--lang", language, "--size", "450x800"], headless: false,
        [
            .. ToPark, "wait ui_away 30", "expect-text ui_away/text_title " + title, "expect-text ui_away/text_friendship " + loyalty,
            "expect-text ui_away/text_health " + vitality, "expect-text ui_away/text_health_why " + why, "sleep 1", "screenshot away-card-" + language,
            "tap ui_away/button_ok", "wait 1", "quit",
        ]);

        Assert.True(run.ExitCode == ExitCodes.Success, run.ToString());
        var log = await game.ReadLogAsync();
        Assert.Contains("loyalty 30>27 (-1/h, cap 24), vitality 60>54 (-2/h, cap 40), energy 100>100 (+20/h, cap 0)", log, StringComparison.Ordinal);
        // Asking again after the card was shown also proves that the absence is charged once: a
        // second deduction would give 24 and 48.
        var now = Described(await SignedPostAsync(server, await LoginAsync(server), Config.API_USER_GET, Body("")));
        Assert.Equal((27, 54, 100), (now.Loyalty, now.Vitality, now.Energy));
        Keep(game, "away-card-" + language);
    }

    /// <summary>
    /// Sent as interactive_id together with type 2; the 36, 62, 88 expected in the first test
    /// depend on this item, so another id may need other figures.
    /// </summary>
    private const string Ball = "611e03b6cea1ff10f2a7a599";

    /// <summary>
    /// Members are pasted in as raw JSON, so callers escape them and leave out the leading comma.
    /// An empty string gives an object with user_id alone.
    /// </summary>
    private static string Body(string members) =>
        "{\"user_id\":\"" + TestGameServer.User + "\"" + (members.Length > 0 ? "," + members : "") + "}";

    /// <summary>
    /// Works on the answers of both the interact and the user request, which carry the dinosaur at
    /// the same place. A missing property throws and so fails the test.
    /// </summary>
    private static (string Id, string Kind, string Name, int Loyalty, int Vitality, int Energy) Described(JsonElement data)
    {
        var d = data.GetProperty("userinfo").GetProperty("user_dinosaur");
        int Value(string name) => d.GetProperty(name).GetProperty("value").GetInt32();
        return (d.GetProperty("id").GetString()!, d.GetProperty("dinosaur_id").GetString()!, d.GetProperty("name").GetString()!,
            Value("friendship"), Value("health_point"), Value("energy"));
    }

    /// <summary>Logs the test's visitor in with a host token, as the game does; returns the signing token.</summary>
    private static async Task<string> LoginAsync(TestGameServer server)
    {
        using var http = new HttpClient();
        using var request = new HttpRequestMessage(HttpMethod.Post, new Uri(server.Address + Config.API_LOGIN))
        {
            Content = new StringContent(Body(""), Encoding.UTF8, "application/json"),
        };
        // The login carries the host token in place of a signature, since the key for signing is
        // what this request brings back.
        request.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", server.HostToken());
        using var answer = await http.SendAsync(request);
        using var json = JsonDocument.Parse(await answer.Content.ReadAsStringAsync());
        return json.RootElement.GetProperty("data").GetProperty("token").GetString()!;
    }

    /// <summary>A signed request on the server's clock (which the test may have set back).</summary>
    private static async Task<JsonElement> SignedPostAsync(TestGameServer server, string token, string path, string json)
    {
        var timestamp = server.Clock.UnixSeconds.ToString(CultureInfo.InvariantCulture);
        // The signature covers this exact text, with its parameters in this order, followed by the
        // JSON body. The sign parameter is added only afterwards, and the same json string must be
        // posted, or the server would compute a different signature.
        var signed = path + "?nonce=" + Sign.UrlEncode(Sign.Nonce()) + "&timestamp=" + timestamp + "&user_id=" + Sign.UrlEncode(TestGameServer.User);
        var command = signed + "&sign=" + Sign.UrlEncode(Sign.Encrypt(signed + json, token));
        using var http = new HttpClient();
        using var answer = await http.PostAsync(new Uri(server.Address + command), new StringContent(json, Encoding.UTF8, "application/json"));
        var body = await answer.Content.ReadAsStringAsync();
        using var doc = JsonDocument.Parse(body);
        // A refusal is reported in the answer's code, where 0 means success; the whole body
        // becomes the failure message.
        Assert.True(doc.RootElement.GetProperty("code").GetInt32() == 0, body);
        // The clone outlives the JsonDocument, which is disposed on return and would take the
        // element with it.
        return doc.RootElement.GetProperty("data").Clone();
    }

    /// <summary>
    /// Names are those given to the script's screenshot steps, without the extension. They end in
    /// the language, so the two rows of a theory don't overwrite each other, while a later run
    /// replaces the earlier pictures.
    /// </summary>
    private static void Keep(ScriptedGame game, params string[] names)
    {
        var folder = NurseryTests.ScreenshotsFolder;
        Directory.CreateDirectory(folder);
        foreach (var name in names)
        {
            var taken = Path.Combine(game.ScreenshotFolder, name + ".png");
            Assert.True(File.Exists(taken), "no picture " + name);
            File.Copy(taken, Path.Combine(folder, name + ".png"), overwrite: true);
        }
    }
}

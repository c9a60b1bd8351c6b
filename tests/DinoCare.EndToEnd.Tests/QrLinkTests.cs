/*
 * Each test starts a server and a scripted game, plays from the gate to the park with ToPark, and
 * then follows what a QR-code link sets off. The outcome is checked from separate sides: the run's
 * exit code tells whether the script's own expectations held, DinosaurAsync reads what the server
 * now stores, and Sent counts the release and create requests in the game's log. A dinosaur the
 * visitor should own is created through ServerCalls before the game runs, so that the game meets
 * it from the start. Keep copies the pictures that are worth looking at afterwards.
 */
using DinoCare.CommandLine;
using DinoCare.EndToEnd.Tests.Support;
using DinoCare.Game;
using DinoCare.Window.Tests.Support;

namespace DinoCare.EndToEnd.Tests;

/// <summary>
/// QR-code links against the built game and the real server: a launch link (<c>--qr</c>) for a visitor without a
/// dinosaur makes the linked kind and leads to the nursery's naming; with a dinosaur owned the release is asked
/// first (its pictures in both languages kept), and kept or confirmed on the server as chosen; an unknown key ends
/// silently in the park.
/// </summary>
[Collection(EndToEndCollection.Name)]
public sealed class QrLinkTests(BuiltContent content)
{
    /// <summary>
    /// The link in its full form, prefix and key. The tests expect it to make kind-2-2, while a
    /// dinosaur from ServerCalls.CreateAsync is kind-2-1, so the kind alone tells which of the two
    /// the server holds.
    /// </summary>
    private const string RexBio = LaunchSettings.DEFAULT_QR_LINK_PREFIX + "dinocare-rex-bio";

    /// <summary>
    /// Spread at the front of each script here, so the steps after it start with the park reached.
    /// </summary>
    private static readonly string[] ToPark = ["wait gate 90", "tap ui_door/button", "wait park 60"];

    /// <summary>
    /// One case passes the whole link and the other the bare key; both must end in the same kind.
    /// </summary>
    [Theory]
    [InlineData(RexBio, "zh")]
    [InlineData("dinocare-rex-bio", "en")]
    public async Task A_launch_link_without_a_dinosaur_makes_the_linked_kind_unnamed_and_leads_to_the_naming_in_the_nursery(string link, string language)
    {
        await using var server = await TestGameServer.StartAsync(content);
        using var game = new ScriptedGame();
        // Must come before RunAsync, which starts the game with this data folder.
        content.SeedBuiltIn(game.DataFolder);

        var run = await game.RunAsync([.. server.GameArguments(), "--lang", language, "--qr", link], headless: true,
            [.. ToPark, "wait nursery 60", "wait ui_nickname 30", "expect-dialog ui_nursery", "expect-text ui_nickname/text_title " + (language == "en" ? "Name your dinosaur" : "给你的恐龙起个名字吧"), "quit"]);

        Assert.True(run.ExitCode == ExitCodes.Success, run.ToString());
        // The script quits at the naming dialog without typing, so the name must still be empty on
        // the server.
        Assert.Equal(("kind-2-2", ""), await DinosaurAsync(server));
        var log = await game.ReadLogAsync();
        Assert.Equal((0, 1), (Sent(log, Config.API_DINOSAUR_RELEASE), Sent(log, Config.API_DINOSAUR_CREATE)));
    }

    /// <summary>
    /// The doubled backslash leaves a backslash and an "n" in the step, because a step has to fit
    /// on one line; the script parser turns the pair into a real line break before the text is
    /// compared.
    /// </summary>
    [WindowTheory]
    [WindowInlineData("zh", true, "确定要放生Rexy吗？放生后它会回到大自然，你可以再创造一只新的恐龙。\\n新恐龙会取代它：放生后Rexy就不能再带回来了。", "放生", "再想想")]
    [WindowInlineData("en", true, "Release Rexy? It will return to the wild, and you can create a new dinosaur.\\nThe new dinosaur takes its place: once released, Rexy cannot be brought back.", "Release", "Keep it")]
    [WindowInlineData("en", false, "Release Rexy? It will return to the wild, and you can create a new dinosaur.\\nThe new dinosaur takes its place: once released, Rexy cannot be brought back.", "Release", "Keep it")]
    public async Task With_a_dinosaur_owned_a_launch_link_asks_for_the_release_first_and_does_what_the_visitor_chooses(string language, bool confirm, string question, string yes, string no)
    {
        await using var server = await TestGameServer.StartAsync(content);
        await ServerCalls.CreateAsync(server, "Rexy");
        using var game = new ScriptedGame();
        content.SeedBuiltIn(game.DataFolder);
        var shot = "qr-release-" + language;
        // After a yes the script follows the new dinosaur to its naming. After a no it gives the
        // park two seconds and then looks for the nursery button, which is there for an owner. The
        // parameter yes serves twice, since the park's release button has the same caption.
        string[] choice = confirm
            ? ["tap ui_release/button_yes", "wait nursery 60", "wait ui_nickname 30", "expect-dialog ui_nursery", "sleep 1", "screenshot qr-naming-" + language]
            : ["tap ui_release/button_no", "wait 2", "expect-dialog ui_hud", "expect ui_hud/button_nursery", "expect-text ui_hud/text_release " + yes];

        // Runs in a window because the script takes screenshots. The question and both captions
        // are checked before either button is tapped.
        var run = await game.RunAsync([.. server.GameArguments(), "--lang", language, "--size", "450x800", "--qr", RexBio], headless: false,
        [
            .. ToPark, "wait ui_release 30", "sleep 1", "expect-text ui_release/text_content " + question, "expect-text ui_release/text_yes " + yes,
            "expect-text ui_release/text_no " + no, "screenshot " + shot, .. choice, "quit",
        ]);

        Assert.True(run.ExitCode == ExitCodes.Success, run.ToString());
        var log = await game.ReadLogAsync();
        if (confirm)
        {
            // Both the new kind and the empty name show that Rexy was replaced.
            Assert.Equal(("kind-2-2", ""), await DinosaurAsync(server));
            Assert.Equal((1, 1), (Sent(log, Config.API_DINOSAUR_RELEASE), Sent(log, Config.API_DINOSAUR_CREATE)));
            // Copied for the confirmed runs alone: the declined English run takes a picture with
            // the same name, qr-release-en, and would overwrite this one.
            Keep(game, shot, "qr-naming-" + language);
        }
        else
        {
            Assert.Equal(("kind-2-1", "Rexy"), await DinosaurAsync(server));
            Assert.Equal((0, 0), (Sent(log, Config.API_DINOSAUR_RELEASE), Sent(log, Config.API_DINOSAUR_CREATE)));
        }
    }

    /// <summary>
    /// Run with and without a dinosaur, since an accepted link would take a different way in each
    /// case: the release question for an owner, the nursery for the others.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task A_link_with_an_unknown_key_ends_silently_in_the_park(bool owned)
    {
        await using var server = await TestGameServer.StartAsync(content);
        if (owned)
        {
            await ServerCalls.CreateAsync(server, "Rexy");
        }

        using var game = new ScriptedGame();
        content.SeedBuiltIn(game.DataFolder);
        var link = LaunchSettings.DEFAULT_QR_LINK_PREFIX + "dinocare-rex-blue";

        // A second link, its key in capitals, comes as a host message once the park is open and
        // must be ignored as well. The five seconds leave time for a wrong dialog to show up
        // before the park is checked.
        var run = await game.RunAsync([.. server.GameArguments(), "--lang", "en", "--qr", link],
            [.. ToPark, "message GetQrCode DINOCARE-REX-BIO", "wait 5", "expect-dialog ui_hud", "expect " + (owned ? "ui_hud/button_nursery" : "ui_hud/button_dna"), "quit"]);

        Assert.True(run.ExitCode == ExitCodes.Success, run.ToString());
        Assert.Equal(owned ? ("kind-2-1", "Rexy") : ("", ""), await DinosaurAsync(server));
        var log = await game.ReadLogAsync();
        Assert.Equal((0, 0), (Sent(log, Config.API_DINOSAUR_RELEASE), Sent(log, Config.API_DINOSAUR_CREATE)));
        // The log covers the whole run, so a question or nursery that opened and closed again
        // before the last check would still be caught.
        Assert.DoesNotContain("reached state ui_release", log, StringComparison.Ordinal);
        Assert.DoesNotContain("reached state nursery", log, StringComparison.Ordinal);
        Assert.DoesNotContain("[error]", log.Replace("[error] url: ", "", StringComparison.Ordinal), StringComparison.Ordinal);
    }

    /// <summary>The visitor's dinosaur on the server: its kind and name (empty for none).</summary>
    private static async Task<(string Kind, string Name)> DinosaurAsync(TestGameServer server)
    {
        using var data = await ServerCalls.SignedAsync(server, Config.API_USER_GET, "{\"user_id\":\"" + TestGameServer.User + "\"}");
        // GetProperty throws when a property is absent, so the reply must hold user_dinosaur and
        // dinosaur_id even for a visitor without a dinosaur; the name may be missing and then
        // reads as empty.
        var dino = data.RootElement.GetProperty("data").GetProperty("userinfo").GetProperty("user_dinosaur");
        return (dino.GetProperty("dinosaur_id").GetString() ?? "", dino.TryGetProperty("name", out var name) ? name.GetString() ?? "" : "");
    }

    /// <summary>
    /// The question mark ends the match at the full path, so a request to a longer path that starts
    /// with the same text is not counted.
    /// </summary>
    private static int Sent(string log, string api) => log.Split('\n').Count(l => l.Contains("post request => " + api + "?", StringComparison.Ordinal));

    /// <summary>
    /// A missing picture fails the test here instead of being skipped, and a picture from an
    /// earlier run is overwritten.
    /// </summary>
    private static void Keep(ScriptedGame game, params string[] names)
    {
        var folder = Path.Combine(PlaythroughTests.ResultsFolder, "qr");
        Directory.CreateDirectory(folder);
        foreach (var name in names)
        {
            var taken = Path.Combine(game.ScreenshotFolder, name + ".png");
            Assert.True(File.Exists(taken), "no picture " + name);
            File.Copy(taken, Path.Combine(folder, name + ".png"), overwrite: true);
        }
    }
}

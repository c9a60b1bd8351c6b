using System.Text.RegularExpressions;
using DinoCare.CommandLine;
using DinoCare.EndToEnd.Tests.Support;
using DinoCare.Window.Tests.Support;

namespace DinoCare.EndToEnd.Tests;

/// <summary>
/// A service that is down (status 0, set with the server's own <c>status --down</c> command): start-up shows the
/// announcement and does nothing else. In the window, in both languages, for a look.
/// </summary>
[Collection(EndToEndCollection.Name)]
public sealed partial class AnnouncementTests(BuiltContent content)
{
    private const string QuitButton = "ui_announcement/panel/inner/button_quit";

    /// <summary>The colour of the picture's frame while it holds no picture.</summary>
    private static readonly (byte R, byte G, byte B) CoverPlaceholder = (0xEA, 0xDB, 0xC2);

    [Fact]
    public async Task With_the_service_down_only_the_announcement_shows_no_login_no_download_and_its_quit_ends_the_game()
    {
        await using var server = await TestGameServer.StartAsync(content, new FaultPlan());
        await server.SetStatusAsync("--down");
        using var game = new ScriptedGame();
        content.SeedBuiltIn(game.DataFolder);

        var run = await game.RunAsync([.. server.GameArguments(), "--lang", "en"],
            "wait announcement 30", "expect-dialog ui_announcement", "tap " + QuitButton, "wait park 10");

        // The quit button asks the host to close: the run ends there, before the last wait runs out.
        Assert.True(run.ExitCode == ExitCodes.Success, run.ToString());
        var log = await game.ReadLogAsync();
        Assert.Contains("script line 2: expect-dialog ui_announcement", log, StringComparison.Ordinal);
        Assert.Contains("\"event_id\":\"click_park_quit\"", log, StringComparison.Ordinal);
        Assert.Contains("the game asked to close", log, StringComparison.Ordinal);
        Assert.DoesNotContain("script failed", log, StringComparison.Ordinal);

        // The only states: the first scene and the announcement (no login, no splash, no cannot-reach dialog). The
        // announcement can be up before the first scene's third frame ("start"), so their order is not fixed.
        Assert.Equal(["announcement", "start"], States(log).Order(StringComparer.Ordinal));

        // The server heard nothing but the status file and the announcement picture of the player's language: no
        // login, no home page, no content (the launcher checks the status file too).
        var requests = server.Proxy!.Requests;
        Assert.Contains(requests, r => r.Path == "/game/Cache/system_status.json");
        Assert.All(requests, r => Assert.Contains(r.Path, new[] { "/game/Cache/system_status.json", "/content/announcement/notice_en.png" }));
        Assert.DoesNotContain("post request => ", log, StringComparison.Ordinal);
        Assert.DoesNotContain("#hotepatch", log, StringComparison.Ordinal);
        Assert.DoesNotContain("#***10***#", log, StringComparison.Ordinal);
        Assert.DoesNotContain(content.AllFiles, f => File.Exists(Path.Combine(game.DataFolder, f.Id)) || File.Exists(Path.Combine(game.DataFolder, f.Id + Installed.PartSuffix)));
        Assert.DoesNotContain(Installed.Settings(game.DataFolder).Keys, k => content.AllFiles.Any(f => k.StartsWith(f.Id, StringComparison.Ordinal)));
    }

    [Fact]
    public async Task With_the_service_down_the_announcement_is_the_one_dialog_open()
    {
        await using var server = await TestGameServer.StartAsync(content);
        await server.SetStatusAsync("--down");
        using var game = new ScriptedGame();
        content.SeedBuiltIn(game.DataFolder);

        // A look for a dialog that is not there fails naming the open ones.
        var run = await game.RunAsync([.. server.GameArguments(), "--lang", "zh"],
            "wait announcement 30", "expect-dialog ui_announcement", "expect-dialog ui_splash");

        Assert.True(run.ExitCode == ExitCodes.Failure, run.ToString());
        Assert.Contains("script failed at line 3: expect-dialog ui_splash: the dialog ui_splash is not open (open: ui_announcement)", run.Output, StringComparison.Ordinal);
        Assert.Contains("service down: the announcement ", File.ReadAllText(Path.Combine(game.DataFolder, "dinocare.log")), StringComparison.Ordinal);
    }

    [WindowTheory]
    [WindowInlineData("zh")]
    [WindowInlineData("en")]
    public async Task In_the_window_the_announcement_of_the_built_content_is_pictured_in_each_language(string language)
    {
        // No notice pictures given: the server links the built content's own picture of the language.
        await using var server = await TestGameServer.StartAsync(content, new FaultPlan());
        await server.SetStatusAsync("--down");

        var (log, picture) = await PictureAsync(server, language, "announcement-" + language);

        var path = "/content/announcement/notice_" + language + ".png";
        Assert.Contains("UIAnnouncement: picture shown, " + server.GameAddress + path, log, StringComparison.Ordinal);
        Assert.Contains(server.Proxy!.Requests, r => r.Path == path && r.Status == 200);

        // The picture fills the frame: across its middle row there are many colours, and hardly any of the empty frame's.
        var colours = new HashSet<(byte, byte, byte)>();
        int y = (int)(picture.Height * 0.45), frame = 0, count = 0;
        for (int x = picture.Width / 4; x < picture.Width * 3 / 4; x++, count++)
        {
            var (r, g, b, _) = picture[x, y];
            colours.Add((r, g, b));
            frame += Math.Abs(r - CoverPlaceholder.R) + Math.Abs(g - CoverPlaceholder.G) + Math.Abs(b - CoverPlaceholder.B) < 12 ? 1 : 0;
        }

        Assert.True(colours.Count > 20, $"only {colours.Count} colours across the picture's middle");
        Assert.True(frame < count / 10, $"{frame} of {count} pixels across the picture's middle are the empty frame's colour");
    }

    [WindowTheory]
    [WindowInlineData("zh")]
    [WindowInlineData("en")]
    public async Task In_the_window_the_announcement_shows_the_notice_picture_of_the_players_language(string language)
    {
        await using var server = await TestGameServer.StartAsync(content, new FaultPlan());
        await server.SetStatusAsync("--down", "--notice-zh", content.NoticePicture("zh"), "--notice-en", content.NoticePicture("en"));

        var (log, picture) = await PictureAsync(server, language, "announcement-notice-" + language);

        Assert.Contains("UIAnnouncement: picture shown, " + server.GameAddress + "/content/e2e-notices/" + language + ".png", log, StringComparison.Ordinal);
        Assert.Contains(server.Proxy!.Requests, r => r.Path == "/content/e2e-notices/" + language + ".png" && r.Status == 200);

        // The middle of the picture frame (above the quit button) is the picture's colour, not the frame's.
        var (r, g, b) = BuiltContent.NoticeColour(language);
        var (pr, pg, pb, _) = picture[picture.Width / 2, (int)(picture.Height * 0.45)];
        Assert.True(Math.Abs(pr - r) + Math.Abs(pg - g) + Math.Abs(pb - b) < 30, $"the picture's middle is ({pr}, {pg}, {pb}), not ({r}, {g}, {b})");
    }

    /// <summary>Runs the game in the window with the service down and keeps the picture of the announcement.</summary>
    private async Task<(string Log, PngImage Picture)> PictureAsync(TestGameServer server, string language, string name)
    {
        using var game = new ScriptedGame();
        content.SeedBuiltIn(game.DataFolder);

        var run = await game.RunAsync([.. server.GameArguments(), "--lang", language], headless: false,
            "wait announcement 30", "expect-dialog ui_announcement", "screenshot " + name, "wait park 1");

        // The last wait runs out (exit code 3): frames enough for the picture to be written.
        Assert.True(run.ExitCode == ExitCodes.Timeout, run.ToString());
        var log = await game.ReadLogAsync();
        Assert.Contains("script failed at line 4: wait park 1", log, StringComparison.Ordinal);
        var taken = Path.Combine(game.ScreenshotFolder, name + ".png");
        Assert.True(File.Exists(taken), "no picture: " + run);
        Directory.CreateDirectory(ScreenshotsFolder);
        var keep = Path.Combine(ScreenshotsFolder, name + ".png");
        File.Copy(taken, keep, overwrite: true);
        return (log, PngImage.Load(keep));
    }

    /// <summary>Where the window pictures are kept for a look after the run.</summary>
    public static string ScreenshotsFolder => Path.Combine(AppContext.BaseDirectory, "screenshots");

    private static List<string> States(string log) => [.. ReachedState().Matches(log).Select(m => m.Groups[1].Value)];

    [GeneratedRegex(@"reached state (\w+) at frame")]
    private static partial Regex ReachedState();
}

using System.Text.Json;
using DinoCare.CommandLine;
using DinoCare.EndToEnd.Tests.Support;
using DinoCare.Game;
using DinoCare.Window.Tests.Support;

namespace DinoCare.EndToEnd.Tests;

/// <summary>
/// The whole game played once in the window at 450 × 800 against the real server, from a first start in an empty
/// data folder: splash, gate, park, the lab making a T-rex, the nursery (naming, the guide, a toy with the wheel,
/// a treat with the grab, a refused treat), back to the park, the viewer, the release, a QR-code link from the
/// host making a stegosaurus, the nursery again, and the park's way out. Every step checks what the visitor
/// sees; the pictures are kept under the test results ("playthrough/LANG/NN-step.png").
/// </summary>
[Collection(EndToEndCollection.Name)]
public sealed class PlaythroughTests(BuiltContent content)
{
    /// <summary>What the visitor reads in each language, by the game's text ids.</summary>
    private static readonly Dictionary<string, Dictionary<int, string>> Texts = new(StringComparer.Ordinal)
    {
        ["zh"] = new()
        {
            [2] = "DNA实验室", [3] = "育养室", [4] = "放生", [6] = "再想想", [7] = "放生", [9] = "选择化石", [15] = "恐龙诞生啦！",
            [16] = "给你的恐龙起个名字吧", [18] = "确定", [21] = "转盘转到玩具时点击，让它停下！", [22] = "快速点击，帮恐龙抢到食物！",
            [25] = "霸王龙", [43] = "基因已就位，长按按钮开始合成", [50] = "双击恐龙，和它亲近一下", [51] = "选一个玩具，陪它玩耍",
            [52] = "选一份食物，喂饱它", [53] = "左右拖动，看看整个乐园", [55] = "左右滑动，转动基因转盘", [56] = "向下滑动，把基因放进去", [57] = "长按按钮，合成你的恐龙", [90] = "成功啦！", [91] = "差一点！", [100] = "恐龙图鉴", [101] = "返回",
            [201] = "要创造一只新恐龙吗？", [202] = "你放生的{0}还能带回来，创造新恐龙后它就再也回不来了。", [203] = "创造",
        },
        ["en"] = new()
        {
            [2] = "DNA Lab", [3] = "Nursery", [4] = "Release", [6] = "Keep it", [7] = "Release", [9] = "Choose fossil",
            [15] = "Your dinosaur has hatched!", [16] = "Name your dinosaur", [18] = "OK", [21] = "Tap when the wheel reaches the toy!",
            [22] = "Tap fast to grab the food!", [25] = "Tyrannosaurus rex", [43] = "Gene loaded: press and hold the button",
            [50] = "Double-tap your dinosaur to say hello", [51] = "Pick a toy to play together", [52] = "Pick a treat to feed it",
            [53] = "Drag sideways to look around the park", [55] = "Swipe sideways to turn the gene wheel", [56] = "Swipe down to load the gene",
            [57] = "Press and hold the button to create your dinosaur", [90] = "You did it!", [91] = "So close!", [100] = "Dinosaurs", [101] = "Back",
            [201] = "Create a new dinosaur?", [202] = "{0}, whom you released, can still be brought back. A new dinosaur ends that for good.", [203] = "Create",
        },
    };

    /// <summary>A press and release where it stands (the lab's guide steps on at any press).</summary>
    private const string Press = "drag 50% 30% 50% 30% 0.05";

    /// <summary>The folder the CI keeps (its test results), or one beside the tests.</summary>
    public static string ResultsFolder =>
        Environment.GetEnvironmentVariable("DINOCARE_TEST_RESULTS") is { Length: > 0 } results ? results : Path.Combine(AppContext.BaseDirectory, "TestResults");

    [WindowTheory]
    [WindowInlineData("zh", "小霸王", "win")]
    [WindowInlineData("en", "Rexy", "lose")]
    public async Task The_whole_game_from_a_first_start_to_the_way_out(string language, string name, string wheel)
    {
        await using var server = await TestGameServer.StartAsync(content, settingsFile: await MiniGamesAlwaysAsync());
        using var game = new ScriptedGame();
        var t = Texts[language];
        string caption = language == "en" ? "en" : "cn";
        var script = new Script();

        // The splash downloads the content, the gate opens onto the park and its two-step guide.
        script.Add("wait splash 60", "wait gate 120").Shot("gate");
        script.Add("tap ui_door/button", "wait park 60", "expect ui_hud/ftue", "expect-text ui_hud/text_step_0 " + t[53], "expect-text ui_hud/text_dna " + t[2]).Shot("park-guide");
        script.Add("tap ui_hud/button_ftue", "tap ui_hud/button_ftue", "expect ui_hud/button_dna", "expect ui_hud/button_tools").Shot("park");

        // The lab: the third fossil (the T-rex), the sequencing, the first gene loaded, five seconds held, go.
        script.Add("tap ui_hud/button_dna", "wait ui_dna 60", "sleep 2").Shot("lab");
        script.Add("expect-text ui_dna/text_fossil_select_ok " + t[9], "tap ui_dna/button_right", "wait 1.5", "tap ui_dna/button_right", "wait 1.5")
            .Add("expect-text ui_dna/text_fossil_title " + t[25]).Shot("lab-fossil");
        script.Add("tap ui_dna/button_fossil_select", "wait 2").Shot("lab-sequencing");
        script.Add("wait 14", "expect ui_dna/text_dna_hint", "expect-text ui_dna/text_step_0 " + t[55]).Shot("lab-guide");
        script.Add(Press, "expect-text ui_dna/text_step_1 " + t[56], Press, "expect-text ui_dna/text_step_2 " + t[57], Press, "wait 1").Shot("lab-gene-wheel");
        script.Add("drag 50% 40% 50% 60% 0.3", "wait 4", "expect-text ui_dna/text_gene_desc_2 " + t[43]).Shot("lab-gene");
        script.Add("hold ui_dna/gene_live 6", "wait 1", "expect ui_dna/dino_desc", "expect-text ui_dna/band/title " + t[25]).Shot("lab-new-dinosaur");
        script.Add("drag 50% 8% 50% 8% 0.05", "wait 1", "expect-dialog ui_dna", "expect-text ui_dna/text_complete_desc " + t[15]).Shot("lab-done");
        script.Add("tap ui_dna/button_go", "wait nursery 60", "wait ui_nickname 30", "expect-text ui_nickname/text_title " + t[16], "expect-text ui_nickname/text_ok " + t[18]).Shot("naming");

        // The nursery: the name, the three-step guide, a toy with the wheel, a treat with the grab, a refused treat.
        script.Add("tap ui_nickname/input", "type " + name).Shot("naming-typed");
        script.Add("tap ui_nickname/button_ok", "wait 3", "expect ui_nursery/ftue", "expect-text ui_nursery/step_0/caption/text_step " + t[50]).Shot("guide-1");
        script.Add("tap ui_nursery/button_next", "expect-text ui_nursery/step_1/caption/text_step " + t[51]).Shot("guide-2");
        script.Add("tap ui_nursery/button_next", "expect-text ui_nursery/step_2/caption/text_step " + t[52]).Shot("guide-3");
        script.Add("tap ui_nursery/button_next", "wait 1", "expect-text ui_nursery/text_name " + name, "expect-text ui_nursery/button_toys/caption_" + caption + "/text " + (language == "en" ? "TOYS" : "玩具")).Shot("nursery");
        script.Add("tap ui_nursery/button_toys", "wait 1", "tap ui_nursery/toys_slots/slot_0", "wait ui_qte_first 30", "wait 3", "expect-text ui_qte_first/text_desc " + t[21]).Shot("wheel");
        var banner = wheel == "win" ? "ui_qte_result_success" : "ui_qte_result_failure";
        script.Add("wheel " + wheel + " 60", "wait " + banner + " 10", "wait 0.8", "expect-text " + banner + "/text_title " + t[wheel == "win" ? 90 : 91])
            .Add(wheel == "win" ? ["expect-text ui_qte_result_success/text_hint " + (language == "en" ? "What fun! Loyalty +10" : "玩得真开心！亲密度 +10")] : []).Shot("wheel-" + wheel);
        script.Add("wait 25", "expect-dialog ui_nursery").Shot("after-toy");
        script.Add("tap ui_nursery/button_treats", "wait 1", "tap ui_nursery/treats_slots/slot_0", "wait ui_qte_second 30", "wait 1", "expect-text ui_qte_second/text_desc " + t[22]).Shot("grab");
        script.Add("tap-until ui_qte_second/button ui_qte_result_success 30", "wait 0.8", "expect-text ui_qte_result_success/text_title " + t[90])
            .Add("expect-text ui_qte_result_success/text_hint " + (language == "en" ? "Food grabbed! Vitality +12" : "抢食成功！活力 +12")).Shot("grab-win");
        script.Add("wait 25", "tap ui_nursery/button_treats", "wait 1", "tap ui_nursery/treats_slots/slot_2", "wait 2").Shot("treat-refused");
        script.Add("wait 15", "expect-dialog ui_nursery");

        // Back to the park, the viewer, then the release.
        script.Add("tap ui_nursery/button_back", "wait 3", "expect ui_hud/button_nursery", "expect-text ui_hud/text_nursery " + t[3], "expect-text ui_hud/text_release " + t[4]).Shot("park-owned");
        script.Add("tap ui_hud/button_tools", "wait viewer 60", "wait 2", "expect-text ui_dinosaur/text_title " + t[100], "expect-text ui_dinosaur/text_back " + t[101]).Shot("viewer");
        script.Add("tap ui_dinosaur/button_back", "wait 3", "expect ui_hud/button_release");
        script.Add("tap ui_hud/button_release", "wait ui_release 10", "expect-text ui_release/text_yes " + t[7], "expect-text ui_release/text_no " + t[6]).Shot("release");
        script.Add("tap ui_release/button_yes", "wait 4").Shot("released");

        // A QR-code link from the host: the stegosaurus with camo genes, straight into the nursery to be named.
        // The released one is still kept by the server: the link asks first whether a new dinosaur may end that.
        script.Add("message GetQrCode " + LaunchSettings.DEFAULT_QR_LINK_PREFIX + "dinocare-steg-camo", "wait 2", "expect-dialog ui_release", "expect-text ui_release/text_yes " + t[203], "wait 1")
            .Add("expect-text ui_release/text_content " + t[201] + "\\n" + string.Format(System.Globalization.CultureInfo.InvariantCulture, t[202], name)).Shot("qr-create-over-kept");
        script.Add("tap ui_release/button_yes", "wait nursery 60", "wait 6", "expect-dialog ui_nursery", "expect-dialog ui_nickname", "expect-text ui_nickname/text_title " + t[16]).Shot("qr-naming");
        script.Add("tap ui_nickname/input", "type Stego", "tap ui_nickname/button_ok", "wait 3", "expect-text ui_nursery/text_name Stego").Shot("qr-nursery");

        // Out through the park.
        script.Add("tap ui_nursery/button_back", "wait 3", "expect ui_hud/button_quit").Shot("park-last");
        script.Add("tap ui_hud/button_quit", "sleep 30");

        var run = await game.RunAsync([.. server.GameArguments(), "--lang", language, "--size", "450x800"], headless: false, script.Lines());

        var kept = Keep(game, language, script.Shots);
        Assert.True(run.ExitCode == ExitCodes.Success, run.ToString() + "\n--- log\n" + await game.ReadLogAsync());
        var log = await game.ReadLogAsync();
        Assert.DoesNotContain("script failed", log, StringComparison.Ordinal);
        Assert.Equal(script.Shots.Count, kept);

        // The line "url: ..." is the splash download's own and stands at error level by design; nothing else may.
        Assert.DoesNotContain("[error]", log.Replace("[error] url: ", "", StringComparison.Ordinal), StringComparison.Ordinal);

        // Reported to the server: the wheel's outcome and the grab won; a refused treat is not reported.
        var reports = log.Split('\n').Where(l => l.Contains("post request => " + Config.API_DINOSAUR_INTERACT, StringComparison.Ordinal)).ToList();
        Assert.Equal(2, reports.Count);
        Assert.Contains("\"type\":3,\"interactive_id\":\"qte-wheel-" + (wheel == "win" ? "success" : "failure") + "\"", reports[0], StringComparison.Ordinal);
        Assert.Contains("\"type\":3,\"interactive_id\":\"qte-grab-success\"", reports[1], StringComparison.Ordinal);
        var events = File.ReadAllLines(Path.Combine(game.DataFolder, "events.jsonl")).Select(l => JsonDocument.Parse(l).RootElement).ToList();
        string[] Reported(string id) => [.. events.Where(e => e.GetProperty("type").GetString() == "report" && e.GetProperty("event_id").GetString() == id).Select(e => e.GetProperty("value").GetString()!)];
        Assert.Equal([wheel == "win" ? UINursery.QTE_SUCCESS : UINursery.QTE_FAILURE], Reported(UIQteFirst.EVENT_END));
        Assert.Equal([UINursery.QTE_SUCCESS], Reported(UIQteSecond.EVENT_END));
        Assert.Equal(2, Reported(UINursery.EVENT_SELECT_TREAT).Length);
        Assert.Contains(events, e => e.GetProperty("type").GetString() == "close_game");

        // The stegosaurus of the link, named in the nursery, is the visitor's now.
        using var user = await ServerCalls.SignedAsync(server, Config.API_USER_GET, "{\"user_id\":\"" + TestGameServer.User + "\"}");
        var dino = user.RootElement.GetProperty("data").GetProperty("userinfo").GetProperty("user_dinosaur");
        Assert.Equal(("kind-1-1", "Stego"), (dino.GetProperty("dinosaur_id").GetString(), dino.GetProperty("name").GetString()));
    }

    /// <summary>The server's shipped settings with both mini-games always offered, in a file of the test's.</summary>
    internal static async Task<string> MiniGamesAlwaysAsync()
    {
        var folder = Path.Combine(Path.GetTempPath(), "dinocare-playthrough-settings-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var file = Path.Combine(folder, "serversettings.json");
        var shipped = await File.ReadAllTextAsync(Path.Combine(Repository.Root, "src", "DinoCare.Server", "serversettings.json"));
        await File.WriteAllTextAsync(file, shipped.Replace("\"probability\": 30", "\"probability\": 100", StringComparison.Ordinal));
        return file;
    }

    /// <summary>Copies the run's numbered pictures to "playthrough/LANG/" under the test results; returns how many there were.</summary>
    private static int Keep(ScriptedGame game, string language, IReadOnlyList<string> shots)
    {
        var folder = Path.Combine(ResultsFolder, "playthrough", language);
        Directory.CreateDirectory(folder);
        int kept = 0;
        foreach (var shot in shots)
        {
            var taken = Path.Combine(game.ScreenshotFolder, shot + ".png");
            if (File.Exists(taken))
            {
                File.Copy(taken, Path.Combine(folder, shot + ".png"), overwrite: true);
                kept++;
            }
        }

        return kept;
    }

    /// <summary>A script's lines, with numbered pictures ("NN-step").</summary>
    private sealed class Script
    {
        private readonly List<string> _lines = [];
        private readonly List<string> _shots = [];

        public IReadOnlyList<string> Shots => _shots;

        public Script Add(params string[] lines)
        {
            _lines.AddRange(lines);
            return this;
        }

        public Script Shot(string step)
        {
            var shot = (_shots.Count + 1).ToString("D2", System.Globalization.CultureInfo.InvariantCulture) + "-" + step;
            _shots.Add(shot);
            _lines.Add("screenshot " + shot);
            return this;
        }

        public string[] Lines() => [.. _lines];
    }
}

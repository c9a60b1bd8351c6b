using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using DinoCare.CommandLine;
using DinoCare.EndToEnd.Tests.Support;
using Xunit.Abstractions;

namespace DinoCare.EndToEnd.Tests;

/// <summary>
/// The game killed (SIGKILL) at seeded moments, again and again on one data folder: while it starts, while its content
/// downloads (trickling at 600 KB/s a file, six files at a time) and while the park's sound and language buttons write the settings.
/// After every kill the folder holds no damaged file (every file under a content file's name has the catalogue's
/// MD5, and only such a file has its time recorded), a settings file and a profile that read whole, and every
/// setting it held before, and every download has at least the bytes it had (a start goes on from them); at the end a
/// start goes through to the park with everything installed.
/// </summary>
[Collection(EndToEndCollection.Name)]
public sealed class KillLoopTests(BuiltContent content, ITestOutputHelper output)
{
    private const int Kills = 50;
    private const int Seed = 19;

    /// <summary>Sound and language taps in the park, each a settings write, for some seconds of play.</summary>
    private static readonly string[] Script =
    [
        "wait gate 90", "tap ui_door/button", "wait park 90",
        .. Enumerable.Repeat<string[]>(["tap ui_hud/button_sound", "tap ui_hud/button_en", "sleep 0.05", "tap ui_hud/button_cn", "sleep 0.05"], 30).SelectMany(s => s),
        "quit",
    ];

    private enum Moment
    {
        Start,
        Download,
        Play,
    }

    [Fact]
    public async Task Fifty_kills_in_a_row_during_downloads_settings_writes_and_play_leave_no_damaged_file_and_no_lost_setting()
    {
        using var folder = new TempFolder();

        // Fifty starts in under three minutes, each logging in while the last one's park taps away, are far more than a
        // player makes: the visitor's rate limit (10 a second, 30 at once) would refuse a login now and then, and the
        // start would stop at the refusal's dialog. The loop's server allows a thousand.
        var settings = Path.Combine(folder.Path, "serversettings.json");
        var shipped = await File.ReadAllTextAsync(Path.Combine(Repository.Root, "src", "DinoCare.Server", "serversettings.json"));
        var loose = shipped.Replace("\"per_second\": 10,", "\"per_second\": 1000,", StringComparison.Ordinal)
            .Replace("\"burst\": 30", "\"burst\": 1000", StringComparison.Ordinal);
        Assert.NotEqual(shipped, loose);
        await File.WriteAllTextAsync(settings, loose);
        await using var server = await TestGameServer.StartAsync(content, new FaultPlan { BytesPerSecond = 600_000 }, settings);
        var data = Path.Combine(folder.Path, "data");
        content.SeedBuiltIn(data);

        // The park's guide is done: the park's buttons are free from the first visit, and its key must survive every kill.
        await File.WriteAllTextAsync(Path.Combine(data, "settings.json"), "{\"strings\":{},\"ints\":{\"ftue_hud\":1}}\n");
        var script = Path.Combine(folder.Path, "script.txt");
        await File.WriteAllLinesAsync(script, Script);
        string[] args = ["--headless", "--verbose", "--data-dir", data, "--script", script, "--lang", "zh"];

        var random = new Random(Seed);
        var clock = Stopwatch.StartNew();
        var kills = new Dictionary<Moment, int> { [Moment.Start] = 0, [Moment.Download] = 0, [Moment.Play] = 0 };
        var problems = new List<string>();
        var keys = new HashSet<string>(StringComparer.Ordinal) { "ftue_hud" };
        string? visitor = null;
        var progress = new Dictionary<string, long>(StringComparer.Ordinal);
        long bytesLost = 0;
        int runs = 0, parks = 0, filesChecked = 0, lostSettings = 0, damagedFiles = 0;
        while (kills.Values.Sum() < Kills)
        {
            runs++;
            Assert.True(runs <= Kills * 2, $"only {kills.Values.Sum()} kills in {runs - 1} runs");
            // While content is missing most kills fall in its download; once it is all there, in the park's play.
            bool downloading = content.AllFiles.Any(i => !File.Exists(Path.Combine(data, i.Id)));
            var moment = random.Next(4) == 0 ? Moment.Start : downloading ? Moment.Download : Moment.Play;
            int delay = random.Next(moment == Moment.Download ? 1500 : 1000);
            using var game = LiveGame.Start([.. args, .. server.GameArguments()]);
            var park = game.Seen("reached state park");
            var wait = moment switch
            {
                Moment.Start => Task.CompletedTask,
                Moment.Download => Task.WhenAny(game.Seen("#hotepatch DownloadFileBreakPointResume"), park),
                _ => park,
            };
            try
            {
                await wait.WaitAsync(TimeSpan.FromSeconds(120));
            }
            catch (TimeoutException)
            {
                Assert.Fail($"run {runs} ({moment}): neither the download nor the park in 120 s; the game said:\n{game.Output}");
            }

            await Task.Delay(delay);
            if (await game.KillAsync())
            {
                // Counted by where the game was when it died.
                var seen = game.Output;
                parks += seen.Contains("reached state park", StringComparison.Ordinal) ? 1 : 0;
                kills[seen.Contains("reached state park", StringComparison.Ordinal) ? Moment.Play
                    : seen.Contains("#hotepatch DownloadFileBreakPointResume", StringComparison.Ordinal) && !seen.Contains("#hotepatch 结束下载", StringComparison.Ordinal) ? Moment.Download
                    : Moment.Start]++;
            }
            else
            {
                Assert.True(game.Output.Contains("reached state park", StringComparison.Ordinal), "the game ended before the park:\n" + game.Output);
            }

            // What the kill left. A download goes on from the bytes on disk: no item has fewer than before.
            foreach (var item in content.AllFiles)
            {
                var path = Path.Combine(data, item.Id);
                long have = File.Exists(path) ? new FileInfo(path).Length
                    : File.Exists(path + Installed.PartSuffix) ? new FileInfo(path + Installed.PartSuffix).Length : 0;
                long before = progress.GetValueOrDefault(item.Id);
                if (have < before)
                {
                    bytesLost += before - have;
                    problems.Add($"run {runs} ({moment} + {delay} ms): {item.Id} went back from {before} to {have} bytes on disk");
                }

                progress[item.Id] = have;
            }

            var (checkedNow, damaged) = CheckFiles(data);
            filesChecked += checkedNow;
            damagedFiles += damaged.Count;
            problems.AddRange(damaged.Select(d => $"run {runs} ({moment} + {delay} ms): {d}"));
            var (now, torn) = ReadSettings(data);
            if (torn != null)
            {
                problems.Add($"run {runs}: the settings file is torn: {torn}");
                lostSettings += keys.Count;
            }
            else
            {
                var lost = keys.Where(k => !now.ContainsKey(k)).ToList();
                lostSettings += lost.Count;
                problems.AddRange(lost.Select(k => $"run {runs} ({moment} + {delay} ms): the setting {k} is lost"));
                if (now.GetValueOrDefault("ftue_hud") != "1")
                {
                    problems.Add($"run {runs}: ftue_hud reads '{now.GetValueOrDefault("ftue_hud")}'");
                }

                keys.UnionWith(now.Keys);
            }

            var profile = ReadVisitor(data, out var profileProblem);
            if (profileProblem != null)
            {
                problems.Add($"run {runs} ({moment} + {delay} ms): {profileProblem}");
            }
            else if (profile != null)
            {
                visitor ??= profile;
                if (profile != visitor)
                {
                    problems.Add($"run {runs}: the profile's visitor changed from {visitor} to {profile}");
                }
            }
        }

        // A start after the last kill goes through to the park, with every file whole and recorded.
        using (var last = LiveGame.Start([.. args, .. server.GameArguments()]))
        {
            int code = await last.WaitAsync(TimeSpan.FromSeconds(180));
            Assert.True(code == ExitCodes.Success, last.Output);
            Assert.Contains("reached state park", last.Output, StringComparison.Ordinal);
        }

        Installed.AssertAllInstalled(data, content);
        filesChecked += CheckFiles(data).Checked;
        clock.Stop();
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{kills.Values.Sum()} kills ({kills[Moment.Start]} at start, {kills[Moment.Download]} in downloads, {kills[Moment.Play]} in play) in {runs} runs, {parks} of them in the park; " +
            $"{filesChecked} installed files checked by MD5, {damagedFiles} damaged, {lostSettings} settings lost, {bytesLost} downloaded bytes lost, {keys.Count} keys kept; {clock.Elapsed.TotalSeconds:0.0} s"));
        Assert.Equal([], problems);
        Assert.Equal((Kills, 0, 0, 0L), (kills.Values.Sum(), damagedFiles, lostSettings, bytesLost));
    }

    /// <summary>The installed files checked by MD5 against the catalogue, and what is wrong with them.</summary>
    private (int Checked, List<string> Damaged) CheckFiles(string data)
    {
        var damaged = new List<string>();
        int count = 0;
        var (settings, _) = ReadSettings(data);
        foreach (var item in content.AllFiles)
        {
            var path = Path.Combine(data, item.Id);
            bool whole = false;
            if (File.Exists(path))
            {
                count++;
                whole = Installed.Md5(path) == item.Md5;
                if (!whole)
                {
                    damaged.Add($"{item.Id} is installed damaged: {new FileInfo(path).Length} of {item.Size} bytes");
                }
            }

            if (settings.TryGetValue(item.Id, out var time) && time.Length > 0 && !whole)
            {
                damaged.Add($"{item.Id} has its time recorded but is not installed whole");
            }

            foreach (var other in Directory.EnumerateFiles(data, item.Id + "*").Select(Path.GetFileName))
            {
                if (other != item.Id && other != item.Id + Installed.PartSuffix)
                {
                    damaged.Add($"an unexpected file beside {item.Id}: {other}");
                }
            }
        }

        return (count, damaged);
    }

    /// <summary>The settings' strings and ints as text, or why the file does not read whole.</summary>
    private static (Dictionary<string, string> Values, string? Torn) ReadSettings(string data)
    {
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        var file = Path.Combine(data, "settings.json");
        if (!File.Exists(file))
        {
            return (values, "missing");
        }

        try
        {
            using var json = JsonDocument.Parse(File.ReadAllBytes(file));
            foreach (var p in json.RootElement.GetProperty("strings").EnumerateObject())
            {
                values[p.Name] = p.Value.GetString()!;
            }

            foreach (var p in json.RootElement.GetProperty("ints").EnumerateObject())
            {
                values[p.Name] = p.Value.GetInt32().ToString(CultureInfo.InvariantCulture);
            }

            return (values, null);
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException)
        {
            return (values, e.Message);
        }
    }

    /// <summary>The profile's visitor, null before the first start made one; <paramref name="problem"/> when it does not read whole.</summary>
    private static string? ReadVisitor(string data, out string? problem)
    {
        problem = null;
        var file = Path.Combine(data, "profile.json");
        if (File.Exists(file + ".damaged"))
        {
            problem = "a profile was found damaged and set aside";
        }

        if (!File.Exists(file))
        {
            return null;
        }

        try
        {
            using var json = JsonDocument.Parse(File.ReadAllBytes(file));
            return json.RootElement.GetProperty("visitor_id").GetString();
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException)
        {
            problem = "the profile is half written: " + e.Message;
            return null;
        }
    }
}

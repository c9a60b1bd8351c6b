using System.Net.Http.Headers;
using System.Security.Cryptography;
using DinoCare.CommandLine;
using DinoCare.EndToEnd.Tests.Support;

namespace DinoCare.EndToEnd.Tests;

/// <summary>
/// The launch-to-gate slice against a real game server in the test process: what a
/// first start downloads and records, what a second start fetches again, and a server that goes away in the
/// middle of a download.
/// </summary>
[Collection(EndToEndCollection.Name)]
public sealed class ContentDownloadTests(BuiltContent content)
{
    private static readonly string[] ToTheGate = ["wait gate 60", "quit"];

    [Fact]
    public async Task A_first_start_in_an_empty_data_folder_installs_every_item_whole_with_its_time_etag_and_md5_recorded()
    {
        await using var server = await TestGameServer.StartAsync(content);
        using var game = new ScriptedGame();
        using var watcher = new InstallWatcher(game.DataFolder, content);

        var run = await game.RunAsync(server.GameArguments(), ToTheGate);

        Assert.True(run.ExitCode == ExitCodes.Success, run.ToString());
        watcher.AssertNothingDamagedSeen();
        Assert.All(content.AllFiles, f => Assert.Equal((f.Id, 1), (f.Id, watcher.Installed.GetValueOrDefault(f.Id))));
        Assert.Equal(["settings.json"], Directory.EnumerateFiles(game.DataFolder, "settings.json*").Select(Path.GetFileName));
        Installed.AssertAllInstalled(game.DataFolder, content);
        Installed.AssertNothingDamaged(game.DataFolder, content);

        // Each item was downloaded once, and the server says its MD5 on the wire as a quoted ETag.
        var log = await game.ReadLogAsync();
        Assert.Equal(content.Items.Select(i => i.Id).Order(StringComparer.Ordinal), Installed.DownloadsStarted(log).Order(StringComparer.Ordinal));
        using var http = new HttpClient();
        foreach (var (item, url) in Installed.DownloadUrls(log).Select(p => (content.Items.Single(i => i.Id == p.Id), p.Url)))
        {
            Assert.StartsWith(server.Address + "/content/", url, StringComparison.Ordinal);
            using var answer = await http.GetAsync(new Uri(url));
            Assert.Equal(EntityTagHeaderValue.Parse("\"" + item.Md5 + "\""), answer.Headers.ETag);
            Assert.Equal(item.Md5, Convert.ToHexStringLower(MD5.HashData(await answer.Content.ReadAsByteArrayAsync())));
        }

        // The splash bundle came too, whole.
        Assert.Equal(content.Splash.Md5, Installed.Md5(Path.Combine(game.DataFolder, content.Splash.Id)));
    }

    [Fact]
    public async Task A_second_start_with_one_file_cut_short_downloads_only_that_file()
    {
        await using var server = await TestGameServer.StartAsync(content);
        using var game = new ScriptedGame();
        content.SeedBuiltIn(game.DataFolder);
        var first = await game.RunAsync(server.GameArguments(), ToTheGate);
        Assert.True(first.ExitCode == ExitCodes.Success, first.ToString());
        var cut = content.Largest;
        var path = Path.Combine(game.DataFolder, cut.Id);
        using (var file = File.Open(path, FileMode.Open))
        {
            file.SetLength(cut.Size / 2);
        }

        File.Delete(Path.Combine(game.DataFolder, "dinocare.log"));
        var second = await game.RunAsync(server.GameArguments(), ToTheGate);

        Assert.True(second.ExitCode == ExitCodes.Success, second.ToString());
        var log = await game.ReadLogAsync();
        Assert.Equal([cut.Id], Installed.DownloadsStarted(log));
        Assert.Contains("#hotepatch 开始下载: 1\n", log.ReplaceLineEndings("\n"), StringComparison.Ordinal);
        Installed.AssertAllInstalled(game.DataFolder, content);
    }

    [Fact]
    public async Task A_server_stopped_in_the_middle_of_a_download_and_started_again_on_its_port_has_the_download_resumed_and_the_gate_reached()
    {
        // The content trickles (2 MB/s a connection), so that 1 MB in, every item is still on its way.
        await using var server = await TestGameServer.StartAsync(content, new FaultPlan { BytesPerSecond = 2_000_000 });
        var proxy = server.Proxy!;
        var middle = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        proxy.OnContentBytes = total =>
        {
            if (total >= 1_000_000 + content.Splash.Size)
            {
                middle.TrySetResult();
            }
        };
        using var game = new ScriptedGame();
        content.SeedBuiltIn(game.DataFolder);

        using var watcher = new InstallWatcher(game.DataFolder, content);
        var running = game.RunAsync(server.GameArguments(), ToTheGate);
        await middle.Task.WaitAsync(TimeSpan.FromSeconds(60));

        // The server goes away: its port closed, the connections in flight dropped; back on the same port once the
        // game has seen a download fail and waits to try it again.
        await proxy.StopAsync();
        await server.StopServerAsync();
        int before = proxy.ContentRequests.Count;
        Assert.True(await game.LogShowsAsync("#hotepatch retry 1 of ", TimeSpan.FromSeconds(60)), "no download failed while the server was away");
        await server.StartServerAsync();
        proxy.Start();
        var run = await running;

        Assert.True(run.ExitCode == ExitCodes.Success, run.ToString());
        watcher.AssertNothingDamagedSeen();
        var log = await game.ReadLogAsync();
        Assert.Contains("#hotepatch retry 1 of ", log, StringComparison.Ordinal);
        Assert.DoesNotContain("#hotepatch error: ", log, StringComparison.Ordinal);

        // At least one item went on from the bytes it had: a ranged request past byte 0, answered after the restart.
        var after = proxy.ContentRequests.Skip(before).ToList();
        Assert.Contains(after, r => r.Status == 206 && r.Range != null && !r.Range.StartsWith("bytes=0-", StringComparison.Ordinal));
        Assert.Contains(proxy.ContentRequests.Take(before), r => r.Sent < r.BodyBytes);
        Installed.AssertAllInstalled(game.DataFolder, content);
        Installed.AssertNothingDamaged(game.DataFolder, content);
    }
}

using DinoCare.CommandLine;
using DinoCare.EndToEnd.Tests.Support;
using DinoCare.Game;

namespace DinoCare.EndToEnd.Tests;

/// <summary>
/// The data folder on a small disk of its own that the content does not fit on: the download stops with the
/// cannot-reach dialog saying how much more space it needs, and once the disk has room, Retry goes on from the
/// bytes on disk to the gate with every file whole.
/// </summary>
[Collection(EndToEndCollection.Name)]
public sealed class DiskFullTests(BuiltContent content)
{
    /// <summary>The built-in store's generated part, the splash bundle and a third or so of the content.</summary>
    private const long SmallDisk = 8L << 20;

    [SmallDiskFact]
    public async Task A_disk_that_fills_during_the_download_says_the_space_needed_and_retry_goes_on_once_there_is_room()
    {
        await using var server = await TestGameServer.StartAsync(content);
        using var folder = new TempFolder();
        var data = Path.Combine(folder.Path, "data");
        using var disk = Mounts.SmallDisk(data, SmallDisk);
        content.SeedBuiltIn(data);
        var script = Path.Combine(folder.Path, "script.txt");
        await File.WriteAllLinesAsync(script, ["wait unreachable 120", "sleep 3", "tap ui_unreachable/button_retry", "wait gate 120", "quit"]);

        using var game = LiveGame.Start(["--headless", "--verbose", "--data-dir", data, "--script", script, "--lang", "en", .. server.GameArguments()]);
        var full = game.Seen("reached state unreachable");
        Assert.True(await Task.WhenAny(full, Task.Delay(TimeSpan.FromSeconds(120))) == full, "no dialog came:\n" + game.Output);

        // What the pass still had to write when the disk was full: every item not installed, less its partial file.
        long needed = content.Items
            .Where(i => !File.Exists(Path.Combine(data, i.Id)))
            .Sum(i => i.Size - (File.Exists(Path.Combine(data, i.Id + Installed.PartSuffix)) ? new FileInfo(Path.Combine(data, i.Id + Installed.PartSuffix)).Length : 0));
        long free = new DriveInfo(data).AvailableFreeSpace;
        Mounts.Resize(data, SmallDisk * 4);
        int code = await game.WaitAsync(TimeSpan.FromSeconds(180));

        Assert.True(code == ExitCodes.Success, game.Output);
        Assert.True(needed > free, $"{needed} bytes needed, {free} free");
        Assert.Contains($"unreachable: Not enough disk space: {HotPatchManager.GetSizeText(needed)} more is needed. Free some space and try again.", game.Output, StringComparison.Ordinal);
        Assert.Contains("#hotepatch error: not enough disk space: No space left on device", game.Output, StringComparison.Ordinal);
        Assert.Contains("reached state gate", game.Output, StringComparison.Ordinal);
        Installed.AssertAllInstalled(data, content);
        Installed.AssertNothingDamaged(data, content);
    }
}

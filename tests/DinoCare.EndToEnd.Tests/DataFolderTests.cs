/*
 * Starts the game as a separate process on folders prepared to be refused, and compares its exit
 * code, its error output and what is left on disk. Each test works in its own TempFolder, so a
 * listing of that folder shows whatever the game added. The read-only state is held only while the
 * game runs and is undone before the files are checked. For a folder in use, one test races two
 * real games and another holds the lock file itself.
 */
using DinoCare.CommandLine;
using DinoCare.Deployment;
using DinoCare.EndToEnd.Tests.Support;
using DinoCare.Window.Tests.Support;

namespace DinoCare.EndToEnd.Tests;

/// <summary>
/// A data folder the game cannot use: one it cannot write (read-only, a file in its place, a path below a file) and
/// one another game is playing on. The player is told in one line in their language and the game ends at once,
/// with nothing written and no exception.
/// </summary>
public sealed class DataFolderTests
{
    /// <summary>
    /// Placeholder {0} is the folder and {1} the system's reason. The texts are compared to the
    /// letter, so a change of wording in the game has to be made here too.
    /// </summary>
    private const string Zh = "无法写入游戏的数据文件夹 {0}（{1}）。请确认这个文件夹可以写入，而且不是一个文件；也可以用 --data-dir 选择另一个文件夹。";
    private const string En = "The game cannot write to its data folder {0} ({1}). Check that the folder can be written and is not a file, or choose another folder with --data-dir.";

    /// <summary>
    /// Each kind makes a different system call fail, so each has its own reason text.
    /// </summary>
    [Theory]
    [InlineData("read-only", "zh")]
    [InlineData("read-only", "en")]
    [InlineData("a file", "zh")]
    [InlineData("a file", "en")]
    [InlineData("below a file", "en")]
    public async Task A_data_folder_that_cannot_be_written_is_told_in_the_players_language_and_the_game_ends(string kind, string language)
    {
        using var temp = new TempFolder();
        // The only entry the test makes in the temporary folder, which lets the check at the end
        // demand that "data" is still alone there.
        var blocker = Path.Combine(temp.Path, "data");
        string folder;
        string reason;
        IDisposable? undo = null;
        switch (kind)
        {
            case "read-only":
                folder = Directory.CreateDirectory(blocker).FullName;
                undo = Mounts.ReadOnly(folder);
                var probe = Path.Combine(folder, "dinocare.lock");
                // The reason names the lock file because that is the write that fails first. Its
                // wording depends on how the folder was made read-only: a real mount yields the
                // file system's error, otherwise access is denied.
                reason = Mounts.CanMount ? $"Read-only file system : '{probe}'" : $"Access to the path '{probe}' is denied.";
                break;
            case "a file":
                await File.WriteAllTextAsync(blocker, "not a folder");
                folder = blocker;
                reason = $"The file '{folder}' already exists.";
                break;
            // Covers "below a file": the parent of the chosen folder is a plain file, so the
            // folder can't be created.
            default:
                await File.WriteAllTextAsync(blocker, "not a folder");
                folder = Path.Combine(blocker, "below");
                reason = $"Could not find a part of the path '{folder}'.";
                break;
        }

        GameRun run;
        // Stays null for the two file cases, which a using statement accepts. For the read-only
        // case, the folder is writable again before the temporary folder is removed.
        using (undo)
        {
            run = await GameProcess.RunAsync(["--headless", "--data-dir", folder, "--lang", language, "--until", "park", "--timeout", "60"]);
        }

        Assert.Equal(ExitCodes.Failure, run.ExitCode);
        // Equality over the whole error output, not a search in it, is what rules out a stack
        // trace or a second line.
        Assert.Equal("DinoCare: " + string.Format(System.Globalization.CultureInfo.InvariantCulture, language == "zh" ? Zh : En, folder, reason) + Environment.NewLine, run.Errors);
        Assert.Equal("", run.Output);
        Assert.Equal(["data"], Directory.EnumerateFileSystemEntries(temp.Path).Select(Path.GetFileName));
        // Only the read-only case has a directory here; in the others the blocker is a file and
        // there is nothing to list.
        if (Directory.Exists(blocker))
        {
            Assert.Empty(Directory.EnumerateFileSystemEntries(blocker));
        }
    }

    /// <summary>
    /// No --lang is passed, so the language can come only from the profile, where 0 gives the
    /// Chinese message and 1 the English one. The game must therefore read the profile although it
    /// can't write beside it.
    /// </summary>
    [Theory]
    [InlineData(0, "无法写入游戏的数据文件夹")]
    [InlineData(1, "The game cannot write to its data folder")]
    public async Task Without_a_launch_language_a_read_only_folder_is_told_in_the_language_of_the_profile_it_holds(int language, string start)
    {
        using var temp = new TempFolder();
        var profile = $"{{\"visitor_id\":\"visitor-ro\",\"language\":{language},\"server_mode\":0,\"qr_code\":\"\"}}";
        await File.WriteAllTextAsync(Path.Combine(temp.Path, "profile.json"), profile);

        GameRun run;
        using (Mounts.ReadOnly(temp.Path))
        {
            run = await GameProcess.RunAsync(["--headless", "--data-dir", temp.Path, "--until", "park", "--timeout", "60"]);
        }

        Assert.Equal(ExitCodes.Failure, run.ExitCode);
        // Stops at the folder's path, leaving out the reason, which varies with the way the folder
        // was made read-only.
        Assert.StartsWith("DinoCare: " + start + " " + temp.Path, run.Errors, StringComparison.Ordinal);
        Assert.Equal(profile, await File.ReadAllTextAsync(Path.Combine(temp.Path, "profile.json")));
    }

    /// <summary>
    /// The folder does not exist when the two start, so they compete for creating it as well as for
    /// the lock. Either may win, which is why the exit codes are sorted and the loser is looked up
    /// by its code.
    /// </summary>
    [Fact]
    public async Task Two_games_started_at_once_on_a_fresh_folder_leave_one_playing_on_content_built_once_and_the_other_told()
    {
        using var temp = new TempFolder();
        var folder = Path.Combine(temp.Path, "data");
        string[] args = ["--headless", "--data-dir", folder, "--lang", "en", "--until", "park", "--timeout", "120"];

        var runs = await Task.WhenAll(GameProcess.RunAsync(args), GameProcess.RunAsync(args));

        Assert.Equal([ExitCodes.Success, ExitCodes.Failure], runs.Select(r => r.ExitCode).Order());
        var told = runs.Single(r => r.ExitCode == ExitCodes.Failure);
        Assert.Equal($"DinoCare: The game is already running with the data folder {folder}. Close the other game first, or choose another folder with --data-dir.{Environment.NewLine}", told.Errors);
        Assert.True(GeneratedContent.IsCurrent(GeneratedContent.BuiltInFolder(folder)));
        Assert.True(GeneratedContent.IsCurrent(GeneratedContent.ServerContentFolder(folder)));
        // The pattern would also catch a leftover of an unfinished or second build whose name
        // starts with "content".
        Assert.Equal(["content", "content.lock", "content.stamp"], Directory.EnumerateFileSystemEntries(Path.Combine(folder, "server"), "content*").Select(Path.GetFileName).Order(StringComparer.Ordinal));
        var log = await File.ReadAllTextAsync(Path.Combine(folder, "dinocare.log"));
        Assert.Contains("reached state park", log, StringComparison.Ordinal);
        // The refused game has to give up before it touches the log, which belongs to the one
        // playing.
        Assert.False(File.Exists(Path.Combine(folder, "dinocare.prev.log")), "the second start rotated the first one's log");
    }

    [Theory]
    [InlineData("zh", "游戏已经在使用数据文件夹 {0} 运行了。请先关闭另一个游戏，或用 --data-dir 选择另一个文件夹。")]
    [InlineData("en", "The game is already running with the data folder {0}. Close the other game first, or choose another folder with --data-dir.")]
    public async Task A_data_folder_another_game_is_playing_on_is_told_and_left_untouched(string language, string message)
    {
        using var temp = new TempFolder();
        // The test stands in for the other game by holding the lock until the method ends. Being
        // declared after the temporary folder, it is released before that folder is removed.
        using var other = FolderLock.TryTake(Path.Combine(temp.Path, "dinocare.lock"));
        Assert.NotNull(other);

        var run = await GameProcess.RunAsync(["--headless", "--data-dir", temp.Path, "--lang", language, "--until", "park", "--timeout", "60"]);

        Assert.Equal(ExitCodes.Failure, run.ExitCode);
        Assert.Equal("DinoCare: " + string.Format(System.Globalization.CultureInfo.InvariantCulture, message, temp.Path) + Environment.NewLine, run.Errors);
        // With the lock file alone in the folder, the refused game has left no log, profile or
        // content behind.
        Assert.Equal(["dinocare.lock"], Directory.EnumerateFileSystemEntries(temp.Path).Select(Path.GetFileName));
    }
}

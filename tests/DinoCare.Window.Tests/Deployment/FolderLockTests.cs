/*
 * Checks that several starts of the game can share one data folder. The first test takes, refuses
 * and releases a FolderLock directly. The other two let threads meet at a Barrier and then call
 * the content builder or the profile loader together, so that the calls compete, and afterwards
 * inspect both the results and what is left on disk.
 */
using DinoCare.Deployment;
using DinoCare.Host;
using DinoCare.Window.Tests.Support;

namespace DinoCare.Window.Tests.Deployment;

/// <summary>Starts of the game on one data folder taking turns: the lock file, the generated content and the profile.</summary>
public sealed class FolderLockTests
{
    [Fact]
    public void A_held_lock_is_refused_to_a_second_taker_until_it_is_let_go_and_a_wait_gives_up_with_the_path()
    {
        using var temp = new TempFolder();
        var path = Path.Combine(temp.Path, "x.lock");

        var first = FolderLock.TryTake(path);
        Assert.NotNull(first);
        Assert.Null(FolderLock.TryTake(path));
        // Unlike TryTake, which returns null at once, Take waits for the given time and then
        // throws. The 200 ms appear in the message as 0.2 s.
        var error = Assert.Throws<IOException>(() => FolderLock.Take(path, "test", TimeSpan.FromMilliseconds(200)));
        Assert.Equal($"another start of the game has held {path} for 0.2 s", error.Message);

        // Released by hand and not by a using declaration, because the lock must be free before
        // the next attempt.
        first.Dispose();
        using var second = FolderLock.TryTake(path);
        Assert.NotNull(second);
    }

    [Fact]
    public async Task Two_builds_at_once_on_a_fresh_folder_make_it_once_and_leave_no_folder_of_the_other()
    {
        using var temp = new TempFolder();
        using var start = new Barrier(2);
        bool Build()
        {
            start.SignalAndWait();
            return GeneratedContent.EnsureBuiltIn(temp.Path);
        }

        var built = await Task.WhenAll(Task.Run(Build), Task.Run(Build));

        // False sorts before true, so this means that exactly one of the two calls did the
        // building, whichever it was.
        Assert.Equal([false, true], built.Order());
        var folder = GeneratedContent.BuiltInFolder(temp.Path);
        Assert.True(GeneratedContent.IsCurrent(folder));
        // The finished folder must be the only one beside itself: a working folder left by either
        // call would appear in this list.
        Assert.Equal(["Resources"], Directory.GetDirectories(Path.GetDirectoryName(folder)!).Select(Path.GetFileName));
        Assert.True(File.Exists(Path.Combine(folder, "Data", "language.json")));
    }

    [Fact]
    public async Task Two_starts_at_once_on_a_fresh_folder_make_one_visitor_and_leave_no_unfinished_profile()
    {
        using var temp = new TempFolder();
        // The barrier's count must equal the number of tasks started below. With fewer tasks, each
        // of them would wait forever.
        using var start = new Barrier(8);
        string Load()
        {
            start.SignalAndWait();
            return LocalProfile.LoadOrCreate(temp.Path).VisitorId;
        }

        var visitors = await Task.WhenAll(Enumerable.Range(0, 8).Select(_ => Task.Run(Load)));

        Assert.Single(visitors.Distinct());
        // A later load must return the same visitor, which shows that the id handed out is the one
        // that was stored.
        Assert.Equal(visitors[0], LocalProfile.LoadOrCreate(temp.Path).VisitorId);
        // The lock file stays after use and is expected here. Any other file would be the remains
        // of an unfinished write.
        Assert.Equal(["profile.json", "profile.json.lock"], Directory.GetFiles(temp.Path).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }
}

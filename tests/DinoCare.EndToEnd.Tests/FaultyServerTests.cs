/*
 * Runs the real game once per test against a server whose content answers are broken on purpose,
 * then judges the run from three sides: the game's log, the requests the proxy recorded and the
 * files left in the data folder. Each test picks a FaultPlan and one of two scripts and hands them
 * to RunAsync, which starts the server, seeds the folder, watches it during the run and returns
 * the evidence. The tests then check that the intended fault really occurred as well as how the
 * game ended, since a run without the fault would prove nothing.
 */
using DinoCare.CommandLine;
using DinoCare.EndToEnd.Tests.Support;

namespace DinoCare.EndToEnd.Tests;

/// <summary>
/// The first start against a faulty server: a proxy in front of the real one breaks the content answers.
/// Whatever arrives, no damaged file is ever installed; faults the game can get past (cut connections,
/// a server that ignores Range, a byte flipped once) end at the gate after retries and further passes; faults that
/// never go away (every answer cut, a byte flipped in every answer, an ETag that is not the file's MD5) end at the
/// cannot-reach dialog, after the bounded retries and three verification passes.
/// </summary>
[Collection(EndToEndCollection.Name)]
public sealed class FaultyServerTests(BuiltContent content) : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so every test has its own data
    /// folder. The field outlives RunAsync because the tests still read that folder after the
    /// helper has returned.
    /// </summary>
    private readonly ScriptedGame _game = new();

    private static readonly string[] ToTheGate = ["wait gate 60", "quit"];

    /// <summary>
    /// Reaching the dialog is the expected end here, so such a run also exits with Success: the
    /// code tells that the script went through, not that the content was installed.
    /// </summary>
    private static readonly string[] ToTheCannotReachDialog = ["wait unreachable 60", "expect-dialog ui_unreachable", "quit"];

    [Fact]
    public async Task A_server_that_ignores_range_and_always_sends_the_whole_file_gets_every_item_installed()
    {
        var (run, log, server) = await RunAsync(new FaultPlan { IgnoreRange = true }, ToTheGate);

        Assert.True(run.ExitCode == ExitCodes.Success, run.ToString());
        // Both checks are needed: the next one shows that the game did ask for ranges, this one
        // that no answer was a 206. Together they prove that the range was ignored.
        Assert.All(server.ContentRequests, r => Assert.Equal(200, r.Status));
        Assert.Contains(server.ContentRequests, r => r.Range != null);
        Installed.AssertAllInstalled(_game.DataFolder, content);
    }

    [Fact]
    public async Task A_server_that_ignores_range_after_a_cut_connection_has_the_item_start_over_and_installed_whole()
    {
        // The largest file is named outright, so at least one cut does not depend on which files
        // the seeded choice of about a fifth picks. One cut per file leaves the next answer free
        // to arrive whole.
        var (run, log, server) = await RunAsync(new FaultPlan { IgnoreRange = true, CutsPerFile = 1, CutFile = p => p == "/content/" + content.Largest.ServerPath || FaultPlan.SomeFiles(7, 0.2)(p), Seed = 7 }, ToTheGate);

        Assert.True(run.ExitCode == ExitCodes.Success, run.ToString());

        // The resumed requests asked for the rest and got the whole file, which replaced the partial one.
        Assert.Contains(server.ContentRequests, r => r.Range != null && !r.Range.StartsWith("bytes=0-", StringComparison.Ordinal) && r.Status == 200);
        // Without starting over, the whole file would be added to the bytes already on disk: with
        // 100 bytes kept of a 300-byte file, the result would be 400 bytes long.
        Assert.Contains("#hotepatch the server sent the whole file, starting over", log, StringComparison.Ordinal);
        Installed.AssertAllInstalled(_game.DataFolder, content);
    }

    [Fact]
    public async Task Connections_cut_at_random_offsets_are_resumed_after_the_retries_and_end_at_the_gate()
    {
        // Two cuts per chosen file make the first resumed request fail as well, so resuming has to
        // work more than once for the same file. The splash bundle is always among the files cut.
        var (run, log, server) = await RunAsync(new FaultPlan { CutsPerFile = 2, CutFile = p => p == "/content/" + content.Splash.ServerPath || FaultPlan.SomeFiles(42, 0.5)(p), Seed = 42 }, ToTheGate);

        Assert.True(run.ExitCode == ExitCodes.Success, run.ToString());
        var cuts = server.ContentRequests.Where(r => r.Fault.StartsWith("cut", StringComparison.Ordinal)).ToList();
        // Counts different paths, not cuts: two files cut twice each give four cuts but only two
        // paths, and fail.
        Assert.True(cuts.Select(c => c.Path).Distinct().Count() >= 4, $"only {cuts.Count} cuts: {string.Join(", ", cuts.Select(c => c.Path))}");
        // This check and the next one want both ways of losing a connection, reset and closed, in
        // the same run. A change of seed or of the share of files can leave one of them out.
        Assert.Contains(cuts, c => c.Fault.Contains("reset", StringComparison.Ordinal));
        Assert.Contains(cuts, c => c.Fault.Contains("closed", StringComparison.Ordinal));
        Assert.Contains("#hotepatch retry 1 of ", log, StringComparison.Ordinal);
        Assert.Contains("DownloadFile Loading: try 2 in 1 s", log, StringComparison.Ordinal);

        // Resumed from the bytes on disk: ranged requests that start past byte 0, answered 206.
        Assert.Contains(server.ContentRequests, r => r.Status == 206 && r.Range != null && !r.Range.StartsWith("bytes=0-", StringComparison.Ordinal));
        Installed.AssertAllInstalled(_game.DataFolder, content);
    }

    [Fact]
    public async Task Connections_that_are_always_cut_end_at_the_cannot_reach_dialog_with_nothing_damaged_installed()
    {
        // The splash bundle is spared so that the start gets beyond it and the endless cuts hit
        // the other content.
        var (run, log, server) = await RunAsync(new FaultPlan { CutAlways = true, CutFile = p => p != "/content/" + content.Splash.ServerPath, Seed = 3 }, ToTheCannotReachDialog);

        Assert.True(run.ExitCode == ExitCodes.Success, run.ToString());
        Assert.Contains("#hotepatch error: ", log, StringComparison.Ordinal);
        Assert.DoesNotContain("reached state gate", log, StringComparison.Ordinal);
        // Proves that the plan held: apart from the splash bundle, no answer was sent to its last
        // byte. Answers with an empty body are left out, because 0 sent of 0 would count as
        // complete.
        Assert.DoesNotContain(server.ContentRequests, r => r.Path != "/content/" + content.Splash.ServerPath && r.Sent == r.BodyBytes && r.BodyBytes > 0);
        Assert.Contains("#hotepatch retry 3 of ", log, StringComparison.Ordinal);
        Installed.AssertNothingDamaged(_game.DataFolder, content);
    }

    [Fact]
    public async Task A_byte_flipped_once_fails_verification_and_the_next_pass_installs_the_file_whole()
    {
        var flipped = content.Items[2];
        var (run, log, server) = await RunAsync(new FaultPlan { FlipFile = p => p == "/content/" + flipped.ServerPath, FlipsPerFile = 1, Seed = 5 }, ToTheGate);

        Assert.True(run.ExitCode == ExitCodes.Success, run.ToString());
        // Exactly one damaged answer: the first download gets it and is refused, the second gets
        // the true bytes. That is why two started downloads are expected below.
        Assert.Single(server.ContentRequests, r => r.Fault.Contains("flipped", StringComparison.Ordinal));
        Assert.Contains($"of {flipped.Id} differs from its etag '{flipped.Md5}'; not installed", log, StringComparison.Ordinal);
        Assert.Equal(2, Installed.DownloadsStarted(log).Count(id => id == flipped.Id));
        Installed.AssertAllInstalled(_game.DataFolder, content);
    }

    [Fact]
    public async Task A_byte_flipped_in_every_answer_ends_at_the_cannot_reach_dialog_after_three_passes_with_nothing_damaged_installed()
    {
        var flipped = content.Items[0];
        // No FlipsPerFile is set, so the flipping does not stop after the first answer and each
        // new pass fails like the one before.
        var (run, log, _) = await RunAsync(new FaultPlan { FlipFile = p => p == "/content/" + flipped.ServerPath, Seed = 11 }, ToTheCannotReachDialog);

        Assert.True(run.ExitCode == ExitCodes.Success, run.ToString());
        Assert.Contains("#hotepatch verification failed after 3 passes: " + flipped.Id, log, StringComparison.Ordinal);
        // One download for each of the three passes. More would mean that the passes are not
        // bounded, fewer that the game gave up early.
        Assert.Equal(3, Installed.DownloadsStarted(log).Count(id => id == flipped.Id));
        Assert.False(File.Exists(Path.Combine(_game.DataFolder, flipped.Id)));
        Installed.AssertNothingDamaged(_game.DataFolder, content);
    }

    [Fact]
    public async Task A_file_whose_etag_no_longer_matches_its_bytes_ends_at_the_cannot_reach_dialog_after_three_passes_and_is_not_installed()
    {
        var changed = content.Items[1];
        // No cut or flip is asked for here, so the ETag alone has to keep the file out.
        var (run, log, _) = await RunAsync(new FaultPlan { StaleETag = p => p == "/content/" + changed.ServerPath }, ToTheCannotReachDialog);

        Assert.True(run.ExitCode == ExitCodes.Success, run.ToString());
        Assert.Contains("#hotepatch verification failed after 3 passes: " + changed.Id, log, StringComparison.Ordinal);
        Assert.Equal(3, Installed.DownloadsStarted(log).Count(id => id == changed.Id));
        Assert.False(File.Exists(Path.Combine(_game.DataFolder, changed.Id)));
        Assert.DoesNotContain("reached state gate", log, StringComparison.Ordinal);
        Installed.AssertNothingDamaged(_game.DataFolder, content);

        // Every other item is in, whole.
        var settings = Installed.Settings(_game.DataFolder);
        Assert.All(content.Items.Where(i => i != changed), i => Assert.Equal(i.Md5, Installed.Md5(Path.Combine(_game.DataFolder, i.Id))));
        // A recorded key would mark the file as installed although it is not there, so the
        // settings must not hold one either.
        Assert.False(settings.ContainsKey(changed.Id));
    }

    [Fact]
    public async Task A_byte_flipped_once_in_the_splash_bundle_is_never_installed_and_a_new_try_brings_it_whole()
    {
        var splash = content.Splash;
        var (run, log, server) = await RunAsync(new FaultPlan { FlipFile = p => p == "/content/" + splash.ServerPath, FlipsPerFile = 1, Seed = 9 }, ToTheGate);

        Assert.True(run.ExitCode == ExitCodes.Success, run.ToString());
        Assert.Single(server.ContentRequests, r => r.Fault.Contains("flipped", StringComparison.Ordinal));
        // Counts requests, not log lines: the flipped answer and the whole one. A third request
        // would mean that a good bundle was fetched again.
        Assert.Equal(2, server.ContentRequests.Count(r => r.Path == "/content/" + splash.ServerPath));
        Assert.Equal(splash.Md5, Installed.Md5(Path.Combine(_game.DataFolder, splash.Id)));
        Installed.AssertAllInstalled(_game.DataFolder, content);
    }

    [Fact]
    public async Task A_splash_bundle_that_never_arrives_whole_ends_at_the_cannot_reach_dialog_and_is_not_installed()
    {
        var splash = content.Splash;
        var (run, log, _) = await RunAsync(new FaultPlan { FlipFile = p => p == "/content/" + splash.ServerPath, Seed = 13 }, ToTheCannotReachDialog);

        Assert.True(run.ExitCode == ExitCodes.Success, run.ToString());
        Assert.False(File.Exists(Path.Combine(_game.DataFolder, splash.Id)));
        // The splash state needs this bundle, so the start has to stop before it, earlier than in
        // the tests where another item fails.
        Assert.DoesNotContain("reached state splash", log, StringComparison.Ordinal);
        Installed.AssertNothingDamaged(_game.DataFolder, content);
    }

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// A first start (its built-in store seeded) against the server behind a proxy following <paramref name="plan"/>;
    /// the data folder is watched all along for a damaged file put in place even for a moment.
    /// </summary>
    private async Task<(Window.Tests.Support.GameRun Run, string Log, FaultProxy Proxy)> RunAsync(FaultPlan plan, string[] script)
    {
        // Disposed when the method returns, so the callers read ContentRequests from a proxy that
        // has already stopped. Its list of requests must stay readable after that.
        await using var server = await TestGameServer.StartAsync(content, plan);
        content.SeedBuiltIn(_game.DataFolder);
        // Set up after the seeding and before the game starts, so it covers the whole run. The
        // checks on the finished folder would miss a damaged file that a later pass replaced.
        using var watcher = new InstallWatcher(_game.DataFolder, content);
        var run = await _game.RunAsync(server.GameArguments(), script);
        // Checked here, so that it holds for every test of the class without each one asking for
        // it.
        watcher.AssertNothingDamagedSeen();
        return (run, await _game.ReadLogAsync(), server.Proxy!);
    }
}

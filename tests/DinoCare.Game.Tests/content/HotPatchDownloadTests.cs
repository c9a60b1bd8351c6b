/*
 * Drives the hot patch downloader against local HTTP servers and checks the files, stored records,
 * logs and callbacks it leaves behind. A test puts seeded bytes on a server, describes them as an
 * item, starts the download and lets the fixture run until a condition holds. Some tests use the
 * shared content server, others a server that holds its answers or a fixed-answer one, so that
 * interruptions fall at a known point. A partial file carries the item's name plus a suffix and
 * takes the plain name only when installed, so the assertions tell received bytes from installed
 * ones by path. Tests of several items chain them through one helper, which starts each from the
 * completion of the one before.
 */
using System.Security.Cryptography;

namespace DinoCare.Game.Tests.Content;

/// <summary>
/// xUnit creates a new instance for each test case and awaits InitializeAsync before it and
/// DisposeAsync after it, so files, storage, logs and server are not shared between cases. That is
/// why item names such as "whole" can be used by more than one test.
/// </summary>
public sealed class HotPatchDownloadTests : IAsyncLifetime
{
    /// <summary>
    /// The version stamp given to the items. A successful install stores it as text under the item
    /// id, which the tests read back as "1700000000".
    /// </summary>
    private const long Time = 1_700_000_000;
    private const int Small = 300_000;

    // Large enough that a transfer is still going on after the first frames.
    private const int Large = 40 * 1024 * 1024;

    /// <summary>
    /// Three delays mean three retries after the first attempt, so an item that keeps failing makes
    /// 1 + 3 = 4 requests. Assertions on request counts depend on this length.
    /// </summary>
    private static readonly float[] QuickRetries = [0.05f, 0.05f, 0.05f];

    private readonly ContentFixture _fx = new();
    /// <summary>
    /// Filled by InitializeAsync before a test body runs, hence the null-forgiving start value.
    /// </summary>
    private ContentServer _server = null!;

    public async Task InitializeAsync() => _server = await ContentServer.StartAsync();

    public async Task DisposeAsync()
    {
        await _server.DisposeAsync();
        _fx.Dispose();
    }

    [Fact]
    public async Task A_fresh_item_is_fetched_with_a_range_from_0_and_recorded_once_complete()
    {
        var bytes = Bytes(Small, seed: 1);
        var item = new HotPatchItem("item1", _server.Put("item1", bytes), Small, Time);
        var progress = new List<float>();
        var d = Downloader(item);
        d.mOnProgress = progress.Add;
        int calls = 0;

        d.StartDownload(item, () => calls++);
        Assert.True(await _fx.Until(() => !d.IsRunning));
        // A few more frames after the end, so a completion raised a second time would show in the
        // count below.
        _fx.Host.Step(3);

        Assert.Equal(1, calls);
        Assert.Equal(bytes, File.ReadAllBytes(_fx.File("item1")));
        Assert.False(File.Exists(_fx.File("item1.part")));
        // Even a download from the very start carries a range, so the answer is a 206 and not a
        // 200.
        Assert.Equal([206], _server.Statuses("item1"));
        Assert.Equal("1700000000", _fx.Storage.LoadString("item1"));
        Assert.Equal(Md5(bytes), _fx.Storage.LoadString("item1_md5"));
        // The server's ETag is the MD5 of the file, so the stored ETag and the stored hash must be
        // the same text.
        Assert.Equal(Md5(bytes), _fx.Storage.LoadString("item1_etag"));
        Assert.Equal(1f, progress[^1]);
        // Equal to its own sorted copy means that progress never went backwards; repeated values
        // are allowed.
        Assert.Equal(progress.Order(), progress);
        Assert.Contains("#hotepatch nowFileLength: 0", _fx.Logs.Info);
        Assert.Contains(_fx.Logs.Info, l => l.StartsWith("#hotepatch DownloadFileBreakPointResume...{\"id\":\"item1\"", StringComparison.Ordinal));
        Assert.Empty(_fx.Logs.Errors);

        // An empty result means the item needs no patching any more: the recorded version and the
        // file on disk are accepted.
        Assert.Empty(_fx.HotPatch.AddHotPatch([item]));
        Assert.True(d.VerifyMD5());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1200)]
    public async Task The_range_asked_for_runs_from_the_bytes_on_disk_to_the_declared_size_itself(int onDisk)
    {
        // The 503 keeps the download from getting anywhere; only the headers of the first request
        // matter here, and StopDownload at the end breaks off any retries.
        using var recorder = new LoopbackHttpServer(x => x.RespondAsync(503, ""));
        var item = new HotPatchItem("ranged", recorder.BaseAddress + "/ranged", 5000, Time);
        if (onDisk > 0)
        {
            File.WriteAllBytes(_fx.File("ranged.part"), new byte[onDisk]);
        }

        var d = Downloader(item);
        d.StartDownload(item, () => { });
        Assert.True(await _fx.Until(() => recorder.Requests.Count > 0));

        // The end of an HTTP range is inclusive, so for 5000 bytes the last index is 4999, yet the
        // downloader sends the size itself. With 1200 bytes on disk the header is
        // "bytes=1200-5000". The test pins that exact form.
        Assert.Equal("bytes=" + onDisk + "-5000", recorder.Requests[0].Headers["Range"]);
        Assert.Equal("GET", recorder.Requests[0].Method);
        d.StopDownload();
    }

    [Fact]
    public async Task A_half_written_file_is_resumed_with_a_range_and_only_the_rest_is_fetched()
    {
        var bytes = Bytes(Small, seed: 2);
        var item = new HotPatchItem("item2", _server.Put("item2", bytes), Small, Time);
        // The first 150,000 of 300,000 bytes are the real ones, so the resumed file can only match
        // the hash if the rest is appended at the right offset.
        File.WriteAllBytes(_fx.File("item2.part"), bytes[..(Small / 2)]);
        var d = Downloader(item);
        int calls = 0;

        d.StartDownload(item, () => calls++);
        Assert.True(await _fx.Until(() => !d.IsRunning));

        Assert.Equal(1, calls);
        Assert.Contains("#hotepatch nowFileLength: 150000", _fx.Logs.Info);
        Assert.Equal([206], _server.Statuses("item2"));
        // BytesWritten counts what this downloader wrote, not what it found: 300,000 - 150,000 =
        // 150,000.
        Assert.Equal(Small - (Small / 2), d.BytesWritten);
        Assert.Equal(Md5(bytes), HotPatchDownloader.MD5File(_fx.File("item2")));
        Assert.Equal(_fx.Storage.LoadString("item2_etag"), _fx.Storage.LoadString("item2_md5"));
    }

    [Fact]
    public async Task Focus_lost_mid_way_stops_the_download_and_focus_regained_finishes_it_without_writing_a_byte_twice()
    {
        var bytes = Bytes(Large, seed: 3);
        var item = new HotPatchItem("item3", _server.Put("item3", bytes), Large, Time);
        var d = Downloader(item);
        // Set by hand because this test calls StartDownload directly, without the helper that sets
        // it. Focus regained later has to go on with the item without another StartDownload from
        // the test.
        d.mCurrentItem = item;
        int calls = 0;

        d.StartDownload(item, () => calls++);
        // Waiting for the first bytes makes sure that focus is lost in the middle of the transfer
        // and not before it.
        Assert.True(await _fx.Until(() => d.BytesWritten > 0));
        d.OnApplicationFocus(false);
        _fx.Host.Step(5);
        // Measured after the extra frames, so it is the settled length. It must match BytesWritten
        // now, and show up later as the offset the resumed request starts from.
        long kept = new FileInfo(_fx.File("item3.part")).Length;

        Assert.False(d.IsRunning);
        Assert.Equal(0, calls);
        Assert.InRange(kept, 1, Large - 1);
        Assert.Equal(kept, d.BytesWritten);

        d.OnApplicationFocus(true);
        Assert.True(await _fx.Until(() => !d.IsRunning, 60));

        Assert.Equal(1, calls);
        // The counter runs on across the pause. The kept bytes plus the rest make exactly
        // 41,943,040; any byte fetched twice would push the total above that.
        Assert.Equal(Large, d.BytesWritten);
        Assert.Equal([206, 206], _server.Statuses("item3"));
        Assert.Equal(Md5(bytes), HotPatchDownloader.MD5File(_fx.File("item3")));
        Assert.Contains("#hotepatch nowFileLength: " + kept.ToString(System.Globalization.CultureInfo.InvariantCulture), _fx.Logs.Info);
    }

    [Fact]
    public async Task A_damaged_partial_file_is_not_installed_and_verification_has_it_fetched_again()
    {
        var bytes = Bytes(Small, seed: 4);
        var item = new HotPatchItem("item4", _server.Put("item4", bytes), Small, Time);
        var damaged = bytes[..1000];
        // XOR with 0xFF flips all the bits of one byte, so it surely differs from the served one.
        // The length stays plausible, the download resumes at 1000, and only the hash can reveal
        // the damage.
        damaged[10] ^= 0xFF;
        File.WriteAllBytes(_fx.File("item4.part"), damaged);
        var d = Downloader(item);
        d.mHotPatchItemList = [item];
        int calls = 0;

        d.StartDownload(item, () => calls++);
        Assert.True(await _fx.Until(() => !d.IsRunning));

        // The completion callback runs although the hash was wrong. It means the item's turn is
        // over, not that it was installed; the checks after it show that nothing was kept or
        // recorded.
        Assert.Equal(1, calls);
        Assert.False(File.Exists(_fx.File("item4")));
        Assert.False(File.Exists(_fx.File("item4.part")));
        Assert.Equal("", _fx.Storage.LoadString("item4"));
        Assert.Single(_fx.Logs.Errors, e => e.StartsWith("#hotepatch md5 ", StringComparison.Ordinal));
        Assert.NotEmpty(_fx.HotPatch.AddHotPatch([item]));
        Assert.False(d.VerifyMD5());
        // The failed verification leaves the item in the list of those still needed, which is what
        // has it fetched again.
        Assert.Equal([item], d.mNeedHotPatchItemList);

        // Emptied before the second round, so that the entry left by the failed check does not
        // carry over into it.
        d.mNeedHotPatchItemList.Clear();
        d.StartDownload(item, () => calls++);
        Assert.True(await _fx.Until(() => !d.IsRunning));

        Assert.Equal(2, calls);
        Assert.Equal(bytes, File.ReadAllBytes(_fx.File("item4")));
        Assert.True(d.VerifyMD5());
        Assert.Empty(_fx.HotPatch.AddHotPatch([item]));
    }

    [Fact]
    public async Task A_connection_cut_mid_way_and_errors_after_it_are_retried_then_reported_failed_with_nothing_installed()
    {
        var bytes = Bytes(Large, seed: 5);
        var item = new HotPatchItem("item5", _server.Put("item5", bytes), Large, Time);
        var d = Downloader(item);
        var failures = new List<string>();
        d.mOnFailed = (i, e) => failures.Add(i.id + ": " + e);
        int calls = 0;

        d.StartDownload(item, () => calls++);
        Assert.True(await _fx.Until(() => d.BytesWritten > 0));
        // Ends the running transfer and takes the file away, so the retries meet a 404 where the
        // first request got a 206.
        _server.CutAndRemove("item5");
        Assert.True(await _fx.Until(() => !d.IsRunning, 60));
        _fx.Host.Step(3);

        Assert.Equal(0, calls);
        Assert.Equal(["item5: HTTP/1.1 404"], failures);
        // One cut transfer and three retries, matching the three entries of QuickRetries. The
        // failure callback runs once, after the last of them, and carries that last error.
        Assert.Equal([206, 404, 404, 404], _server.Statuses("item5"));
        Assert.Equal(3, _fx.Logs.Info.Count(l => l.StartsWith("#hotepatch retry ", StringComparison.Ordinal)));
        Assert.Equal(["#hotepatch error: HTTP/1.1 404"], _fx.Logs.Errors);
        Assert.False(File.Exists(_fx.File("item5")));
        Assert.Equal("", _fx.Storage.LoadString("item5"));

        // What arrived before the cut stays for a later resume; no error body reached it.
        long kept = new FileInfo(_fx.File("item5.part")).Length;
        Assert.InRange(kept, 1, Large - 1);
        // A plain prefix comparison: had the body of a 404 been appended, the tail of the partial
        // file would differ from the served bytes.
        Assert.Equal(bytes[..(int)kept], File.ReadAllBytes(_fx.File("item5.part")));
    }

    [Fact]
    public async Task A_file_back_on_the_server_within_the_retries_is_finished_from_where_it_stopped()
    {
        var bytes = Bytes(Large, seed: 6);
        var item = new HotPatchItem("item6", _server.Put("item6", bytes), Large, Time);
        var d = Downloader(item);
        // Longer than the usual delays, to leave time between the logged "retry 1" and its request
        // for the file to be put back.
        d.mRetryDelays = [1f, 1f, 1f];
        int calls = 0;
        int failed = 0;
        d.mOnFailed = (_, _) => failed++;

        d.StartDownload(item, () => calls++);
        Assert.True(await _fx.Until(() => d.BytesWritten > 0));
        _server.CutAndRemove("item6");
        // The message is built after the wait has ended, since arguments are evaluated in order,
        // so it shows the logs, statuses and byte count as they were when the wait gave up.
        Assert.True(await _fx.Until(() => _fx.Logs.Info.Any(l => l.StartsWith("#hotepatch retry 1 ", StringComparison.Ordinal))), string.Join("\n", _fx.Logs.All) + string.Join(",", _server.Statuses("item6")) + " written " + d.BytesWritten);
        _server.Put("item6", bytes);
        Assert.True(await _fx.Until(() => !d.IsRunning, 60));

        Assert.Equal(1, calls);
        Assert.Equal(0, failed);
        Assert.Equal(Large, d.BytesWritten);
        // Only the last status is checked, because how many 404 answers come before the file is
        // back depends on timing.
        Assert.Equal(206, _server.Statuses("item6")[^1]);
        Assert.Equal(Md5(bytes), HotPatchDownloader.MD5File(_fx.File("item6")));
    }

    /// <summary>Bytes the server has, size the item declares, bytes already in the partial file; whether the item completes.</summary>
    [Theory]
    [InlineData(1000, 1000, 1200, true)]
    [InlineData(600, 1000, 0, false)]
    [InlineData(600, 1000, 700, false)]
    public async Task A_partial_file_or_a_server_file_that_does_not_fit_the_item_never_ends_as_success(int serverBytes, int declared, int partBytes, bool completes)
    {
        var bytes = Bytes(serverBytes, seed: 7);
        var item = new HotPatchItem("item9", _server.Put("item9", bytes), declared, Time);
        // A different seed from the server's bytes, so any leftover of the old partial file in the
        // installed one breaks the comparison.
        File.WriteAllBytes(_fx.File("item9.part"), Bytes(partBytes, seed: 8));
        var d = Downloader(item);
        int calls = 0;
        int failed = 0;
        d.mOnFailed = (_, _) => failed++;

        d.StartDownload(item, () => calls++);
        Assert.True(await _fx.Until(() => !d.IsRunning));
        _fx.Host.Step(3);

        Assert.Equal(completes ? 1 : 0, calls);
        Assert.Equal(completes ? 0 : 1, failed);
        Assert.Equal(completes, File.Exists(_fx.File("item9")));
        if (completes)
        {
            Assert.Equal(bytes, File.ReadAllBytes(_fx.File("item9")));
        }
        else
        {
            Assert.Equal("", _fx.Storage.LoadString("item9"));
            // A failed item may leave a partial file, but no longer than what the server has: in
            // the third case the 700 stale bytes must not survive.
            Assert.InRange(Length(_fx.File("item9.part")), 0, serverBytes);
        }
    }

    [Fact]
    public async Task With_four_at_once_the_items_complete_in_order_each_fetched_once_and_installed_whole()
    {
        // The large item comes first, so the small ones can be ready long before it and must still
        // wait for their turn. Sizes 0 and 1 are the edge cases of a byte range.
        int[] sizes = [Large, Small, 0, 1, Small * 3, 70_000, Small];
        var bytes = sizes.Select((n, i) => Bytes(n, seed: 20 + i)).ToArray();
        // Each item gets its own seed, so bytes that end up in a neighbour's file are noticed.
        var items = sizes.Select((n, i) => new HotPatchItem("multi" + i, _server.Put("multi" + i, bytes[i]), n, Time)).ToList();
        var d = Downloader(items[0]);
        d.mParallel = 4;
        d.mTotalSize = sizes.Sum(n => (long)n);
        // A copy of the list, so that changes the downloader makes to its own leave the test's
        // items as they were.
        d.mNeedHotPatchItemList = [.. items];
        var progress = new List<float>();
        d.mOnProgress = progress.Add;
        var order = DownloadInTurn(d, items);
        Assert.True(await _fx.Until(() => order.Count == items.Count, 60));
        _fx.Host.Step(3);

        Assert.Equal(items.Select(i => i.id), order);
        Assert.Equal(sizes.Sum(n => (long)n), d.BytesWritten);
        Assert.Equal(progress.Order(), progress);
        Assert.Equal(1f, progress[^1]);
        Assert.Empty(_fx.Logs.Errors);
        for (int i = 0; i < items.Count; i++)
        {
            // An empty file has no byte that a range could name, so the item of size 0 is answered
            // 200; the others get one 206 each, which also proves that none was fetched twice.
            Assert.Equal([sizes[i] > 0 ? 206 : 200], _server.Statuses(items[i].id));
            Assert.Equal(bytes[i], File.ReadAllBytes(_fx.File(items[i].id)));
            Assert.False(File.Exists(_fx.File(items[i].id + HotPatchDownloader.PART_SUFFIX)));
            Assert.Equal(Md5(bytes[i]), _fx.Storage.LoadString(items[i].id + HotPatchManager.KEY_MD5));
            Assert.Equal("1700000000", _fx.Storage.LoadString(items[i].id));
        }
    }

    [Fact]
    public async Task With_four_at_once_the_whole_pass_is_fetched_on_the_worker_between_frames_and_completes_on_the_main_thread_in_order()
    {
        // Nine items for four places, 1,410,003 bytes in all, so places have to be reused several
        // times before the pass is through.
        int[] sizes = [Small, 70_000, Small, 1, 70_000, Small, 70_000, Small, 2];
        var bytes = sizes.Select((n, i) => Bytes(n, seed: 120 + i)).ToArray();
        var items = sizes.Select((n, i) => new HotPatchItem("worker" + i, _server.Put("worker" + i, bytes[i]), n, Time)).ToList();
        var d = Downloader(items[0]);
        d.mParallel = 4;
        d.mTotalSize = sizes.Sum(n => (long)n);
        d.mNeedHotPatchItemList = [.. items];
        var finished = DownloadInTurn(d, items);

        // No frame runs: the fetches go on, each next one started as one ends, until every file is on disk whole.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // Waits on the clock alone, because the fixture's wait would run frames. If the 30 seconds
        // pass first, the loop just ends and the assertion below reports the missing bytes.
        while (d.BytesWritten < sizes.Sum(n => (long)n) && clock.Elapsed < TimeSpan.FromSeconds(30))
        {
            await Task.Delay(10);
        }

        Assert.Equal(sizes.Sum(n => (long)n), d.BytesWritten);
        // Starts at 1, behind the current item: these files are whole but still carry the partial
        // suffix, as installing them needs a frame.
        for (int i = 1; i < items.Count; i++)
        {
            Assert.Equal(sizes[i], Length(_fx.File(items[i].id + HotPatchDownloader.PART_SUFFIX)));
        }

        // Completions and installs wait for the main thread, and come in order there.
        Assert.Empty(finished);
        Assert.False(File.Exists(_fx.File(items[1].id)));
        Assert.True(await _fx.Until(() => finished.Count == items.Count));
        Assert.Equal(items.Select(i => i.id), finished);
        for (int i = 0; i < items.Count; i++)
        {
            Assert.Equal(bytes[i], File.ReadAllBytes(_fx.File(items[i].id)));
            Assert.Equal([206], _server.Statuses(items[i].id));
        }
    }

    [Fact]
    public async Task With_four_at_once_focus_lost_stops_every_fetch_and_focus_regained_finishes_them_without_writing_a_byte_twice()
    {
        int[] sizes = [Large, Large, Small];
        var bytes = sizes.Select((n, i) => Bytes(n, seed: 40 + i)).ToArray();
        var items = sizes.Select((n, i) => new HotPatchItem("paused" + i, _server.Put("paused" + i, bytes[i]), n, Time)).ToList();
        var d = Downloader(items[0]);
        d.mParallel = 4;
        d.mTotalSize = sizes.Sum(n => (long)n);
        d.mNeedHotPatchItemList = [.. items];
        var finished = DownloadInTurn(d, items);
        // Both large items must have bytes on disk, so that focus is lost with the current fetch
        // and one beside it under way.
        Assert.True(await _fx.Until(() => Length(_fx.File("paused1.part")) > 0 && Length(_fx.File("paused0.part")) > 0));
        d.OnApplicationFocus(false);
        // Read straight after the focus loss, before any frame runs, then compared again ten
        // frames later: no fetch may write once the call has returned.
        long written = d.BytesWritten;
        _fx.Host.Step(10);

        Assert.False(d.IsRunning);
        Assert.Equal(written, d.BytesWritten);
        // Installed and partial files are added up, with 0 for a missing one, so the sum holds
        // whichever name a file has at that moment.
        Assert.Equal(written, items.Sum(i => Length(_fx.File(i.id + HotPatchDownloader.PART_SUFFIX)) + Length(_fx.File(i.id))));
        Assert.InRange(Length(_fx.File("paused0.part")), 1, Large - 1);

        d.OnApplicationFocus(true);
        Assert.True(await _fx.Until(() => finished.Count == items.Count, 60));

        Assert.Equal(sizes.Sum(n => (long)n), d.BytesWritten);
        for (int i = 0; i < items.Count; i++)
        {
            // The number of answers for an item depends on how far it had come at the pause; what
            // is fixed is that each was a partial one.
            Assert.All(_server.Statuses(items[i].id), s => Assert.Equal(206, s));
            Assert.Equal(Md5(bytes[i]), HotPatchDownloader.MD5File(_fx.File(items[i].id)));
        }
    }

    [Fact]
    public async Task With_four_at_once_the_three_items_after_the_current_one_are_asked_for_beside_it_and_the_next_as_one_of_them_ends()
    {
        // Six items, every answer held after its first 100 bytes: what is asked for is what runs at once.
        const int size = 3000;
        await using var server = new StallingRangeServer();
        var bytes = Enumerable.Range(0, 6).Select(i => Bytes(size, seed: 140 + i)).ToArray();
        var items = bytes.Select((b, i) => new HotPatchItem("ahead" + i, server.Put("ahead" + i, b, holdAfter: 100), size, Time)).ToList();
        var d = Downloader(items[0]);
        d.mParallel = 4;
        // Held answers send nothing for a while. With this limit the silence is not taken for a
        // dead connection while the test looks on.
        d.mIdleTimeout = TimeSpan.FromSeconds(60);
        d.mTotalSize = 6 * size;
        d.mNeedHotPatchItemList = [.. items];
        var finished = DownloadInTurn(d, items);
        // An item has been asked for once the server has any status for it, even while its answer
        // is still held.
        bool Asked(int i) => server.Statuses(items[i].id).Count > 0;

        // mParallel counts the current item too: 4 means item 0 and the three behind it, so items
        // 4 and 5 must still be waiting.
        Assert.True(await _fx.Until(() => Enumerable.Range(0, 4).All(i => server.IsHolding(items[i].id))));
        Assert.False(Asked(4));
        Assert.False(Asked(5));

        // A fetch beside the current one ends: the next waiting one is asked for, and no other.
        server.Release(items[1].id);
        Assert.True(await _fx.Until(() => server.IsHolding(items[4].id)));
        Assert.False(Asked(5));
        // Item 1 is whole by now, yet nothing has completed, because item 0 is still held and
        // completions keep to the list order.
        Assert.Empty(finished);

        // Item 1 is released a second time and item 5 perhaps before it was asked for; the pass
        // can finish only if both are harmless to the server.
        foreach (var item in items)
        {
            server.Release(item.id);
        }

        Assert.True(await _fx.Until(() => finished.Count == items.Count));
        Assert.Equal(items.Select(i => i.id), finished);
        for (int i = 0; i < items.Count; i++)
        {
            Assert.Equal([206], server.Statuses(items[i].id));
            Assert.Equal(bytes[i], File.ReadAllBytes(_fx.File(items[i].id)));
        }
    }

    [Fact]
    public async Task With_four_at_once_background_fetches_cut_by_an_outage_are_fetched_again_from_the_disk_without_spending_a_retry()
    {
        int[] sizes = [Large * 3, Large, Large, Small];
        var bytes = sizes.Select((n, i) => Bytes(n, seed: 80 + i)).ToArray();

        // Every answer but the last is held after its first bytes, so the first item is still on its way while
        // the two behind it are in flight, whatever the machine's speed.
        await using var server = new StallingRangeServer();
        var items = sizes.Select((n, i) => new HotPatchItem("outage" + i, server.Put("outage" + i, bytes[i], i < 3 ? Small : null), n, Time)).ToList();
        var d = Downloader(items[0]);
        d.mParallel = 4;
        // The limit is out of reach here. The wrapper serves only to tell through IsOpen whether a
        // fetch still has its partial file open.
        var disk = new QuotaFiles(long.MaxValue);
        d.mOpenPartFile = disk.Open;

        // A retry spent on a background failure would wait longer than the test does; the held answers are not idle.
        d.mRetryDelays = [60f, 60f, 60f];
        d.mIdleTimeout = TimeSpan.FromSeconds(60);
        d.mTotalSize = sizes.Sum(n => (long)n);
        d.mNeedHotPatchItemList = [.. items];
        int failed = 0;
        d.mOnFailed = (_, _) => failed++;
        var finished = DownloadInTurn(d, items);
        Assert.True(await _fx.Until(() => server.IsHolding("outage0") && server.IsHolding("outage1") && server.IsHolding("outage2")
            && Length(_fx.File("outage1.part")) > 0 && Length(_fx.File("outage2.part")) > 0),
            $"holding {server.IsHolding("outage0")} {server.IsHolding("outage1")} {server.IsHolding("outage2")}, parts {Length(_fx.File("outage1.part"))} {Length(_fx.File("outage2.part"))}\n" + string.Join("\n", _fx.Logs.All));

        // The server loses the two files for a moment while the first item is still on its way: their fetches are cut.
        server.Cut("outage1");
        server.Cut("outage2");

        // The cut reaches the client as a reset: the first item may finish once both fetches have ended (their files closed).
        Assert.True(await _fx.Until(() => !disk.IsOpen(_fx.File("outage1.part")) && !disk.IsOpen(_fx.File("outage2.part"))), string.Join("\n", _fx.Logs.All));
        server.Release("outage0");
        // The 40 seconds are shorter than the 60 of a single retry delay, so a retry spent on a
        // background failure would already make this wait fail.
        Assert.True(await _fx.Until(() => finished.Count == items.Count, 40), string.Join("\n", _fx.Logs.All));
        _fx.Host.Step(3);

        Assert.Equal(0, failed);
        Assert.DoesNotContain(_fx.Logs.Info, l => l.StartsWith("#hotepatch retry ", StringComparison.Ordinal));
        Assert.Contains(_fx.Logs.Info, l => l.StartsWith("#hotepatch the background fetch of outage1 failed (", StringComparison.Ordinal));
        // The sum covers the bytes from before the cut and after it, so it matches only if the two
        // cut items went on from where they were.
        Assert.Equal(sizes.Sum(n => (long)n), d.BytesWritten);
        for (int i = 0; i < items.Count; i++)
        {
            Assert.Equal(bytes[i], File.ReadAllBytes(_fx.File(items[i].id)));
            Assert.Equal("1700000000", _fx.Storage.LoadString(items[i].id));
        }

        // The cut ones went on from the bytes they had.
        Assert.Equal([206, 206], server.Statuses("outage1"));
        Assert.Equal([206, 206], server.Statuses("outage2"));
    }

    [Fact]
    public async Task A_full_disk_is_reported_at_once_with_the_space_the_pass_still_needs_and_going_on_after_space_is_freed_completes()
    {
        int[] sizes = [Small, Small * 2, 70_000, Small];
        var bytes = sizes.Select((n, i) => Bytes(n, seed: 100 + i)).ToArray();
        var items = sizes.Select((n, i) => new HotPatchItem("full" + i, _server.Put("full" + i, bytes[i]), n, Time)).ToList();
        // Room for 423,456 of the pass's 1,270,000 bytes, which leaves 846,544 to be reported as
        // needed. The odd amount makes the disk fill up in the middle of a file.
        const long room = Small + 123_456;
        var disk = new QuotaFiles(room);
        var d = Downloader(items[0]);
        d.mParallel = 4;
        d.mOpenPartFile = disk.Open;
        d.mTotalSize = sizes.Sum(n => (long)n);
        d.mNeedHotPatchItemList = [.. items];
        var full = new List<(string Id, long Needed)>();
        d.mOnDiskFull = (item, needed) => full.Add((item.id, needed));
        int failed = 0;
        d.mOnFailed = (_, _) => failed++;
        var finished = DownloadInTurn(d, items, out var resume);
        Assert.True(await _fx.Until(() => full.Count > 0));
        // Ten more frames give a second report, a retry or a failure the chance to appear before
        // the checks.
        _fx.Host.Step(10);

        // Reported once, without a retry: every byte that fitted is on disk, the rest is what is needed.
        var stopped = full[0].Id;
        Assert.Equal([(stopped, sizes.Sum(n => (long)n) - room)], full);
        Assert.Equal(0, failed);
        Assert.Equal(0, disk.Free);
        Assert.DoesNotContain(_fx.Logs.Info, l => l.StartsWith("#hotepatch retry ", StringComparison.Ordinal));
        Assert.Contains("#hotepatch error: not enough disk space: No space left on device", _fx.Logs.Errors);
        Assert.False(d.IsRunning);
        Assert.Equal(stopped, d.mCurrentItem!.id);
        Assert.False(File.Exists(_fx.File(stopped)));
        Assert.Equal(room, items.Sum(i => Length(_fx.File(i.id)) + Length(_fx.File(i.id + HotPatchDownloader.PART_SUFFIX))));

        // Space freed, the item started again (the dialog's Retry): the pass finishes from the bytes on disk.
        disk.Free = 10 * Large;
        // Starts the current item with the same completion as before, so the chain goes on to the
        // items behind it.
        resume();
        Assert.True(await _fx.Until(() => finished.Count == items.Count), string.Join("\n", _fx.Logs.All));
        _fx.Host.Step(3);
        Assert.Equal(items.Select(i => i.id), finished);
        for (int i = 0; i < items.Count; i++)
        {
            Assert.Equal(bytes[i], File.ReadAllBytes(_fx.File(items[i].id)));
            Assert.Equal(Md5(bytes[i]), _fx.Storage.LoadString(items[i].id + HotPatchManager.KEY_MD5));
            // Items may have needed one or more requests, so the count is left open; a 200 would
            // mean a file was sent whole again.
            Assert.All(_server.Statuses(items[i].id), s => Assert.Equal(206, s));
        }
    }

    [Fact]
    public void A_write_to_a_full_device_counts_as_a_full_disk_and_other_file_errors_do_not()
    {
        // This device exists on Linux and refuses every write for lack of space, which gives a
        // real exception to test; elsewhere only the constructed ones below are checked.
        if (File.Exists("/dev/full"))
        {
            // A buffer size of 0 sends the write straight to the device, so the exception comes
            // from Write and not later from a flush or dispose.
            using var device = new FileStream("/dev/full", FileMode.Open, FileAccess.Write, FileShare.ReadWrite, 0);
            var e = Assert.ThrowsAny<IOException>(() => device.Write(new byte[4096]));
            Assert.True(DiskSpace.IsFull(e));
        }

        Assert.True(DiskSpace.IsFull(new IOException("quota", 122)));
        // The constant does not fit a positive int, so unchecked is needed to turn it into the
        // negative HResult that the exception carries.
        Assert.True(DiskSpace.IsFull(new IOException("disk full", unchecked((int)0x80070070))));
        Assert.False(DiskSpace.IsFull(new IOException("broken pipe", 32)));
        Assert.False(DiskSpace.IsFull(new FileNotFoundException("gone")));
        // The type of the outer exception decides: a full-disk code in an inner exception does not
        // make an access error count.
        Assert.False(DiskSpace.IsFull(new UnauthorizedAccessException("no", new IOException("inner", 28))));
    }

    [Fact]
    public async Task A_ranged_request_answered_with_the_whole_file_starts_the_file_over_instead_of_appending_it()
    {
        var bytes = Bytes(Small, seed: 60);
        // The whole file, whatever range is asked for: an answer a real content server never gives.
        await using var server = new LoopbackHttpServer(x => x.RespondAsync(200, bytes, ("ETag", "\"" + Md5(bytes) + "\"")));
        var item = new HotPatchItem("whole", server.Url("/file"), Small, Time);
        // 100,000 bytes from another seed. Appending the whole answer would give 400,000 bytes,
        // and keeping the old start would break the hash.
        File.WriteAllBytes(_fx.File("whole.part"), Bytes(Small / 3, seed: 61));
        var d = Downloader(item);
        int calls = 0;

        d.StartDownload(item, () => calls++);
        Assert.True(await _fx.Until(() => !d.IsRunning));

        Assert.Equal(1, calls);
        // The 200 answer itself is used from its first byte; starting over does not cost a second
        // request.
        Assert.Single(server.Requests);
        Assert.Contains("#hotepatch the server sent the whole file, starting over", _fx.Logs.Info);
        Assert.Equal(bytes, File.ReadAllBytes(_fx.File("whole")));
        Assert.Equal(Md5(bytes), _fx.Storage.LoadString("whole_md5"));
        Assert.Equal("1700000000", _fx.Storage.LoadString("whole"));
    }

    [Fact]
    public async Task The_body_of_an_error_answer_never_reaches_the_partial_file()
    {
        var kept = Bytes(1000, seed: 62);
        await using var server = new LoopbackHttpServer(x => x.RespondAsync(500, "server error page"u8.ToArray()));
        var item = new HotPatchItem("broken", server.Url("/file"), Small, Time);
        File.WriteAllBytes(_fx.File("broken.part"), kept);
        var d = Downloader(item);
        var failures = new List<string>();
        d.mOnFailed = (i, e) => failures.Add(i.id + ": " + e);

        // A completion is written into the same list as the failures, so the comparison below also
        // proves that the callback did not run.
        d.StartDownload(item, () => failures.Add("completed"));
        Assert.True(await _fx.Until(() => !d.IsRunning && failures.Count > 0));

        Assert.Equal(["broken: HTTP/1.1 500"], failures);
        Assert.Equal(1 + QuickRetries.Length, server.Requests.Count);
        // Four error bodies were received, yet the 1000 bytes from before are unchanged, ready for
        // a later resume.
        Assert.Equal(kept, File.ReadAllBytes(_fx.File("broken.part")));
        Assert.Equal(0, d.BytesWritten);
        Assert.False(File.Exists(_fx.File("broken")));
    }

    [Fact]
    public void The_md5_of_a_missing_file_fails_with_the_md5file_message()
    {
        var e = Assert.Throws<IOException>(() => HotPatchDownloader.MD5File(_fx.File("absent")));
        Assert.StartsWith("md5file() fail, error:", e.Message, StringComparison.Ordinal);
        // The known MD5 of the three ASCII bytes "abc". It pins the format too: 32 lower-case hex
        // digits without separators.
        Assert.Equal("900150983cd24fb0d6963f7d28e17f72", WriteAndHash("abc"u8.ToArray()));
    }

    /// <summary>
    /// Hashes through a real file, since MD5File takes a path.
    /// </summary>
    private string WriteAndHash(byte[] bytes)
    {
        File.WriteAllBytes(_fx.File("abc"), bytes);
        return HotPatchDownloader.MD5File(_fx.File("abc"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task Stopping_or_losing_focus_closes_the_fetch_and_those_beside_it_at_once_and_focus_regained_goes_on_from_the_disk(bool stop)
    {
        // Three items, every first answer held after 100 bytes: only cancelling a fetch closes its file.
        const int size = 3000;
        await using var server = new StallingRangeServer();
        var bytes = Enumerable.Range(0, 3).Select(i => Bytes(size, seed: 160 + i)).ToArray();
        var items = bytes.Select((b, i) => new HotPatchItem("held" + i, server.Put("held" + i, b, holdAfter: 100), size, Time)).ToList();
        var parts = items.Select(i => _fx.File(i.id + HotPatchDownloader.PART_SUFFIX)).ToList();
        // Counts no real limit; the test needs the wrapper to see which partial files are open.
        var disk = new QuotaFiles(long.MaxValue / 2);
        var d = Downloader(items[0]);
        d.mParallel = 4;
        d.mOpenPartFile = disk.Open;
        d.mIdleTimeout = TimeSpan.FromSeconds(60);
        d.mTotalSize = 3 * size;
        d.mNeedHotPatchItemList = [.. items];
        var finished = DownloadInTurn(d, items);
        // Waits for both ends: the server has sent its 100 bytes and holds, and the client has the
        // three files open. Only then does closing them prove anything.
        Assert.True(await _fx.Until(() => items.All(i => server.IsHolding(i.id)) && parts.All(disk.IsOpen)));

        if (stop)
        {
            d.StopDownload();
        }
        else
        {
            d.OnApplicationFocus(false);
        }

        // At once: no frame runs meanwhile.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // The 20 seconds stay well below the idle time-out of 60, so files that close in time were
        // closed by the stop and not by the time-out.
        while (parts.Any(disk.IsOpen) && clock.Elapsed < TimeSpan.FromSeconds(20))
        {
            await Task.Delay(10);
        }

        Assert.DoesNotContain(parts, disk.IsOpen);
        _fx.Host.Step(3);
        Assert.False(d.IsRunning);
        Assert.Empty(finished);
        // Lifts the holds, so that the requests made after focus is regained are answered to the
        // end.
        items.ForEach(i => server.Release(i.id));
        if (stop)
        {
            return;
        }

        d.OnApplicationFocus(true);
        Assert.True(await _fx.Until(() => finished.Count == items.Count));
        Assert.Equal(items.Select(i => i.id), finished);
        for (int i = 0; i < items.Count; i++)
        {
            // One request before the pause and one after it for each item, both partial, so
            // nothing was started over.
            Assert.Equal([206, 206], server.Statuses(items[i].id));
            Assert.Equal(bytes[i], File.ReadAllBytes(_fx.File(items[i].id)));
        }

        // The resumed request starts at the 100 bytes that had come before the hold, and the
        // cancelled fetches are not logged as background failures.
        Assert.Contains("#hotepatch nowFileLength: 100", _fx.Logs.Info);
        Assert.DoesNotContain(_fx.Logs.Info, l => l.StartsWith("#hotepatch the background fetch of ", StringComparison.Ordinal));
    }

    [Fact]
    public async Task One_at_a_time_the_next_item_is_asked_for_only_once_the_current_one_has_come()
    {
        await using var server = new StallingRangeServer();
        var items = Enumerable.Range(0, 2).Select(i => new HotPatchItem("single" + i, server.Put("single" + i, Bytes(3000, seed: 170 + i), holdAfter: 100), 3000, Time)).ToList();
        // mParallel is left at its default here, and the checks below show that this means one
        // fetch at a time.
        var d = Downloader(items[0]);
        d.mIdleTimeout = TimeSpan.FromSeconds(60);
        d.mNeedHotPatchItemList = [.. items];
        var finished = DownloadInTurn(d, items);

        Assert.True(await _fx.Until(() => server.IsHolding("single0")));
        // Item 0 is held at this point. An early request for item 1 would already have left a
        // status.
        Assert.Empty(server.Statuses("single1"));
        server.Release("single0");
        Assert.True(await _fx.Until(() => server.IsHolding("single1")));
        Assert.Equal(["single0"], finished);
        server.Release("single1");
        Assert.True(await _fx.Until(() => finished.Count == 2));
    }

    [Fact]
    public async Task An_item_whole_on_disk_from_before_is_hashed_and_installed_without_a_request_and_a_new_version_replaces_the_installed_file()
    {
        var bytes = Bytes(Small, seed: 9);
        var item = new HotPatchItem("whole", _server.Put("whole", bytes), Small, Time);
        File.WriteAllBytes(_fx.File("whole.part"), bytes);
        // No request is made, so no answer can bring an ETag; the hash to compare with has to be
        // in storage beforehand.
        _fx.Storage.Save("whole" + HotPatchManager.KEY_ETAG, Md5(bytes)); // kept from the answer that wrote it
        var d = Downloader(item);
        int calls = 0;

        d.StartDownload(item, () => calls++);
        Assert.True(await _fx.Until(() => calls == 1));

        Assert.Empty(_server.Statuses("whole"));
        Assert.Equal(bytes, File.ReadAllBytes(_fx.File("whole")));
        Assert.False(File.Exists(_fx.File("whole.part")));
        Assert.Equal(Md5(bytes), _fx.Storage.LoadString("whole" + HotPatchManager.KEY_MD5));
        Assert.Equal("1700000000", _fx.Storage.LoadString("whole"));

        // The server's next version: fetched whole and put in place of the installed one.
        var newer = Bytes(Small, seed: 10);
        var update = new HotPatchItem("whole", _server.Put("whole", newer), Small, Time + 1);
        d.StartDownload(update, () => calls++);
        Assert.True(await _fx.Until(() => calls == 2));

        // A single status after two downloads: the first one made no request, and the second
        // fetched the new version in one go.
        Assert.Equal([206], _server.Statuses("whole"));
        Assert.Equal(newer, File.ReadAllBytes(_fx.File("whole")));
        Assert.Equal("1700000001", _fx.Storage.LoadString("whole"));
        Assert.Empty(_fx.Logs.Errors);
    }

    [Theory]
    [InlineData("../escape", "http://127.0.0.1:1/x", "item id refused as a file name: '../escape'")]
    [InlineData("nolink", "", "no download link")]
    public async Task An_item_that_cannot_be_fetched_is_reported_failed_once_without_a_request(string id, string url, string error)
    {
        var item = new HotPatchItem(id, url, Small, Time);
        var d = Downloader(item);
        var failures = new List<string>();
        d.mOnFailed = (i, e) => failures.Add(i.id + ": " + e);
        int calls = 0;

        d.StartDownload(item, () => calls++);
        // Three frames are enough, as nothing is sent and no retry delay is waited for.
        _fx.Host.Step(3);

        Assert.Equal([id + ": " + error], failures);
        Assert.Equal(["#hotepatch error: " + error], _fx.Logs.Errors);
        Assert.Equal(0, calls);
        Assert.False(d.IsRunning);
    }

    [Fact]
    public void A_fresh_start_of_an_item_deletes_its_file_and_its_partial_file_and_leaves_others_alone()
    {
        File.WriteAllText(_fx.File("fresh"), "installed");
        File.WriteAllText(_fx.File("fresh.part"), "partial");
        // Differs from the fresh item in its name only, so it shows that deletion goes by item and
        // not by suffix.
        File.WriteAllText(_fx.File("other.part"), "partial");

        HotPatchDownloader.DeleteLocalFile(new HotPatchItem("fresh", "u", 1, Time));
        HotPatchDownloader.DeleteLocalFile(new HotPatchItem("../other.part", "u", 1, Time)); // refused: nothing

        Assert.False(File.Exists(_fx.File("fresh")));
        Assert.False(File.Exists(_fx.File("fresh.part")));
        Assert.True(File.Exists(_fx.File("other.part")));
    }

    /// <summary>
    /// Starts the items one after another as the splash does, each when the one before completes; returns the ids
    /// completed so far, in the order they completed.
    /// </summary>
    private static List<string> DownloadInTurn(HotPatchDownloader d, List<HotPatchItem> items) => DownloadInTurn(d, items, out _);

    /// <summary>As <see cref="DownloadInTurn(HotPatchDownloader, List{HotPatchItem})"/>; <paramref name="resume"/> starts the current item again, as the dialog's Retry does.</summary>
    private static List<string> DownloadInTurn(HotPatchDownloader d, List<HotPatchItem> items, out Action resume)
    {
        var completed = new List<string>();
        // The callback is not told which item it is for, so the number completed so far serves as
        // the index. The first call adds items[0], the count becomes 1 and items[1] is started;
        // after the last item nothing more starts. One call too many would index past the end and
        // throw.
        void Next()
        {
            completed.Add(items[completed.Count].id);
            if (completed.Count < items.Count)
            {
                d.mCurrentItem = items[completed.Count];
                d.StartDownload(items[completed.Count], Next);
            }
        }

        d.mCurrentItem = items[0];
        d.StartDownload(items[0], Next);
        // Reads mCurrentItem when it is invoked, so it restarts whichever item the pass had
        // reached, with the same Next to carry on.
        resume = () => d.StartDownload(d.mCurrentItem!, Next);
        // The live list, usually still empty on return. Later completions add to it, which is why
        // callers can wait on its Count.
        return completed;
    }

    /// <summary>
    /// Sets the total to the size of this one item. Tests with several items overwrite it with the
    /// sum, as progress is measured against the whole pass.
    /// </summary>
    private HotPatchDownloader Downloader(HotPatchItem item) => new(_fx.Splash)
    {
        mDownloading = true,
        mTotalSize = item.size,
        mRetryDelays = QuickRetries,

        // The game's own idle time-out: the server hashes a file before its first answer, which on a busy machine
        // takes seconds for the large ones; a shorter one gives up on that answer and asks again.
        mIdleTimeout = ContentDownload.IDLE_TIMEOUT,
    };

    /// <summary>
    /// A missing file counts as 0, so lengths can be polled before a file exists and added up
    /// across partial and installed names.
    /// </summary>
    private static long Length(string path) => File.Exists(path) ? new FileInfo(path).Length : 0;

    /// <summary>
    /// The same count and seed give the same bytes on each run, while different seeds tell the
    /// contents of different files apart.
    /// </summary>
    private static byte[] Bytes(int count, int seed)
    {
        var bytes = new byte[count];
        new Random(seed).NextBytes(bytes);
        return bytes;
    }

    /// <summary>
    /// Lower-case hex, the form in which the downloader stores and returns its hashes, so the texts
    /// can be compared directly.
    /// </summary>
    private static string Md5(byte[] bytes) => Convert.ToHexStringLower(MD5.HashData(bytes));
}

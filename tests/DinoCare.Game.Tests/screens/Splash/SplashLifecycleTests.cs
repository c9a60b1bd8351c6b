using DinoCare.Engine.Scene;
using DinoCare.Game.Tests.App;
using DinoCare.Game.Tests.Content;

namespace DinoCare.Game.Tests.Screens.Splash;

/// <summary>
/// The splash screen's guards and its end: the carrier prompt only with something to fetch, the hand-over to the
/// gate once, focus passed to the download only while it downloads, and a closed splash that leaves no fetch
/// running and hears no home page. A splash made here with the view models, 1/40 s frames.
/// </summary>
public sealed class SplashLifecycleTests : IDisposable
{
    private readonly GameFixture _game = new(frameSeconds: 0.025f);

    public void Dispose() => _game.Dispose();

    private int Logged(string prefix) => _game.Logs.Info.Count(l => l.StartsWith(prefix, StringComparison.Ordinal));

    private UISplash Start(NetworkReachability? network = null)
    {
        _game.Launch = _game.Launch with { Network = network };
        _game.CreateManagers();

        // The launch is read from App; this one never runs its start-up.
        var app = new SceneObject("App", _game.Host.Runtime).AddComponent<Game.App>();
        app.Enabled = false;
        app.mLaunch = _game.Launch with { PersistentDataPath = _game.Folder.Path };
        return SplashProgressTests.MakeSplash(_game);
    }

    [Fact]
    public void On_carrier_data_with_nothing_to_fetch_nothing_is_asked_and_the_worlds_come_next()
    {
        var splash = Start(NetworkReachability.ReachableViaCarrierDataNetwork);
        _game.View.UpdateModel(new HomePageModel { status = 1, scene_list = [] });

        splash.Init();

        Assert.Empty(splash.mNeedHotPatchItemList);
        Assert.Equal(UISplash.LoadingStatus.DOWNLOAD, splash.mLoadingStatus);
        Assert.Equal(1, Logged("*** Load Ready ***"));
        Assert.DoesNotContain(_game.Logs.Errors, l => l.StartsWith("#hotepatch error: cannot ask", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(false, UISplash.LoadingStatus.LOAD, 0)] // the worlds not loaded yet
    [InlineData(true, UISplash.LoadingStatus.VERIFY, 0)] // still in a pass
    [InlineData(true, UISplash.LoadingStatus.LOAD, 1)] // twice: handed over once
    public void The_splash_hands_over_to_the_gate_once_and_only_when_the_worlds_are_loaded(bool loaded, UISplash.LoadingStatus phase, int handOvers)
    {
        var splash = Start();
        splash.mLoadingComplete = loaded;
        splash.mLoadingStatus = phase;

        splash.OnComplete();
        splash.OnComplete();

        Assert.Equal(handOvers, Logged("#***100***#: "));
        Assert.Equal(handOvers, _game.Logs.Errors.Count(l => l == "UISplash: no UIManager for the gate"));
        Assert.Equal(handOvers == 0, splash.dino!.SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData(UISplash.LoadingStatus.DOWNLOAD, true, false)]
    [InlineData(UISplash.LoadingStatus.VERIFY, true, false)]
    [InlineData(UISplash.LoadingStatus.DOWNLOAD, false, true)]
    [InlineData(UISplash.LoadingStatus.RES, true, false)] // the carrier prompt: nothing runs yet
    [InlineData(UISplash.LoadingStatus.LOAD, true, false)] // the worlds load: the download is over
    public void Focus_reaches_the_download_only_while_it_downloads_or_verifies(UISplash.LoadingStatus phase, bool downloading, bool focused)
    {
        var splash = Start();
        splash.mLoadingStatus = phase;
        splash.mDownloading = downloading;
        _game.Host.Runtime.SetFocus(!focused);
        _game.Host.Step();
        _game.Host.Runtime.SetFocus(focused);
        _game.Host.Step();

        Assert.Equal(phase is UISplash.LoadingStatus.DOWNLOAD or UISplash.LoadingStatus.VERIFY ? focused : downloading, splash.mDownloading);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public async Task An_item_that_fails_verification_is_fetched_again_in_a_new_pass_and_after_the_third_pass_the_dialog_shows(int passes)
    {
        await using var server = new StallingRangeServer();
        var splash = Start();
        var good = new HotPatchItem("good", server.Put("good", new byte[10]), 10, 1);
        var bad = new HotPatchItem("bad", server.Put("bad", new byte[3000], holdAfter: 100), 3000, 1);
        foreach (var (item, etag) in new[] { (good, "aa"), (bad, "cc") })
        {
            File.WriteAllBytes(Path.Combine(_game.Folder.Path, item.id), new byte[item.size]);
            StorageManager.Instance!.Save(item.id + HotPatchManager.KEY_MD5, "aa");
            StorageManager.Instance.Save(item.id + HotPatchManager.KEY_ETAG, etag);
        }

        splash.mHotPatchItemList.AddRange([good, bad]);
        splash.mPasses = passes;
        splash.mDownloadSize = 777;
        splash.slider!.SetValueWithoutNotify(1f);

        splash.LoadWorld();

        // The damaged one loses its file and is the whole of the next pass; the intact one stays.
        Assert.False(File.Exists(Path.Combine(_game.Folder.Path, "bad")));
        Assert.True(File.Exists(Path.Combine(_game.Folder.Path, "good")));
        Assert.Equal([bad], splash.mNeedHotPatchItemList);
        if (passes == UISplash.MAX_VERIFY_PASSES)
        {
            Assert.Equal("#hotepatch verification failed after 3 passes: bad", _game.Logs.Errors[0]);
            Assert.Contains("The server cannot be reached, and there is no dialog to say so", _game.Logs.Errors);
            Assert.False(splash.mDownloading);
            return;
        }

        Assert.Equal((3000L, 0L, bad, true), (splash.mTotalSize, splash.mDownloadSize, splash.mCurrentItem, splash.mDownloading));
        Assert.Empty(server.Statuses("bad"));

        // A timed fill to nine tenths, then the pass: the verify phase, one pass more, the item asked for again.
        _game.Host.Step(10);
        Assert.Equal(UISplash.LoadingStatus.RES, splash.mLoadingStatus);
        Assert.True(await _game.Until(() => server.IsHolding("bad")));
        // The later pass fills from nine tenths by a twentieth of the bar: the 100 bytes sent before the hold.
        Assert.True(await _game.Until(() => splash.Progress > 0.9f));
        Assert.Equal(0.9f + (0.05f * 100f / 3000f), splash.Progress, 5);
        Assert.Equal(UISplash.LoadingStatus.VERIFY, splash.mLoadingStatus);
        Assert.Equal(passes + 1, splash.mPasses);
        Assert.Empty(server.Statuses("good"));
        Assert.Empty(_game.Logs.Errors);
        server.Release("bad");
    }

    [Fact]
    public void A_closed_splash_hears_no_later_home_page()
    {
        var splash = Start();
        splash.Init(); // no home page yet: it listens
        splash.SceneObject.Destroy();
        _game.Host.Step();

        _game.View.UpdateModel(new HomePageModel { status = 1, scene_list = [] });

        Assert.False(splash.mIsChecked);
        Assert.Equal(0, Logged("#***10***#: "));
    }

    [Fact]
    public async Task A_closed_splash_stops_its_download_and_the_fetch_beside_it()
    {
        await using var server = new StallingRangeServer();
        var disk = new QuotaFiles(long.MaxValue / 2);
        var splash = Start();
        var items = new[] { "treat-a", "treat-b" }
            .Select(id => new HotPatchItem(id, server.Put(id, new byte[64 * 1024], holdAfter: 1000), 64 * 1024, 1))
            .ToList();
        var parts = items.Select(i => Path.Combine(_game.Folder.Path, i.id + HotPatchDownloader.PART_SUFFIX)).ToList();
        var downloader = splash.Downloader;
        downloader.mOpenPartFile = disk.Open;
        downloader.mIdleTimeout = TimeSpan.FromMinutes(10);
        downloader.mParallel = 2;
        splash.mNeedHotPatchItemList = items;
        splash.mLoadingStatus = UISplash.LoadingStatus.DOWNLOAD;
        splash.mDownloading = true;
        downloader.StartDownload(items[0], null);
        Assert.True(await _game.Until(() => items.All(i => server.IsHolding(i.id)) && parts.All(disk.IsOpen)));

        splash.SceneObject.Destroy();
        _game.Host.Step();

        // Both fetches are held by the server mid-answer: only cancelling them closes their files.
        Assert.True(await _game.Until(() => !parts.Any(disk.IsOpen), 20));
        Assert.False(downloader.IsRunning);
    }
}

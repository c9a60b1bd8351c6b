/*
 * Plays whole starts of a headless game against a local server, from App through the splash and
 * its downloads to the gate and the park, including starts that are interrupted or refused. Each
 * test makes a SplashFlowFixture, calls StartGame and then waits on conditions with Until; launch
 * options and files left on the device are set before StartGame so that start-up meets them. Where
 * something must change between login and download, the carrier-data consent dialog serves as the
 * holding point. Downloads are judged by comparing the game's folder with the fixture's
 * ServedFiles, both keyed by item id. The splash is gone once the gate is up, so its downloader is
 * taken beforehand where its byte count is needed.
 */
using DinoCare.Engine.Animation;
using DinoCare.Game.Tests.App;

namespace DinoCare.Game.Tests.Screens.Splash;

/// <summary>Start-up from App to the gate opening onto the park, against the real server and the builder's content.</summary>
public sealed class SplashFlowTests
{
    private static string Md5(string path) => HotPatchDownloader.MD5File(path);

    [Fact]
    public async Task A_first_start_downloads_verifies_loads_the_worlds_and_the_gate_opens_onto_the_park()
    {
        await using var f = await SplashFlowFixture.StartAsync();
        // Holds the last progress seen while the splash was alive; the splash itself cannot be
        // asked once the gate has replaced it.
        float lastBar = 0f;
        bool markerWalked = false;
        float markerStartX = float.NaN;

        // What the game tells, with what the screen looked like then: the transition's cover over the gate, the gate's stage at the park.
        var told = new List<string>();
        // NaN equals no expected cover, and CLOSED differs from the expected DONE, so both final
        // checks fail if the state they belong to is not told.
        float gateCover = float.NaN;
        UIDoor.DoorStage parkStage = UIDoor.DoorStage.CLOSED;
        // Subscribed before StartGame so that the first state is not missed. Cover and stage are
        // sampled inside the callback because they belong to that moment; by the end of the test
        // the gate is destroyed.
        GameStates.For(f.Game.Host.Runtime).Reached += state =>
        {
            told.Add(state);
            if (state == Config.UI_DOOR)
            {
                gateCover = UIManager.Instance!.GetDialog(Config.UI_TRANSITION)!.GetComponent<UITransition>()!.bg!.Color.A;
            }
            else if (state == GlobalManager.PAGE_HUD)
            {
                parkStage = f.Door!.mStage;
            }
        };
        f.StartGame();

        // The splash bundle is fetched, the splash shown and, after the login, started.
        Assert.True(await f.Until(() => f.Splash?.mIsChecked == true));
        var splash = f.Splash!;
        Assert.NotNull(splash.slider);
        Assert.NotNull(splash.text_progress);
        Assert.NotNull(splash.dino);
        // The marker's left end; a position beyond it during the walk clip counts as having moved.
        markerStartX = splash.mMin;
        Assert.Equal(SplashBundleWidth, splash.mDuration);

        // The condition also does the sampling: each check records the bar and, through the
        // or-assignment, remembers a walk seen once even if later checks no longer see it.
        Assert.True(await f.Until(() =>
        {
            if (f.Splash is { } s && !s.IsDestroyed)
            {
                lastBar = s.Progress;
                markerWalked |= s.anim?.IsPlayingClip(UISplashDino.CLIP_WALK) == true && s.dino!.LocalPosition.X > markerStartX;
            }

            return told.Contains(Config.UI_DOOR);
        }));

        // The bar reached the end, the marker walked along it playing the walk, and the label followed.
        Assert.Equal(1f, lastBar, 3);
        Assert.True(markerWalked);

        // Every item downloaded and verified: on disk under its id, its MD5 the server's ETag.
        var storage = StorageManager.Instance!;
        var world = Path.Combine(f.Game.Folder.Path, Config.AB_VERSION_NAME);
        Assert.Equal(Md5(f.ServedFiles[Config.AB_VERSION_NAME]), Md5(world));
        // The ETag sent by the server and the MD5 kept by the game are stored under separate
        // suffixes of the item id; equal values mean the file on disk passed its check.
        Assert.Equal(storage.LoadString(Config.AB_VERSION_NAME + HotPatchManager.KEY_ETAG), storage.LoadString(Config.AB_VERSION_NAME + HotPatchManager.KEY_MD5));
        // The bare id holds the file time from the catalogue, here the fixture's 1735689600 as
        // text.
        Assert.Equal(SplashFlowFixture.FileTime.ToString(System.Globalization.CultureInfo.InvariantCulture), storage.LoadString(Config.AB_VERSION_NAME));

        // The markers in order: start, download, loaded, the midpoint's three, the gate's four.
        var lines = f.Game.Logs.Info.ToList();
        // Each number becomes the log line's prefix and then the index of the first line that has
        // it. The closing stars belong to the prefix, so 10 does not match the line of 100.
        int[] order = [.. new[] { 0, 10, 100, 101, 102, 103, 104, 105, 106, 107 }
            .Select(n => lines.FindIndex(l => l.StartsWith("#***" + n + "***#: ", StringComparison.Ordinal)))];
        // Has to be checked apart from the order: a missing marker 0 would give -1 in first place,
        // and the list would still be sorted.
        Assert.DoesNotContain(-1, order);
        Assert.Equal(order.Order(), order);
        Assert.True(lines.IndexOf("*** Load Door Successful ***") < lines.IndexOf("*** Load Dna Successful ***"));
        // order[2] is the line of marker 100, so both loads must be logged before the midpoint
        // begins.
        Assert.True(lines.IndexOf("*** Load Dna Successful ***") < order[2]);

        // With the gate in view the splash is gone and the gate is up over its world, with the hint.
        var global = GlobalManager.Instance!;
        Assert.Null(UIManager.Instance!.GetDialog(Config.UI_SPLASH));
        Assert.NotNull(global.mDnaAsset);
        Assert.True(global.GetWorld(GameWorld.DOOR)!.ActiveInHierarchy);
        Assert.Contains("tracePageBegin", f.HostCalls);
        var door = f.Door!;
        Assert.NotNull(door.mDoorAnimator);
        Assert.False(door.mDoorAnimator!.GetBool(UIDoor.DOOR_OPEN));
        Assert.True(door.button!.SceneObject.ActiveSelf);

        // Start: the door opens, the button hides, and behind the black mask the park replaces the gate.
        door.OnButtonClick();
        // A second press while the door is opening must change nothing: the start event is
        // expected once in the host calls below.
        door.OnButtonClick();
        Assert.True(door.mDoorAnimator.GetBool(UIDoor.DOOR_OPEN));
        Assert.Equal(UIDoor.DOOR_OPEN, door.mDoorAnimator.CurrentStateName);
        Assert.False(door.button.SceneObject.ActiveSelf);
        // Checked in the hierarchy, so a text hidden through its parent counts as hidden too.
        Assert.All(new[] { "text_hint", "hint_panel", "hint_shadow" }, name => Assert.False(door.Transform.FindDeep(name)!.SceneObject.ActiveInHierarchy));
        Assert.Single(f.Host.Instance!.Calls, c => c.Method == "reportData" && (string?)c.Args[0] == UIDoor.EVENT_START);

        // The door goes at the end of the change of worlds, so waiting for its destruction makes
        // the checks on both worlds below meaningful.
        Assert.True(await f.Until(() => door.IsDestroyed));
        Assert.True(global.GetWorld(GameWorld.HUD)!.ActiveInHierarchy);
        Assert.False(global.GetWorld(GameWorld.DOOR)!.ActiveInHierarchy);
        Assert.Null(UIManager.Instance.GetDialog(Config.UI_DOOR));

        // Told once each, in view: the splash, the gate once the transition had cleared, then its world, the park and
        // its screen once the gate's mask had, and the park's herd once placed after the gate has gone.
        Assert.True(await f.Until(() => told.Contains(UIHUD.STATE_HERD)));
        // The login is counted by itself and taken out of the sequence below, which leaves its
        // place among the other states open while theirs is fixed.
        Assert.Single(told, Game.App.STATE_LOGIN);
        Assert.Equal([Config.UI_SPLASH, Config.UI_DOOR, GlobalManager.PAGE_DOOR, GlobalManager.PAGE_HUD, Config.UI_HUD, UIHUD.STATE_HERD], told.Where(s => s != Game.App.STATE_LOGIN));
        // An alpha of 0 means the transition had fully cleared when the gate was told; a positive
        // value would mean it was announced while still covered.
        Assert.Equal(0f, gateCover);
        Assert.Equal(UIDoor.DoorStage.DONE, parkStage);
    }

    /// <summary>
    /// The splash's mDuration is expected to equal the bar's width in the template, so changing the
    /// bar there moves this expectation with it.
    /// </summary>
    private const float SplashBundleWidth = SplashTemplate.BAR_WIDTH;

    [Fact]
    public async Task On_carrier_data_the_download_waits_for_consent_and_cancel_ends_the_game()
    {
        await using var f = await SplashFlowFixture.StartAsync();
        // Set before StartGame, so the game is on carrier data from its first frame and has to ask
        // before downloading.
        f.Game.Launch = f.Game.Launch with { Network = NetworkReachability.ReachableViaCarrierDataNetwork };
        f.StartGame();

        Assert.True(await f.Until(() => UIManager.Instance?.GetDialog(Config.UI_NETWORK) != null));
        var prompt = UIManager.Instance!.GetDialog(Config.UI_NETWORK)!.GetComponent<UINetwork>()!;
        var splash = f.Splash!;
        Assert.Equal(UISplash.LoadingStatus.RES, splash.mLoadingStatus);
        // The size asked about is the world bundle's alone: the splash bundle has been fetched by
        // now, and this fixture has no treat.
        Assert.Equal(new FileInfo(f.ServedFiles[Config.AB_VERSION_NAME]).Length, prompt.mSize);
        // Twenty frames with the prompt unanswered give a download that did not wait the chance to
        // show itself.
        f.Game.Host.Step(20);
        Assert.False(File.Exists(Path.Combine(f.Game.Folder.Path, Config.AB_VERSION_NAME)));

        prompt.OnCancelButtonClick();
        Assert.Contains("closeGame", f.HostCalls);
        // Cancel asks the host to close the game and leaves the stage at RES, so loading does not
        // move on behind the prompt.
        Assert.Equal(UISplash.LoadingStatus.RES, splash.mLoadingStatus);
    }

    [Fact]
    public async Task On_carrier_data_without_a_consent_dialog_nothing_is_downloaded()
    {
        await using var f = await SplashFlowFixture.StartAsync();
        f.Game.Launch = f.Game.Launch with { Network = NetworkReachability.ReachableViaCarrierDataNetwork };
        f.StartGame();

        // A "ui_network" that is no prompt (a damaged template): there is no way to ask.
        var ui = UIManager.Instance!;
        // Has to come after StartGame, which creates the UI manager, and before the splash reaches
        // the point of asking. The bare object has the dialog's name but no UINetwork component.
        ui.mUIDic[Config.UI_NETWORK] = new DinoCare.Engine.Scene.SceneObject(Config.UI_NETWORK, f.Game.Host.Runtime);
        Assert.True(await f.Until(() => f.Splash?.mIsChecked == true));
        f.Game.Host.Step(30);

        var splash = f.Splash!;
        Assert.Equal(UISplash.LoadingStatus.RES, splash.mLoadingStatus);
        Assert.False(splash.Downloader.IsRunning);
        Assert.Equal(0, splash.Downloader.BytesWritten);
        Assert.False(File.Exists(Path.Combine(f.Game.Folder.Path, Config.AB_VERSION_NAME)));
        // Both names are checked, since a download under way writes to the part file and the final
        // name appears with the installed item.
        Assert.False(File.Exists(Path.Combine(f.Game.Folder.Path, Config.AB_VERSION_NAME + HotPatchDownloader.PART_SUFFIX)));
        Assert.DoesNotContain(f.Game.Logs.Info, l => l.StartsWith("#hotepatch 开始下载", StringComparison.Ordinal));
        var size = HotPatchManager.GetSizeText(splash.mTotalSize);
        Assert.Contains("#hotepatch error: cannot ask before downloading " + size + " over carrier data; nothing is downloaded without consent", f.Game.Logs.Errors);
        // The unusable object must not stay registered as the network dialog either.
        Assert.Null(ui.GetDialog(Config.UI_NETWORK));
    }

    [Fact]
    public async Task A_server_that_stops_answering_shows_the_cannot_reach_dialog_and_retry_completes_the_download()
    {
        await using var f = await SplashFlowFixture.StartAsync();

        // Consent holds the flow after the login and the home page, so the server can go before the download.
        f.Game.Launch = f.Game.Launch with { Network = NetworkReachability.ReachableViaCarrierDataNetwork };
        f.StartGame();
        Assert.True(await f.Until(() => UIManager.Instance?.GetDialog(Config.UI_NETWORK) != null));
        // Stopped only once the prompt is up: login has succeeded by then, so the failure falls on
        // the download and not on an earlier request.
        await f.StopServerAsync();
        UIManager.Instance!.GetDialog(Config.UI_NETWORK)!.GetComponent<UINetwork>()!.OnOkButtonClick();

        Assert.True(await f.Until(() => UIUnreachable.IsShown));
        var dialog = UIManager.Instance.GetDialog(UIUnreachable.UI_UNREACHABLE)!.GetComponent<UIUnreachable>()!;
        Assert.Equal(DataManager.Instance!.Get(UIUnreachable.TEXT_MESSAGE), dialog.text_content!.Value);
        // The fixture gives two download retry delays, so one first try and two repeats make three
        // lines before the dialog shows.
        Assert.Equal(3, f.Game.Logs.Info.Count(l => l.StartsWith("#hotepatch nowFileLength: ", StringComparison.Ordinal)));
        Assert.Contains(f.Game.Logs.Errors, l => l.StartsWith("#hotepatch error: ", StringComparison.Ordinal));
        Assert.Null(f.Door);

        // The fixture starts the server again on the port it had, so the address the game was
        // launched with is valid again.
        await f.StartServerAsync();
        dialog.OnRetryButtonClick();
        Assert.False(UIUnreachable.IsShown);
        Assert.True(await f.Until(() => f.Door != null));
        Assert.Equal(Md5(f.ServedFiles[Config.AB_VERSION_NAME]), Md5(Path.Combine(f.Game.Folder.Path, Config.AB_VERSION_NAME)));
    }

    [Fact]
    public async Task A_full_disk_says_how_much_space_is_needed_and_retry_after_freeing_space_completes()
    {
        await using var f = await SplashFlowFixture.StartAsync();
        const long room = 1000;
        // Gives the download room for 1000 bytes, so writing fails partway and not at the opening
        // of the file.
        var disk = new Content.QuotaFiles(room);

        // Consent holds the flow before the download, so the small disk can be put in place.
        f.Game.Launch = f.Game.Launch with { Network = NetworkReachability.ReachableViaCarrierDataNetwork };
        f.StartGame();
        Assert.True(await f.Until(() => UIManager.Instance?.GetDialog(Config.UI_NETWORK) != null));
        var splash = f.Splash!;
        // Replaces the way the part file is opened while the consent prompt still holds the
        // download; after OK the first file could already be open.
        splash.Downloader.mOpenPartFile = disk.Open;
        UIManager.Instance!.GetDialog(Config.UI_NETWORK)!.GetComponent<UINetwork>()!.OnOkButtonClick();

        Assert.True(await f.Until(() => UIUnreachable.IsShown));
        var dialog = UIManager.Instance.GetDialog(UIUnreachable.UI_UNREACHABLE)!.GetComponent<UIUnreachable>()!;
        // The disk-full message with the space still needed (the texts in both languages: LanguageTests).
        Assert.Equal(UIUnreachable.TEXT_DISK_FULL, dialog.mMessageId);
        // The space named is what is still lacking, not the whole size: a download of 5000 bytes
        // with room for 1000 would ask for 4000.
        Assert.Equal(HotPatchManager.GetSizeText(splash.mTotalSize - room), dialog.mMessageArg);
        Assert.Equal(DataManager.Instance!.Get(UIUnreachable.TEXT_DISK_FULL, dialog.mMessageArg), dialog.text_content!.Value);
        // A full disk goes straight to the dialog, without the repeats that a lost connection
        // gets.
        Assert.DoesNotContain(f.Game.Logs.Info, l => l.StartsWith("#hotepatch retry ", StringComparison.Ordinal));
        Assert.Null(f.Door);

        // Space is freed before the retry is pressed, on the same disk object the downloader
        // already uses.
        disk.Free = long.MaxValue / 2;
        dialog.OnRetryButtonClick();
        Assert.False(UIUnreachable.IsShown);
        Assert.True(await f.Until(() => f.Door != null));
        Assert.Equal(Md5(f.ServedFiles[Config.AB_VERSION_NAME]), Md5(Path.Combine(f.Game.Folder.Path, Config.AB_VERSION_NAME)));
    }

    [Fact]
    public async Task A_status_request_without_answer_is_tried_again_then_the_dialog_and_retry_recovers()
    {
        await using var f = await SplashFlowFixture.StartAsync();
        // Shortens the fixture's three seconds, since this test waits through several unanswered
        // requests in a row.
        f.Game.Launch = f.Game.Launch with { AnswerTimeout = 0.5f };
        await f.StopServerAsync();
        f.StartGame();

        Assert.True(await f.Until(() => UIUnreachable.IsShown));
        // One request and a repeat for each of the fixture's two RetryDelays make three.
        Assert.Equal(3, f.Game.Logs.Info.Count(l => l.StartsWith("get string request => ", StringComparison.Ordinal)));
        // Login must not count as ready from a failed status request; it becomes so after the
        // retry below.
        Assert.False(f.App.mLoginReady);

        await f.StartServerAsync();
        UIManager.Instance!.GetDialog(UIUnreachable.UI_UNREACHABLE)!.GetComponent<UIUnreachable>()!.OnRetryButtonClick();
        Assert.True(await f.Until(() => f.Door != null));
        Assert.True(f.App.mLoginReady);
    }

    [Fact]
    public async Task Focus_lost_in_the_middle_of_a_download_stops_it_and_focus_regained_resumes_without_writing_a_byte_twice()
    {
        // 24 MiB, large enough for the wait below to see the part file while it is partly written;
        // a small file could be complete between two looks.
        const int big = 24 * 1024 * 1024;
        await using var f = await SplashFlowFixture.StartAsync(treatBytes: big);
        f.StartGame();
        var part = Path.Combine(f.Game.Folder.Path, SplashFlowFixture.TreatId + HotPatchDownloader.PART_SUFFIX);
        Assert.True(await f.Until(() => File.Exists(part) && new FileInfo(part).Length is > 0 and < big, 60));

        f.Game.Host.Runtime.SetFocus(false);
        // A few frames let the loss of focus reach the downloader before it is checked.
        f.Game.Host.Step(3);
        // Taken while the splash exists; the same downloader is read again after the gate has
        // replaced the splash.
        var downloader = f.Splash!.Downloader;
        Assert.False(downloader.IsRunning);
        long kept = new FileInfo(part).Length;
        f.Game.Host.Step(10);
        // An unchanged length after ten more frames shows that nothing is still being written
        // behind the stopped downloader.
        Assert.Equal(kept, new FileInfo(part).Length);
        Assert.InRange(kept, 1, big - 1);

        f.Game.Host.Runtime.SetFocus(true);
        Assert.True(await f.Until(() => f.Door != null, 60));
        var installed = Path.Combine(f.Game.Folder.Path, SplashFlowFixture.TreatId);
        Assert.Equal(Md5(f.ServedFiles[SplashFlowFixture.TreatId]), Md5(installed));
        long world = new FileInfo(f.ServedFiles[Config.AB_VERSION_NAME]).Length;
        // The count runs across the pause, so it must equal the treat once plus the world once.
        // With 5,000,000 bytes kept, starting over from zero would make it 5,000,000 too high.
        Assert.Equal(big + world, downloader.BytesWritten);
    }

    [Fact]
    public async Task The_etag_of_a_download_under_way_is_recorded_before_it_ends_so_a_stopped_game_can_check_the_partial_file_later()
    {
        const int big = 24 * 1024 * 1024;
        await using var f = await SplashFlowFixture.StartAsync(treatBytes: big);
        f.StartGame();
        var part = Path.Combine(f.Game.Folder.Path, SplashFlowFixture.TreatId + HotPatchDownloader.PART_SUFFIX);
        Assert.True(await f.Until(() => File.Exists(part) && new FileInfo(part).Length is > 0 and < big, 60));
        f.Game.Host.Step(2);

        Assert.InRange(new FileInfo(part).Length, 1, big - 1);
        // The part file is still short of its full size here, so the ETag must have been stored
        // during the download and not at its end.
        Assert.Equal(Md5(f.ServedFiles[SplashFlowFixture.TreatId]), StorageManager.Instance!.LoadString(SplashFlowFixture.TreatId + HotPatchManager.KEY_ETAG));
        // The version record is file time, colon, size: 1735689600:25165824 for these 24 MiB.
        Assert.Equal("1735689600:" + big.ToString(System.Globalization.CultureInfo.InvariantCulture), StorageManager.Instance!.LoadString(SplashFlowFixture.TreatId + HotPatchManager.KEY_PART));
    }

    /// <summary>
    /// A start after the game was stopped in the middle of its download: the partial file recorded for the same
    /// version of its item (time and size) is gone on from; one recorded for another version, or not recorded, is fetched whole.
    /// </summary>
    [Theory]
    [InlineData("1735689600:4194304", 4194304 - 1500000)]
    [InlineData("1700000000:4194304", 4194304)]
    [InlineData(null, 4194304)]
    public async Task A_partial_file_left_by_a_start_that_was_stopped_is_gone_on_from_when_it_is_of_the_same_version(string? recorded, long written)
    {
        // 4 MiB is 4,194,304 bytes, the size in the recorded versions above; changing it means
        // changing those too.
        const int big = 4 * 1024 * 1024;
        await using var f = await SplashFlowFixture.StartAsync(treatBytes: big);
        var part = Path.Combine(f.Game.Folder.Path, SplashFlowFixture.TreatId + HotPatchDownloader.PART_SUFFIX);
        // The true first 1,500,000 bytes of the served file, so going on from them can end in the
        // right MD5. In the first case 4,194,304 - 1,500,000 = 2,694,304 bytes are left to write.
        File.WriteAllBytes(part, File.ReadAllBytes(f.ServedFiles[SplashFlowFixture.TreatId])[..1_500_000]);
        if (recorded != null)
        {
            // Written to the settings before the start, as an earlier run would have left it. With
            // null the part file lies there without a record and must not be relied on.
            f.Game.Host.Runtime.Settings!.SetString(SplashFlowFixture.TreatId + HotPatchManager.KEY_PART, recorded);
        }

        f.StartGame();
        Assert.True(await f.Until(() => f.Splash != null, 60));
        // Taken before waiting for the gate, because the splash can no longer be reached through
        // the UI manager after that.
        var downloader = f.Splash!.Downloader;
        Assert.True(await f.Until(() => f.Door != null, 60));

        var installed = Path.Combine(f.Game.Folder.Path, SplashFlowFixture.TreatId);
        Assert.Equal(Md5(f.ServedFiles[SplashFlowFixture.TreatId]), Md5(installed));
        long world = new FileInfo(f.ServedFiles[Config.AB_VERSION_NAME]).Length;
        Assert.Equal(written + world, downloader.BytesWritten);
        // Whichever record was there before, the one left afterwards is that of the version now
        // served.
        Assert.Equal("1735689600:4194304", StorageManager.Instance!.LoadString(SplashFlowFixture.TreatId + HotPatchManager.KEY_PART));
    }

    [Fact]
    public async Task A_splash_bundle_on_the_device_that_cannot_be_opened_counts_as_missing_and_is_fetched_again()
    {
        await using var f = await SplashFlowFixture.StartAsync();
        var local = Path.Combine(f.Game.Folder.Path, Config.AB_UI_SPLASH);
        // The file exists under the right name but is no bundle, so a check for mere presence
        // would let it through.
        File.WriteAllText(local, "not a bundle");
        f.StartGame();

        Assert.True(await f.Until(() => f.Splash?.mIsChecked == true));
        Assert.Contains("The splash bundle \"Loading\" on the device cannot be opened; it is fetched again", f.Game.Logs.Errors);
        // Compared byte for byte: the fetched bundle must have replaced the text completely.
        Assert.Equal(File.ReadAllBytes(f.ServedFiles[Config.AB_UI_SPLASH]), File.ReadAllBytes(local));
        Assert.True(f.App.mSplashReady);
        Assert.False(UIUnreachable.IsShown);
    }

    [Fact]
    public async Task A_splash_bundle_that_still_cannot_be_opened_after_the_fetch_shows_the_cannot_reach_dialog_and_retry_fetches_it_again()
    {
        await using var f = await SplashFlowFixture.StartAsync();
        var served = f.ServedFiles[Config.AB_UI_SPLASH];
        var good = File.ReadAllBytes(served);
        // Zeros of the same length keep the served size equal to the catalogue's, so the trouble
        // shows when the bundle is opened.
        File.WriteAllBytes(served, new byte[good.Length]);
        // A broken copy on the device as well, so that start-up goes through both steps: rejecting
        // the local file, then failing on the fetched one.
        File.WriteAllText(Path.Combine(f.Game.Folder.Path, Config.AB_UI_SPLASH), "not a bundle");
        f.StartGame();

        Assert.True(await f.Until(() => UIUnreachable.IsShown));
        Assert.Contains("The splash bundle \"Loading\" just downloaded cannot be opened", f.Game.Logs.Errors);
        // The dialog is up although no splash exists, so it cannot depend on the splash bundle.
        Assert.Null(f.Splash);

        // The good bytes go back before the retry, which must fetch again and not reuse the bad
        // copy already on the device.
        File.WriteAllBytes(served, good);
        UIManager.Instance!.GetDialog(UIUnreachable.UI_UNREACHABLE)!.GetComponent<UIUnreachable>()!.OnRetryButtonClick();
        Assert.True(await f.Until(() => f.Splash?.mIsChecked == true));
        Assert.Equal(good, File.ReadAllBytes(Path.Combine(f.Game.Folder.Path, Config.AB_UI_SPLASH)));
    }

    [Fact]
    public async Task With_the_splash_on_the_device_and_the_service_down_only_the_announcement_shows()
    {
        await using var f = await SplashFlowFixture.StartAsync();
        // With the bundle already in place, no fetch delays the splash; if it stays away, the
        // service status is what holds it back.
        File.Copy(f.ServedFiles[Config.AB_UI_SPLASH], Path.Combine(f.Game.Folder.Path, Config.AB_UI_SPLASH));
        using var status = new DinoCare.TestSupport.LoopbackHttpServer();
        status.AnswerWith(200, "{\"status\":0,\"notification\":\"cn.png\",\"notification_en\":\"en.png\"}");
        // Redirects the status request alone to the scripted answer; the rest of the launch
        // settings still point at the fixture's server.
        f.Game.Launch = f.Game.Launch with { URL_SERVICE_STATUS_STAGE = status.BaseAddress + Config.SERVICE_STATUS_PATH };
        f.StartGame();

        Assert.True(await f.Until(() => UIManager.Instance?.GetDialog(Config.UI_ANNOUNCEMENT) is { ActiveInHierarchy: true }));
        // Thirty more frames give a splash or another dialog the chance to appear beside the
        // announcement.
        f.Game.Host.Step(30);

        // Looks through the whole dialog table for what is visible and not destroyed, so an
        // unexpected dialog of whatever name would fail the test.
        Assert.Equal([Config.UI_ANNOUNCEMENT], UIManager.Instance!.mUIDic.Where(d => d.Value is { ActiveInHierarchy: true, IsDestroyed: false }).Select(d => d.Key));
        Assert.False(f.App.mSplashReady);
        Assert.False(f.App.mLoginReady);
    }
}

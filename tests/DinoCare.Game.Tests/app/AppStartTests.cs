/*
 * Runs the app's start-up headlessly and judges it by logs, files, requests and manager state.
 * InitializeAsync starts the in-process server, points the launch settings at it and installs a
 * host bridge carrying the user's identity. A test adjusts those settings, stored files or sound
 * setting first, because StartApp copies the launch settings into the app it creates. It then
 * steps frames with Until, which gives the network real time, and makes its checks. The order of
 * requests is read from the order of their log lines.
 */
using System.Globalization;
using DinoCare.Game;
using DinoCare.Engine.Scene;
using DinoCare.Engine.Text;
using DinoCare.Engine.UI;
using DinoCare.Game.Tests.Net;

namespace DinoCare.Game.Tests.App;

/// <summary>Start-up from the first scene, with a stand-in host bridge and the real server in-process.</summary>
public sealed class AppStartTests : IAsyncLifetime
{
    private const string User = "visitor-app";
    private readonly GameFixture _game = new();
    private InProcessServer _server = null!;
    private TestHostBridge _host = null!;
    private string _hostToken = "";

    public async Task InitializeAsync()
    {
        _server = await InProcessServer.StartAsync();
        _game.Launch = _game.Launch.WithServer(_server.Address);
        _hostToken = _server.HostToken(User);
        // The fields are, in order, user id, token, expiry time, language, ash environment, server
        // status and QR code; the first test checks each against the app's fields.
        _host = new TestHostBridge(_game.Host.Runtime, $"{User}|{_hostToken}|1700003600|1|0|1|dino://kind/2", serverMode: 0);
    }

    public async Task DisposeAsync()
    {
        // The game is disposed before the server, so no frame runs against a server that has
        // already gone.
        _host.Dispose();
        _game.Dispose();
        await _server.DisposeAsync();
    }

    /// <summary>
    /// Gives the position of the first log line with this prefix, or -1 when there is none. A "less
    /// than" comparison therefore proves an order only if the earlier line is known to exist.
    /// </summary>
    private int IndexOf(string prefix)
    {
        var lines = _game.Logs.All.ToList();
        return lines.FindIndex(l => l.StartsWith(prefix, StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_first_start_logs_in_fetches_the_home_page_and_downloads_the_splash_bundle()
    {
        // Taken before the start, so the timestamp in the first log line must lie between this
        // value and the time of the check.
        long before = Timestamp.Current;
        var told = new List<string>();
        // Subscribed before the app exists, so no state reached during start-up can be missed.
        GameStates.For(_game.Host.Runtime).Reached += told.Add;
        var app = _game.StartApp();

        // The three conditions finish independently: login, home page data, and the bundle file on
        // disk.
        Assert.True(await _game.Until(() => app.mLoginReady && UserView.Current?.GetHomePageStatus() == true && app.FileExist("Loading")));
        // Extra frames give a mistaken second notification time to appear before the list is
        // compared.
        _game.Host.Step(5);

        // Logged in with the signing token and the home page in: told once (no UI manager here, so no splash).
        Assert.False(string.IsNullOrEmpty(UserView.Current!.GetToken()));
        Assert.Equal([Game.App.STATE_LOGIN], told);

        // The host's identity and environment.
        Assert.Equal((User, _hostToken, 1700003600L, 1, "0", "1", "dino://kind/2"),
            (app.mUserId, app.mToken, app.mExpireTime, app.mCurrentLanguage, app.mAshEnv, app.mServerStatus, app.GetQRCode()));
        var marker = _game.Logs.Info[0];
        Assert.StartsWith("#***0***#: ", marker, StringComparison.Ordinal);
        Assert.InRange(long.Parse(marker["#***0***#: ".Length..], CultureInfo.InvariantCulture), before, Timestamp.Current);
        Assert.Equal("server mode: 0", _game.Logs.Info[1]);
        // The token is logged as three asterisks while the other fields appear verbatim; the last
        // two checks of this test search the whole log for the real tokens.
        Assert.Equal($"getUserInfo: {User}|***|1700003600|1|0|1|dino://kind/2", _game.Logs.Info[2]);

        // The managers, in start-up order, on "Manager" (made under the App's object; surviving scene changes
        // takes it to the roots).
        var manager = _game.Host.Runtime.FindRoot("Manager")!;
        Assert.Equal(
            ["GlobalManager", "HttpManager", "AssetBundleManager", "AssetManager", "StorageManager", "DataManager", "HotPatchManager", "ErrorManager", "SoundManager", "HeartBeatManager", "ViewModelContext", "UserView",
                "EntityManager", "EntityTouchController", "SVGameState", "SVTouchManager"],
            manager.Components.Select(c => c.GetType().Name));

        // Touch: the game state is the GlobalManager's, picking is its first listener, and the touch manager's
        // bridge sits on the input system above the stack's catch-all.
        var state = manager.GetComponent<SVGameState>()!;
        Assert.Same(state, GlobalManager.Instance!.GetGameState());
        Assert.Same(state, SVTouchManager.Instance!.CurrentListener);
        Assert.Equal([EntityTouchController.Instance!], state.mListenerList);
        Assert.Equal([typeof(SVTouchManager.InputStateBridge), typeof(InputSystem.DummyState)],
            InputSystem.Instance!.defaultStateStack.value.Select(s => s.GetType()));
        Assert.Same(app.entityManager, GlobalManager.Instance!.mEntityManager);
        Assert.Equal("0", GlobalManager.Instance.mAshEnv);

        // Status first, then login and the home page; the splash link is logged and its bundle stored.
        Assert.True(IndexOf("get string request => " + _server.Address + "/game/Cache/system_status.json?t=") > 2);
        // The position above 2 proves that the status request was logged, and after the three
        // opening lines. Each comparison from here then also proves that its later line exists,
        // since a missing line would give -1.
        Assert.True(IndexOf("get string request => ") < IndexOf("post request => " + Config.API_LOGIN));
        Assert.True(IndexOf("post request => " + Config.API_LOGIN) < IndexOf("get request => " + Config.API_HOMEPAGE));
        Assert.Equal(User, UserView.Current!.GetUserId());
        var splash = UserView.Current.GetSceneModels()!.Single(s => s.name == "Loading");
        Assert.Contains("url: " + splash.android_url, _game.Logs.Errors);
        // The stored file must have exactly the length the home page data announced for the
        // bundle.
        Assert.Equal(splash.android_size, new FileInfo(app.GetLocalFilePath("Loading")).Length);
        Assert.Equal(_game.Folder.Path + "/Loading", app.GetLocalFilePath("Loading"));

        // Neither the host's token nor the signing token reaches the log.
        Assert.DoesNotContain(_game.Logs.All, l => l.Contains(_hostToken, StringComparison.Ordinal));
        Assert.DoesNotContain(_game.Logs.All, l => l.Contains(UserView.Current.GetToken(), StringComparison.Ordinal));
    }

    [Fact]
    public async Task With_the_splash_bundle_on_the_device_the_home_page_is_asked_for_before_the_login()
    {
        // Written before the start so the app finds the bundle present. Three arbitrary bytes are
        // enough, and they are compared again at the end to show that no download replaced them.
        File.WriteAllBytes(_game.Folder.File("Loading"), [1, 2, 3]);
        var app = _game.StartApp();

        Assert.True(await _game.Until(() => app.mLoginReady && UserView.Current?.GetHomePageStatus() == true));

        Assert.True(IndexOf("get request => " + Config.API_HOMEPAGE) < IndexOf("post request => " + Config.API_LOGIN));
        // The first test sees the splash link logged with this prefix when the bundle is fetched,
        // so its absence shows that the fetch was skipped.
        Assert.DoesNotContain(_game.Logs.All, l => l.StartsWith("url: ", StringComparison.Ordinal));
        Assert.Equal([1, 2, 3], File.ReadAllBytes(app.GetLocalFilePath("Loading")));
    }

    [Fact]
    public async Task When_the_status_file_says_down_nothing_is_asked_of_the_game_server()
    {
        using var statusFile = new LoopbackHttpServer(x => x.RespondAsync(200, "{\"status\":0,\"notification\":\"cn.png\",\"notification_en\":\"en.png\"}"));
        // Only the status address is redirected, and the staging one is used because the host
        // reports server mode 0. It must be set before StartApp copies the settings.
        _game.Launch = _game.Launch with { URL_SERVICE_STATUS_STAGE = statusFile.BaseAddress + Config.SERVICE_STATUS_PATH };
        var app = _game.StartApp();

        // Waiting for the parsed status as well as the request matters, because the request is
        // counted before its answer has been processed.
        Assert.True(await _game.Until(() => statusFile.Requests.Count == 1 && UserView.Current?.GetServerStatus() == 0));
        // The checks below are mostly about things that must not happen, so thirty more frames
        // give a wrongly started login or home page request the chance to show up.
        _game.Host.Step(30);

        // The query carries a number made only of digits, which the pattern accepts without fixing
        // its value.
        Assert.Matches("^/game/Cache/system_status.json\\?t=[0-9]+$", statusFile.Requests[0].Path);
        Assert.Equal("GET", statusFile.Requests[0].Method);
        Assert.False(statusFile.Requests[0].Headers.ContainsKey("Content-Type"));
        Assert.False(app.mLoginReady);
        Assert.Equal("en.png", UserView.Current!.GetAnnouncementUrl()); // launch language 1 is English
        Assert.DoesNotContain(_game.Logs.All, l => l.StartsWith("post request => ", StringComparison.Ordinal) || l.StartsWith("get request => ", StringComparison.Ordinal));
    }

    [Fact]
    public async Task When_the_status_file_says_down_the_announcement_opens_with_the_notice_of_the_launch_language_and_nothing_else_happens()
    {
        using var statusFile = new LoopbackHttpServer();
        // The answer contains the server's own address, so it can only be set once the server
        // exists and its port is known.
        statusFile.AnswerWith(200, "{\"status\":0,\"notification\":\"" + statusFile.BaseAddress + "/cn.png\",\"notification_en\":\"" + statusFile.BaseAddress + "/en.png\"}");
        _game.Launch = _game.Launch with { URL_SERVICE_STATUS_STAGE = statusFile.BaseAddress + Config.SERVICE_STATUS_PATH };
        UiSystem.For(_game.Host.Runtime).Fonts = new FontLibrary(Repository.Fonts);
        // With a UIManager present the announcement can really open as a dialog, which the
        // previous test, having none, cannot show.
        new SceneObject("Scene", _game.Host.Runtime).AddComponent<UIManager>();
        var told = new List<(string State, bool PictureDone)>();
        // Records whether the picture was done at the moment of the notification, not afterwards.
        // The expected pair with true thus proves the order: picture first, then the state is
        // reached.
        GameStates.For(_game.Host.Runtime).Reached += state =>
            told.Add((state, UIManager.Instance?.GetDialog(Config.UI_ANNOUNCEMENT)?.GetComponent<UIAnnouncement>()?.mPictureDone == true));
        var app = _game.StartApp();

        Assert.True(await _game.Until(() => UIManager.Instance?.GetDialog(Config.UI_ANNOUNCEMENT) is { ActiveInHierarchy: true }));
        var announcement = UIManager.Instance!.GetDialog(Config.UI_ANNOUNCEMENT)!.GetComponent<UIAnnouncement>()!;

        // The English notice (launch language 1) is asked for; the stand-in server's answer is no picture.
        Assert.True(await _game.Until(() => announcement.mPictureDone));
        _game.Host.Step(30);
        Assert.Contains("service down: the announcement " + statusFile.BaseAddress + "/en.png", _game.Logs.Info);
        // The server also receives the status request, so the list is narrowed to picture paths; a
        // single entry shows that the Chinese notice was not fetched too.
        Assert.Equal(["/en.png"], statusFile.Requests.Select(r => r.Path).Where(p => p.EndsWith(".png", StringComparison.Ordinal)));

        // Nothing else: no login, no home page, no splash, no other dialog; the notice counts as reached once its picture was done.
        Assert.Equal([(Config.UI_ANNOUNCEMENT, true)], told);
        Assert.False(app.mLoginReady);
        Assert.DoesNotContain(_game.Logs.All, l => l.StartsWith("post request => ", StringComparison.Ordinal) || l.StartsWith("get request => ", StringComparison.Ordinal));
        // The dictionary may also hold hidden or destroyed dialogs, so only those alive and active
        // count as open.
        Assert.Equal([Config.UI_ANNOUNCEMENT], UIManager.Instance.mUIDic.Where(d => d.Value is { ActiveInHierarchy: true, IsDestroyed: false }).Select(d => d.Key));
    }

    [Fact]
    public async Task A_splash_bundle_whose_body_is_not_the_md5_its_etag_names_is_never_written_tried_again_then_reported()
    {
        var bytes = new byte[5000];
        // A fixed seed makes the body the same on every run.
        new Random(3).NextBytes(bytes);
        await using var server = new LoopbackHttpServer(x => x.RespondAsync(200, bytes, ("ETag", "\"0123456789abcdef0123456789abcdef\"")));
        // Two delays mean three tries: the first at once, then one after each delay. They are kept
        // at 0.05 seconds so the test does not wait long.
        _game.Launch = _game.Launch with { RetryDelays = [0.05f, 0.05f] };
        var app = _game.StartApp();
        // The download is started directly below rather than by start-up, so the test first waits
        // until the HTTP manager has been created.
        Assert.True(await _game.Until(() => HttpManager.Instance != null));
        // Counts the completion callback, which must stay at zero when every try fails.
        int calls = 0;
        app.StartRoutine(app.DownloadFile("probe", server.Url("/file"), () => calls++));

        Assert.True(await _game.Until(() => _game.Logs.Errors.Any(l => l.StartsWith("DownloadFile probe: not downloaded after 3 tries", StringComparison.Ordinal))));
        Assert.Equal(0, calls);
        Assert.Equal(3, server.Requests.Count);
        // Each of the three tries logs its own mismatch, which shows that the body was checked
        // every time and not just on the last try.
        Assert.Equal(3, _game.Logs.Errors.Count(l => l.Contains("differs from its ETag '0123456789abcdef0123456789abcdef'; not written", StringComparison.Ordinal)));
        Assert.False(File.Exists(app.GetLocalFilePath("probe")));
        // Neither the final file nor the partial one may remain after the failure.
        Assert.False(File.Exists(app.GetLocalFilePath("probe") + HotPatchDownloader.PART_SUFFIX));
    }

    [Fact]
    public async Task A_splash_bundle_whose_body_is_the_md5_its_etag_names_replaces_the_file_whole()
    {
        var bytes = new byte[5000];
        new Random(4).NextBytes(bytes);
        // The ETag is the body's MD5 as lower-case hex inside double quotes, the same shape as in
        // the failing case but with a matching value.
        await using var server = new LoopbackHttpServer(x => x.RespondAsync(200, bytes, ("ETag", "\"" + Convert.ToHexStringLower(System.Security.Cryptography.MD5.HashData(bytes)) + "\"")));
        var app = _game.StartApp();
        Assert.True(await _game.Until(() => HttpManager.Instance != null));
        // An older three-byte file is put in place so that the comparison with the 5000 downloaded
        // bytes proves replacement, not appending or keeping.
        File.WriteAllBytes(app.GetLocalFilePath("probe"), [1, 2, 3]);
        int calls = 0;
        app.StartRoutine(app.DownloadFile("probe", server.Url("/file"), () => calls++));

        Assert.True(await _game.Until(() => calls > 0));
        Assert.Equal(1, calls);
        // A matching checksum is accepted at the first try, so there is no second request.
        Assert.Single(server.Requests);
        Assert.Equal(bytes, File.ReadAllBytes(app.GetLocalFilePath("probe")));
        Assert.False(File.Exists(app.GetLocalFilePath("probe") + HotPatchDownloader.PART_SUFFIX));
    }

    [Theory]
    [InlineData(null, false)]
    [InlineData("true", true)]
    [InlineData("false", false)]
    [InlineData("True", false)]
    public void The_sound_stays_on_only_when_the_stored_setting_is_exactly_true(string? stored, bool on)
    {
        // A null case leaves the setting unwritten, which tests a device that has never stored it;
        // the expected result is sound off. The value "True" is off as well, since case matters.
        if (stored != null)
        {
            _game.Host.Runtime.Settings!.SetString("sound", stored);
        }

        var app = _game.StartApp();
        // The app starts on the next frame, so one step is needed before its sound flag can be
        // read.
        _game.Host.Step();

        Assert.NotNull(StorageManager.Instance);
        Assert.Equal(on, app.mSoundOn);
    }
}

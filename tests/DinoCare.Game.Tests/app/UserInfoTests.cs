/*
 * Checks how Game.App splits the host's user-information string, what it logs of it, how the
 * language reaches DataManager and when OnReady starts the splash. The constructor sets up only a
 * headless runtime, the bridge and the App component, so tests put a string into the bridge and
 * call the App's methods directly, without a server. xUnit makes a new instance for each case, so
 * the fields start at their defaults and the captured log starts empty.
 */
using DinoCare.Engine.Hosting;
using DinoCare.Engine.Scene;
using DinoCare.Game;

namespace DinoCare.Game.Tests.App;

public sealed class UserInfoTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly LogCapture _logs = new();
    private readonly TestHostBridge _bridge;
    private readonly Game.App _app;

    public UserInfoTests()
    {
        _bridge = new TestHostBridge(_host.Runtime);
        new SceneObject("GamelinkBridge", _host.Runtime).AddComponent<BridgeManager>();
        _app = new SceneObject("App", _host.Runtime).AddComponent<Game.App>();
    }

    public void Dispose()
    {
        _bridge.Dispose();
        _logs.Dispose();
        _host.Dispose();
    }

    /// <summary>
    /// Six fields are one too few, so nothing is taken and no error is logged, while fields after
    /// the seventh are ignored. Two bad numbers in one string still give a single error line. A
    /// leading space makes a number bad, and 99999999999 is beyond int, so the language stays 0
    /// while the valid expiry is kept.
    /// </summary>
    public static TheoryData<string?, string, string, long, int, string, string, string, int> Strings => new()
    {
        // user information; then user id, token, expiry, language, grey flag, status, QR code, error lines
        { "v42|hosttok|1700003600|1|1|ok|dino://kind/7", "v42", "hosttok", 1700003600, 1, "1", "ok", "dino://kind/7", 0 },
        { "v42|hosttok|1700003600|0|1|ok|dino://kind/7|extra|more", "v42", "hosttok", 1700003600, 0, "1", "ok", "dino://kind/7", 0 },
        { "v42|hosttok|-5|2||ok|", "v42", "hosttok", -5, 2, "", "ok", "", 0 },
        { "v42|hosttok|1700003600|1|1|ok", "", "", 0, 0, "", "", "", 0 },
        { "v42|hosttok|1700003600|1|1", "", "", 0, 0, "", "", "", 0 },
        { "", "", "", 0, 0, "", "", "", 0 },
        { null, "", "", 0, 0, "", "", "", 0 },
        { "||||||", "", "", 0, 0, "", "", "", 1 },
        { "v42|hosttok|tomorrow|en|1|ok|qr", "v42", "hosttok", 0, 0, "1", "ok", "qr", 1 },
        { "v42|hosttok| 1700003600|1.0|0|ok|qr", "v42", "hosttok", 0, 0, "0", "ok", "qr", 1 },
        { "v42|hosttok|1700003600|99999999999|0|ok|qr", "v42", "hosttok", 1700003600, 0, "0", "ok", "qr", 1 },
    };

    [Theory]
    [MemberData(nameof(Strings))]
    public void The_seven_fields_are_taken_only_all_together_and_bad_numbers_keep_their_defaults(
        string? info, string user, string token, long expire, int language, string ash, string status, string qr, int errors)
    {
        _bridge.Instance!.UserInfo = info;

        _app.GetUserInfo();

        Assert.Equal(user, _app.mUserId);
        Assert.Equal(token, _app.mToken);
        Assert.Equal(expire, _app.mExpireTime);
        Assert.Equal(language, _app.mCurrentLanguage);
        Assert.Equal(ash, _app.mAshEnv);
        Assert.Equal(status, _app.mServerStatus);
        Assert.Equal(qr, _app.GetQRCode());
        Assert.Equal(errors, _logs.Errors.Count);
    }

    /// <summary>
    /// The second field is masked whenever it is not empty, even in a string with too few fields to
    /// be used.
    /// </summary>
    [Theory]
    [InlineData("v42|hosttok|1700003600|1|1|ok|qr", "getUserInfo: v42|***|1700003600|1|1|ok|qr")]
    [InlineData("v42||1700003600|1|1|ok|qr", "getUserInfo: v42||1700003600|1|1|ok|qr")]
    [InlineData("v42|hosttok|1", "getUserInfo: v42|***|1")]
    [InlineData("", "getUserInfo: ")]
    public void The_logged_user_information_hides_the_host_token(string info, string line)
    {
        _bridge.Instance!.UserInfo = info;

        _app.GetUserInfo();

        Assert.Equal([line], _logs.Info);
        Assert.DoesNotContain(_logs.All, l => l.Contains("hosttok", StringComparison.Ordinal));
    }

    /// <summary>
    /// Null differs from an empty string, which does log a "getUserInfo: " line.
    /// </summary>
    [Fact]
    public void No_string_from_the_host_logs_nothing()
    {
        _bridge.Instance!.UserInfo = null;
        _app.GetUserInfo();
        Assert.Empty(_logs.All);
    }

    /// <summary>
    /// "zh" is not a number, so the language keeps its default of 0 and comes out as Chinese.
    /// Numbers other than 0, negative ones included, give English.
    /// </summary>
    [Theory]
    [InlineData("0", LanguageStatus.Chinese)]
    [InlineData("1", LanguageStatus.English)]
    [InlineData("2", LanguageStatus.English)]
    [InlineData("-1", LanguageStatus.English)]
    [InlineData("zh", LanguageStatus.Chinese)]
    public void The_launch_language_is_handed_to_the_tables_Chinese_only_for_0(string field, LanguageStatus expected)
    {
        using var folder = new TempFolder();
        // A settings file in a new temp folder keeps each case apart from settings saved
        // elsewhere.
        _host.Runtime.Settings = new DinoCare.Engine.Services.SettingsStore(folder.File("settings.json"));
        // The closing bar supplies the empty seventh field, without which none of the fields would
        // be taken.
        _bridge.Instance!.UserInfo = "v42|hosttok|1700003600|" + field + "|0|ok|";
        _app.GetUserInfo();

        _app.Init();

        Assert.Equal(expected, DataManager.Instance!.mLanguageStatus);
        Assert.Contains("mLanguageStatus: " + expected, _logs.Info);
    }

    /// <summary>
    /// Covers both orders of arrival: with one flag set, OnReady leaves the light at 10; with both
    /// set, it starts the splash.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_splash_starts_only_once_both_it_and_the_login_are_ready(bool splashFirst)
    {
        var light = new SceneObject("Sun", _host.Runtime).AddComponent<DinoCare.Engine.Rendering.DirectionalLight>();
        light.ShadowDistance = 10f;
        _app.mUISplash = new SceneObject("ui_splash", _host.Runtime).AddComponent<UISplash>();

        // UISplash.Init sets the worlds' shadow distance first: it shows whether the splash was started.
        if (splashFirst)
        {
            _app.mSplashReady = true;
        }
        else
        {
            _app.mLoginReady = true;
        }

        _app.OnReady();
        Assert.Equal(10f, light.ShadowDistance);

        _app.mSplashReady = true;
        _app.mLoginReady = true;
        _app.OnReady();
        Assert.Equal(UISplash.SHADOW_DISTANCE, light.ShadowDistance);

        // A splash that has gone is not started.
        light.ShadowDistance = 10f;
        // Both flags stay set and the test does not clear mUISplash, so only the destroyed object
        // can keep OnReady from starting it again.
        _app.mUISplash.SceneObject.DestroyImmediate();
        _app.OnReady();
        Assert.Equal(10f, light.ShadowDistance);
    }
}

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

    [Fact]
    public void No_string_from_the_host_logs_nothing()
    {
        _bridge.Instance!.UserInfo = null;
        _app.GetUserInfo();
        Assert.Empty(_logs.All);
    }
}

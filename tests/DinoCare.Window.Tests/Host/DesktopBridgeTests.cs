/*
 * Puts a DesktopBridge between a headless engine host and the game's own BridgeManager and App,
 * and checks both directions of traffic. Identity values travel from the bridge into App's fields,
 * while reports, page marks and the close request travel out to the event journal and the close
 * callback. In the tests that use the runtime, the bridge is registered before the game components
 * are added and called. The last test calls the bridge's host object directly, with no game
 * component between.
 */
using System.Text.Json;
using DinoCare.Engine.Hosting;
using DinoCare.Engine.Scene;
using DinoCare.Game;
using DinoCare.Host;
using DinoCare.Window.Tests.Support;

namespace DinoCare.Window.Tests.Host;

/// <summary>The desktop bridge as the game meets it: found by class name, read by the game's own start-up code.</summary>
public sealed class DesktopBridgeTests : IDisposable
{
    private const string Token = "dh1.dG9rZW4.1800000000.c2lnbmF0dXJl";
    private readonly TempFolder _folder = new();
    private readonly HeadlessHost _host = new();
    /// <summary>
    /// Filled by the close callback handed to the bridge, so a test can tell whether and how often
    /// closing was asked for.
    /// </summary>
    private readonly List<string> _closed = [];

    /// <summary>
    /// Runs after each test, when the test's own using declarations have already closed the
    /// journal, so the folder can be deleted.
    /// </summary>
    public void Dispose()
    {
        _host.Dispose();
        _folder.Dispose();
    }

    /// <summary>
    /// The cases cover empty text, a negative expiry time, a leading zero that must survive as
    /// text, non-ASCII characters, and a QR code with its own = and &amp; signs, any of which could
    /// be lost in packing and unpacking.
    /// </summary>
    public static TheoryData<HostIdentity> Identities => new()
    {
        new HostIdentity { UserId = "visitor-1", Token = Token, ExpireTime = 1800000000, Language = 1, AshEnv = "1", QrCode = "https://qr.dinocare.example/k2" },
        new HostIdentity { UserId = "visitor-2", Token = Token, ExpireTime = 0, Language = 0, AshEnv = "", ServerStatus = "", QrCode = "" },
        new HostIdentity { UserId = "游客", Token = "", ExpireTime = -5, Language = 7, AshEnv = "01", QrCode = "dino://kind/恐龙?x=1&y=2" },
    };

    [Theory]
    [MemberData(nameof(Identities))]
    public void The_user_information_the_bridge_gives_is_read_back_by_the_game_as_the_same_seven_values(HostIdentity identity)
    {
        using var events = new EventJournal(_folder.Path, TimeProvider.System, identity.MaskToken);
        // The server mode is passed apart from the identity and read back through its own call, so
        // it is the eighth value compared below.
        using var bridge = new DesktopBridge(identity, 2, events, () => _closed.Add("close"));
        bridge.Register(_host.Runtime);
        new SceneObject(DesktopBridge.ObjectName, _host.Runtime).AddComponent<BridgeManager>();
        var app = new SceneObject("App", _host.Runtime).AddComponent<Game.App>();

        app.GetServerMode();
        app.GetUserInfo();

        Assert.Equal(
            (identity.UserId, identity.Token, identity.ExpireTime, identity.Language, identity.AshEnv, identity.ServerStatus, identity.QrCode, 2),
            (app.mUserId, app.mToken, app.mExpireTime, app.mCurrentLanguage, app.mAshEnv, app.mServerStatus, app.mQRCode, app.mServerMode));
    }

    [Fact]
    public void Reports_pages_and_close_go_to_the_events_file_in_order_with_the_token_masked()
    {
        var identity = new HostIdentity { UserId = "visitor-3", Token = Token };
        // 05:06:07.089 at eight hours ahead of UTC is 21:06:07.089 on the previous day, so the
        // expected lines also prove that the journal writes UTC. The clock stands still between
        // events, which gives them all one time.
        using (var events = new EventJournal(_folder.Path, new SteppedClock(new DateTimeOffset(2025, 3, 4, 5, 6, 7, 89, TimeSpan.FromHours(8))), identity.MaskToken))
        using (var bridge = new DesktopBridge(identity, 0, events, () => _closed.Add("close")))
        {
            bridge.Register(_host.Runtime);
            new SceneObject(DesktopBridge.ObjectName, _host.Runtime).AddComponent<BridgeManager>();
            var manager = BridgeManager.Instance!;

            manager.ReportData("click_park_mute", "mute_result", "打开");
            manager.TracePageBegin("arrive_park_scene");
            manager.TracePageEnd("arrive_park_scene");
            // The token sits inside a longer text here, so masking has to replace it wherever it
            // occurs: "Bearer " stays and only the token becomes ***.
            manager.ReportData("leak", "token", "Bearer " + Token);
            Assert.Equal("visitor-3|***|0|0||1|", identity.ToMaskedUserInfo());
            manager.GetUserInfo();
            // Nothing before ExitGame may trigger the callback.
            Assert.Empty(_closed);
            manager.ExitGame();
            Assert.Equal(["close"], _closed);
        }

        // Read only after the block above has disposed the journal and the bridge.
        var lines = File.ReadAllLines(Path.Combine(_folder.Path, EventJournal.FileName));
        // Each line is parsed and written again with relaxed escaping, so the comparison covers
        // names, values and their order but not how the file escapes characters such as 打开.
        Assert.Equal(
            [
                """{"time":"2025-03-03T21:06:07.089Z","type":"report","event_id":"click_park_mute","key":"mute_result","value":"打开"}""",
                """{"time":"2025-03-03T21:06:07.089Z","type":"page_begin","page":"arrive_park_scene"}""",
                """{"time":"2025-03-03T21:06:07.089Z","type":"page_end","page":"arrive_park_scene"}""",
                """{"time":"2025-03-03T21:06:07.089Z","type":"report","event_id":"leak","key":"token","value":"Bearer ***"}""",
                """{"time":"2025-03-03T21:06:07.089Z","type":"user_info","user_id":"visitor-3","user_info":"visitor-3|***|0|0||1|"}""",
                """{"time":"2025-03-03T21:06:07.089Z","type":"close_game"}""",
            ],
            lines.Select(l => JsonSerializer.Serialize(JsonDocument.Parse(l).RootElement, new JsonSerializerOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping })));
    }

    [Fact]
    public void A_method_the_host_does_not_have_reaches_the_caller_as_an_exception()
    {
        var identity = new HostIdentity { UserId = "visitor-4", Token = Token };
        using var events = new EventJournal(_folder.Path, TimeProvider.System, identity.MaskToken);
        using var bridge = new DesktopBridge(identity, 0, events, () => { });
        var instance = (Engine.Interop.IHostObject)bridge.GetStatic(DesktopBridge.InstanceField)!;

        // An unknown method name and a known one with too few arguments fail differently:
        // reportData takes three values, as the game's ReportData call shows. An unknown static
        // field gives null instead of throwing.
        Assert.Throws<MissingMethodException>(() => instance.Call("openCamera"));
        Assert.Throws<ArgumentException>(() => instance.Call("reportData", "only one"));
        Assert.Null(bridge.GetStatic("other"));
    }
}

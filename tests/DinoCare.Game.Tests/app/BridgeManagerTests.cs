/*
 * Checks the component that passes calls from the game to the host bridge and messages from the
 * host to the game. The constructor puts it on an object named "GamelinkBridge", the name host
 * messages are addressed to. Outgoing calls are answered by a TestHostBridge that records each
 * method and its arguments, while incoming messages go through the runtime and are judged by the
 * captured log.
 */
using DinoCare.Engine.Hosting;
using DinoCare.Engine.Scene;
using DinoCare.Game;

namespace DinoCare.Game.Tests.App;

public sealed class BridgeManagerTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly LogCapture _logs = new();
    private readonly BridgeManager _bridge;

    public BridgeManagerTests()
    {
        _bridge = new SceneObject("GamelinkBridge", _host.Runtime).AddComponent<BridgeManager>();
    }

    public void Dispose()
    {
        _logs.Dispose();
        _host.Dispose();
    }

    [Fact]
    public void Every_call_looks_the_bridge_up_again_and_passes_its_arguments_in_order()
    {
        using var host = new TestHostBridge(_host.Runtime, "v1|t|0|0|0|0|", serverMode: 2);
        var first = host.Instance!;

        Assert.Equal(2, _bridge.GetServerMode());
        _bridge.ReportData("click_park_mute", "mute_result", "打开");
        // The host object is swapped while the same BridgeManager stays in use. Had it kept the
        // first object, the next two calls would return the old values and add to the first
        // object's call list, which must stay at two entries.
        host.Instance = new TestHostBridge.BridgeObject { UserInfo = "other", ServerMode = 1 };
        Assert.Equal("other", _bridge.GetUserInfo());
        Assert.Equal(1, _bridge.GetServerMode());
        _bridge.TracePageBegin("arrive_park_scene");
        _bridge.TracePageEnd("arrive_park_scene");
        _bridge.ExitGame();

        Assert.Equal(["currentServerConfigType", "reportData"], first.Calls.Select(c => c.Method));
        Assert.Equal(["click_park_mute", "mute_result", "打开"], first.Calls[1].Args);
        Assert.Equal(
            ["getUserInfo()", "currentServerConfigType()", "tracePageBegin(arrive_park_scene)", "tracePageEnd(arrive_park_scene)", "closeGame()"],
            host.Instance.Calls.Select(c => c.Method + "(" + string.Join(",", c.Args) + ")"));
    }

    [Fact]
    public void A_missing_host_or_a_failing_host_method_reaches_the_caller()
    {
        // At this point no host bridge has been installed at all; the second half covers one that
        // is installed but has no object behind it.
        Assert.Throws<InvalidOperationException>(() => _bridge.GetServerMode());

        using var host = new TestHostBridge(_host.Runtime);
        host.Instance = null;
        Assert.Throws<InvalidOperationException>(() => _bridge.GetUserInfo());
    }

    [Theory]
    [InlineData("0", true)]
    [InlineData("1", false)]
    [InlineData("2", false)]
    [InlineData("", false)]
    [InlineData(" 0", false)]
    public void ChangeLanguage_selects_Chinese_only_for_0(string argument, bool chinese) =>
        Assert.Equal(chinese, BridgeManager.IsChinese(argument));

    [Fact]
    public void Host_messages_reach_the_bridge_object_by_name_and_only_log_before_the_data_tables_exist()
    {
        _host.Runtime.SendMessage("GamelinkBridge", "ChangeLanguage", "1");
        _host.Runtime.SendMessage("GamelinkBridge", "GetQrCode", "dino://kind/3");
        // Sending only queues the messages: nothing is logged until the next frame, when both are
        // delivered in the order sent.
        Assert.Empty(_logs.All);

        _host.Step();

        Assert.Equal(["ChangeLanguage: 1", "GetQrCode: dino://kind/3"], _logs.Info);
        Assert.Empty(_logs.Errors);
    }
}

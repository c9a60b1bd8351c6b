/*
 * Starts two games, each with its own fixture, status server and host bridge, and checks that
 * nothing of one turns up in the other. Start prepares one game completely and launches it; the
 * test then steps both hosts in turn until each has reached its announcement. Managers are looked
 * up per runtime with For, because a single current instance could not tell the two games apart.
 * AssertOwn makes that comparison for one manager type.
 */
using DinoCare.Engine;
using DinoCare.Engine.Scene;
using DinoCare.Engine.Text;
using DinoCare.Engine.UI;
using DinoCare.Game;
using DinoCare.Game.Tests.Net;

namespace DinoCare.Game.Tests.App;

/// <summary>Two engine runtimes in one process, stepped in turn on one thread, each running its own game.</summary>
public sealed class TwoGamesTests : IDisposable
{
    private readonly GameFixture _a = new();
    private readonly GameFixture _b = new();
    private readonly LoopbackHttpServer _statusA = new();
    private readonly LoopbackHttpServer _statusB = new();

    public void Dispose()
    {
        _a.Dispose();
        _b.Dispose();
        _statusA.Dispose();
        _statusB.Dispose();
    }

    [Fact]
    public async Task Each_runtime_has_its_own_managers_host_and_launch_and_reaches_its_own_announcement()
    {
        // The using declarations unregister both bridges at the end of the test, before Dispose
        // takes down the runtimes they were registered for.
        using var hostA = Start(_a, _statusA, "visitor-a|t|0|1|0|1|", "a");
        using var hostB = Start(_b, _statusB, "visitor-b|t|0|0|0|1|", "b");
        var toldA = new List<string>();
        var toldB = new List<string>();
        GameStates.For(_a.Host.Runtime).Reached += toldA.Add;
        GameStates.For(_b.Host.Runtime).Reached += toldB.Add;

        // Frames of one and then the other, on this one thread.
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(20);
        // The deadline turns a game that never gets there into failed assertions below instead of
        // an endless loop. The short delay leaves time for the network exchanges between frames.
        while (!(toldA.Contains(Config.UI_ANNOUNCEMENT) && toldB.Contains(Config.UI_ANNOUNCEMENT)) && DateTime.UtcNow < deadline)
        {
            _a.Host.Step();
            _b.Host.Step();
            await Task.Delay(1);
        }

        // One entry exactly: a state reported to both games would appear twice in each list.
        Assert.Equal([Config.UI_ANNOUNCEMENT], toldA);
        Assert.Equal([Config.UI_ANNOUNCEMENT], toldB);

        // Each game asked its own status file and the notice of its own launch language (a: English, b: Chinese).
        Assert.Equal(["/game/Cache/system_status.json", "/a-en.png"], _statusA.Requests.Select(r => r.Path.Split('?')[0]));
        // The status request comes first because its answer names the notice image to fetch.
        Assert.Equal(["/game/Cache/system_status.json", "/b-cn.png"], _statusB.Requests.Select(r => r.Path.Split('?')[0]));
        Assert.Equal("visitor-a", Game.App.For(_a.Host.Runtime)!.mUserId);
        Assert.Equal("visitor-b", Game.App.For(_b.Host.Runtime)!.mUserId);
        // Other bridge calls are filtered out, so this checks that the user information was asked
        // for exactly once.
        Assert.Equal(["getUserInfo"], hostA.Instance!.Calls.Select(c => c.Method).Where(m => m == "getUserInfo"));
        Assert.Equal(["getUserInfo"], hostB.Instance!.Calls.Select(c => c.Method).Where(m => m == "getUserInfo"));

        // No manager is shared: each lives in its own runtime.
        AssertOwn<Game.App>();
        AssertOwn<UIManager>();
        AssertOwn<GlobalManager>();
        AssertOwn<HttpManager>();
        AssertOwn<AssetManager>();
        AssertOwn<DataManager>();
        AssertOwn<ViewModelContext>();
        Assert.NotSame(UIManager.For(_a.Host.Runtime)!.GetDialog(Config.UI_ANNOUNCEMENT), UIManager.For(_b.Host.Runtime)!.GetDialog(Config.UI_ANNOUNCEMENT));
    }

    /// <summary>
    /// Status 0 leads start-up to the announcement. Launch address, bridge, fonts and UI manager
    /// must be set before StartApp. The caller owns the returned bridge and disposes it.
    /// </summary>
    private static TestHostBridge Start(GameFixture game, LoopbackHttpServer status, string userInfo, string notices)
    {
        status.AnswerWith(200, "{\"status\":0,\"notification\":\"" + status.BaseAddress + "/" + notices + "-cn.png\",\"notification_en\":\"" +
            status.BaseAddress + "/" + notices + "-en.png\"}");
        game.Launch = game.Launch with { URL_SERVICE_STATUS_STAGE = status.BaseAddress + Config.SERVICE_STATUS_PATH };
        var host = new TestHostBridge(game.Host.Runtime, userInfo);
        UiSystem.For(game.Host.Runtime).Fonts = new FontLibrary(Repository.Fonts);
        new SceneObject("Scene", game.Host.Runtime).AddComponent<UIManager>();
        game.StartApp();
        return host;
    }

    /// <summary>
    /// Both are checked for null first, since NotSame would also pass if just one of them were
    /// missing.
    /// </summary>
    private void AssertOwn<T>()
        where T : Singleton<T>
    {
        EngineRuntime a = _a.Host.Runtime, b = _b.Host.Runtime;
        var inA = Singleton<T>.For(a);
        var inB = Singleton<T>.For(b);
        Assert.NotNull(inA);
        Assert.NotNull(inB);
        Assert.NotSame(inA, inB);
        Assert.Same(a, inA.SceneObject.Runtime);
        Assert.Same(b, inB.SceneObject.Runtime);
    }
}

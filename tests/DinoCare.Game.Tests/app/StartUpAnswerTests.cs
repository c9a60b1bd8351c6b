/*
 * Runs the game's start-up over real HTTP against a loopback server and checks which dialog, log
 * lines and request counts follow. A test sets _respond, which the constructor's handler turns
 * into a status, body and delay, or replaces the server's Answer when the exchange itself has to
 * break. It then calls StartApp and lets _game.Until run frames until the expected state appears.
 * A test aimed at the login or home page must answer the other requests well, or start-up stops
 * elsewhere. The constructor swaps the default BuiltInResources, so Dispose has to put the earlier
 * one back.
 */
using DinoCare.Engine.Content;
using DinoCare.Engine.Scene;
using DinoCare.Engine.Text;
using DinoCare.Engine.UI;
using System.Text;

namespace DinoCare.Game.Tests.App;

/// <summary>
/// Start-up against a stand-in server whose answers the test chooses per path: refusals are told apart from
/// silence, and a late answer to an earlier try of the home page is not broadcast again.
/// </summary>
public sealed class StartUpAnswerTests : IDisposable
{
    /// <summary>
    /// Status 1 lets start-up go on to the login and home page; a status of 0 means that the
    /// service is down.
    /// </summary>
    private const string Up = "{\"status\":1,\"notification\":\"cn.png\",\"notification_en\":\"en.png\"}";
    /// <summary>
    /// Code 0 marks an accepted answer. Another code, such as the 9 used below, counts as a refusal
    /// even under HTTP status 200.
    /// </summary>
    private const string Login = "{\"code\":0,\"message\":\"ok\",\"data\":{\"user_id\":\"v1\",\"token\":\"sig\"}}";
    private const string Home = "{\"code\":0,\"message\":\"ok\",\"data\":{\"status\":1,\"scene_list\":[]}}";

    private readonly GameFixture _game = new();
    private readonly LoopbackHttpServer _server;

    /// <summary>The status, body and wait before answering, chosen per request by the test.</summary>
    private Func<ReceivedRequest, (int Status, string Body, TimeSpan Delay)> _respond = r => (200, "{}", TimeSpan.Zero);
    /// <summary>
    /// The default store found before the test, kept so that Dispose can restore it.
    /// </summary>
    private readonly BuiltInResources _store;
    private readonly TestHostBridge _host;

    /// <summary>
    /// Everything here must be in place before a test calls StartApp. The server is made before the
    /// launch settings because they need its address.
    /// </summary>
    public StartUpAnswerTests()
    {
        // The fourth field, 1, selects English, which the dialog texts asserted below depend on.
        _host = new TestHostBridge(_game.Host.Runtime, "v1|host-token|1700003600|1|0|1|", serverMode: 0);
        _server = new LoopbackHttpServer(async x =>
        {
            // _respond is read afresh for each request, so a test can change the answers while the
            // game is running.
            var (status, body, delay) = _respond(x.Request);
            if (delay > TimeSpan.Zero)
            {
                await Task.Delay(delay, x.Stopping);
            }

            await x.RespondAsync(status, body);
        });
        // Two retry delays allow three tries in all: the first, and one after each delay.
        _game.Launch = LaunchSettings.DEFAULT.WithServer(_server.BaseAddress) with { RetryDelays = [0.05f, 0.05f] };
        UiSystem.For(_game.Host.Runtime).Fonts = new FontLibrary(Repository.Fonts);
        new SceneObject("Scene", _game.Host.Runtime).AddComponent<UIManager>();

        // The texts come from the builder's tables.
        _store = BuiltInResources.Default;
        BuiltInResources.SetDefault(new BuiltInResources(Data.BuiltStore.Root));
    }

    public void Dispose()
    {
        BuiltInResources.SetDefault(_store);
        _host.Dispose();
        _game.Dispose();
        _server.Dispose();
    }

    /// <summary>What the stand-in server does with one kind of request in the failure table.</summary>
    private static async Task Fail(HttpExchange x, string fault)
    {
        // "endless" is the table's name for the default case.
        switch (fault)
        {
            case "cut":
                x.Reset();
                break;
            case "huge":
                // Announced as 2 MiB: refused by its length, before any of the body is read.
                await x.WriteHeadAsync(200, 2 * 1024 * 1024, ("Content-Type", "application/json"));
                // Only 65536 of the 2097152 announced bytes are sent, so the expected log line,
                // which quotes the announced figure, cannot come from counting what arrived.
                await x.WriteAsync(new byte[64 * 1024]);
                break;
            default:
                // No length: the body runs until the connection closes, far past the limit.
                await x.WriteAsync(Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nContent-Type: application/json\r\nConnection: close\r\n\r\n"));
                var block = new byte[64 * 1024];
                // 1024 blocks of 64 KiB make 64 MiB, against a limit of 1048576 bytes that the
                // 17th block already passes.
                for (int sent = 0; sent < 64 * 1024 * 1024; sent += block.Length)
                {
                    await x.WriteAsync(block);
                }

                break;
        }
    }

    /// <summary>
    /// Request, fault and the start of the expected log line. The "cut" rows stop after "failed: "
    /// and leave the cause open; the "endless" row has no announced size to quote.
    /// </summary>
    public static TheoryData<string, string, string> FailedExchanges { get; } = new()
    {
        { "status", "cut", "service status: try 1 failed: " },
        { "status", "huge", "service status: try 1 failed: the answer is larger than the limit of 1048576 bytes (2097152 announced)" },
        { "login", "cut", "login: try 1 failed: " },
        { "home", "endless", "home page: try 1 failed: the answer is larger than the limit of 1048576 bytes" },
    };

    [Theory]
    [MemberData(nameof(FailedExchanges))]
    public async Task A_request_whose_exchange_fails_is_tried_again_at_once_and_then_shows_the_cannot_reach_dialog(string request, string fault, string line)
    {
        // The time-out is far beyond the test's wait: only a failure that ends its try at once gets to the dialog.
        _game.Launch = _game.Launch with { AnswerTimeout = 600f };
        // The path is used as a prefix, so a query string after it does not matter.
        string path = request switch
        {
            "status" => Config.SERVICE_STATUS_PATH,
            "login" => Config.STAGE_PATH + Config.API_LOGIN,
            _ => Config.STAGE_PATH + Config.API_HOMEPAGE,
        };
        // Replaces the constructor's handler, so _respond plays no part in this test.
        _server.Answer = async x =>
        {
            if (x.Request.Path.StartsWith(path, StringComparison.Ordinal))
            {
                await Fail(x, fault);
                return;
            }

            var body = x.Request.Path.StartsWith(Config.SERVICE_STATUS_PATH, StringComparison.Ordinal) ? Up
                : x.Request.Path.EndsWith(Config.API_LOGIN, StringComparison.Ordinal) ? Login : Home;
            await x.RespondAsync(200, body);
        };
        _game.StartApp();

        Assert.True(await _game.Until(() => UIUnreachable.IsShown, 30), string.Join("\n", _game.Logs.All));
        Assert.Equal(UIUnreachable.TEXT_MESSAGE, Dialog()!.mMessageId);
        // The first try plus one for each of the two RetryDelays.
        Assert.Equal(3, Asked(path));
        Assert.Contains(_game.Logs.Info, l => l.StartsWith(line, StringComparison.Ordinal));
        Assert.Contains(request switch { "status" => "service status", "login" => "login", _ => "home page" } + ": no answer after 3 tries", _game.Logs.Errors);
    }

    /// <summary>
    /// Counts requests received, whether or not they have been answered, so a responder that calls
    /// it already counts its own request.
    /// </summary>
    private int Asked(string path) => _server.Requests.Count(r => r.Path.StartsWith(path, StringComparison.Ordinal));

    /// <summary>
    /// Null while there is no UI manager or the dialog is not open.
    /// </summary>
    private static UIUnreachable? Dialog() => UIManager.Instance?.GetDialog(UIUnreachable.UI_UNREACHABLE)?.GetComponent<UIUnreachable>();

    /// <summary>
    /// An answer that arrives but cannot be accepted is not retried. If its body is JSON the log
    /// quotes code and message; otherwise it only says that the answer is not JSON.
    /// </summary>
    [Theory]
    [InlineData(503, "{\"code\":503,\"message\":\"maintenance\"}", "service status: the server answered but refused: code 503 (maintenance)")]
    [InlineData(502, "<html>bad gateway</html>", "service status: the server answered but refused: an answer that is not JSON")]
    public async Task A_refused_status_request_says_the_server_refused_at_once_and_retry_asks_again(int status, string body, string line)
    {
        _respond = r => (status, body, TimeSpan.Zero);
        _game.StartApp();

        Assert.True(await _game.Until(() => UIUnreachable.IsShown));
        var dialog = Dialog()!;
        Assert.Equal(UIUnreachable.TEXT_REFUSED, dialog.mMessageId);
        Assert.Equal("The server answered but refused the game's request. Please try again later.", dialog.text_content!.Value);
        Assert.Equal("Retry", dialog.text_retry!.Value);
        Assert.Equal("Quit", dialog.text_quit!.Value);
        Assert.Contains(line, _game.Logs.Errors);
        // Thirty more frames give an unwanted second try the chance to show up in the count.
        _game.Host.Step(30);
        Assert.Equal(1, Asked(Config.SERVICE_STATUS_PATH));

        // Retry asks again; now the service is down, and the announcement says so.
        _respond = r => (200, "{\"status\":0}", TimeSpan.Zero);
        dialog.OnRetryButtonClick();
        Assert.True(await _game.Until(() => UserView.Current?.GetServerStatus() == 0));
        Assert.Equal(2, Asked(Config.SERVICE_STATUS_PATH));
    }

    /// <summary>
    /// The refusal lies in code 9 alone, since the HTTP status is 200. The login still completes,
    /// but the home page never becomes ready.
    /// </summary>
    [Fact]
    public async Task A_refused_home_page_says_the_server_refused_at_once_and_is_not_tried_again()
    {
        _respond = r => r.Path.StartsWith(Config.SERVICE_STATUS_PATH, StringComparison.Ordinal) ? (200, Up, TimeSpan.Zero)
            : r.Path.EndsWith(Config.API_LOGIN, StringComparison.Ordinal) ? (200, Login, TimeSpan.Zero)
            : (200, "{\"code\":9,\"message\":\"closed\"}", TimeSpan.Zero);
        var app = _game.StartApp();

        Assert.True(await _game.Until(() => UIUnreachable.IsShown), string.Join("\n", _game.Logs.All));
        Assert.Equal(UIUnreachable.TEXT_REFUSED, Dialog()!.mMessageId);
        Assert.Contains("home page: the server answered but refused: code 9 (closed)", _game.Logs.Errors);
        // The dialog can show before the login flag is set, so the flag is waited for separately.
        Assert.True(await _game.Until(() => app.mLoginReady));
        Assert.Equal(1, Asked(Config.STAGE_PATH + Config.API_HOMEPAGE));
        Assert.False(app.mHomePageReady);
    }

    [Fact]
    public async Task A_late_answer_to_an_earlier_try_of_the_home_page_is_not_broadcast_again()
    {
        // The first try's answer is held until long after the second try has been answered.
        _game.Launch = _game.Launch with { AnswerTimeout = 0.1f };
        // The first home page request sees a count of 1 and is held for 4 seconds, well past the
        // time-out of 0.1. The second sees 2 and is answered at once.
        _respond = r => r.Path.StartsWith(Config.SERVICE_STATUS_PATH, StringComparison.Ordinal) ? (200, Up, TimeSpan.Zero)
            : r.Path.EndsWith(Config.API_LOGIN, StringComparison.Ordinal) ? (200, Login, TimeSpan.Zero)
            : (200, Home, Asked(Config.STAGE_PATH + Config.API_HOMEPAGE) == 1 ? TimeSpan.FromSeconds(4) : TimeSpan.Zero);
        var app = _game.StartApp();
        int broadcasts = 0;
        bool subscribed = false;
        // The notification centre only exists once start-up has made it, so each check looks for
        // it until the subscription succeeds. The flag keeps it to one handler; a second would
        // count the same broadcast twice.
        Assert.True(await _game.Until(() =>
        {
            if (!subscribed && ViewModelContext.Instance?.NC is { } nc)
            {
                nc.Subscribe<HomePageDidUpdate>(_ => broadcasts++);
                subscribed = true;
            }

            return app.mHomePageReady;
        }));
        Assert.Equal(2, Asked(Config.STAGE_PATH + Config.API_HOMEPAGE));
        Assert.Equal(1, broadcasts);

        Assert.True(await _game.Until(() => _game.Logs.Info.Contains("HomePage: a late answer, dropped")));
        // A broadcast set off by the dropped answer would have these frames to arrive in.
        _game.Host.Step(5);
        Assert.Equal(1, broadcasts);
        Assert.False(UIUnreachable.IsShown);
    }
}

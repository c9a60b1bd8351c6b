/*
 * Exercises the game's HTTP layer against a loopback server: which base address a server mode
 * selects, what is sent, how the JSON envelope decides what a callback receives, and how failed
 * requests are reported. Requests go out either through HttpHelper, which adds the base address
 * and the envelope step, or through HttpManager with a full address. Answers are handled while the
 * host runs frames, so the tests pump frames with Until before they look at callbacks, listeners
 * or logs. The tests that need another reply replace the default one before sending.
 */
using System.Text;
using DinoCare.Game;
using DinoCare.Game.Tests.App;

namespace DinoCare.Game.Tests.Net;

public sealed class TransportTests : IDisposable
{
    private const string OK_ANSWER = "{\"code\":0,\"message\":\"ok\"}";

    private readonly LoopbackHttpServer _server = new(x => x.RespondAsync(200, OK_ANSWER));
    private readonly GameFixture _game = new();

    /// <summary>
    /// All the bases point at the one server and differ only in their path prefix, so the recorded
    /// path shows which was chosen. The settings are replaced here because the tests create the
    /// managers from them afterwards.
    /// </summary>
    public TransportTests()
    {
        _game.Launch = LaunchSettings.DEFAULT.WithServer(_server.BaseAddress) with
        {
            SERVER_URL_RELEASE = _server.BaseAddress + "/release",
            SERVER_URL_UAT = _server.BaseAddress + "/uat",
        };
    }

    public void Dispose()
    {
        _game.Dispose();
        _server.Dispose();
    }

    [Theory]
    [InlineData(0, "", "/test")]
    [InlineData(7, "1 ", "/test")]
    [InlineData(1, "true", "/release")]
    [InlineData(2, "1", "/uat")]
    public async Task A_post_goes_to_the_mode_base_with_the_utf8_length_and_grey_release_header(int mode, string ash, string prefix)
    {
        // Mode 7 ends up on the same base as mode 0. Grey release needs the exact text "1":
        // neither "1 " with its trailing space nor "true" sends the header.
        _game.CreateManagers(mode, ash);
        const string json = "{\"user_id\":\"v1\",\"dinosaur_name\":\"小恐龙\"}";
        string? answer = null;

        // Waiting for a non-null answer works because the default reply has code 0. With needCode
        // false, any other code would hand the callback null and the wait would never be
        // satisfied.
        HttpHelper.Post(Config.API_NICKNAME_EDIT, json, a => answer = a, needCode: false);
        Assert.True(await _game.Until(() => answer != null));

        var request = Assert.Single(_server.Requests);
        Assert.Equal("POST", request.Method);
        Assert.Equal(prefix + Config.API_NICKNAME_EDIT, request.Path);
        Assert.Equal("application/json", request.Headers["Content-Type"]);
        // 35 ASCII characters and 3 Chinese ones of 3 bytes each: 44 bytes, not 38 characters.
        Assert.Equal("44", request.Headers["Content-Length"]);
        Assert.Equal(Encoding.UTF8.GetBytes(json), request.Body);
        Assert.Equal(ash == "1", request.Headers.TryGetValue("GRAYSCALE", out var gray));
        if (gray != null)
        {
            Assert.Equal("release", gray);
        }

        Assert.Contains("address: " + _server.BaseAddress + prefix + Config.API_NICKNAME_EDIT, _game.Logs.Info);
        Assert.Contains("post request => " + Config.API_NICKNAME_EDIT + " " + json, _game.Logs.Info);
    }

    [Fact]
    public async Task The_home_page_is_a_get_with_an_empty_json_body_and_no_query_answered_on_the_main_thread()
    {
        _game.CreateManagers(2);
        string? answeredOn = null;
        long answeredInFrame = -1;

        HttpHelper.Get(Config.API_HOMEPAGE, "", _ =>
        {
            // Set only while the host runs a frame.
            answeredOn = SynchronizationContext.Current?.GetType().Name ?? "no frame";
            answeredInFrame = _game.Host.Runtime.FrameCount;
        }, false);
        // Read directly after the call, with no frame run in between.
        long sentInFrame = _game.Host.Runtime.FrameCount;
        Assert.True(await _game.Until(() => answeredOn != null));

        var request = Assert.Single(_server.Requests);
        Assert.Equal("GET", request.Method);
        Assert.Equal("/uat" + Config.API_HOMEPAGE, request.Path);
        Assert.Equal("0", request.Headers["Content-Length"]);
        Assert.Equal("application/json", request.Headers["Content-Type"]);
        Assert.Empty(request.Body);
        Assert.Equal("MainThreadSynchronizationContext", answeredOn);
        // Strictly greater: the answer must come in a later frame, never within the call that sent
        // the request.
        Assert.True(answeredInFrame > sentInFrame);
        Assert.Contains("GET => " + Config.API_HOMEPAGE + " - ", _game.Logs.Info);
    }

    /// <summary>
    /// A null error means that nothing may be logged as an error, and an empty one that exactly one
    /// line is expected whose wording is left open. A body without a code, such as {"status":1},
    /// passes like code 0. The HTML page is not JSON, so its callback must not run at all.
    /// </summary>
    public static TheoryData<int, string, bool, bool, string?> Envelopes => new()
    {
        // HTTP status, body, needCode, callback expected, the error line expected
        { 200, "{\"code\":0,\"message\":\"ok\",\"data\":{}}", false, true, null },
        { 200, "{\"status\":1}", false, true, null },
        { 200, "{\"code\":20005,\"message\":\"invalid name\"}", false, true, "Error Code: 20005 => message: invalid name" },
        { 200, "{\"code\":20005,\"message\":\"invalid name\"}", true, true, "Error Code: 20005 => message: invalid name" },
        { 500, "{\"code\":500,\"message\":\"server error\"}", false, true, "Error Code: 500 => message: server error" },
        { 502, "<html><body>Bad Gateway</body></html>", false, false, "" },
    };

    [Theory]
    [MemberData(nameof(Envelopes))]
    public async Task The_envelope_step_passes_code_zero_on_and_logs_other_codes_after_the_callback(
        int status, string body, bool needCode, bool called, string? error)
    {
        _game.CreateManagers();
        _server.AnswerWith(status, body);
        // A marker that tells "never called" apart from "called with null", since null is a valid
        // result here.
        string? got = "unset";

        HttpHelper.Post(Config.API_USER_GET, "{}", a =>
        {
            got = a;
            // Leaves a mark in the log, so the position of the callback can be compared with that
            // of the error line.
            Engine.Services.Log.Info("callback ran");
        }, needCode);
        // Waits for the log line and not for the callback, which never comes in the HTML case.
        Assert.True(await _game.Until(() => _game.Logs.Info.Any(l => l.StartsWith("post callback => ", StringComparison.Ordinal))));
        // With code 20005 the callback gets null when needCode is false and the whole body when it
        // is true; with code 0 it gets the body either way.
        var expectedBody = error == null || needCode ? body : null;
        if (called)
        {
            Assert.Equal(expectedBody, got);
        }
        else
        {
            Assert.Equal("unset", got);
        }

        var errors = _game.Logs.Errors;
        if (error == null)
        {
            Assert.Empty(errors);
        }
        else
        {
            var line = Assert.Single(errors);
            if (error.Length > 0)
            {
                Assert.Equal(error, line);
                var all = _game.Logs.All.ToList();
                // The callback runs first and the error is logged after it, so code inside a
                // callback cannot expect to find that line yet.
                Assert.True(all.IndexOf("callback ran") < all.IndexOf(error));
            }
        }
    }

    [Fact]
    public async Task Errors_time_outs_and_aborts_reach_the_listener_and_never_the_callback()
    {
        _game.CreateManagers();
        var manager = HttpManager.Instance!;
        // Long enough that a refused connection is seen as refused on a busy machine, not as timed out.
        manager.mTimeout = TimeSpan.FromSeconds(5);
        int callbacks = 0;
        var refused = new RecordingListener();
        var slow = new RecordingListener();
        var stopped = new RecordingListener();
        // The server never answers, so the slow request can end only by its time limit and the
        // stopped one only by Abort.
        _server.Answer = x => x.HangAsync();
        using var closed = new RefusingPort();

        var error = manager.Send(manager.MakeRequest(HttpMethod.Get, closed.BaseAddress + "/", refused), _ => callbacks++);
        var timedOut = manager.Send(manager.MakeRequest(HttpMethod.Get, _server.BaseAddress + "/slow", slow), _ => callbacks++);
        var aborted = manager.Send(manager.MakeRequest(HttpMethod.Get, _server.BaseAddress + "/stopped", stopped), _ => callbacks++);
        // Called directly after sending, long before the five seconds could end this request as a
        // time-out.
        aborted.Abort();

        // The wait looks at IsDone because none of these three requests will ever run its
        // callback.
        Assert.True(await _game.Until(() => error.IsDone && timedOut.IsDone && aborted.IsDone));
        Assert.Equal(0, callbacks);
        Assert.Equal(HttpRequestState.Error, error.State);
        Assert.Equal(HttpRequestState.TimedOut, timedOut.State);
        Assert.Equal(HttpRequestState.Aborted, aborted.State);
        // Only the start of the message is fixed; the rest describes the connection failure and
        // may vary between systems.
        Assert.StartsWith("OnError Request Finished with Error! ", Assert.Single(refused.Calls), StringComparison.Ordinal);
        Assert.Equal(["OnTimeOut"], slow.Calls);
        Assert.Equal(["OnAborted"], stopped.Calls);
        Assert.Single(_game.Logs.Errors); // the error alone is logged
    }

    [Fact]
    public async Task A_finished_answer_tells_the_listener_only_when_successful_and_bytes_come_as_sent()
    {
        _game.CreateManagers();
        var manager = HttpManager.Instance!;
        var listener = new RecordingListener();
        const string answer = "{\"code\":0,\"message\":\"恐龙\"}";
        _server.AnswerWith(200, answer);
        byte[]? bytes = null;

        // The callback may be null when the listener is all that matters.
        var ok = manager.Send(manager.MakeRequest(HttpMethod.Get, _server.BaseAddress + "/a", listener), null);
        manager.GetBytes(_server.BaseAddress + "/b", b => bytes = b);
        Assert.True(await _game.Until(() => ok.IsDone && bytes != null));
        Assert.Equal(["OnFinished True"], listener.Calls);
        // Compared as bytes: the two Chinese characters must arrive as their UTF-8 bytes, with no
        // decoding on the way.
        Assert.Equal(Encoding.UTF8.GetBytes(answer), bytes);

        _server.AnswerWith(404, answer);
        var missing = new RecordingListener();
        var notFound = manager.Send(manager.MakeRequest(HttpMethod.Get, _server.BaseAddress + "/c", missing), null);
        Assert.True(await _game.Until(() => notFound.IsDone));
        // A 404 is still a complete answer, so the state is Finished and only the status code
        // shows the failure. The listener hears nothing, not even OnFinished with false, so code
        // that waits on a listener alone would miss it.
        Assert.Equal(HttpRequestState.Finished, notFound.State);
        Assert.Equal(404, notFound.StatusCode);
        Assert.Empty(missing.Calls);
    }

    /// <summary>
    /// Writes down each report by name and argument. The tests check the whole list, so a second or
    /// unexpected report fails them just as a missing one does.
    /// </summary>
    private sealed class RecordingListener : HttpManager.Listener
    {
        public List<string> Calls { get; } = [];

        public override void OnTimeOut() => Calls.Add("OnTimeOut");

        public override void OnConnectionTimeOut() => Calls.Add("OnConnectionTimeOut");

        public override void OnAborted() => Calls.Add("OnAborted");

        public override void OnError(string error) => Calls.Add("OnError " + error);

        public override void OnProcess() => Calls.Add("OnProcess");

        public override void OnFinished(bool success) => Calls.Add("OnFinished " + success);
    }

    [Fact]
    public async Task With_the_network_said_to_be_none_no_request_or_download_leaves_the_machine()
    {
        // Has to be set before the managers are created, as they take the launch settings from
        // here.
        _game.Launch = _game.Launch with { Network = NetworkReachability.NotReachable };
        _game.CreateManagers(0);
        try
        {
            bool answered = false;
            var request = HttpManager.Instance!.GetString(_server.BaseAddress + "/status.json", _ => answered = true);
            Assert.True(await _game.Until(() => request.IsDone));
            // As the splash's downloader makes its requests.
            using var download = new ContentDownload(_server.BaseAddress + "/item", _game.Folder.File("item.part"), 0, 10, TimeSpan.FromSeconds(5), null)
            {
                Offline = GameNetwork.IsOff(_game.Host.Runtime),
            };
            // Offline is given in the initializer, so it is already in place when the download
            // starts.
            download.Start();
            Assert.True(await _game.Until(() => download.IsDone));

            Assert.False(answered);
            Assert.Equal(HttpRequestState.Error, request.State);
            // Both ways of fetching must fail with the same text, although one reports it through
            // an exception and the other as a plain string.
            Assert.Equal(GameNetwork.NO_NETWORK, request.Exception!.Message);
            Assert.Equal(GameNetwork.NO_NETWORK, download.Error);
            // An empty list shows that the errors arose on this side and not from a connection
            // that was tried.
            Assert.Empty(_server.Requests);
        }
        finally
        {
            // Lifts the setting on the running managers. The request after this block succeeds
            // without new managers, which shows that the value is not fixed at creation; the
            // finally clears it even when a check above fails.
            GlobalManager.Instance!.mLaunch = GlobalManager.Instance.mLaunch with { Network = null };
        }

        // The interfaces' own answer never stops a request: the loopback works without a network.
        bool later = false;
        HttpManager.Instance!.GetString(_server.BaseAddress + "/status.json", _ => later = true);
        Assert.True(await _game.Until(() => later));
    }
}

/*
 * Pins the exact method, path, headers and body of the status, home page, login and general GET
 * requests. A loopback server records what arrives and replies with the text in _answer, while
 * frames are pumped until the game's callback has run. The managers are created inside the tests
 * because the second argument, which switches grey release, differs between cases. Time comes from
 * a manual clock, so the timestamp in a query is known in advance.
 */
using DinoCare.Engine.Timing;
using DinoCare.Game.Tests.App;

namespace DinoCare.Game.Tests.Net;

/// <summary>What the start-up requests put on the wire, with the clock standing at 1700000123 (Unix seconds).</summary>
public sealed class RequestShapeTests : IDisposable
{
    private const long T0 = 1700000123;
    /// <summary>
    /// Stands still until a test advances it, however long the requests take.
    /// </summary>
    private readonly ManualClock _clock = new(DateTimeOffset.FromUnixTimeSeconds(T0));
    private readonly LoopbackHttpServer _server;
    /// <summary>
    /// The server's handler reads this field when a request arrives, so a test may set it after
    /// construction but must do so before sending.
    /// </summary>
    private string _answer = "{}";
    private readonly GameFixture _game;

    /// <summary>
    /// The server is built before the game's launch settings, which need its address.
    /// </summary>
    public RequestShapeTests()
    {
        _server = new LoopbackHttpServer(x => x.RespondAsync(200, _answer));
        _game = new GameFixture(clock: _clock);
        _game.Launch = LaunchSettings.DEFAULT.WithServer(_server.BaseAddress);
    }

    public void Dispose()
    {
        _game.Dispose();
        _server.Dispose();
    }

    [Fact]
    public async Task The_status_request_ends_in_t_equals_the_unix_seconds_so_each_second_asks_anew()
    {
        _game.CreateManagers(0);
        _answer = "{\"status\":1}";
        int answers = 0;
        HttpHelper.GetServiceStatusInfo(() => answers++);
        // Waiting for the first answer before moving the clock keeps the two recorded requests in
        // a known order, 1700000123 and then 1700000124.
        Assert.True(await _game.Until(() => answers == 1));
        _clock.Advance(TimeSpan.FromSeconds(1));
        HttpHelper.GetServiceStatusInfo(() => answers++);
        Assert.True(await _game.Until(() => answers == 2));

        Assert.Equal(
            [Config.SERVICE_STATUS_PATH + "?t=1700000123", Config.SERVICE_STATUS_PATH + "?t=1700000124"],
            _server.Requests.Select(r => r.Path));
        Assert.All(_server.Requests, r => Assert.Equal(("GET", 0), (r.Method, r.Body.Length)));
        Assert.Contains("get string request => " + _server.BaseAddress + Config.SERVICE_STATUS_PATH + "?t=1700000123", _game.Logs.Info);
    }

    [Fact]
    public async Task The_home_page_is_a_get_of_its_path_with_an_empty_json_body()
    {
        _game.CreateManagers(0);
        _answer = "{\"code\":0,\"message\":\"ok\",\"data\":{\"status\":1}}";
        bool home = false;
        HttpHelper.HomePage(() => home = true);
        Assert.True(await _game.Until(() => home));

        var request = Assert.Single(_server.Requests);
        // The GET has no body, yet its length is still sent as an explicit "0" and its type as
        // JSON.
        Assert.Equal(("GET", Config.STAGE_PATH + Config.API_HOMEPAGE, "0", "application/json"), (request.Method, request.Path, request.Headers["Content-Length"], request.Headers["Content-Type"]));
        Assert.Empty(request.Body);
        // The whole line is compared, so the trailing space counts: nothing is logged after the
        // path and that space.
        Assert.Contains("get request => " + Config.API_HOMEPAGE + " ", _game.Logs.Info);
    }

    [Theory]
    [InlineData("1", true)]
    [InlineData("0", false)]
    [InlineData("", false)]
    public async Task The_login_to_its_full_address_carries_the_length_its_headers_and_in_grey_release_the_grayscale_header(string ashEnv, bool grey)
    {
        _game.CreateManagers(0, ashEnv);
        _answer = "{\"code\":0,\"message\":\"ok\",\"data\":{\"user_id\":\"v1\",\"token\":\"sig\"}}";
        bool done = false;
        HttpHelper.Login("v1", "host-token", () => done = true);
        Assert.True(await _game.Until(() => done));

        var request = Assert.Single(_server.Requests);
        Assert.Equal(("POST", Config.STAGE_PATH + Config.API_LOGIN), (request.Method, request.Path));
        // The body carries the user id alone, 16 bytes here; the host token travels only in the
        // Authorization header.
        Assert.Equal("{\"user_id\":\"v1\"}", request.Text);
        Assert.Equal(request.Body.Length.ToString(System.Globalization.CultureInfo.InvariantCulture), request.Headers["Content-Length"]);
        Assert.Equal("Bearer host-token", request.Headers["Authorization"]);
        Assert.Equal("application/json", request.Headers["Content-Type"]);
        // When the header is missing, TryGetValue returns false and leaves value null, which the
        // next check expects for "0" and for an empty setting.
        Assert.Equal(grey, request.Headers.TryGetValue("GRAYSCALE", out var value));
        Assert.Equal(grey ? "release" : null, value);
    }

    [Theory]
    [InlineData("1", true)]
    [InlineData("", false)]
    public async Task A_get_with_headers_to_a_full_address_carries_the_grayscale_header_in_grey_release(string ashEnv, bool grey)
    {
        _game.CreateManagers(0, ashEnv);
        string? answer = null;
        HttpManager.Instance!.Get(_server.BaseAddress + "/full", [new("X-One", "1")], "{}", a => answer = a);
        Assert.True(await _game.Until(() => answer != null));

        var request = Assert.Single(_server.Requests);
        // The length "2" is that of the "{}" passed in: this GET does send its body text, unlike
        // the home page request.
        Assert.Equal(("GET", "/full", "2", "1"), (request.Method, request.Path, request.Headers["Content-Length"], request.Headers["X-One"]));
        Assert.Equal(grey, request.Headers.ContainsKey("GRAYSCALE"));
    }
}

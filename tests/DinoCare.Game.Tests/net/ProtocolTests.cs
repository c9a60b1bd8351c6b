/*
 * Drives the game's login, play and signing code against an in-process server over real HTTP. A
 * test calls an HttpHelper operation, pumps frames with Until until its callback or notification
 * arrives, then reads the result from the UserView and the captured logs. The notifications
 * gathered in _notes show which operations changed the view model, so their running count matters
 * within a test. Setup and teardown are asynchronous because the server starts and stops that way.
 */
using System.Net;
using System.Text;
using DinoCare.Game;
using DinoCare.Game.Tests.App;

namespace DinoCare.Game.Tests.Net;

/// <summary>The game's operations against the real server, frames pumped while the answers travel.</summary>
public sealed class ProtocolTests : IAsyncLifetime
{
    private readonly GameFixture _game = new();
    /// <summary>
    /// One entry per notification, in order of arrival; the play-through test compares its contents
    /// and count after the steps.
    /// </summary>
    private readonly List<string> _notes = [];
    private InProcessServer _server = null!;

    private UserView View => _game.View;

    /// <summary>
    /// The order matters: the server's address is known only once it has started, the launch
    /// settings must hold it before the managers are created, and the notification hub can be
    /// subscribed to only after that.
    /// </summary>
    public async Task InitializeAsync()
    {
        _server = await InProcessServer.StartAsync();
        _game.Launch = LaunchSettings.DEFAULT.WithServer(_server.Address);
        _game.CreateManagers(serverMode: 0);
        var nc = ViewModelContext.Instance!.NC!;
        nc.Subscribe<UserInfoDidUpdate>(n => _notes.Add("user"));
        nc.Subscribe<HomePageDidUpdate>(n => _notes.Add("home"));
    }

    /// <summary>
    /// The game goes first, so it is not left running against a server that has stopped.
    /// </summary>
    public async Task DisposeAsync()
    {
        _game.Dispose();
        await _server.DisposeAsync();
    }

    /// <summary>
    /// Returning proves only that an answer came: the callback also runs when the server refuses
    /// the login, so callers must check the identity themselves.
    /// </summary>
    private async Task LoginAsync(string user, string hostToken)
    {
        bool done = false;
        HttpHelper.Login(user, hostToken, () => done = true);
        Assert.True(await _game.Until(() => done), "no login answer");
    }

    /// <summary>
    /// Empty values are skipped because every string contains the empty string, which would make
    /// the check fail on the first log line.
    /// </summary>
    private void AssertNoSecretLogged(params string[] secrets)
    {
        foreach (var secret in secrets.Where(s => s.Length > 0))
        {
            Assert.DoesNotContain(_game.Logs.All, line => line.Contains(secret, StringComparison.Ordinal));
        }
    }

    [Fact]
    public async Task Login_with_the_hosts_token_takes_the_identity_and_keeps_every_token_out_of_the_log()
    {
        var hostToken = _server.HostToken("visitor-1");

        await LoginAsync("visitor-1", hostToken);

        Assert.Equal("visitor-1", View.GetUserId());
        // 48 lower-case hex digits, the written form of 24 bytes.
        Assert.Matches("^[0-9a-f]{48}$", View.GetToken());
        Assert.False(View.HasDinosaur());
        // A login raises neither notification, so the counts in the play-through test start from
        // zero after it.
        Assert.Empty(_notes);
        Assert.Empty(_game.Logs.Errors);
        // The masked lines must be present as well: a log that left them out would pass the
        // secrecy check below without showing any masking.
        Assert.Contains(_game.Logs.Info, l => l.StartsWith("post callback => " + Config.API_LOGIN + " - ", StringComparison.Ordinal) && l.Contains("\"token\":\"***\"", StringComparison.Ordinal));
        Assert.Contains(_game.Logs.Info, l => l.StartsWith("Login: ", StringComparison.Ordinal) && l.Contains("\"ciam_user_token\":\"***\"", StringComparison.Ordinal));
        AssertNoSecretLogged(View.GetToken(), hostToken);
    }

    [Theory]
    [InlineData("forged", "Error Code: 10401 => message: unauthorized")]
    [InlineData("another visitor's", "Error Code: 10403 => message: forbidden")]
    [InlineData("none", "Error Code: 10401 => message: unauthorized")]
    public async Task A_login_the_server_refuses_still_completes_without_an_identity(string token, string error)
    {
        var good = _server.HostToken("visitor-2");
        // The forged token changes only the second-last character: "A" becomes "B" and anything
        // else becomes "A", so it differs from the good one whatever that was. The other visitor's
        // token is genuine but issued for visitor-3, which is why the answer is 10403 and not
        // 10401.
        var hostToken = token switch
        {
            "forged" => good[..^2] + (good[^2] == 'A' ? "B" : "A") + good[^1],
            "another visitor's" => _server.HostToken("visitor-3"),
            _ => "",
        };

        await LoginAsync("visitor-2", hostToken);

        Assert.Equal("", View.GetUserId());
        Assert.Equal("", View.GetToken());
        Assert.Null(View.mUserModel);
        Assert.Equal([error], _game.Logs.Errors);
    }

    [Fact]
    public async Task A_visitor_plays_through_every_operation_and_the_view_model_follows()
    {
        await LoginAsync("visitor-4", _server.HostToken("visitor-4"));

        bool home = false;
        HttpHelper.HomePage(() => home = true);
        Assert.True(await _game.Until(() => home));
        Assert.Equal(["home"], _notes);
        Assert.True(View.GetHomePageStatus());
        Assert.Equal(1, View.GetServerStatus());
        Assert.Contains(View.GetSceneModels()!, s => s.name == Config.AB_UI_SPLASH && !string.IsNullOrEmpty(s.android_url));
        // The lookup takes numbers while the model holds its types as strings, hence 3 and 2 here
        // against "3" and "2" below.
        var kind = View.GetDinosaur(3, 2)!;
        Assert.Equal(("3", "2"), (kind.main_type, kind.sub_type));

        bool created = false;
        HttpHelper.Create(kind.id!, "", () => created = true);
        Assert.True(await _game.Until(() => created));
        Assert.Equal(["home", "user"], _notes);
        Assert.True(View.HasDinosaur());
        var before = View.GetMyDinosaur()!;
        Assert.Equal(kind.id, before.dinosaur_id);

        var treat = View.GetMyTreatList()![0];
        // No callback is passed, so the wait is for the third notification, after "home" and
        // "user".
        HttpHelper.Interact(HttpHelper.INTERACT_TREAT, treat);
        Assert.True(await _game.Until(() => _notes.Count == 3));
        var after = View.GetMyDinosaur()!;
        // The answer must bring a new model object; if the old one were updated in place, the
        // before and after values would be the same.
        Assert.NotSame(before, after);
        // Comparing the three values as one tuple asks that at least one of them changed, without
        // fixing which or by how much.
        Assert.NotEqual(
            (before.friendship!.value, before.health_point!.value, before.energy!.value),
            (after.friendship!.value, after.health_point!.value, after.energy!.value));

        HttpHelper.GetUser();
        Assert.True(await _game.Until(() => _notes.Count == 4));
        // This value was fetched afresh, so its equality shows that the server kept the result of
        // the interaction.
        Assert.Equal(after.friendship.value, View.GetMyDinosaur()!.friendship!.value);

        var renamed = new List<bool>();
        HttpHelper.EditDinosaurName("小恐龙", renamed.Add);
        Assert.True(await _game.Until(() => renamed.Count == 1));
        Assert.Equal("小恐龙", View.GetMyDinosaur()!.name);
        Assert.Equal(after.energy.value, View.GetMyDinosaur()!.energy!.value);
        Assert.Equal(5, _notes.Count);

        // The server refuses an empty name with 20005: the callback gets false, the old name stays
        // and no notification is added.
        HttpHelper.EditDinosaurName("", renamed.Add);
        Assert.True(await _game.Until(() => renamed.Count == 2));
        Assert.Equal([true, false], renamed);
        Assert.Equal("小恐龙", View.GetMyDinosaur()!.name);
        Assert.Equal(5, _notes.Count);
        Assert.Equal(["Error Code: 20005 => message: invalid name"], _game.Logs.Errors);

        bool released = false;
        HttpHelper.Release(() => released = true);
        Assert.True(await _game.Until(() => released));
        Assert.False(View.HasDinosaur());
        Assert.Equal(6, _notes.Count);
        AssertNoSecretLogged(View.GetToken());
    }

    [Fact]
    public async Task A_request_signed_by_the_game_passes_the_servers_check_and_fails_it_with_one_body_byte_changed()
    {
        await LoginAsync("visitor-5", _server.HostToken("visitor-5"));
        var json = "{\"user_id\":\"visitor-5\"}";
        // The signature covers this exact body and uses the login token, so the login has to come
        // first.
        var command = HttpHelper.GetSignCommand(Config.API_USER_GET, json);
        using var client = new HttpClient();

        // Posts through a plain HttpClient instead of the game's transport, so the body can differ
        // from the one that was signed. Both calls reuse the same command; "/test" is the base
        // that server mode 0 selects.
        async Task<(HttpStatusCode, string)> Send(string body)
        {
            using var content = new ByteArrayContent(Encoding.UTF8.GetBytes(body));
            content.Headers.ContentType = new("application/json");
            using var response = await client.PostAsync(_server.Address + "/test" + command, content);
            return (response.StatusCode, await response.Content.ReadAsStringAsync());
        }

        // The refusal comes first: a refused request must not use the nonce up.
        var (tamperedStatus, tampered) = await Send(json.Replace("visitor-5", "visitor-6", StringComparison.Ordinal));
        var (status, answer) = await Send(json);

        Assert.Equal(HttpStatusCode.Unauthorized, tamperedStatus);
        Assert.Contains("\"code\":10401", tampered, StringComparison.Ordinal);
        Assert.Equal(HttpStatusCode.OK, status);
        Assert.Contains("\"code\":0", answer, StringComparison.Ordinal);
        Assert.Contains("\"user_id\":\"visitor-5\"", answer, StringComparison.Ordinal);
    }
}

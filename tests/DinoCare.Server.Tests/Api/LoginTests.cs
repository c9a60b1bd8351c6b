/*
 * Checks who may log in and what a login hands out. A host token in the Authorization header
 * vouches for the visitor named in the body, and a successful login returns a separate token for
 * signing later requests. The tests send raw bodies and headers so that each part can be spoiled
 * alone, then check the status. The class is partial because the regex source generator supplies
 * the body of LongHex.
 */
using DinoCare.Server.Identity;
using System.Net;
using System.Text.RegularExpressions;
using DinoCare.Server.Tests.TestSupport;

namespace DinoCare.Server.Tests.Api;

public sealed partial class LoginTests
{
    [DatabaseTheory]
    public async Task Login_with_the_host_token_answers_the_visitor_and_a_fresh_signing_token(string backend)
    {
        await using var server = await TestServer.StartAsync(backend);

        // The user id holds a space, so the test also shows that such an id passes unchanged
        // through the host token and the answer.
        var answer = (await server.LoginRawAsync("""{"user_id":"visitor 1"}""", "Bearer " + server.HostToken("visitor 1"))).ShouldSucceed();

        var data = answer.Data;
        Assert.Equal("visitor 1", data.GetProperty("user_id").GetString());
        Assert.Matches(LongHex(), data.GetProperty("token").GetString());
        Assert.True(data.GetProperty("expire").GetInt64() > data.GetProperty("ctime").GetInt64());
        Assert.Equal("visitor 1", data.GetProperty("user_info").GetProperty("user_id").GetString());
        // A visitor without a dinosaur still gets a user_dinosaur object, with a blank id.
        Assert.Equal("", data.GetProperty("user_info").GetProperty("user_dinosaur").GetProperty("dinosaur_id").GetString());
    }

    [DatabaseTheory]
    public async Task Each_login_gives_a_new_token_and_only_the_newest_signs(string backend)
    {
        await using var server = await TestServer.StartAsync(backend);
        // The same visitor logs in twice. The second login replaces the first token, which is
        // refused from then on.
        var first = await server.LoginAsync("ann");
        var second = await server.LoginAsync("ann");

        Assert.NotEqual(first.Token, second.Token);
        (await second.GetUserAsync()).ShouldSucceed();
        (await first.GetUserAsync()).ShouldBeRefused(HttpStatusCode.Unauthorized);
    }

    /// <summary>
    /// Each first value must match an arm of the switch in the test below. A token that proves
    /// nothing gives 401, while a genuine one issued for somebody else gives 403.
    /// </summary>
    public static TheoryData<string, string, HttpStatusCode> RefusedLogins => new()
    {
        { "missing", "alice", HttpStatusCode.Unauthorized },
        { "not bearer", "alice", HttpStatusCode.Unauthorized },
        { "garbage", "alice", HttpStatusCode.Unauthorized },
        { "forged by another secret", "alice", HttpStatusCode.Unauthorized },
        { "one character changed", "alice", HttpStatusCode.Unauthorized },
        { "expired", "alice", HttpStatusCode.Unauthorized },
        { "followed by extra characters", "alice", HttpStatusCode.Unauthorized },
        { "whose last part decodes long", "alice", HttpStatusCode.Unauthorized },
        { "for another visitor", "alice", HttpStatusCode.Forbidden },
    };

    [Theory]
    [MemberData(nameof(RefusedLogins))]
    public async Task A_bad_host_token_is_refused(string kind, string userId, HttpStatusCode status)
    {
        await using var server = await TestServer.StartAsync(Backend.Sqlite);
        var good = server.HostToken(userId);
        // Each arm spoils one thing and keeps the rest good. The changed character is the third
        // from the end, replaced by 'A', or by 'B' if it already was 'A', so the token always
        // differs but keeps its length. The "decodes long" arm keeps everything up to the last dot
        // and puts 64 characters after it. An unknown kind throws, so a mistyped row can't pass
        // unnoticed.
        var header = kind switch
        {
            "missing" => null,
            "not bearer" => "Basic " + good,
            "garbage" => "Bearer dh1.abc.def",
            "forged by another secret" => "Bearer " + HostTokenIssuer.FromSecretFile(Path.Combine(server.Folder, "other.secret")).Issue(userId, TimeSpan.FromHours(1)),
            "one character changed" => "Bearer " + good[..^3] + (good[^3] == 'A' ? 'B' : 'A') + good[^2..],
            "expired" => "Bearer " + server.HostToken(userId, TimeSpan.FromSeconds(-1)),
            "followed by extra characters" => "Bearer " + good + "AAAAAAAA",
            "whose last part decodes long" => "Bearer " + good[..(good.LastIndexOf('.') + 1)] + new string('A', 64),
            "for another visitor" => "Bearer " + server.HostToken("mallory"),
            _ => throw new ArgumentOutOfRangeException(nameof(kind)),
        };

        var answer = await server.LoginRawAsync(Visitor.Json(new { user_id = userId }), header);

        answer.ShouldBeRefused(status);
        // A refusal carries null data, so no part of a login result comes with it.
        Assert.Equal(JsonNull, answer.Data.ValueKind);
    }

    [Fact]
    public async Task A_host_token_that_expires_while_the_clock_moves_on_is_refused()
    {
        await using var server = await TestServer.StartAsync(Backend.Sqlite);
        var token = server.HostToken("bob", TimeSpan.FromMinutes(5));

        // Six minutes pass on a token that lasts five, so it was good when issued and is one
        // minute past its end at login.
        server.Clock.Advance(TimeSpan.FromMinutes(6));

        (await server.LoginRawAsync("""{"user_id":"bob"}""", "Bearer " + token)).ShouldBeRefused(HttpStatusCode.Unauthorized);
    }

    [Theory]
    [InlineData("")]
    [InlineData("{}")]
    [InlineData("""{"user_id":""}""")]
    [InlineData("""{"user_id":7}""")]
    [InlineData("not json")]
    public async Task A_login_body_without_a_visitor_is_a_bad_request(string body)
    {
        // The host token sent is good, so only the body can cause the refusal.
        await using var server = await TestServer.StartAsync(Backend.Sqlite);

        (await server.LoginRawAsync(body, "Bearer " + server.HostToken("bob"))).ShouldBeRefused(HttpStatusCode.BadRequest);
    }

    private const System.Text.Json.JsonValueKind JsonNull = System.Text.Json.JsonValueKind.Null;

    [GeneratedRegex("^[0-9a-f]{32,}$")]
    private static partial Regex LongHex();
}

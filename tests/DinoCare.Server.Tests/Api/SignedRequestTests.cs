/*
 * Drives the server's request signing over HTTP, with visitors who log in and then send signed
 * requests that are valid, altered, replayed or badly timed. SignOptions bends one aspect of a
 * request: some options change what is signed, and the AfterSigning ones change the request once
 * the signature exists. The expected status tells which check refused it: 401 for signature, token
 * or time, 403 for acting on another visitor, 409 for a used nonce, 400 for a malformed request.
 * Further tests cover the body limit, the rate limit and the /test prefix.
 */
using System.Globalization;
using System.Net;
using System.Text.RegularExpressions;
using DinoCare.Server.Tests.TestSupport;

namespace DinoCare.Server.Tests.Api;

/// <summary>Every way a signed request can be wrong, against an interact request that is otherwise good.</summary>
public sealed class SignedRequestTests
{
    /// <summary>
    /// The text of a row is also the key of the switch in the test below, so a new row needs its
    /// own arm there or the test throws ArgumentOutOfRangeException.
    /// </summary>
    public static TheoryData<string, HttpStatusCode> Tampering => new()
    {
        { "signed with a wrong key", HttpStatusCode.Unauthorized },
        { "body changed after signing", HttpStatusCode.Unauthorized },
        { "query user changed after signing", HttpStatusCode.Unauthorized },
        { "nonce changed after signing", HttpStatusCode.Unauthorized },
        { "timestamp changed after signing", HttpStatusCode.Unauthorized },
        { "sign missing", HttpStatusCode.BadRequest },
        { "extra query value", HttpStatusCode.BadRequest },
        { "timestamp 121 s old", HttpStatusCode.Unauthorized },
        { "timestamp 121 s ahead", HttpStatusCode.Unauthorized },
        { "signed with another visitor's token", HttpStatusCode.Unauthorized },
        { "another visitor's token and id, own id in the body", HttpStatusCode.Forbidden },
        { "body names another visitor", HttpStatusCode.Forbidden },
    };

    /// <summary>
    /// DatabaseTheory supplies the backend as the first argument, ahead of the two values from each
    /// row.
    /// </summary>
    [DatabaseTheory(nameof(Tampering))]
    public async Task A_tampered_request_is_refused_and_changes_nothing(string backend, string tampering, HttpStatusCode status)
    {
        await using var server = await TestServer.StartAsync(backend);
        var visitor = await server.LoginAsync("alice");
        var other = await server.LoginAsync("bob");
        // The values right after creation are the baseline. The clock is not advanced in this
        // test, so a later difference could only come from the refused request.
        var before = (await visitor.CreateAsync(Items.Raptor)).ShouldSucceed();
        var body = Visitor.Json(new { user_id = visitor.UserId, type = Items.ToyPlayed, interactive_id = Items.Ball });
        // Each arm spoils one thing and leaves the rest good. The timestamp arm adds just one
        // second, which stays well inside the accepted window, so only the signature can give it
        // away. The 121 s arms sit one second outside the 120 s that another test here shows to be
        // accepted.
        var options = tampering switch
        {
            "signed with a wrong key" => new SignOptions { Token = new string('0', 48) },
            "body changed after signing" => new SignOptions { AfterSigningBody = json => json.Replace(Items.Ball, Items.Rope, StringComparison.Ordinal) },
            "query user changed after signing" => new SignOptions { AfterSigningCommand = c => c.Replace("user_id=alice", "user_id=bob", StringComparison.Ordinal) },
            "nonce changed after signing" => new SignOptions { Nonce = "abcdef", AfterSigningCommand = c => c.Replace("nonce=abcdef", "nonce=abcdeg", StringComparison.Ordinal) },
            "timestamp changed after signing" => new SignOptions { AfterSigningCommand = c => Regex.Replace(c, "timestamp=([0-9]+)",
                m => "timestamp=" + (long.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) + 1).ToString(CultureInfo.InvariantCulture)) },
            "sign missing" => new SignOptions { AfterSigningCommand = c => c[..c.IndexOf("&sign=", StringComparison.Ordinal)] },
            "extra query value" => new SignOptions { AfterSigningCommand = c => c + "&t=1" },
            "timestamp 121 s old" => new SignOptions { TimestampShift = -121 },
            "timestamp 121 s ahead" => new SignOptions { TimestampShift = 121 },
            "signed with another visitor's token" => new SignOptions { Token = other.Token },
            "another visitor's token and id, own id in the body" => new SignOptions { Token = other.Token, QueryUserId = other.UserId },
            "body names another visitor" => null,
            _ => throw new ArgumentOutOfRangeException(nameof(tampering)),
        };
        // This request is signed correctly by alice over a body that names bob. The signature
        // therefore holds, and the refusal is 403 and not 401.
        if (tampering == "body names another visitor")
        {
            body = Visitor.Json(new { user_id = other.UserId, type = Items.ToyPlayed, interactive_id = Items.Ball });
        }

        (await visitor.SignedAsync(Paths.Interact, body, options)).ShouldBeRefused(status);

        // A fresh, properly signed request reads the state back, which also shows that the refusal
        // did not lock the visitor out.
        var after = (await visitor.GetUserAsync()).ShouldSucceed();
        Assert.Equal(before.Friendship, after.Friendship);
        Assert.Equal(before.Energy, after.Energy);
    }

    [DatabaseTheory]
    public async Task A_replayed_request_is_refused_and_applied_once(string backend)
    {
        // Starting from 0 makes a double application easy to see: the ball adds 6 friendship under
        // the shipped rules, so applying it once gives 6 and twice would give 12.
        await using var server = await TestServer.StartAsync(backend, s => s["start"]!["friendship"] = 0);
        var visitor = await server.LoginAsync("alice");
        (await visitor.CreateAsync(Items.Raptor)).ShouldSucceed();

        var first = (await visitor.InteractAsync(Items.ToyPlayed, Items.Ball)).ShouldSucceed();
        (await visitor.ReplayAsync()).ShouldBeRefused(HttpStatusCode.Conflict);

        // The value must equal the one answered to the first request, since a 409 alone would not
        // prove that the replay had no effect.
        Assert.Equal(first.Friendship, (await visitor.GetUserAsync()).Friendship);
    }

    [DatabaseTheory]
    public async Task A_nonce_used_again_with_a_new_signature_is_refused(string backend)
    {
        await using var server = await TestServer.StartAsync(backend);
        var visitor = await server.LoginAsync("alice");

        (await visitor.GetUserAsync(new SignOptions { Nonce = "qwerty" })).ShouldSucceed();
        // Thirty seconds later the request carries a new timestamp and signature and is still
        // inside the time window, so the repeated nonce is the only ground for refusal.
        server.Clock.Advance(TimeSpan.FromSeconds(30));

        (await visitor.GetUserAsync(new SignOptions { Nonce = "qwerty" })).ShouldBeRefused(HttpStatusCode.Conflict);
    }

    [DatabaseTheory]
    public async Task The_edges_of_the_timestamp_window_are_accepted(string backend)
    {
        await using var server = await TestServer.StartAsync(backend);
        var visitor = await server.LoginAsync("alice");

        (await visitor.GetUserAsync(new SignOptions { TimestampShift = -120 })).ShouldSucceed();
        (await visitor.GetUserAsync(new SignOptions { TimestampShift = 120 })).ShouldSucceed();
    }

    /// <summary>
    /// The same unparsable body is sent twice. With a wrong token it gives 401 and with the right
    /// one 400, which is only possible if the signature is checked before the JSON is parsed.
    /// </summary>
    [Fact]
    public async Task A_bad_signature_is_refused_before_the_body_is_read_as_json()
    {
        await using var server = await TestServer.StartAsync(Backend.Sqlite);
        var visitor = await server.LoginAsync("alice");

        (await visitor.SignedAsync(Paths.Interact, "{not json", new SignOptions { Token = "wrong" })).ShouldBeRefused(HttpStatusCode.Unauthorized);
        (await visitor.SignedAsync(Paths.Interact, "{not json")).ShouldBeRefused(HttpStatusCode.BadRequest);
    }

    [Fact]
    public async Task A_visitor_who_never_logged_in_is_refused()
    {
        await using var server = await TestServer.StartAsync(Backend.Sqlite);
        // Alice's login only provides a client to send with. The request then names nobody in both
        // query and body, so the 401 does not come from two ids that disagree.
        var visitor = await server.LoginAsync("alice");

        (await visitor.GetUserAsync(new SignOptions { QueryUserId = "nobody", AfterSigningBody = b => b.Replace("alice", "nobody", StringComparison.Ordinal) }))
            .ShouldBeRefused(HttpStatusCode.Unauthorized);
    }

    [Fact]
    public async Task A_visitor_id_with_a_space_and_chinese_is_signed_in_its_encoded_form()
    {
        await using var server = await TestServer.StartAsync(Backend.Sqlite);
        var visitor = await server.LoginAsync("游客 7+1");

        var answer = (await visitor.GetUserAsync()).ShouldSucceed();

        // In the query a space becomes +, a real plus becomes %2B, and each Chinese character
        // becomes its three UTF-8 bytes. The trailing & shows that the id ends there.
        Assert.Contains("user_id=%E6%B8%B8%E5%AE%A2+7%2B1&", visitor.Last.Address, StringComparison.Ordinal);
        // The server must decode the id back to the exact text, with the space and the plus kept
        // apart.
        Assert.Equal("游客 7+1", answer.User.GetProperty("user_id").GetString());
    }

    [Fact]
    public async Task A_body_over_the_limit_is_refused_with_413()
    {
        await using var server = await TestServer.StartAsync(Backend.Sqlite, s => s["max_body_bytes"] = 256);
        var visitor = await server.LoginAsync("alice");

        // The name alone is 300 bytes, so the body passes the 256-byte limit whatever the rest of
        // the JSON adds.
        var body = Visitor.Json(new { user_id = visitor.UserId, dinosaur_name = new string('x', 300) });

        (await visitor.SignedAsync(Paths.Rename, body)).ShouldBeRefused(HttpStatusCode.RequestEntityTooLarge);
    }

    [Fact]
    public async Task Requests_past_the_visitor_rate_are_refused_with_429_without_touching_others()
    {
        await using var server = await TestServer.StartAsync(Backend.Sqlite,
            s => s["rate_limit"] = new System.Text.Json.Nodes.JsonObject { ["per_second"] = 1, ["burst"] = 3 });
        var busy = await server.LoginAsync("busy");
        var calm = await server.LoginAsync("calm");

        // Six calls in a row meet a burst of 3. The asserts ask only that the first passes and
        // that some call gets 429, so they do not depend on which call is the first to be refused.
        var statuses = new List<HttpStatusCode>();
        for (var i = 0; i < 6; i++)
        {
            statuses.Add((await busy.GetUserAsync()).Status);
        }

        Assert.Contains(HttpStatusCode.TooManyRequests, statuses);
        Assert.Equal(HttpStatusCode.OK, statuses[0]);
        (await calm.GetUserAsync()).ShouldSucceed();
    }

    [Fact]
    public async Task The_staging_prefix_serves_the_same_api_signed_over_the_bare_path()
    {
        await using var server = await TestServer.StartAsync(Backend.Sqlite);
        // The login goes through the prefix as raw JSON, and the visitor is then built by hand
        // from the returned token. Later calls go to addresses under /test, while the signature
        // covers the path without it.
        var login = await server.LoginRawAsync("""{"user_id":"stage"}""", "Bearer " + server.HostToken("stage"), prefix: "/test");
        var visitor = new Visitor(server, "stage", login.ShouldSucceed().Data.GetProperty("token").GetString()!, 1);

        (await visitor.CreateAsync(Items.Raptor, options: new SignOptions { Prefix = "/test" })).ShouldSucceed();
        (await server.GetAsync("/test" + Paths.HomePage)).ShouldSucceed();
    }
}

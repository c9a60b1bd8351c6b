/*
 * Drives the guard that slows down and then closes connections which keep sending bad credentials.
 * The "refusals" setting, built by Rule, gives the limits; Interact and Sign build signed requests
 * that can be spoiled by token or by time. OneConnection sends them over at most one connection at
 * a time and reports for each whether the server closes it and how long the answer took. The tests
 * cover refusals that count, refusals that don't, and the guard turned off.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Http.Headers;
using System.Net.Sockets;
using System.Text;
using System.Text.Json.Nodes;
using DinoCare.Server.Tests.TestSupport;

namespace DinoCare.Server.Tests.Api;

/// <summary>A connection that keeps sending refused credentials: answered at once at first, then held, then
/// closed; the refusals keep their statuses and envelopes, and other connections and well-behaved refusals
/// are never counted.</summary>
public sealed class RefusedConnectionTests
{
    /// <summary>
    /// The configured delay for a held answer; the timing check compares against this same value.
    /// </summary>
    private const int HoldMilliseconds = 300;

    /// <summary>
    /// Refusal name, expected status and expected envelope code. Each name must have an arm in the
    /// switch of the test below.
    /// </summary>
    public static TheoryData<string, HttpStatusCode, int> Refusals => new()
    {
        { "forged signature", HttpStatusCode.Unauthorized, 10401 },
        { "stale timestamp", HttpStatusCode.Unauthorized, 10401 },
        { "replayed request", HttpStatusCode.Conflict, 10409 },
        { "signed query without its signature", HttpStatusCode.BadRequest, 10400 },
        { "login with a forged host token", HttpStatusCode.Unauthorized, 10401 },
        { "login with a host token followed by extra characters", HttpStatusCode.Unauthorized, 10401 },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task Refusals_on_one_connection_are_answered_then_held_then_the_connection_is_closed(
        string refusal, HttpStatusCode status, int code)
    {
        // With these limits refusals 1 and 2 are answered at once, 3 and 4 are held for 300 ms,
        // and 4 also closes the connection.
        await using var server = await TestServer.StartAsync(Backend.Sqlite, s => s["refusals"] = Rule(answeredAtOnce: 2, hold: HoldMilliseconds, closeAfter: 4));
        var visitor = await server.LoginAsync("alice");
        (await visitor.CreateAsync(Items.Raptor)).ShouldSucceed();
        using var attacker = new OneConnection(server.Address);
        // A good request goes first over the same connection. It gives the replay case something
        // to repeat, and it shows that a success is not counted: otherwise the third refusal would
        // already close the connection.
        var genuine = Interact(server, visitor, visitor.Token, 0);
        (await attacker.PostAsync(genuine.Address, genuine.Body)).Answer.ShouldSucceed();
        // Each arm is a function called anew for every send, so signed requests get a fresh nonce
        // and fail only for the reason named. The replay arm is the exception and returns the one
        // request already accepted. The stale arm signs 121 seconds before the server's clock.
        Func<int, (string Address, string Body, string? Authorization)> request = refusal switch
        {
            "forged signature" => i => WithoutAuthorization(Interact(server, visitor, new string('0', 48), 0)),
            "stale timestamp" => i => WithoutAuthorization(Interact(server, visitor, visitor.Token, -121)),
            "replayed request" => i => WithoutAuthorization(genuine),
            "signed query without its signature" => i =>
            {
                // Signed in full and then cut before "&sign=", so everything but the signature is
                // as the server expects.
                var signed = Interact(server, visitor, visitor.Token, 0);
                return (signed.Address[..signed.Address.IndexOf("&sign=", StringComparison.Ordinal)], signed.Body, null);
            },
            "login with a forged host token" => i => (Paths.Login, Visitor.Json(new { user_id = "alice" }), "Bearer dh1.forged"),
            "login with a host token followed by extra characters" => i =>
                (Paths.Login, Visitor.Json(new { user_id = "alice" }), "Bearer " + server.HostToken("alice") + "AAAAAAAAAAAA"),
            _ => throw new ArgumentOutOfRangeException(nameof(refusal)),
        };

        var answers = new List<Sent>();
        // One more than closeAfter, so that the last request has to open a new connection.
        for (var i = 0; i < 5; i++)
        {
            var (address, body, authorization) = request(i);
            answers.Add(await attacker.PostAsync(address, body, authorization));
        }

        foreach (var sent in answers)
        {
            // Holding and closing must not alter the refusal itself: all five keep the same status
            // and code.
            sent.Answer.ShouldBeRefused(status, code);
        }
        Assert.All(answers[..2], sent => Assert.False(sent.Closes));
        // The third and fourth answers. 20 ms of slack allows for timer inaccuracy, so 280 ms or
        // more passes.
        Assert.All(answers[2..4], sent => Assert.True(sent.Milliseconds >= HoldMilliseconds - 20, $"answered after {sent.Milliseconds:0} ms"));
        Assert.False(answers[2].Closes);
        Assert.True(answers[3].Closes);
        // The fifth went over a new connection, whose count starts again.
        Assert.False(answers[4].Closes);
        // One connection carried the good request and four refusals, the second carried the fifth.
        Assert.Equal(2, attacker.Connections);
        // Meanwhile the visitor's own connection is not affected.
        var own = await server.Http.PostAsync(Interact(server, visitor, visitor.Token, 0).Address,
            Content(Visitor.Json(new { user_id = "alice", type = Items.ToyPlayed, interactive_id = Items.Ball })));
        Assert.Equal(HttpStatusCode.OK, own.StatusCode);
        // ConnectionClose is nullable and is null when the header is absent, so this accepts both
        // null and false.
        Assert.NotEqual(true, own.Headers.ConnectionClose);
    }

    [Fact]
    public async Task Refusals_a_well_behaved_client_meets_are_not_counted()
    {
        // Any counted refusal would close the connection at once.
        await using var server = await TestServer.StartAsync(Backend.Sqlite, s =>
        {
            s["refusals"] = Rule(answeredAtOnce: 0, hold: 0, closeAfter: 1);
            // Each visitor: the login and three more requests fit, a fifth is too fast.
            s["rate_limit"] = new JsonObject { ["per_second"] = 1, ["burst"] = 4 };
        });
        var alice = await server.LoginAsync("alice");
        var bob = await server.LoginAsync("bob");
        (await alice.CreateAsync(Items.Raptor)).ShouldSucceed();
        using var client = new OneConnection(server.Address);

        // Signer and body are separate, so a request can be validly signed by one visitor and name
        // another. All of them share the one client, so any counted refusal would show as a close.
        async Task<Sent> SendAsync(Visitor signer, object body)
        {
            var (address, json) = Sign(server, signer, body);
            return await client.PostAsync(address, json);
        }
        var unknownItem = await SendAsync(alice, new { user_id = "alice", type = Items.ToyPlayed, interactive_id = "no-such-toy" });
        var otherVisitor = await SendAsync(alice, new { user_id = "bob", type = Items.ToyPlayed, interactive_id = Items.Ball });
        // Alice's fifth request after the login, the creation and the two sends above, and so the
        // one beyond her burst of 4.
        var tooFast = await SendAsync(alice, new { user_id = "alice", type = Items.ToyPlayed, interactive_id = Items.Ball });
        // Has to come before Bob's creation, as it needs a visitor without a dinosaur. Bob's
        // login, this send, the creation and the good send make four, which just fits his burst.
        var noDinosaur = await SendAsync(bob, new { user_id = "bob", type = Items.ToyPlayed, interactive_id = Items.Ball });
        (await bob.CreateAsync(Items.Raptor)).ShouldSucceed();
        var good = await SendAsync(bob, new { user_id = "bob", type = Items.ToyPlayed, interactive_id = Items.Ball });

        unknownItem.Answer.ShouldBeRefused(HttpStatusCode.BadRequest, 20004);
        otherVisitor.Answer.ShouldBeRefused(HttpStatusCode.Forbidden);
        tooFast.Answer.ShouldBeRefused(HttpStatusCode.TooManyRequests);
        noDinosaur.Answer.ShouldBeRefused(HttpStatusCode.Conflict, 20002);
        good.Answer.ShouldSucceed();
        Assert.All(new[] { unknownItem, otherVisitor, tooFast, noDinosaur, good }, sent => Assert.False(sent.Closes));

        // The counter-check: a forged signature on the same connection closes it at once, so the
        // guard was on all the time. The count of one connection shows that none of the earlier
        // refusals had closed it.
        var forged = Interact(server, bob, new string('0', 48), 0);
        Assert.True((await client.PostAsync(forged.Address, forged.Body)).Closes);
        Assert.Equal(1, client.Connections);
    }

    [Fact]
    public async Task Zero_turns_the_refusal_guard_off_and_a_negative_setting_is_refused()
    {
        // closeAfter 0 means never close, not close at once: 20 forged requests all get the plain
        // refusal on one connection. The block disposes this server before the next part starts
        // others.
        await using (var server = await TestServer.StartAsync(Backend.Sqlite, s => s["refusals"] = Rule(answeredAtOnce: 0, hold: 0, closeAfter: 0)))
        {
            var visitor = await server.LoginAsync("alice");
            using var attacker = new OneConnection(server.Address);
            for (var i = 0; i < 20; i++)
            {
                var forged = Interact(server, visitor, new string('0', 48), 0);
                var sent = await attacker.PostAsync(forged.Address, forged.Body);
                sent.Answer.ShouldBeRefused(HttpStatusCode.Unauthorized, 10401);
                Assert.False(sent.Closes);
            }
            Assert.Equal(1, attacker.Connections);
        }

        // Each rule has a single negative value, so each of the three settings is shown to be
        // checked on its own. The server must fail to start with InvalidDataException.
        foreach (var rule in new[] { Rule(-1, 0, 0), Rule(0, -1, 0), Rule(0, 0, -1) })
        {
            await Assert.ThrowsAsync<InvalidDataException>(() => TestServer.StartAsync(Backend.Sqlite, s => s["refusals"] = rule));
        }
    }

    /// <summary>
    /// Builds a new object on each call, which matters because a JsonNode can have only one parent
    /// and can't be placed in two settings trees.
    /// </summary>
    private static JsonObject Rule(int answeredAtOnce, int hold, int closeAfter) => new()
    {
        ["answered_at_once"] = answeredAtOnce,
        ["hold_milliseconds"] = hold,
        ["close_after"] = closeAfter,
    };

    /// <summary>
    /// The token is passed apart from the visitor so that a wrong one can be used, and shift moves
    /// the signed time by that many seconds from the server's clock.
    /// </summary>
    private static (string Address, string Body) Interact(TestServer server, Visitor visitor, string token, long shift) =>
        Sign(server, visitor, new { user_id = visitor.UserId, type = Items.ToyPlayed, interactive_id = Items.Ball }, token, shift);

    /// <summary>
    /// Returns the address together with the exact JSON that was signed. Send that string
    /// unchanged, since serializing the body again could break the signature.
    /// </summary>
    private static (string Address, string Body) Sign(TestServer server, Visitor signer, object body, string? token = null, long shift = 0)
    {
        var json = Visitor.Json(body);
        // Seeded from a new Guid, so requests built in quick succession get different nonces and
        // are not taken for replays.
        var nonce = ClientSigner.Nonce(new Random(Guid.NewGuid().GetHashCode()));
        return (ClientSigner.SignCommand(Paths.Interact, json, signer.UserId, token ?? signer.Token, nonce, server.Clock.UnixSeconds + shift), json);
    }

    private static (string Address, string Body, string? Authorization) WithoutAuthorization((string Address, string Body) request) =>
        (request.Address, request.Body, null);

    /// <summary>
    /// Sends the string's UTF-8 bytes with a bare application/json type; StringContent would add a
    /// charset to the header.
    /// </summary>
    private static ByteArrayContent Content(string body)
    {
        var content = new ByteArrayContent(Encoding.UTF8.GetBytes(body));
        content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
        return content;
    }

    /// <summary>
    /// Closes is true only when the answer carried "Connection: close". Milliseconds runs from just
    /// before the send until the body has been read, so it includes any hold.
    /// </summary>
    private sealed record Sent(ApiAnswer Answer, bool Closes, double Milliseconds);

    /// <summary>A client with at most one connection at a time, counting the connections it opened.</summary>
    private sealed class OneConnection : IDisposable
    {
        private readonly HttpClient _http;
        /// <summary>
        /// Raised in the connect callback and read by the test, possibly on another thread, hence
        /// Interlocked and Volatile.
        /// </summary>
        private int _connections;

        public OneConnection(Uri address)
        {
            // The limit of one makes requests share a connection until the server closes it. The
            // callback runs for each new connection, which is what makes them countable.
            _http = new HttpClient(new SocketsHttpHandler
            {
                MaxConnectionsPerServer = 1,
                ConnectCallback = async (context, cancel) =>
                {
                    // NoDelay sends small writes at once, so buffering does not blur the measured
                    // times.
                    var socket = new Socket(SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
                    try
                    {
                        await socket.ConnectAsync(context.DnsEndPoint, cancel);
                    }
                    catch
                    {
                        // Until a NetworkStream owns the socket, nothing else would dispose it
                        // after a failed connect.
                        socket.Dispose();
                        throw;
                    }
                    // Counted after the connect has succeeded, so failed attempts don't add to the
                    // total.
                    Interlocked.Increment(ref _connections);
                    return new NetworkStream(socket, ownsSocket: true);
                },
            })
            {
                BaseAddress = address,
                Timeout = TimeSpan.FromSeconds(60),
            };
        }

        public int Connections => Volatile.Read(ref _connections);

        public async Task<Sent> PostAsync(string address, string body, string? authorization = null)
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, address) { Content = Content(body) };
            if (authorization is not null)
            {
                // Added without validation so that odd header values reach the server as written
                // instead of being rejected by the client.
                request.Headers.TryAddWithoutValidation("Authorization", authorization);
            }
            var started = Stopwatch.GetTimestamp();
            using var response = await _http.SendAsync(request);
            var text = await response.Content.ReadAsStringAsync();
            return new Sent(new ApiAnswer(response.StatusCode, text), response.Headers.ConnectionClose == true,
                Stopwatch.GetElapsedTime(started).TotalMilliseconds);
        }

        public void Dispose() => _http.Dispose();
    }
}

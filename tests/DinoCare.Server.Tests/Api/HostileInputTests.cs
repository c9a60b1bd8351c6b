/*
 * Runs a table of requests, one after another, against a single server and compares status and
 * code with what each row names. Fixture holds the server and two logged-in visitors and builds
 * signed or host-token requests, which RawHttp then sends. Alice has a dinosaur and Bob has none,
 * and the rows rely on that. Mismatches are gathered and reported together, and the server's log
 * is checked at the end.
 */
using System.Text;
using System.Text.Json;
using DinoCare.Server.Tests.TestSupport;

namespace DinoCare.Server.Tests.Api;

/// <summary>What a hostile or broken client may send, each on a connection of its own: every row ends in the
/// answer it names, the same on SQLite and PostgreSQL, and never in a 500.</summary>
public sealed class HostileInputTests
{
    private const string Alice = "alice";
    private const string Bob = "bob";

    /// <summary>
    /// Status 0 stands for a connection that ended without an answer. A null Code means that the
    /// body holds no code, as with served files.
    /// </summary>
    private sealed record Row(string Name, int Status, int? Code, Func<Fixture, Task<(int Status, string Body)>> Send);

    /// <summary>
    /// Shared by all rows, so whatever one request changes on the server is still there for the
    /// next.
    /// </summary>
    private sealed record Fixture(TestServer Server, Visitor Alice, Visitor Bob)
    {
        public Uri Address => Server.Address;

        /// <summary>A request signed correctly over the given values, as the game would sign them.</summary>
        public string Signed(string path, string json, Visitor visitor, string? userId = null, string? nonce = null, string? timestamp = null)
        {
            // The visitor's own token signs even when userId names somebody else. The nonce is
            // random unless a row sets it, so that rows do not repeat each other's.
            var command = ClientSigner.SignCommand(path, json, userId ?? visitor.UserId, visitor.Token,
                nonce ?? ClientSigner.Nonce(Random.Shared), Server.Clock.UnixSeconds);
            // The timestamp is swapped after signing, so the signature still belongs to the real
            // time. The row using this expects 400 for an unreadable number, not a signature
            // refusal. The text is found just while the clock still shows the second that was
            // signed.
            return timestamp is null ? command : command.Replace($"timestamp={Server.Clock.UnixSeconds}", "timestamp=" + timestamp, StringComparison.Ordinal);
        }

        public Task<(int, string)> Post(string target, string json, string? authorization = null) =>
            RawHttp.PostAsync(Address, target, Encoding.UTF8.GetBytes(json), authorization);

        /// <summary>
        /// The same json text is signed and sent. Serialising it a second time could change its
        /// bytes and spoil the signature.
        /// </summary>
        public Task<(int, string)> SignedPost(string path, string json, Visitor visitor, string? userId = null, string? nonce = null) =>
            Post(Signed(path, json, visitor, userId, nonce), json);

        public string Bearer(string userId) => "Bearer " + Server.HostToken(userId);
    }

    /// <summary>
    /// A valid interaction when userId is Alice, so a refusal comes from what the row altered
    /// around it.
    /// </summary>
    private static string Interact(string userId) => Visitor.Json(new { user_id = userId, type = Items.ToyPlayed, interactive_id = Items.Ball });

    /// <summary>
    /// A single chunk and the closing empty one. The size is in hexadecimal and counts bytes, not
    /// characters: 5000 spaces give "1388".
    /// </summary>
    private static string Chunked(string json) => $"{Encoding.UTF8.GetByteCount(json):X}\r\n{json}\r\n0\r\n\r\n";

    /// <summary>
    /// Creation rows use Bob, as Alice would be refused for already having a dinosaur; rename rows
    /// use Alice, who has one to rename. Lone surrogates are written as JSON escapes in raw text,
    /// because UTF-8 encoding would replace a real one. A NUL in a name is well-formed JSON and
    /// meets the name rule (20005), while a lone surrogate fails as a body (10400). The 43
    /// characters cut from the token would hold 32 bytes in unpadded base64; the 60 put in their
    /// place hold 45. The genuine request must stay last.
    /// </summary>
    private static readonly Row[] Rows =
    [
        // Host tokens
        new("host token followed by extra characters", 401, 10401,
            f => f.Post(Paths.Login, Visitor.Json(new { user_id = Alice }), f.Bearer(Alice) + "AAAAAAAAAAAA")),
        new("host token whose last part decodes long", 401, 10401,
            f => f.Post(Paths.Login, Visitor.Json(new { user_id = Alice }), f.Bearer(Alice)[..^43] + new string('A', 60))),
        new("host token of nothing but dots", 401, 10401,
            f => f.Post(Paths.Login, Visitor.Json(new { user_id = Alice }), "Bearer dh1....")),
        // Visitor ids and nonces no database may hold
        new("login of a visitor id with NUL", 400, 10400,
            f => f.Post(Paths.Login, Visitor.Json(new { user_id = "al\0ice" }), f.Bearer("al\0ice"))),
        new("login of a visitor id with a control character", 400, 10400,
            f => f.Post(Paths.Login, Visitor.Json(new { user_id = "al\u001Bice" }), f.Bearer("al\u001Bice"))),
        new("login of a visitor id with a lone surrogate escape", 400, 10400,
            f => f.Post(Paths.Login, """{"user_id":"\ud800"}""", f.Bearer(Alice))),
        new("signed query whose user_id has NUL", 400, 10400,
            f => f.SignedPost(Paths.Interact, Interact("al\0ice"), f.Alice, userId: "al\0ice")),
        new("signed query whose nonce has NUL", 400, 10400,
            f => f.SignedPost(Paths.Interact, Interact(Alice), f.Alice, nonce: "abc\0def")),
        new("signed query whose nonce has a control character", 400, 10400,
            f => f.SignedPost(Paths.Interact, Interact(Alice), f.Alice, nonce: "abc\u0007def")),
        new("signed query whose timestamp is past any number", 400, 10400,
            f => f.Post(f.Signed(Paths.Interact, Interact(Alice), f.Alice, timestamp: "99999999999999999999999"), Interact(Alice))),
        new("signed body whose visitor has NUL", 403, 10403,
            f => f.SignedPost(Paths.Interact, Interact("al\0ice"), f.Alice)),
        // Names
        new("creation with a name with NUL", 400, 20005,
            f => f.SignedPost(Paths.Create, Visitor.Json(new { user_id = Bob, dinosaur_id = Items.Raptor, dinosaur_name = "a\0b" }), f.Bob)),
        new("creation with a name of a lone surrogate escape", 400, 10400,
            f => f.SignedPost(Paths.Create, $$"""{"user_id":"{{Bob}}","dinosaur_id":"{{Items.Raptor}}","dinosaur_name":"a\ud800"}""", f.Bob)),
        new("rename to a lone surrogate escape", 400, 10400,
            f => f.SignedPost(Paths.Rename, $$"""{"user_id":"{{Alice}}","dinosaur_name":"\udc00b"}""", f.Alice)),
        new("rename to a right-to-left override", 400, 20005,
            f => f.SignedPost(Paths.Rename, Visitor.Json(new { user_id = Alice, dinosaur_name = "\u202Eabc" }), f.Alice)),
        // Bodies
        new("signed chunked body whose chunk size overflows", 400, 10400,
            f => RawHttp.PostChunkedAsync(f.Address, f.Signed(Paths.Interact, Interact(Alice), f.Alice), "FFFFFFFFFFFFFFFFFFFFFFFF\r\n{}\r\n0\r\n\r\n")),
        new("login chunked body whose chunk size overflows", 400, 10400,
            f => RawHttp.SendAsync(f.Address, $"POST {Paths.Login} HTTP/1.1\r\nTransfer-Encoding: chunked\r\nAuthorization: {f.Bearer(Alice)}",
                Encoding.ASCII.GetBytes("1000000000000000000\r\n{}\r\n0\r\n\r\n"))),
        new("chunk size that is not hexadecimal", 400, 10400,
            f => RawHttp.PostChunkedAsync(f.Address, f.Signed(Paths.Interact, Interact(Alice), f.Alice), "zz\r\n{}\r\n0\r\n\r\n")),
        // A client that closes its side has left: there is nobody to answer, and nothing fails.
        new("chunked body cut short", 0, null,
            f => RawHttp.SendAsync(f.Address, $"POST {f.Signed(Paths.Interact, Interact(Alice), f.Alice)} HTTP/1.1\r\nTransfer-Encoding: chunked",
                Encoding.ASCII.GetBytes("40\r\n{\"user_id\""), cutAfterBody: true)),
        new("body shorter than its declared length", 0, null,
            f => RawHttp.SendAsync(f.Address, $"POST {f.Signed(Paths.Interact, Interact(Alice), f.Alice)} HTTP/1.1\r\nContent-Length: 100",
                Encoding.ASCII.GetBytes("{\"user_id\""), cutAfterBody: true)),
        new("chunked body over the limit", 413, 10413,
            f => RawHttp.PostChunkedAsync(f.Address, f.Signed(Paths.Interact, Interact(Alice), f.Alice), Chunked(new string(' ', 5000)))),
        new("signed body that is not JSON", 400, 10400,
            f => f.SignedPost(Paths.Interact, "{\"user_id\":", f.Alice)),
        new("signed body nested past the reader's depth", 400, 10400,
            f => f.SignedPost(Paths.Interact, new string('[', 1000) + new string(']', 1000), f.Alice)),
        new("signed body with a lone surrogate escape in the item", 400, 10400,
            f => f.SignedPost(Paths.Interact, $$"""{"user_id":"{{Alice}}","type":2,"interactive_id":"\ud800"}""", f.Alice)),
        // Addresses and headers
        new("content path with NUL", 400, null, f => RawHttp.SendAsync(f.Address, "GET /content/a%00b HTTP/1.1", [])),
        new("content range past any number", 200, null,
            f => RawHttp.SendAsync(f.Address, "GET /content/catalogue.json HTTP/1.1\r\nRange: bytes=99999999999999999999999-", [])),
        new("status file with NUL in its query", 200, null, f => RawHttp.SendAsync(f.Address, Paths.Status.Insert(0, "GET ") + "?t=%00 HTTP/1.1", [])),
        // And what a well-behaved client does, on the same server afterwards
        new("genuine interact", 200, 0, f => f.SignedPost(Paths.Interact, Interact(Alice), f.Alice)),
    ];

    [DatabaseTheory]
    public async Task Every_bad_input_gets_its_own_refusal_and_never_a_500(string backend)
    {
        await using var server = await TestServer.StartAsync(backend);
        var alice = await server.LoginAsync(Alice);
        var bob = await server.LoginAsync(Bob);
        (await alice.CreateAsync(Items.Raptor)).ShouldSucceed();
        // Bob deliberately gets no dinosaur; the creation rows depend on it.
        var fixture = new Fixture(server, alice, bob);

        // Answers are collected before anything is asserted, so one run shows all the rows that
        // differ.
        var answers = new List<string>();
        foreach (var row in Rows)
        {
            var (status, body) = await row.Send(fixture);
            // Gives lines such as "genuine interact: 200 0", with "-" where there is no code.
            answers.Add($"{row.Name}: {status} {CodeOf(body)?.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? "-"}");
        }

        var expected = Rows.Select(row => $"{row.Name}: {row.Status} {row.Code?.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? "-"}");
        // Pairing goes by position. That holds because the loop adds exactly one answer per row,
        // in table order.
        var wrong = expected.Zip(answers).Where(pair => pair.First != pair.Second).Select(pair => $"expected {pair.First}, got {pair.Second}").ToList();
        Assert.True(wrong.Count == 0, string.Join('\n', wrong));
        // Rows that end without an answer cannot show a failure through their status, so the log
        // has to.
        Assert.DoesNotContain(server.Logs.Lines, line => line.StartsWith("Error", StringComparison.Ordinal));
    }

    /// <summary>
    /// An empty body or one that is not JSON gives null, as does JSON that is no object or has no
    /// "code". A code that is not a whole number throws out of GetInt32 and fails the test, since
    /// the catch covers just JsonException.
    /// </summary>
    private static int? CodeOf(string body)
    {
        try
        {
            using var document = JsonDocument.Parse(body);
            return document.RootElement.ValueKind == JsonValueKind.Object && document.RootElement.TryGetProperty("code", out var code)
                ? code.GetInt32() : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }
}

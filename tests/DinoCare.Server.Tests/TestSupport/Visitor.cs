/*
 * Builds JSON bodies for one user's calls, signs them through ClientSigner and posts them to the
 * TestServer it was given. The named calls only pick a path and a body; SignedAsync does the rest,
 * with SignOptions overriding single parts of the signing. It leaves the final address and body in
 * Last, which ReplayAsync posts again, so a replay needs an earlier signed call.
 */
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace DinoCare.Server.Tests.TestSupport;

/// <summary>A logged-in visitor that sends signed requests the way the game does.</summary>
public sealed class Visitor(TestServer server, string userId, string token, int seed)
{
    private static readonly JsonSerializerOptions BodyJson = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>
    /// Equal seeds repeat the same draws, provided the calls come in the same order.
    /// </summary>
    private readonly Random _random = new(seed);
    private readonly Lock _lock = new();

    public string UserId { get; } = userId;
    public string Token { get; } = token;

    /// <summary>The address and body of the last signed request, for replaying it.</summary>
    public (string Address, string Body) Last { get; private set; }

    public Task<ApiAnswer> CreateAsync(string kindId, string name = "", SignOptions? options = null) =>
        SignedAsync(Paths.Create, Json(new { user_id = UserId, dinosaur_id = kindId, dinosaur_name = name }), options);

    public Task<ApiAnswer> ReleaseAsync(SignOptions? options = null) =>
        SignedAsync(Paths.Release, Json(new { user_id = UserId }), options);

    public Task<ApiAnswer> InteractAsync(int type, string id, SignOptions? options = null) =>
        SignedAsync(Paths.Interact, Json(new { user_id = UserId, type, interactive_id = id }), options);

    public Task<ApiAnswer> GetUserAsync(SignOptions? options = null) =>
        SignedAsync(Paths.UserGet, Json(new { user_id = UserId }), options);

    public Task<ApiAnswer> RenameAsync(string name, SignOptions? options = null) =>
        SignedAsync(Paths.Rename, Json(new { user_id = UserId, dinosaur_name = name }), options);

    public Task<ApiAnswer> CreateFromAsync(string kindId, string source, string name = "") =>
        SignedAsync(Paths.Create, Json(new { user_id = UserId, dinosaur_id = kindId, dinosaur_name = name, source }));

    /// <summary>The life log of the current dinosaur, or of <paramref name="dinosaurId"/> (a record id) when given.</summary>
    public Task<ApiAnswer> LifeLogAsync(long after = 0, int limit = 50, string? dinosaurId = null) =>
        SignedAsync(Paths.LifeLog, dinosaurId is null
            ? Json(new { user_id = UserId, after, limit })
            : Json(new { user_id = UserId, after, limit, dinosaur_id = dinosaurId }));

    public Task<ApiAnswer> AtlasAsync() => SignedAsync(Paths.Atlas, Json(new { user_id = UserId }));

    public Task<ApiAnswer> CallToFrontAsync(string kindId) =>
        SignedAsync(Paths.AtlasCall, Json(new { user_id = UserId, dinosaur_id = kindId }));

    /// <summary>
    /// No naming policy is set, so the anonymous objects' property names reach the wire exactly as
    /// spelled.
    /// </summary>
    public static string Json(object body) => JsonSerializer.Serialize(body, BodyJson);

    public async Task<ApiAnswer> SignedAsync(string path, string json, SignOptions? options = null)
    {
        options ??= new SignOptions();
        string nonce;
        // Random is not thread-safe, so overlapping calls take turns here. A nonce from the
        // options draws nothing and leaves the sequence where it was.
        lock (_lock)
        {
            nonce = options.Nonce ?? ClientSigner.Nonce(_random);
        }
        // Counts from the server's clock, not the machine's; a shift of -600 signs as if ten
        // minutes earlier.
        var timestamp = server.Clock.UnixSeconds + options.TimestampShift;
        // QueryUserId changes only the id signed here; user_id inside the json stays.
        var command = ClientSigner.SignCommand(path, json, options.QueryUserId ?? UserId, options.Token ?? Token, nonce, timestamp);
        // The hooks run after signing, so the signature still belongs to the unaltered command and
        // json.
        var address = options.Prefix + (options.AfterSigningCommand?.Invoke(command) ?? command);
        var body = options.AfterSigningBody?.Invoke(json) ?? json;
        // Set before posting, so a request whose post throws can still be replayed.
        Last = (address, body);
        return await server.PostAsync(address, body);
    }

    public Task<ApiAnswer> ReplayAsync() => server.PostAsync(Last.Address, Last.Body);

    /// <summary>The request body as UTF-8 bytes, for tests that count them.</summary>
    public static byte[] Utf8(string json) => Encoding.UTF8.GetBytes(json);
}

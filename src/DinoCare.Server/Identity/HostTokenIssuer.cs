using System.Buffers.Text;
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace DinoCare.Server.Identity;

/// <summary>Issues and checks host tokens: "dh1.{visitor id, base64url}.{expiry, Unix seconds}.{HMAC-SHA256
/// of what precedes, base64url}", signed with the server secret. The host gives one to the game at launch;
/// the login accepts it as "Authorization: Bearer …" for the visitor it names until it expires.</summary>
public sealed class HostTokenIssuer
{
    private const string Prefix = "dh1.";
    private const int MacBytes = 32;
    private const int MacChars = 43; // 32 bytes in base64url without padding
    private const int MaxTokenLength = 1024;

    private readonly byte[] _key;
    private readonly TimeProvider _clock;

    internal HostTokenIssuer(byte[] secret, TimeProvider clock)
    {
        // A key of its own, so that the secret can serve other purposes without tokens standing in for them.
        _key = HMACSHA256.HashData(secret, "dinocare host token"u8);
        _clock = clock;
    }

    /// <summary>An issuer with the secret of <paramref name="secretFile"/>, made there when it does not exist.</summary>
    public static HostTokenIssuer FromSecretFile(string secretFile, TimeProvider? clock = null) =>
        new(ServerSecret.LoadOrCreate(secretFile), clock ?? TimeProvider.System);

    public string Issue(string userId, TimeSpan expiresIn)
    {
        ArgumentException.ThrowIfNullOrEmpty(userId);
        var expiry = _clock.GetUtcNow().Add(expiresIn).ToUnixTimeSeconds();
        var body = Prefix + Base64Url.EncodeToString(Encoding.UTF8.GetBytes(userId)) + "." +
            expiry.ToString(CultureInfo.InvariantCulture);
        return body + "." + Base64Url.EncodeToString(Mac(body));
    }

    /// <summary>True when the token is ours, unchanged and not expired; then <paramref name="userId"/> names its visitor.</summary>
    internal bool TryVerify(string? token, [NotNullWhen(true)] out string? userId)
    {
        userId = null;
        if (token is null || token.Length > MaxTokenLength || !token.StartsWith(Prefix, StringComparison.Ordinal))
        {
            return false;
        }
        var lastDot = token.LastIndexOf('.');
        var body = token[..lastDot];
        var mac = token.AsSpan(lastDot + 1);
        // Exactly the length a MAC has, so that nothing longer is ever decoded.
        Span<byte> given = stackalloc byte[MacBytes];
        if (mac.Length != MacChars
            || !Base64Url.TryDecodeFromChars(mac, given, out var written) || written != MacBytes
            || !CryptographicOperations.FixedTimeEquals(given, Mac(body)))
        {
            return false;
        }
        var parts = body[Prefix.Length..].Split('.');
        if (parts.Length != 2
            || !long.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var expiry)
            || expiry <= _clock.GetUtcNow().ToUnixTimeSeconds())
        {
            return false;
        }
        userId = Encoding.UTF8.GetString(Base64Url.DecodeFromChars(parts[0]));
        return userId.Length > 0;
    }

    private byte[] Mac(string body) => HMACSHA256.HashData(_key, Encoding.UTF8.GetBytes(body));
}

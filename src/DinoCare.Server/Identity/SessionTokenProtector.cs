using System.Security.Cryptography;
using System.Text;

namespace DinoCare.Server.Identity;

/// <summary>
/// Keeps visitors' signing tokens encrypted at rest: the database holds "v1." + Base64url(nonce | ciphertext |
/// tag), AES-256-GCM under a key derived from the server secret and bound to the visitor id, so a copy of
/// the database alone signs nothing. Rows written before this form (plain tokens) are still read as they are.
/// </summary>
internal sealed class SessionTokenProtector
{
    private const string Prefix = "v1.";
    private const int NonceBytes = 12;
    private const int TagBytes = 16;
    private static readonly byte[] KeyInfo = "dinocare session token v1"u8.ToArray();

    private readonly byte[] _key;

    public SessionTokenProtector(byte[] serverSecret)
    {
        ArgumentNullException.ThrowIfNull(serverSecret);
        _key = HKDF.DeriveKey(HashAlgorithmName.SHA256, serverSecret, 32, salt: null, info: KeyInfo);
    }

    public string Protect(string userId, string token)
    {
        var plain = Encoding.UTF8.GetBytes(token);
        var sealedBytes = new byte[NonceBytes + plain.Length + TagBytes];
        var nonce = sealedBytes.AsSpan(0, NonceBytes);
        RandomNumberGenerator.Fill(nonce);
        using var aes = new AesGcm(_key, TagBytes);
        aes.Encrypt(nonce, plain, sealedBytes.AsSpan(NonceBytes, plain.Length), sealedBytes.AsSpan(NonceBytes + plain.Length), Encoding.UTF8.GetBytes(userId));
        return Prefix + Convert.ToBase64String(sealedBytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');
    }

    /// <summary>The token, or null when the stored value was altered or belongs to another visitor.</summary>
    public string? Unprotect(string userId, string stored)
    {
        if (!stored.StartsWith(Prefix, StringComparison.Ordinal))
        {
            return stored; // a row from before tokens were encrypted
        }

        try
        {
            var b64 = stored[Prefix.Length..].Replace('-', '+').Replace('_', '/');
            b64 += new string('=', (4 - (b64.Length % 4)) % 4);
            var sealedBytes = Convert.FromBase64String(b64);
            if (sealedBytes.Length < NonceBytes + TagBytes)
            {
                return null;
            }

            int length = sealedBytes.Length - NonceBytes - TagBytes;
            var plain = new byte[length];
            using var aes = new AesGcm(_key, TagBytes);
            aes.Decrypt(sealedBytes.AsSpan(0, NonceBytes), sealedBytes.AsSpan(NonceBytes, length), sealedBytes.AsSpan(NonceBytes + length), plain, Encoding.UTF8.GetBytes(userId));
            return Encoding.UTF8.GetString(plain);
        }
        catch (Exception e) when (e is FormatException or AuthenticationTagMismatchException or CryptographicException)
        {
            return null;
        }
    }
}

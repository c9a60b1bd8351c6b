using System.Buffers;
using System.Security.Cryptography;
using System.Text;

namespace DinoCare.Server.Identity;

/// <summary>The signature of a game-API request: Base64 of HMAC-SHA1, keyed with the visitor's signing token,
/// over "{path}?nonce={nonce}&amp;timestamp={timestamp}&amp;user_id={user}" (nonce and user URL-encoded)
/// immediately followed by the raw body.</summary>
internal static class RequestSignature
{
    private const int MacBytes = HmacSha1.MacBytes;
    private const int Base64Length = 28;
    private const string Unreserved = "-_.!*()";
    private const string NonceKey = "?nonce=";
    private const string TimestampKey = "&timestamp=";
    private const string UserKey = "&user_id=";

    public static bool Verify(ReadOnlySpan<byte> key, string path, string nonce, string timestamp, string userId,
        ReadOnlySpan<byte> body, string sign)
    {
        if (sign.Length != Base64Length)
        {
            return false;
        }
        var encodedNonce = UrlEncode(nonce);
        var encodedUser = UrlEncode(userId);
        var length = HmacSha1.BlockBytes + Encoding.UTF8.GetByteCount(path) + NonceKey.Length + encodedNonce.Length + TimestampKey.Length
            + timestamp.Length + UserKey.Length + encodedUser.Length + body.Length;
        var buffer = ArrayPool<byte>.Shared.Rent(length);
        try
        {
            // Room for the MAC's inner pad, then the signed text: the encoded values are ASCII; the path is the route's own.
            var at = HmacSha1.BlockBytes + Encoding.UTF8.GetBytes(path, buffer.AsSpan(HmacSha1.BlockBytes));
            foreach (var part in (ReadOnlySpan<string>)[NonceKey, encodedNonce, TimestampKey, timestamp, UserKey, encodedUser])
            {
                at += Encoding.UTF8.GetBytes(part, buffer.AsSpan(at));
            }
            body.CopyTo(buffer.AsSpan(at));
            Span<byte> mac = stackalloc byte[MacBytes];
            HmacSha1.Compute(key, buffer.AsSpan(0, at + body.Length), mac);
            Span<char> expected = stackalloc char[Base64Length];
            Convert.TryToBase64Chars(mac, expected, out _);
            return CryptographicOperations.FixedTimeEquals(
                System.Runtime.InteropServices.MemoryMarshal.AsBytes(expected),
                System.Runtime.InteropServices.MemoryMarshal.AsBytes(sign.AsSpan()));
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    /// <summary>ASCII letters, digits and "-_.!*()" stay; a space becomes "+"; every other character becomes
    /// "%" and two upper-case hexadecimal digits per byte of its UTF-8 form.</summary>
    public static string UrlEncode(string text)
    {
        if (IsUnreserved(text))
        {
            return text;
        }
        var builder = new StringBuilder(text.Length * 3);
        foreach (var b in Encoding.UTF8.GetBytes(text))
        {
            var c = (char)b;
            if (IsUnreserved(c))
            {
                builder.Append(c);
            }
            else if (c == ' ')
            {
                builder.Append('+');
            }
            else
            {
                builder.Append('%').Append(Convert.ToHexString([b]));
            }
        }
        return builder.ToString();
    }

    private static bool IsUnreserved(string text)
    {
        foreach (var c in text)
        {
            if (!IsUnreserved(c))
            {
                return false;
            }
        }
        return true;
    }

    private static bool IsUnreserved(char c) => char.IsAsciiLetterOrDigit(c) || Unreserved.Contains(c, StringComparison.Ordinal);
}

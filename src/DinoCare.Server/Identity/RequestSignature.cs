using System.Buffers;
using System.Security.Cryptography;
using System.Text;

namespace DinoCare.Server.Identity;

/// <summary>The signature of a game-API request: Base64 of HMAC-SHA1, keyed with the visitor's signing token,
/// over "{path}?nonce={nonce}&amp;timestamp={timestamp}&amp;user_id={user}" (nonce and user URL-encoded)
/// immediately followed by the raw body.</summary>
internal static class RequestSignature
{
    private const int MacBytes = 20;
    private const int Base64Length = 28;
    private const string Unreserved = "-_.!*()";

    public static bool Verify(ReadOnlySpan<byte> key, string path, string nonce, string timestamp, string userId,
        ReadOnlySpan<byte> body, string sign)
    {
        if (sign.Length != Base64Length)
        {
            return false;
        }
        var prefix = path + "?nonce=" + UrlEncode(nonce) + "&timestamp=" + timestamp + "&user_id=" + UrlEncode(userId);
        var prefixLength = Encoding.UTF8.GetByteCount(prefix);
        var buffer = ArrayPool<byte>.Shared.Rent(prefixLength + body.Length);
        try
        {
            Encoding.UTF8.GetBytes(prefix, buffer);
            body.CopyTo(buffer.AsSpan(prefixLength));
            Span<byte> mac = stackalloc byte[MacBytes];
            HMACSHA1.HashData(key, buffer.AsSpan(0, prefixLength + body.Length), mac);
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
        if (text.All(c => char.IsAsciiLetterOrDigit(c) || Unreserved.Contains(c)))
        {
            return text;
        }
        var builder = new StringBuilder(text.Length * 3);
        foreach (var b in Encoding.UTF8.GetBytes(text))
        {
            var c = (char)b;
            if (char.IsAsciiLetterOrDigit(c) || Unreserved.Contains(c))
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
}

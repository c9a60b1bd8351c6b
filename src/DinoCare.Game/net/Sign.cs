using System.Security.Cryptography;
using System.Text;

namespace DinoCare.Game;

/// <summary>
/// The signing primitives of game-API requests: the nonce, the URL encoding the server decodes, and the
/// HMAC signatures. Requests use <see cref="Nonce"/>, <see cref="UrlEncode"/> and <see cref="Encrypt"/>.
/// </summary>
public static class Sign
{
    /// <summary>Shortest and longest nonce, in letters.</summary>
    public const int NONCE_MIN_LENGTH = 6;

    public const int NONCE_MAX_LENGTH = 8;

    /// <summary>Nonce letters are drawn as the codes of "A" to "Y" and lower-cased, so "z" never appears.</summary>
    public const int NONCE_FIRST_CODE = 65;

    public const int NONCE_LAST_CODE = 89;

    private const string UNRESERVED = "-_.!*()";

    /// <summary>6, 7 or 8 letters from "a" to "y", each length and letter equally likely, drawn from the shared generator.</summary>
    public static string Nonce() => Nonce(Random.Shared);

    /// <summary>A nonce as <see cref="Nonce()"/> drawn from <paramref name="random"/>.</summary>
    public static string Nonce(Random random)
    {
        ArgumentNullException.ThrowIfNull(random);
        int length = random.Next(NONCE_MIN_LENGTH, NONCE_MAX_LENGTH + 1);
        var chars = new char[length];
        for (int i = 0; i < length; i++)
        {
            chars[i] = char.ToLowerInvariant((char)random.Next(NONCE_FIRST_CODE, NONCE_LAST_CODE + 1));
        }

        return new string(chars);
    }

    /// <summary>
    /// ASCII letters, digits and "-_.!*()" stay; a space becomes "+"; every other character becomes "%" and two
    /// upper-case hexadecimal digits per byte of its UTF-8 form.
    /// </summary>
    public static string UrlEncode(string? text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return "";
        }

        var builder = new StringBuilder(text.Length * 3);
        foreach (byte b in Encoding.UTF8.GetBytes(text))
        {
            char c = (char)b;
            if (char.IsAsciiLetterOrDigit(c) || UNRESERVED.Contains(c, StringComparison.Ordinal))
            {
                builder.Append(c);
            }
            else if (c == ' ')
            {
                builder.Append('+');
            }
            else
            {
                builder.Append('%').Append(HexUpper(b >> 4)).Append(HexUpper(b & 0xF));
            }
        }

        return builder.ToString();
    }

    /// <summary>Base64 of HMAC-SHA1 over the UTF-8 of <paramref name="data"/>, keyed with the UTF-8 of <paramref name="key"/>.</summary>
    public static string Encrypt(string data, string? key) =>
        Convert.ToBase64String(HMACSHA1.HashData(Encoding.UTF8.GetBytes(key ?? ""), Encoding.UTF8.GetBytes(data)));

    /// <summary>As <see cref="Encrypt"/>, with both texts as ASCII.</summary>
    public static string HmacSHA1Encrypt(string message, string? secret) =>
        Convert.ToBase64String(HMACSHA1.HashData(Encoding.ASCII.GetBytes(secret ?? ""), Encoding.ASCII.GetBytes(message)));

    /// <summary>Base64 of HMAC-SHA256, both texts as ASCII.</summary>
    public static string HmacSHA256Encrypt1(string message, string? secret) =>
        Convert.ToBase64String(HMACSHA256.HashData(Encoding.ASCII.GetBytes(secret ?? ""), Encoding.ASCII.GetBytes(message)));

    /// <summary>Lower-case hexadecimal of HMAC-SHA256, both texts as UTF-8.</summary>
    public static string HmacSHA256Encrypt(string message, string? secret) =>
        Convert.ToHexStringLower(HMACSHA256.HashData(Encoding.UTF8.GetBytes(secret ?? ""), Encoding.UTF8.GetBytes(message)));

    private static char HexUpper(int nibble) => (char)(nibble < 10 ? '0' + nibble : 'A' + nibble - 10);
}

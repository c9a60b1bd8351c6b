using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace DinoCare.Server.Tests.TestSupport;

/// <summary>The client's request signing, written from the protocol's description and not from the server's
/// verifier, so the two check each other.</summary>
public static class ClientSigner
{
    private const string KeptPunctuation = "-_.!*()";

    /// <summary>ASCII letters, digits and "-", "_", ".", "!", "*", "(", ")" stay; a space becomes "+"; every
    /// other character becomes "%" and two upper-case hexadecimal digits per byte of its UTF-8 encoding.</summary>
    public static string UrlEncode(string text)
    {
        var encoded = new StringBuilder();
        foreach (var b in Encoding.UTF8.GetBytes(text))
        {
            var isLetter = (b >= 'a' && b <= 'z') || (b >= 'A' && b <= 'Z');
            var isDigit = b >= '0' && b <= '9';
            if (isLetter || isDigit || KeptPunctuation.Contains((char)b, StringComparison.Ordinal))
            {
                encoded.Append((char)b);
            }
            else if (b == ' ')
            {
                encoded.Append('+');
            }
            else
            {
                encoded.Append('%').Append(b.ToString("X2", CultureInfo.InvariantCulture));
            }
        }
        return encoded.ToString();
    }

    /// <summary>Base64 of HMAC-SHA1 over the UTF-8 bytes of <paramref name="data"/>, keyed with the UTF-8 bytes of <paramref name="key"/>.</summary>
    public static string Encrypt(string data, string key) =>
        Convert.ToBase64String(HMACSHA1.HashData(Encoding.UTF8.GetBytes(key), Encoding.UTF8.GetBytes(data)));

    /// <summary>6 to 8 letters from a to y: codes 65 to 89, lower-cased.</summary>
    public static string Nonce(Random random)
    {
        var length = random.Next(6, 9);
        var letters = new char[length];
        for (var i = 0; i < length; i++)
        {
            letters[i] = char.ToLowerInvariant((char)random.Next(65, 90));
        }
        return new string(letters);
    }

    /// <summary>The signed command: the path, the three query values, and "sign" over all of that followed by the body.</summary>
    public static string SignCommand(string command, string json, string userId, string token, string nonce, long timestamp)
    {
        var signedBase = string.Format(CultureInfo.InvariantCulture, "{0}?nonce={1}&timestamp={2}&user_id={3}",
            command, UrlEncode(nonce), timestamp, UrlEncode(userId));
        var signature = UrlEncode(Encrypt(signedBase + json, token));
        return string.Format(CultureInfo.InvariantCulture, "{0}&sign={1}", signedBase, signature);
    }
}

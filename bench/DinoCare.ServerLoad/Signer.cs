/*
 * Builds the signed query string of a client request, with a random nonce maker for its callers
 * and one private encoder for each value and for the signature.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace DinoCare.ServerLoad;

/// <summary>The client's request signing: HMAC-SHA1 with the signing token over the path, the three query
/// values and the body; Base64; URL-encoded.</summary>
internal static class Signer
{
    public static string Command(string path, string json, string userId, string token, string nonce, long timestamp)
    {
        // The MAC covers the values in their encoded form and in this order, with the JSON
        // appended directly; sign goes on afterwards and is not covered.
        var signedBase = $"{path}?nonce={UrlEncode(nonce)}&timestamp={timestamp.ToString(CultureInfo.InvariantCulture)}&user_id={UrlEncode(userId)}";
        var mac = HMACSHA1.HashData(Encoding.UTF8.GetBytes(token), Encoding.UTF8.GetBytes(signedBase + json));
        return signedBase + "&sign=" + UrlEncode(Convert.ToBase64String(mac));
    }

    public static string Nonce(Random random)
    {
        // The upper bound is exclusive: 6, 7 or 8 letters.
        var letters = new char[random.Next(6, 9)];
        for (var i = 0; i < letters.Length; i++)
        {
            letters[i] = (char)('a' + random.Next(25));
        }
        return new string(letters);
    }

    private static string UrlEncode(string text)
    {
        var encoded = new StringBuilder();
        foreach (var b in Encoding.UTF8.GetBytes(text))
        {
            // Works byte by byte, so é becomes %C3%A9 and a Base64 + becomes %2B.
            var c = (char)b;
            if (char.IsAsciiLetterOrDigit(c) || "-_.!*()".Contains(c, StringComparison.Ordinal))
            {
                encoded.Append(c);
            }
            else if (c == ' ')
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
}

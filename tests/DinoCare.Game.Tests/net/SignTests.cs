/*
 * Covers the signing of requests from its parts up to the finished command: the URL encoding, the
 * random nonce, the digests, and the query that HttpHelper.GetSignCommand puts together. The parts
 * are checked against fixed expected values. The whole command holds a random nonce, so its test
 * cuts the signed text out of the result and computes the signature again with the platform's own
 * HMAC. Only that last test needs a game fixture, since the user id and token come from the view
 * model.
 */
using System.Security.Cryptography;
using System.Text;
using DinoCare.Engine.Timing;
using DinoCare.Game;
using DinoCare.Game.Tests.App;

namespace DinoCare.Game.Tests.Net;

public sealed class SignTests
{
    // Expected encodings worked out by hand from the UTF-8 bytes (and checked with a second encoder):
    // unlike form encoding elsewhere, "~" is escaped and "*", "!", "(", ")" are kept.
    [Theory]
    [InlineData(" ", "+")]
    [InlineData("+", "%2B")]
    [InlineData("/", "%2F")]
    [InlineData("=", "%3D")]
    [InlineData("~", "%7E")]
    [InlineData("*", "*")]
    [InlineData("a-b_c.d!e*(f)", "a-b_c.d!e*(f)")]
    [InlineData("Az09", "Az09")]
    [InlineData("%&'", "%25%26%27")]
    [InlineData("恐龙", "%E6%81%90%E9%BE%99")]
    [InlineData("é", "%C3%A9")]
    [InlineData("visitor 7", "visitor+7")]
    [InlineData("", "")]
    public void UrlEncode_keeps_letters_digits_and_six_marks_and_escapes_utf8_bytes_in_upper_case(string text, string expected) =>
        Assert.Equal(expected, Sign.UrlEncode(text));

    [Fact]
    public void Nonces_are_six_to_eight_letters_a_to_y_with_every_length_and_letter_drawn()
    {
        // The fixed seed gives the same sequence on each run. With at least 6 letters in each
        // nonce, 2000 rounds draw 12000 letters or more, ample for all 25 letters and all three
        // lengths to turn up.
        var random = new Random(1234);
        var lengths = new HashSet<int>();
        var letters = new HashSet<char>();
        for (int i = 0; i < 2000; i++)
        {
            var nonce = Sign.Nonce(random);
            lengths.Add(nonce.Length);
            letters.UnionWith(nonce);
        }

        Assert.Equal([6, 7, 8], lengths.Order());
        // The set is sorted before comparing because a HashSet promises no order; "z" must not
        // appear.
        Assert.Equal("abcdefghijklmnopqrstuvwxy", new string([.. letters.Order()]));
    }

    // Signatures worked out with a separate HMAC-SHA1 implementation (Python's hmac module) over the
    // path, query and body exactly as sent.
    [Theory]
    [InlineData(
        "/game-api/mp/user/dinosaur/interact?nonce=abcdefg&timestamp=1700000000&user_id=visitor+7",
        "{\"user_id\":\"visitor 7\",\"type\":1,\"interactive_id\":\"6125dc07cea1ff10f2a7a5a0\"}",
        "k3y-token",
        "yk6FKbPYG1A95od7LFNz4N3Pi6Q=")]
    [InlineData(
        "/game-api/user_info/update/dinosaur/name?nonce=qwerty&timestamp=1700000000&user_id=%E5%B0%8F%E6%98%8E",
        "{\"user_id\":\"小明\",\"dinosaur_name\":\"小恐龙\"}",
        "令牌",
        "4XSx757finaHAbxvusmkcI0XTho=")]
    public void Encrypt_is_base64_hmac_sha1_of_the_utf8_text(string signed, string body, string key, string expected)
    {
        // The body follows the query directly, with no separator, so a separator added on one side
        // would change the signature.
        Assert.Equal(expected, Sign.Encrypt(signed + body, key));
        // A SHA-1 digest has 20 bytes, which gives 28 Base64 characters ending in one "=". Neither
        // sample contains "+" or "/", so that padding is all there is to escape.
        Assert.Equal(expected.Replace("=", "%3D", StringComparison.Ordinal), Sign.UrlEncode(expected));
    }

    [Fact]
    public void The_other_digests_follow_their_encodings()
    {
        // RFC 2202 / RFC 4231 test case 2.
        const string message = "what do ya want for nothing?";
        Assert.Equal("7/zfauXrL6LSdBbV8YTfnCWafHk=", Sign.HmacSHA1Encrypt(message, "Jefe"));
        Assert.Equal("5bdcc146bf60754e6a042426089575c75a003f089d2739839dec58b964ec3843", Sign.HmacSHA256Encrypt(message, "Jefe"));
        // The same 32 bytes as in the line above, written as Base64 instead of lower-case hex.
        Assert.Equal(Convert.ToBase64String(Convert.FromHexString("5bdcc146bf60754e6a042426089575c75a003f089d2739839dec58b964ec3843")), Sign.HmacSHA256Encrypt1(message, "Jefe"));
        // A null key must act as an empty one and not throw.
        Assert.Equal(Sign.HmacSHA1Encrypt(message, ""), Sign.HmacSHA1Encrypt(message, null));
    }

    [Fact]
    public void The_signed_command_carries_the_query_in_order_and_signs_it_with_the_body_and_the_login_token()
    {
        // The fixed clock makes the timestamp predictable, which leaves the nonce as the one
        // random part of the query.
        using var game = new GameFixture(clock: new ManualClock(DateTimeOffset.FromUnixTimeSeconds(1700000000)));
        game.CreateManagers();
        // Identity and token are set directly on the view model, so no login or server is needed;
        // the space in the id shows the query being encoded.
        game.View.mUserId = "visitor 7";
        game.View.mToken = "k3y-token";
        const string path = "/game-api/mp/user/dinosaur/interact";
        const string body = "{\"user_id\":\"visitor 7\",\"type\":1,\"interactive_id\":\"6125dc07cea1ff10f2a7a5a0\"}";

        var command = HttpHelper.GetSignCommand(path, body);

        // The pattern fixes the order of the query: nonce, timestamp, user_id, then sign at the
        // end. The sign group admits only letters, digits and "%".
        var match = System.Text.RegularExpressions.Regex.Match(command,
            "^/game-api/mp/user/dinosaur/interact\\?nonce=([a-y]{6,8})&timestamp=1700000000&user_id=visitor\\+7&sign=([A-Za-z0-9%]+)$");
        Assert.True(match.Success, command);
        // What is signed is everything before "&sign=", with the user id already encoded, followed
        // by the raw body.
        var signed = command[..command.IndexOf("&sign=", StringComparison.Ordinal)];
        // Uses the platform's HMAC and not the Sign class, so a mistake in that class cannot
        // confirm itself.
        var mac = HMACSHA1.HashData(Encoding.UTF8.GetBytes("k3y-token"), Encoding.UTF8.GetBytes(signed + body));
        // These three are the only Base64 characters that need escaping, and as Base64 has no "%",
        // the order of the replacements does not matter.
        var expected = Convert.ToBase64String(mac).Replace("+", "%2B", StringComparison.Ordinal)
            .Replace("/", "%2F", StringComparison.Ordinal).Replace("=", "%3D", StringComparison.Ordinal);
        Assert.Equal(expected, match.Groups[2].Value);
        Assert.DoesNotContain('+', match.Groups[2].Value);
        Assert.DoesNotContain('/', match.Groups[2].Value);
        Assert.DoesNotContain('=', match.Groups[2].Value);

        // Another token, same text: another signature.
        game.View.mToken = "other-token";
        var again = HttpHelper.GetSignCommand(path, body);
        var signedAgain = again[..again.IndexOf("&sign=", StringComparison.Ordinal)];
        // The second command has its own nonce, so the two signatures would differ even under one
        // token. Signing this same text with the old and the new token shows that the token makes
        // the difference. The 6 skips the length of "&sign=".
        Assert.NotEqual(Sign.UrlEncode(Sign.Encrypt(signedAgain + body, "k3y-token")), again[(again.IndexOf("&sign=", StringComparison.Ordinal) + 6)..]);
        Assert.Equal(Sign.UrlEncode(Sign.Encrypt(signedAgain + body, "other-token")), again[(again.IndexOf("&sign=", StringComparison.Ordinal) + 6)..]);
    }
}

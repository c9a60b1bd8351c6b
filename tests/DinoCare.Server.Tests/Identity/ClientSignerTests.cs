/*
 * Checks the tests' client signer against a published answer and against the server's own
 * verification. The two sides have separate code, so the URL encoders are compared on the same
 * inputs and a signed command is then passed to the server's verifier.
 */
using System.Text;
using DinoCare.Server.Identity;
using DinoCare.Server.Tests.TestSupport;

namespace DinoCare.Server.Tests.Identity;

public sealed class ClientSignerTests
{
    [Fact]
    public void The_signer_matches_the_published_hmac_sha1_vector()
    {
        // RFC 2202, test case 2: key "Jefe", data "what do ya want for nothing?".
        Assert.Equal("7/zfauXrL6LSdBbV8YTfnCWafHk=", ClientSigner.Encrypt("what do ya want for nothing?", "Jefe"));
        Assert.Equal("7%2FzfauXrL6LSdBbV8YTfnCWafHk%3D", ClientSigner.UrlEncode("7/zfauXrL6LSdBbV8YTfnCWafHk="));
    }

    [Theory]
    [InlineData("abcXYZ019-_.!*()", "abcXYZ019-_.!*()")]
    [InlineData("a b", "a+b")]
    [InlineData("a+b/c=d", "a%2Bb%2Fc%3Dd")]
    [InlineData("~'", "%7E%27")]
    [InlineData("恐龙", "%E6%81%90%E9%BE%99")]
    public void Both_url_encoders_follow_the_same_rule(string text, string encoded)
    {
        // A space becomes "+" and a real plus "%2B", so the two stay distinct. Other text is
        // encoded byte by byte from UTF-8 with upper-case digits: 恐 gives %E6%81%90.
        Assert.Equal(encoded, ClientSigner.UrlEncode(text));
        Assert.Equal(encoded, RequestSignature.UrlEncode(text));
    }

    [Fact]
    public void The_server_verifies_what_the_client_signs_and_nothing_else()
    {
        const string path = "/game-api/mp/user_info";
        const string body = """{"user_id":"游客 1"}""";
        var command = ClientSigner.SignCommand(path, body, "游客 1", "token-1", "abcdefg", 1700000000);
        // Skips the six characters of "&sign=" and takes the rest, which needs the signature to be
        // the last parameter. It is unescaped because the verifier takes the plain Base64 text.
        var sign = Uri.UnescapeDataString(command[(command.IndexOf("&sign=", StringComparison.Ordinal) + 6)..]);
        var key = Encoding.UTF8.GetBytes("token-1");

        Assert.True(RequestSignature.Verify(key, path, "abcdefg", "1700000000", "游客 1", Encoding.UTF8.GetBytes(body), sign));
        // Each refusal changes one input and keeps the others: the timestamp by a second, then the
        // token, then the body by one trailing space.
        Assert.False(RequestSignature.Verify(key, path, "abcdefg", "1700000001", "游客 1", Encoding.UTF8.GetBytes(body), sign));
        Assert.False(RequestSignature.Verify(Encoding.UTF8.GetBytes("token-2"), path, "abcdefg", "1700000000", "游客 1", Encoding.UTF8.GetBytes(body), sign));
        Assert.False(RequestSignature.Verify(key, path, "abcdefg", "1700000000", "游客 1", Encoding.UTF8.GetBytes(body + " "), sign));
    }

    [Fact]
    public void Nonces_are_six_to_eight_letters_from_a_to_y()
    {
        // The fixed seed makes the 2000 nonces the same on each run under one runtime, so the
        // check that all three lengths occur does not fail by chance.
        var random = new Random(5);
        var nonces = Enumerable.Range(0, 2000).Select(_ => ClientSigner.Nonce(random)).ToList();

        Assert.All(nonces, n => Assert.Matches("^[a-y]{6,8}$", n));
        Assert.Equal([6, 7, 8], nonces.Select(n => n.Length).Distinct().Order());
    }
}

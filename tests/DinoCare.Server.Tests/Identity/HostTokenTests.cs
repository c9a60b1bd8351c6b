/*
 * Checks that a host token gives back the visitor it was issued for, and that it is refused once
 * expired, altered or checked with another secret. Issuer and test share one stepped clock, so
 * expiry is reached by advancing it and not by waiting.
 */
using DinoCare.Server.Identity;
using DinoCare.Server.Tests.TestSupport;

namespace DinoCare.Server.Tests.Identity;

public sealed class HostTokenTests
{
    [Fact]
    public void A_token_names_its_visitor_until_it_expires()
    {
        var clock = new SteppedClock();
        var issuer = new HostTokenIssuer(new byte[32], clock);
        // The id contains a dot, the character that separates a token's parts, and must still come
        // back whole.
        var token = issuer.Issue("访客.7", TimeSpan.FromMinutes(10));

        Assert.True(issuer.TryVerify(token, out var userId));
        Assert.Equal("访客.7", userId);
        // Advancing by exactly the lifetime is enough: the token is no longer valid at the moment
        // it expires.
        clock.Advance(TimeSpan.FromMinutes(10));
        Assert.False(issuer.TryVerify(token, out _));
    }

    [Fact]
    public void A_token_of_another_secret_or_with_a_changed_expiry_is_refused()
    {
        var clock = new SteppedClock();
        var issuer = new HostTokenIssuer(new byte[32], clock);
        var token = issuer.Issue("alice", TimeSpan.FromMinutes(10));
        var parts = token.Split('.');
        // The third part is the expiry in seconds. It is moved a day later while the other parts,
        // the signature among them, stay as issued.
        var longer = string.Join('.', parts[0], parts[1], (long.Parse(parts[2], System.Globalization.CultureInfo.InvariantCulture) + 86400).ToString(System.Globalization.CultureInfo.InvariantCulture), parts[3]);

        Assert.False(new HostTokenIssuer(Enumerable.Repeat((byte)1, 32).ToArray(), clock).TryVerify(token, out _));
        Assert.False(issuer.TryVerify(longer, out _));
        // A cut-off token and a missing one give false, not an exception.
        Assert.False(issuer.TryVerify("dh1.", out _));
        Assert.False(issuer.TryVerify(null, out _));
    }
}

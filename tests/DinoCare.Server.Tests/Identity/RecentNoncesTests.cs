/*
 * Checks the memory that refuses a nonce its visitor has already used. TryAdd answers whether a
 * pair is new, KeyOf shows the key a pair is reduced to, and Sweep forgets pairs whose time has
 * passed. Most tests look for two different pairs being taken for one, which would refuse a valid
 * request.
 */
using DinoCare.Server.Identity;
using DinoCare.Server.Rules;
using DinoCare.Server.Tests.TestSupport;

namespace DinoCare.Server.Tests.Identity;

public sealed class RecentNoncesTests
{
    private readonly SteppedClock _clock = new();
    private readonly GameRules _rules = GameRules.Load(null);

    [Fact]
    public void A_nonce_is_refused_the_second_time_for_its_visitor_only()
    {
        var nonces = new RecentNonces(_clock, _rules);
        Assert.True(nonces.TryAdd("ann", "n-1", _clock.UnixSeconds));
        Assert.False(nonces.TryAdd("ann", "n-1", _clock.UnixSeconds));
        Assert.True(nonces.TryAdd("bob", "n-1", _clock.UnixSeconds));
        Assert.True(nonces.TryAdd("ann", "n-2", _clock.UnixSeconds));
    }

    /// <summary>
    /// Joined without a boundary, "ab" with "c" and "a" with "bc" would both read "abc". The key
    /// must therefore depend on where the visitor id ends, and on a trailing null character too.
    /// </summary>
    [Theory]
    [InlineData("ab", "c", "a", "bc")]
    [InlineData("a", "", "", "a")]
    [InlineData("ann", "n\0", "ann", "n")]
    public void Pairs_that_run_together_into_one_text_are_still_two_pairs(string userA, string nonceA, string userB, string nonceB)
    {
        var nonces = new RecentNonces(_clock, _rules);
        Assert.NotEqual(nonces.KeyOf(userA, nonceA), nonces.KeyOf(userB, nonceB));
        Assert.True(nonces.TryAdd(userA, nonceA, _clock.UnixSeconds));
        Assert.True(nonces.TryAdd(userB, nonceB, _clock.UnixSeconds));
    }

    [Fact]
    public void Lone_surrogates_stay_themselves()
    {
        var nonces = new RecentNonces(_clock, _rules);
        // UTF-8 encoding normally replaces a lone surrogate with U+FFFD, which would give all
        // three of these nonces the same key.
        var high = new string((char)0xD800, 1);
        var low = new string((char)0xDC00, 1);
        var replacement = new string((char)0xFFFD, 1);
        Assert.NotEqual(nonces.KeyOf("ann", high), nonces.KeyOf("ann", low));
        Assert.NotEqual(nonces.KeyOf("ann", high), nonces.KeyOf("ann", replacement));
    }

    [Fact]
    public void A_long_visitor_id_and_nonce_are_kept_like_short_ones()
    {
        var nonces = new RecentNonces(_clock, _rules);
        var user = new string('u', 300);
        var nonce = new string('n', 300);
        Assert.True(nonces.TryAdd(user, nonce, _clock.UnixSeconds));
        Assert.False(nonces.TryAdd(user, nonce, _clock.UnixSeconds));
        // One more character after 300 makes a new nonce, so long text must count in full and not
        // be cut to a fixed length.
        Assert.True(nonces.TryAdd(user, nonce + "x", _clock.UnixSeconds));
    }

    [Fact]
    public void Instances_key_the_pairs_differently_and_a_nonce_past_the_window_is_forgotten()
    {
        var first = new RecentNonces(_clock, _rules);
        // The same pair gets another key in another instance but a stable one within its own, so
        // keys cannot be compared across instances.
        Assert.NotEqual(first.KeyOf("ann", "n-1"), new RecentNonces(_clock, _rules).KeyOf("ann", "n-1"));
        Assert.Equal(first.KeyOf("ann", "n-1"), first.KeyOf("ann", "n-1"));
        var timestamp = _clock.UnixSeconds;
        Assert.True(first.TryAdd("ann", "n-1", timestamp));
        // Goes one second past the signature window before sweeping. The pair is then accepted
        // again with its old timestamp, so TryAdd does not itself refuse a stale one; that has to
        // be checked elsewhere.
        _clock.Advance(TimeSpan.FromSeconds(_rules.SignatureWindowSeconds + 1));
        first.Sweep();
        Assert.True(first.TryAdd("ann", "n-1", timestamp));
    }
}

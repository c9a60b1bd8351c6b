/*
 * Checks how SessionCache answers for known, unknown, idle and expired visitors. Each test gets a
 * fresh SQLite file, migrated before the test body runs, and LoginAsync puts a session both in the
 * store and in the cache. Time moves only when a test advances the clock, so idle limits, expiry
 * and the read budget are reached without waiting. A lookup can be answered from memory or by a
 * store read, and the tests tell the two apart by using up the reads first.
 */
using System.Security.Cryptography;
using DinoCare.Server.Identity;
using DinoCare.Server.Storage;

namespace DinoCare.Server.Tests.Identity;

/// <summary>The signing keys kept in memory, against a real SQLite store and a clock the test moves.</summary>
public sealed class SessionCacheTests : IAsyncLifetime
{
    /// <summary>
    /// Has to exceed the store reads the cache allows in one step, or the player's key could come
    /// from the store and the test would prove nothing about memory.
    /// </summary>
    private const int BudgetDrain = 1500;

    private readonly TempFolder _folder = new("dinocare-server-tests");
    private readonly SteppedClock _clock = new();
    /// <summary>
    /// The cache and LoginAsync must share this instance: its key is random, so another protector
    /// could not read the stored tokens back.
    /// </summary>
    private readonly SessionTokenProtector _protector = new(RandomNumberGenerator.GetBytes(32));
    private IGameStore _store = null!;

    public async Task InitializeAsync()
    {
        _store = GameStores.Open(_folder.File("game.db"));
        await _store.MigrateAsync(CancellationToken.None);
    }

    public async Task DisposeAsync()
    {
        await _store.DisposeAsync();
        _folder.Dispose();
    }

    [Fact]
    public async Task A_visitor_who_keeps_playing_stays_known_while_forged_visitors_drain_the_read_budget()
    {
        var cache = new SessionCache(_store, _clock, _protector);
        await LoginAsync(cache, "player");
        await LoginAsync(cache, "idle");

        for (var step = 0; step < 30; step++)
        {
            _clock.Advance(TimeSpan.FromSeconds(10));
            cache.Sweep();
            // Forged requests in the names of visitors nobody knows take every read there is.
            for (var i = 0; i < BudgetDrain; i++)
            {
                // Each name is new, so no earlier lookup can answer for it.
                Assert.Null(await cache.FindKeyAsync($"nobody-{step}-{i}", afterFailure: false, CancellationToken.None));
            }
            Assert.NotNull(await cache.FindKeyAsync("player", afterFailure: false, CancellationToken.None));
        }

        // Idle past the limit: forgotten, and read again from the store once the budget allows.
        _clock.Advance(TimeSpan.FromMilliseconds(SessionCache.ForgetIdleAfterMilliseconds - (30 * 10_000) + 1000));
        // The thirty steps already took 300 seconds, so this advance leaves "idle" unused for the
        // limit plus one second.
        cache.Sweep();
        _clock.Advance(TimeSpan.FromSeconds(2));
        Assert.NotNull(await cache.FindKeyAsync("idle", afterFailure: false, CancellationToken.None));
        Assert.NotNull(await cache.FindKeyAsync("player", afterFailure: false, CancellationToken.None));
    }

    [Fact]
    public async Task A_session_past_its_expiry_is_not_handed_out()
    {
        var cache = new SessionCache(_store, _clock, _protector);
        await LoginAsync(cache, "player", lifetimeSeconds: 60);

        Assert.NotNull(await cache.FindKeyAsync("player", afterFailure: false, CancellationToken.None));
        // One second past the 60 second lifetime. The stored row carries the same expiry, so a
        // read after the sweep must not bring the session back.
        _clock.Advance(TimeSpan.FromSeconds(61));
        Assert.Null(await cache.FindKeyAsync("player", afterFailure: false, CancellationToken.None));
        cache.Sweep();
        Assert.Null(await cache.FindKeyAsync("player", afterFailure: false, CancellationToken.None));
    }

    /// <summary>
    /// Stores the token protected but hands the cache the plain one, the form in which it is used
    /// for signing. Expiry is in Unix seconds on the test clock.
    /// </summary>
    private async Task LoginAsync(SessionCache cache, string userId, long lifetimeSeconds = 3600)
    {
        var now = _clock.GetUtcNow().ToUnixTimeSeconds();
        var session = new SessionRecord(Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(24)), now + lifetimeSeconds);
        await _store.LoginAsync(userId, session with { Token = _protector.Protect(userId, session.Token) }, now, CancellationToken.None);
        cache.Remember(userId, session);
    }
}

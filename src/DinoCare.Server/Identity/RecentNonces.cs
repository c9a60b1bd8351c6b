using System.Collections.Concurrent;

namespace DinoCare.Server.Identity;

/// <summary>The nonces this instance accepted, each kept until its request's timestamp leaves the signature
/// window: a nonce used again by the same visitor is refused here, before it costs the visitor's rate or any
/// database work. Past <see cref="MaxEntries"/> new nonces are no longer kept and the database alone decides,
/// which refuses every replay of a request, on any instance.</summary>
internal sealed class RecentNonces(TimeProvider clock, Rules.GameRules rules)
{
    public const int MaxEntries = 500_000;

    private readonly ConcurrentDictionary<(string UserId, string Nonce), long> _expiries = new();

    // ConcurrentDictionary.Count takes every lock of the dictionary; this count is close enough for a bound.
    private int _count;

    /// <summary>False when the visitor used the nonce within the window.</summary>
    public bool TryAdd(string userId, string nonce, long timestamp)
    {
        var now = clock.GetUtcNow().ToUnixTimeSeconds();
        var key = (userId, nonce);
        if (_expiries.TryGetValue(key, out var expiry))
        {
            if (expiry >= now)
            {
                return false;
            }
            Forget(key, expiry);
        }
        if (Volatile.Read(ref _count) >= MaxEntries)
        {
            return true;
        }
        if (!_expiries.TryAdd(key, timestamp + rules.SignatureWindowSeconds))
        {
            return false;
        }
        Interlocked.Increment(ref _count);
        return true;
    }

    public void Sweep()
    {
        var now = clock.GetUtcNow().ToUnixTimeSeconds();
        foreach (var (key, expiry) in _expiries)
        {
            if (expiry < now)
            {
                Forget(key, expiry);
            }
        }
    }

    private void Forget((string UserId, string Nonce) key, long expiry)
    {
        if (_expiries.TryRemove(KeyValuePair.Create(key, expiry)))
        {
            Interlocked.Decrement(ref _count);
        }
    }
}

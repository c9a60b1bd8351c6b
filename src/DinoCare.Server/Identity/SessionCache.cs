using System.Collections.Concurrent;
using System.Text;
using DinoCare.Server.Storage;

namespace DinoCare.Server.Identity;

/// <summary>Signing keys by visitor, so that checking a signature needs no database work. A visitor unknown
/// here is read from the store; a visitor's key is kept while the visitor keeps sending requests (forgotten
/// after <see cref="ForgetIdleAfterMilliseconds"/> without one), a visitor the store does not know for a
/// minute. A key that fails is read again, at most every <see cref="RefreshMilliseconds"/> per visitor, so
/// that a login through another instance takes effect here. Both kinds of read draw on budgets
/// of this instance, so that forged traffic, which fails by design, costs the database little: past them a
/// request is refused without a read.</summary>
internal sealed class SessionCache(IGameStore store, TimeProvider clock, SessionTokenProtector protector)
{
    public const int RefreshMilliseconds = 250;
    public const int ForgetIdleAfterMilliseconds = 30 * 60_000;
    private const int ForgetUnknownAfterMilliseconds = 60_000;
    private const int MissReadsPerSecond = 1000;
    private const int RefreshReadsPerSecond = 100;

    private readonly ConcurrentDictionary<string, Entry> _entries = new(StringComparer.Ordinal);
    private readonly ReadBudget _missReads = new(MissReadsPerSecond, clock);
    private readonly ReadBudget _refreshReads = new(RefreshReadsPerSecond, clock);

    /// <summary>The visitor's signing key while the session lasts, else null.</summary>
    public async ValueTask<byte[]?> FindKeyAsync(string userId, bool afterFailure, CancellationToken cancellationToken)
    {
        var now = clock.GetTimestamp();
        var known = _entries.TryGetValue(userId, out var entry);
        var read = known
            ? afterFailure && clock.GetElapsedTime(entry!.Fetched, now).TotalMilliseconds >= RefreshMilliseconds && _refreshReads.TryTake()
            : _missReads.TryTake();
        if (read)
        {
            var session = await store.FindSessionAsync(userId, cancellationToken);
            var token = session is null ? null : protector.Unprotect(userId, session.Token);
            entry = new Entry(token is null ? null : Encoding.UTF8.GetBytes(token), session?.Expire ?? 0, now);
            _entries[userId] = entry;
        }
        else if (!known || afterFailure)
        {
            return null;
        }
        if (entry!.Key is null || entry.Expire <= clock.GetUtcNow().ToUnixTimeSeconds())
        {
            return null;
        }
        Volatile.Write(ref entry.Used, now);
        return entry.Key;
    }

    public void Remember(string userId, SessionRecord session) =>
        _entries[userId] = new Entry(Encoding.UTF8.GetBytes(session.Token), session.Expire, clock.GetTimestamp());

    /// <summary>Forgets the visitors idle for <see cref="ForgetIdleAfterMilliseconds"/>, those whose session
    /// ended, and those the store did not know a minute ago. A visitor who keeps playing stays, so that no
    /// read budget, however drained by forged requests, ever stands between that visitor and the game.</summary>
    public void Sweep()
    {
        var now = clock.GetTimestamp();
        var seconds = clock.GetUtcNow().ToUnixTimeSeconds();
        foreach (var (userId, entry) in _entries)
        {
            var forget = entry.Key is null
                ? clock.GetElapsedTime(entry.Fetched, now).TotalMilliseconds > ForgetUnknownAfterMilliseconds
                : entry.Expire <= seconds || clock.GetElapsedTime(Volatile.Read(ref entry.Used), now).TotalMilliseconds > ForgetIdleAfterMilliseconds;
            if (forget)
            {
                _entries.TryRemove(KeyValuePair.Create(userId, entry));
            }
        }
    }

    private sealed class Entry(byte[]? key, long expire, long fetched)
    {
        public byte[]? Key { get; } = key;
        public long Expire { get; } = expire;
        public long Fetched { get; } = fetched;

        /// <summary>When the key was last handed out (a stamp of the clock).</summary>
        public long Used = fetched;
    }

    /// <summary>A token bucket of reads: <c>perSecond</c> a second, as many at once. Once it is empty, the
    /// requests that find it so (forged ones, under a flood) are turned away without taking its lock until
    /// the next read is due.</summary>
    private sealed class ReadBudget(int perSecond, TimeProvider clock)
    {
        private readonly Lock _lock = new();
        private readonly TimeSpan _perRead = TimeSpan.FromSeconds(1.0 / perSecond);
        private double _tokens = perSecond;
        private long _stamp = clock.GetTimestamp();
        private long _emptyUntil = long.MinValue;

        public bool TryTake()
        {
            var now = clock.GetTimestamp();
            if (now < Volatile.Read(ref _emptyUntil))
            {
                return false;
            }
            lock (_lock)
            {
                _tokens = Math.Min(perSecond, _tokens + (clock.GetElapsedTime(_stamp, now).TotalSeconds * perSecond));
                _stamp = now;
                if (_tokens < 1)
                {
                    // Ticks of the clock until the bucket holds a whole read again.
                    var wait = (1 - _tokens) * _perRead.TotalSeconds * clock.TimestampFrequency;
                    Volatile.Write(ref _emptyUntil, now + (long)Math.Ceiling(wait));
                    return false;
                }
                _tokens -= 1;
                return true;
            }
        }
    }
}

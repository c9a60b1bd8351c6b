using System.Collections.Concurrent;
using System.Text;
using DinoCare.Server.Storage;

namespace DinoCare.Server.Identity;

/// <summary>Signing keys by visitor, so that checking a signature needs no database work. A visitor unknown
/// here is read from the store. A key that fails is read again, at most every <see cref="RefreshMilliseconds"/>
/// per visitor, so that a login through another instance takes effect here. Both kinds of read draw on budgets
/// of this instance, so that forged traffic, which fails by design, costs the database little: past them a
/// request is refused without a read.</summary>
internal sealed class SessionCache(IGameStore store, TimeProvider clock, SessionTokenProtector protector)
{
    public const int RefreshMilliseconds = 250;
    private const int ForgetAfterMilliseconds = 60_000;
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
        return entry!.Key is not null && entry.Expire > clock.GetUtcNow().ToUnixTimeSeconds() ? entry.Key : null;
    }

    public void Remember(string userId, SessionRecord session) =>
        _entries[userId] = new Entry(Encoding.UTF8.GetBytes(session.Token), session.Expire, clock.GetTimestamp());

    public void Sweep()
    {
        var now = clock.GetTimestamp();
        foreach (var (userId, entry) in _entries)
        {
            if (clock.GetElapsedTime(entry.Fetched, now).TotalMilliseconds > ForgetAfterMilliseconds)
            {
                _entries.TryRemove(KeyValuePair.Create(userId, entry));
            }
        }
    }

    private sealed record Entry(byte[]? Key, long Expire, long Fetched);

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

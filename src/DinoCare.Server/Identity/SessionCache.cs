using System.Collections.Concurrent;
using System.Text;
using DinoCare.Server.Storage;

namespace DinoCare.Server.Identity;

/// <summary>Signing keys by visitor, so that checking a signature needs no database work. A visitor unknown
/// here is read from the store; a key that fails is read again at most every <see cref="RefreshMilliseconds"/>,
/// which lets a login on another instance take effect here while forged traffic costs few reads.</summary>
internal sealed class SessionCache(IGameStore store, TimeProvider clock)
{
    public const int RefreshMilliseconds = 250;
    private const int ForgetAfterMilliseconds = 60_000;

    private readonly ConcurrentDictionary<string, Entry> _entries = new(StringComparer.Ordinal);

    /// <summary>The visitor's signing key while the session lasts, else null.</summary>
    public async ValueTask<byte[]?> FindKeyAsync(string userId, bool afterFailure, CancellationToken cancellationToken)
    {
        var now = clock.GetTimestamp();
        if (!_entries.TryGetValue(userId, out var entry)
            || (afterFailure && clock.GetElapsedTime(entry.Fetched, now).TotalMilliseconds >= RefreshMilliseconds))
        {
            var session = await store.FindSessionAsync(userId, cancellationToken);
            entry = new Entry(session is null ? null : Encoding.UTF8.GetBytes(session.Token), session?.Expire ?? 0, now);
            _entries[userId] = entry;
        }
        else if (afterFailure)
        {
            return null;
        }
        return entry.Key is not null && entry.Expire > clock.GetUtcNow().ToUnixTimeSeconds() ? entry.Key : null;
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
}

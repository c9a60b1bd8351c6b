using System.Buffers.Binary;
using System.Collections.Concurrent;
using System.Runtime.InteropServices;
using System.Security.Cryptography;

namespace DinoCare.Server.Identity;

/// <summary>The nonces this instance accepted, each kept until its request's timestamp leaves the signature
/// window: a nonce used again by the same visitor is refused here, before it costs the visitor's rate or any
/// database work. Past <see cref="MaxEntries"/> new nonces are no longer kept and the database alone decides,
/// which refuses every replay of a request, on any instance. A (visitor, nonce) pair is kept as 128 bits of a
/// SHA-256 under a key of this instance's own (one small object an entry, so that a whole window of a busy
/// server fits: two minutes at 25,000 requests a second); two pairs would have to share those 128 bits for a
/// fresh nonce to be taken for a replay.</summary>
internal sealed class RecentNonces(TimeProvider clock, Rules.GameRules rules)
{
    public const int MaxEntries = 3_000_000;
    private const int MaxStackBytes = 1024;

    private readonly ConcurrentDictionary<UInt128, long> _expiries = new();
    private readonly byte[] _key = RandomNumberGenerator.GetBytes(32);

    // ConcurrentDictionary.Count takes every lock of the dictionary; this count is close enough for a bound.
    private int _count;

    /// <summary>False when the visitor used the nonce within the window.</summary>
    public bool TryAdd(string userId, string nonce, long timestamp)
    {
        var now = clock.GetUtcNow().ToUnixTimeSeconds();
        var key = KeyOf(userId, nonce);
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

    /// <summary>The pair as 128 bits: the key, then each string's length and UTF-16 units, so that no two pairs
    /// are one input.</summary>
    internal UInt128 KeyOf(string userId, string nonce)
    {
        var length = _key.Length + 8 + ((userId.Length + nonce.Length) * 2);
        var rented = length > MaxStackBytes ? new byte[length] : null;
        var input = rented is null ? stackalloc byte[length] : rented;
        _key.CopyTo(input);
        var at = _key.Length;
        foreach (var text in (ReadOnlySpan<string>)[userId, nonce])
        {
            BinaryPrimitives.WriteInt32LittleEndian(input[at..], text.Length);
            at += 4;
            var units = MemoryMarshal.AsBytes(text.AsSpan());
            units.CopyTo(input[at..]);
            at += units.Length;
        }
        Span<byte> hash = stackalloc byte[SHA256.HashSizeInBytes];
        SHA256.HashData(input[..at], hash);
        return BinaryPrimitives.ReadUInt128LittleEndian(hash);
    }

    private void Forget(UInt128 key, long expiry)
    {
        if (_expiries.TryRemove(KeyValuePair.Create(key, expiry)))
        {
            Interlocked.Decrement(ref _count);
        }
    }
}

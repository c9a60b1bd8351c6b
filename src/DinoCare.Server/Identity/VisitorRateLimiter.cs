/*
 * Limits request rates with buckets that refill lazily: no timer runs, and TryAcquire credits the
 * time since a bucket's stamp before taking one token. Each bucket is its own lock, so visitors do
 * not wait for one another there. Sweep drops idle buckets, and a visitor who returns starts with
 * a full one.
 */
using System.Collections.Concurrent;
using DinoCare.Server.Rules;

namespace DinoCare.Server.Identity;

/// <summary>A token bucket per visitor, counted after the visitor's credentials were checked, so nobody can
/// spend another visitor's allowance.</summary>
internal sealed class VisitorRateLimiter(RateLimitRule rule, TimeProvider clock)
{
    /// <summary>
    /// Forgetting a bucket amounts to filling it, which grants nothing extra while Burst /
    /// PerSecond stays within this time (3 seconds by default).
    /// </summary>
    private const int IdleSecondsBeforeForget = 60;

    private readonly ConcurrentDictionary<string, Bucket> _buckets = new(StringComparer.Ordinal);

    public bool TryAcquire(string userId)
    {
        var now = clock.GetTimestamp();
        var bucket = _buckets.GetOrAdd(userId, static (_, state) => new Bucket(state.Burst, state.Now), (rule.Burst, Now: now));
        lock (bucket)
        {
            var seconds = clock.GetElapsedTime(bucket.Stamp, now).TotalSeconds;
            // At 10 a second and burst 30, an empty bucket holds 5 tokens after half a second.
            bucket.Tokens = Math.Min(rule.Burst, bucket.Tokens + seconds * rule.PerSecond);
            bucket.Stamp = now;
            if (bucket.Tokens < 1)
            {
                return false;
            }
            bucket.Tokens -= 1;
            return true;
        }
    }

    public void Sweep()
    {
        var now = clock.GetTimestamp();
        foreach (var (userId, bucket) in _buckets)
        {
            if (clock.GetElapsedTime(bucket.Stamp, now).TotalSeconds > IdleSecondsBeforeForget)
            {
                _buckets.TryRemove(KeyValuePair.Create(userId, bucket));
            }
        }
    }

    private sealed class Bucket(double tokens, long stamp)
    {
        public double Tokens { get; set; } = tokens;
        public long Stamp { get; set; } = stamp;
    }
}

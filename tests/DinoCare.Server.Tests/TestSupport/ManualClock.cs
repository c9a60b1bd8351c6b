/*
 * Starts at the real time and then changes only through Advance; timestamps and timers come from
 * the base class.
 */
namespace DinoCare.Server.Tests.TestSupport;

/// <summary>A wall clock the test moves; elapsed-time measurements stay real.</summary>
public sealed class ManualClock : TimeProvider
{
    private DateTimeOffset _now = DateTimeOffset.UtcNow;
    private readonly Lock _lock = new();

    public override DateTimeOffset GetUtcNow()
    {
        // A DateTimeOffset is not written atomically, so readers take the lock too.
        lock (_lock)
        {
            return _now;
        }
    }

    public long UnixSeconds => GetUtcNow().ToUnixTimeSeconds();

    public void Advance(TimeSpan by)
    {
        lock (_lock)
        {
            _now += by;
        }
    }
}

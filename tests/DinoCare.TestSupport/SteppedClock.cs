namespace DinoCare.TestSupport;

/// <summary>
/// A clock that moves only when the test says: the wall time and the timestamps that code measures elapsed time with
/// (<see cref="TimeProvider.GetTimestamp"/>) both stand still until <see cref="Advance"/>, so that a wait of the code
/// under test (a cache's refresh, a rate's refill, a session's expiry) passes in a step instead of on the machine's time.
/// </summary>
public sealed class SteppedClock : TimeProvider
{
    /// <summary>Where a clock starts unless told otherwise.</summary>
    public static readonly DateTimeOffset DefaultStart = new(2026, 1, 1, 0, 0, 0, TimeSpan.Zero);

    private readonly Lock _lock = new();
    private readonly TimeZoneInfo _zone;
    private readonly bool _machineWallTime;
    private DateTimeOffset _now;
    private long _ticks;

    public SteppedClock()
        : this(DefaultStart)
    {
    }

    /// <param name="start">The wall time it reads until advanced.</param>
    /// <param name="zone">Its local time zone (UTC unless given).</param>
    public SteppedClock(DateTimeOffset start, TimeZoneInfo? zone = null)
    {
        _now = start;
        _zone = zone ?? TimeZoneInfo.Utc;
    }

    private SteppedClock(bool machineWallTime)
        : this(DateTimeOffset.UnixEpoch) => _machineWallTime = machineWallTime;

    public override long TimestampFrequency => TimeSpan.TicksPerSecond;

    public override TimeZoneInfo LocalTimeZone => _zone;

    /// <summary>The wall time in whole seconds since 1970.</summary>
    public long UnixSeconds => GetUtcNow().ToUnixTimeSeconds();

    /// <summary>
    /// A clock whose timestamps step as any stepped clock's do, but whose wall time is the machine's, moved on by what
    /// was advanced: for a server that another process signs requests to on the machine's time (the game run whole).
    /// </summary>
    public static SteppedClock OnTheMachinesWallTime() => new(machineWallTime: true);

    public override DateTimeOffset GetUtcNow()
    {
        lock (_lock)
        {
            return _machineWallTime ? TimeProvider.System.GetUtcNow() + (_now - DateTimeOffset.UnixEpoch) : _now;
        }
    }

    public override long GetTimestamp()
    {
        lock (_lock)
        {
            return _ticks;
        }
    }

    /// <summary>Lets <paramref name="by"/> pass: the wall time and the timestamps move together.</summary>
    public void Advance(TimeSpan by)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(by, TimeSpan.Zero);
        lock (_lock)
        {
            _now += by;
            _ticks += by.Ticks;
        }
    }

    /// <summary>Not on a stepped clock: a timer would fire on the machine's time, which the test does not move.</summary>
    public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period) =>
        throw new NotSupportedException("a stepped clock has no timers; the code under test would wait on the machine's time");

    /// <summary>Sets the wall time by <paramref name="by"/>, either way, as a user or a time service would; no time passes.</summary>
    public void SetWallTimeBy(TimeSpan by)
    {
        lock (_lock)
        {
            _now += by;
        }
    }
}

namespace DinoCare.TestSupport;

/// <summary>
/// A clock that moves only when the test says: the wall time and the timestamps that code measures elapsed time with
/// (<see cref="TimeProvider.GetTimestamp"/>) both stand still until <see cref="Advance"/>, so that a wait of the code
/// under test (a cache's refresh, a rate's refill, a session's expiry) passes in a step instead of on the machine's time.
/// Timers made from it (<see cref="CreateTimer"/>, and so <c>Task.Delay</c> given this clock) fire inside
/// <see cref="Advance"/>, in the order they fall due.
/// </summary>
public sealed class SteppedClock : TimeProvider
{
    /// <summary>Where a clock starts unless told otherwise.</summary>
    public static readonly DateTimeOffset DefaultStart = new(2026, 1, 1, 0, 0, 0, TimeSpan.Zero);

    private readonly Lock _lock = new();
    private readonly List<SteppedTimer> _timers = [];
    private readonly TimeZoneInfo _zone;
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

    public override long TimestampFrequency => TimeSpan.TicksPerSecond;

    public override TimeZoneInfo LocalTimeZone => _zone;

    /// <summary>The wall time in whole seconds since 1970.</summary>
    public long UnixSeconds => GetUtcNow().ToUnixTimeSeconds();

    public override DateTimeOffset GetUtcNow()
    {
        lock (_lock)
        {
            return _now;
        }
    }

    public override long GetTimestamp()
    {
        lock (_lock)
        {
            return _ticks;
        }
    }

    /// <summary>Lets <paramref name="by"/> pass: the wall time and the timestamps move together, and the timers that fall
    /// due on the way fire (on this thread), each at its own time.</summary>
    public void Advance(TimeSpan by)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(by, TimeSpan.Zero);
        long target;
        lock (_lock)
        {
            target = _ticks + by.Ticks;
        }

        while (true)
        {
            SteppedTimer? next;
            lock (_lock)
            {
                next = _timers.Where(t => t.DueAt <= target).MinBy(t => t.DueAt);
                long to = next?.DueAt ?? target;
                _now += TimeSpan.FromTicks(Math.Max(0, to - _ticks));
                _ticks = Math.Max(_ticks, to);
                if (next is null)
                {
                    return;
                }

                next.Fired();
            }

            next.Invoke();
        }
    }

    public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period)
    {
        var timer = new SteppedTimer(this, callback, state);
        timer.Change(dueTime, period);
        return timer;
    }

    /// <summary>Sets the wall time by <paramref name="by"/>, either way, as a user or a time service would; no time passes.</summary>
    public void SetWallTimeBy(TimeSpan by)
    {
        lock (_lock)
        {
            _now += by;
        }
    }

    /// <summary>A timer on the stepped clock: due at a timestamp, then again every period if it has one.</summary>
    private sealed class SteppedTimer(SteppedClock clock, TimerCallback callback, object? state) : ITimer
    {
        private long _period;

        /// <summary>The timestamp it fires at next, or <see cref="long.MaxValue"/> while stopped.</summary>
        public long DueAt { get; private set; } = long.MaxValue;

        public bool Change(TimeSpan dueTime, TimeSpan period)
        {
            lock (clock._lock)
            {
                clock._timers.Remove(this);
                if (dueTime == Timeout.InfiniteTimeSpan)
                {
                    DueAt = long.MaxValue;
                    return true;
                }

                DueAt = clock._ticks + Math.Max(0, dueTime.Ticks);
                _period = period == Timeout.InfiniteTimeSpan ? 0 : period.Ticks;
                clock._timers.Add(this);
                return true;
            }
        }

        /// <summary>Called under the clock's lock when it fires: schedules the next time or stops.</summary>
        public void Fired()
        {
            if (_period > 0)
            {
                DueAt += _period;
            }
            else
            {
                DueAt = long.MaxValue;
                clock._timers.Remove(this);
            }
        }

        public void Invoke() => callback(state);

        public void Dispose()
        {
            lock (clock._lock)
            {
                clock._timers.Remove(this);
                DueAt = long.MaxValue;
            }
        }

        public ValueTask DisposeAsync()
        {
            Dispose();
            return ValueTask.CompletedTask;
        }
    }
}

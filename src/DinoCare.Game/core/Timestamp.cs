using DinoCare.Engine;

namespace DinoCare.Game;

/// <summary>
/// Unix time from the runtime's wall clock. <see cref="Now"/> (whole seconds) is what request signing and
/// cache-busting use; <see cref="Current"/> (milliseconds) is what the timing markers log.
/// </summary>
public static class Timestamp
{
    /// <summary>How far a server time may be from ours, in seconds, and still count as now (exclusive).</summary>
    public const long MAX_SECONDS_BEFORE_OUT_OF_SYNC = 120;

    private static readonly long EpochTicks = DateTime.UnixEpoch.Ticks;

    /// <summary>Seconds since 1970-01-01 00:00:00 UTC, rounded to the nearest second, halves to even.</summary>
    public static long Now => RoundToSeconds(Clock.GetUtcNow().UtcDateTime);

    /// <summary>Milliseconds since 1970-01-01 00:00:00 UTC, truncated.</summary>
    public static long Current => (Clock.GetUtcNow().UtcTicks - EpochTicks) / TimeSpan.TicksPerMillisecond;

    /// <summary>The wall clock: the current runtime's, or the system's when no runtime runs.</summary>
    internal static TimeProvider Clock => EngineRuntime.CurrentOrNull?.Clock ?? TimeProvider.System;

    /// <summary>
    /// <paramref name="t"/> in Unix seconds, rounded as for <see cref="Now"/>. A time marked neither UTC nor
    /// local is read as local time of the clock's time zone.
    /// </summary>
    public static long FromTime(DateTime t) => RoundToSeconds(ToUtc(t));

    /// <summary><paramref name="t"/> in Unix seconds, rounded as for <see cref="Now"/>.</summary>
    public static long FromTime(DateTimeOffset t) => RoundToSeconds(t.UtcDateTime);

    /// <summary>Today's local midnight in Unix seconds.</summary>
    public static long TodayZero()
    {
        var zone = Clock.LocalTimeZone;
        var midnight = TimeZoneInfo.ConvertTime(Clock.GetUtcNow(), zone).DateTime.Date;
        return FromTime(new DateTimeOffset(midnight, zone.GetUtcOffset(midnight)));
    }

    /// <summary>Seconds from now until <paramref name="to"/> (negative when it has passed).</summary>
    public static long SecondsUntil(long to) => to - Now;

    /// <summary>The Unix time <paramref name="unixTime"/> (seconds) as local time of the clock's time zone.</summary>
    public static DateTime ToTime(long unixTime) =>
        TimeZoneInfo.ConvertTimeFromUtc(DateTime.UnixEpoch.AddSeconds(unixTime), Clock.LocalTimeZone);

    /// <summary>True when <paramref name="timestamp"/> lies within 120 seconds of <see cref="Now"/>, bounds excluded.</summary>
    public static bool IsApproximatelyNow(long timestamp)
    {
        var now = Now;
        return now - MAX_SECONDS_BEFORE_OUT_OF_SYNC < timestamp && timestamp < now + MAX_SECONDS_BEFORE_OUT_OF_SYNC;
    }

    private static DateTime ToUtc(DateTime t) => t.Kind switch
    {
        DateTimeKind.Utc => t,
        DateTimeKind.Local => t.ToUniversalTime(),
        _ => new DateTimeOffset(t, Clock.LocalTimeZone.GetUtcOffset(t)).UtcDateTime,
    };

    // Decimal keeps the tick count exact, so a half second is exactly a half and rounds to even.
    private static long RoundToSeconds(DateTime utc) =>
        (long)Math.Round((decimal)(utc.Ticks - EpochTicks) / TimeSpan.TicksPerSecond, MidpointRounding.ToEven);
}

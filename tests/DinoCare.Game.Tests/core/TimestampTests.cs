/*
 * Pins down how the static Timestamp class turns clock time into Unix seconds and milliseconds.
 * Each test makes a headless host over a chosen clock and then calls Timestamp, which reads that
 * clock, so the host has to exist before the first call. Rounding, the tolerance window around
 * now, and local time in two zones are checked against fixed numbers near T0.
 */
using DinoCare.Engine.Hosting;
using DinoCare.Engine.Timing;
using DinoCare.Game;

namespace DinoCare.Game.Tests.Core;

public sealed class TimestampTests
{
    private static readonly TimeZoneInfo Plus8 = TimeZoneInfo.CreateCustomTimeZone("Test+8", TimeSpan.FromHours(8), "Test+8", "Test+8");

    // 1700000000 is 2023-11-14T22:13:20Z.
    private const long T0 = 1700000000;

    public static TheoryData<long, long, long> Rounding => new()
    {
        // ticks past T0 (100 ns each), expected Now, expected Current
        { 0, T0, T0 * 1000 },
        { 4_999_999, T0, (T0 * 1000) + 499 },
        { 5_000_000, T0, (T0 * 1000) + 500 },              // half: T0 is even, stays
        { 5_000_001, T0 + 1, (T0 * 1000) + 500 },
        { 15_000_000, T0 + 2, (T0 * 1000) + 1500 },        // half: T0 + 1 is odd, goes up
        { 9_999_999, T0 + 1, (T0 * 1000) + 999 },          // Current truncates
        { -5_000_000, T0, (T0 * 1000) - 500 },             // half below T0: to even T0
        { -15_000_000, T0 - 2, (T0 * 1000) - 1500 },       // T0 - 1.5: to even T0 - 2
    };

    [Theory]
    [MemberData(nameof(Rounding))]
    public void Now_rounds_halves_to_even_and_Current_truncates_milliseconds(long ticks, long now, long current)
    {
        var at = DateTimeOffset.FromUnixTimeSeconds(T0).AddTicks(ticks);
        using var host = new HeadlessHost(clock: new ManualClock(at));

        Assert.Equal(now, Timestamp.Now);
        Assert.Equal(current, Timestamp.Current);
        Assert.Equal(now, Timestamp.FromTime(at));
        Assert.Equal(now, Timestamp.FromTime(at.UtcDateTime));
        // The wait is counted from the rounded second: at 5_000_001 ticks Now is T0 + 1, so 59
        // seconds remain, not 60.
        Assert.Equal(T0 + 60 - now, Timestamp.SecondsUntil(T0 + 60));
    }

    /// <summary>
    /// The window is open at both ends: 119 seconds either way is still near, 120 is not.
    /// </summary>
    [Theory]
    [InlineData(-121, false)]
    [InlineData(-120, false)]
    [InlineData(-119, true)]
    [InlineData(0, true)]
    [InlineData(119, true)]
    [InlineData(120, false)]
    public void IsApproximatelyNow_excludes_both_bounds(long offset, bool expected)
    {
        using var host = new HeadlessHost(clock: new ManualClock(DateTimeOffset.FromUnixTimeSeconds(T0)));

        Assert.Equal(expected, Timestamp.IsApproximatelyNow(T0 + offset));
    }

    /// <summary>
    /// In UTC, T0 is 22:13:20, which is 80000 s after midnight, giving 1699920000. In +8 it is
    /// already 06:13:20 the next day, 22400 s after midnight, giving 1699977600.
    /// </summary>
    public static TheoryData<string, long, string> Zones => new()
    {
        // zone, today's local midnight, T0 as local wall time
        { "utc", 1699920000, "2023-11-14 22:13:20" },
        { "+8", 1699977600, "2023-11-15 06:13:20" },
    };

    [Theory]
    [MemberData(nameof(Zones))]
    public void Local_midnight_and_local_time_follow_the_clocks_time_zone(string zone, long todayZero, string local)
    {
        var clock = new SteppedClock(DateTimeOffset.FromUnixTimeSeconds(T0), zone == "utc" ? TimeZoneInfo.Utc : Plus8);
        using var host = new HeadlessHost(clock: clock);

        Assert.Equal(todayZero, Timestamp.TodayZero());
        var time = Timestamp.ToTime(T0);
        Assert.Equal(local, time.ToString("yyyy-MM-dd HH:mm:ss", System.Globalization.CultureInfo.InvariantCulture));
        // The local time must convert back to the same instant, whatever zone it was expressed in.
        Assert.Equal(T0, Timestamp.FromTime(time));
    }
}

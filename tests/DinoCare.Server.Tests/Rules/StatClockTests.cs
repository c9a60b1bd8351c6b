/*
 * Checks how StatClock brings a value up to date from its last change time and clamps it to 0 to
 * 100. Settling moves the time forward only by what was turned into whole points, so the remainder
 * counts next time.
 */
using DinoCare.Server.Rules;

namespace DinoCare.Server.Tests.Rules;

public sealed class StatClockTests
{
    private const long Start = 1_000_000;
    /// <summary>
    /// Two points an hour is one per 1800 seconds: after 2700 seconds one point is gone and 900
    /// seconds stay owed. The cap of 40 is reached after 20 hours, so a week also ends at 20.
    /// </summary>
    private static readonly TimeRule Falling = new() { PerHour = -2, MaxLoss = 40 };
    /// <summary>
    /// Twenty an hour is one point per 180 seconds.
    /// </summary>
    private static readonly TimeRule Rising = new() { PerHour = 20 };

    [Theory]
    [InlineData(60, 0, 60, Start)]
    [InlineData(60, 1799, 60, Start)]
    [InlineData(60, 1800, 59, Start + 1800)]
    [InlineData(60, 2700, 59, Start + 1800)]
    [InlineData(60, 7200, 56, Start + 7200)]
    [InlineData(60, 3600 * 20, 20, Start + (3600 * 20))]
    [InlineData(60, 3600 * 24 * 7, 20, Start + (3600 * 24 * 7))]
    [InlineData(5, 3600 * 24, 0, Start + (3600 * 24))]
    [InlineData(60, -3600, 60, Start)]
    public void Falling_values_lose_whole_points_keep_the_rest_of_the_time_and_stop_at_the_cap(int value, long elapsed, int expected, long mtime)
    {
        Assert.Equal(new StatValue(expected, mtime), StatClock.Settle(new StatValue(value, Start), Falling, Start + elapsed));
    }

    [Theory]
    [InlineData(10, 179, 10, Start)]
    [InlineData(10, 180, 11, Start + 180)]
    [InlineData(10, 3600, 30, Start + 3600)]
    [InlineData(90, 3600, 100, Start + 3600)]
    public void Rising_values_recover_to_full(int value, long elapsed, int expected, long mtime)
    {
        Assert.Equal(new StatValue(expected, mtime), StatClock.Settle(new StatValue(value, Start), Rising, Start + elapsed));
    }

    [Fact]
    public void Settling_in_steps_ends_where_settling_at_once_does()
    {
        var stepped = new StatValue(60, Start);
        for (var i = 1; i <= 60; i++)
        {
            stepped = StatClock.Settle(stepped, Falling, Start + (i * 333));
        }

        // 19,980 seconds are 11 whole points, so both ways give 49. Dropping the remainder at each
        // 333 second step would never lose a point.
        Assert.Equal(StatClock.Settle(new StatValue(60, Start), Falling, Start + (60 * 333)).Value, stepped.Value);
    }

    [Theory]
    [InlineData(95, 10, 100)]
    [InlineData(5, -10, 0)]
    [InlineData(50, 0, 50)]
    public void A_change_is_clamped(int value, int delta, int expected)
    {
        Assert.Equal(expected, StatClock.Change(new StatValue(value, Start), Falling, Start, delta).Value);
    }
}

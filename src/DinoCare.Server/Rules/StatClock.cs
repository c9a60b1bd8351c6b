namespace DinoCare.Server.Rules;

/// <summary>Applies time to a value. Partial points are kept: the value's time base moves on only by the
/// time the whole points took, so frequent writes never lose the fractions. A clock that went backwards
/// changes nothing.</summary>
internal static class StatClock
{
    public const int MinValue = 0;
    public const int MaxValue = 100;
    private const long SecondsPerHour = 3600;

    public static StatValue Settle(StatValue stat, TimeRule rule, long now)
    {
        if (now <= stat.Mtime)
        {
            return stat;
        }
        var value = Math.Clamp(stat.Value, MinValue, MaxValue);
        var rate = Math.Abs((long)rule.PerHour);
        if (rate == 0)
        {
            return new StatValue(value, now);
        }
        var elapsed = now - stat.Mtime;
        var points = rate * elapsed / SecondsPerHour;
        var limit = rule.PerHour < 0 ? Math.Min(value - MinValue, rule.MaxLoss) : MaxValue - value;
        if (points >= limit)
        {
            // Reached the floor, the cap on loss, or full: nothing more is owed, so nothing is banked.
            return new StatValue(rule.PerHour < 0 ? value - limit : MaxValue, now);
        }
        var used = (points * SecondsPerHour + rate - 1) / rate;
        var changed = rule.PerHour < 0 ? value - (int)points : value + (int)points;
        return new StatValue(changed, stat.Mtime + Math.Min(used, elapsed));
    }

    /// <summary>Settles the value and adds <paramref name="delta"/>, clamped to 0..100.</summary>
    public static StatValue Change(StatValue stat, TimeRule rule, long now, int delta)
    {
        var settled = Settle(stat, rule, now);
        return settled with { Value = Math.Clamp(settled.Value + delta, MinValue, MaxValue) };
    }
}

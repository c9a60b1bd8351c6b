using DinoCare.Server.Storage;

namespace DinoCare.Server.Rules;

/// <summary>The game rules applied to a stored dinosaur.</summary>
internal sealed class DinosaurCare(GameRules rules)
{
    public GameRules Rules { get; } = rules;

    public DinosaurRecord Hatch(string id, string kindId, string name, long now) => new()
    {
        Id = id,
        KindId = kindId,
        Name = name,
        Ctime = now,
        Mtime = now,
        Friendship = new StatValue(Clamp(Rules.Start.Friendship), now),
        HealthPoint = new StatValue(Clamp(Rules.Start.HealthPoint), now),
        Energy = new StatValue(Clamp(Rules.Start.Energy), now),
    };

    /// <summary>The dinosaur as it is at <paramref name="now"/>, time included; nothing is stored.</summary>
    public DinosaurRecord AsOf(DinosaurRecord dinosaur, long now) => dinosaur with
    {
        Friendship = StatClock.Settle(dinosaur.Friendship, Rules.Time.Friendship, now),
        HealthPoint = StatClock.Settle(dinosaur.HealthPoint, Rules.Time.HealthPoint, now),
        Energy = StatClock.Settle(dinosaur.Energy, Rules.Time.Energy, now),
    };

    /// <summary>One interaction: time first, then the item's changes, each value clamped to 0..100.</summary>
    public DinosaurRecord Interact(DinosaurRecord dinosaur, ItemRule item, long now) => dinosaur with
    {
        Mtime = Math.Max(dinosaur.Mtime, now),
        Friendship = StatClock.Change(dinosaur.Friendship, Rules.Time.Friendship, now, item.Friendship),
        HealthPoint = StatClock.Change(dinosaur.HealthPoint, Rules.Time.HealthPoint, now, item.HealthPoint),
        Energy = StatClock.Change(dinosaur.Energy, Rules.Time.Energy, now, -item.EnergyCost),
    };

    /// <summary>The dinosaur as it is kept once released at <paramref name="now"/>: its values as of then, which time
    /// no longer changes while it is kept.</summary>
    public DinosaurRecord Release(DinosaurRecord dinosaur, long now)
    {
        var settled = AsOf(dinosaur, now);
        return settled with
        {
            ReleasedAt = now,
            Friendship = new StatValue(settled.Friendship.Value, now),
            HealthPoint = new StatValue(settled.HealthPoint.Value, now),
            Energy = new StatValue(settled.Energy.Value, now),
        };
    }

    /// <summary>The second until which a dinosaur released at <see cref="DinosaurRecord.ReleasedAt"/> is kept.</summary>
    public long KeptUntil(DinosaurRecord released) => released.ReleasedAt + Rules.Release.KeptSeconds;

    /// <summary>Whether <paramref name="released"/> can still be brought back at <paramref name="now"/>.</summary>
    public bool IsKept(DinosaurRecord? released, long now) => released is not null && now < KeptUntil(released);

    /// <summary>The kept dinosaur back with the visitor: the same id, kind, name, times and values, time counted on
    /// from <paramref name="now"/>.</summary>
    public DinosaurRecord BringBack(DinosaurRecord released, long now) => released with
    {
        ReleasedAt = 0,
        Mtime = Math.Max(released.Mtime, now),
        Friendship = released.Friendship with { Mtime = now },
        HealthPoint = released.HealthPoint with { Mtime = now },
        Energy = released.Energy with { Mtime = now },
    };

    /// <summary>What time did to <paramref name="dinosaur"/> from <paramref name="from"/> to <paramref name="to"/>, when
    /// that is longer than the rules' time away; none otherwise.</summary>
    public AwaySummary? Away(DinosaurRecord dinosaur, long from, long to)
    {
        if (from <= 0 || to - from <= Rules.Away.AfterSeconds)
        {
            return null;
        }
        return new AwaySummary(from, to,
            AwayChange(dinosaur.Friendship, Rules.Time.Friendship, from, to),
            AwayChange(dinosaur.HealthPoint, Rules.Time.HealthPoint, from, to),
            AwayChange(dinosaur.Energy, Rules.Time.Energy, from, to));
    }

    private static AwayChange AwayChange(StatValue stat, TimeRule rule, long from, long to)
    {
        var before = StatClock.Settle(stat, rule, from).Value;
        var after = StatClock.Settle(stat, rule, to).Value;
        // The cap counts from the value's own time base, so a fall that has taken the whole cap stops there.
        var capped = rule.PerHour < 0 && rule.MaxLoss > 0 && Clamp(stat.Value) - after >= rule.MaxLoss;
        return new AwayChange(before, after, rule.PerHour, rule.MaxLoss, capped);
    }

    private static int Clamp(int value) => Math.Clamp(value, StatClock.MinValue, StatClock.MaxValue);
}

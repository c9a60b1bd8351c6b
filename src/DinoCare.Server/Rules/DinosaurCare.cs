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

    private static int Clamp(int value) => Math.Clamp(value, StatClock.MinValue, StatClock.MaxValue);
}

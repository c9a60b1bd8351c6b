namespace DinoCare.Server.Wire;

/// <summary>One life-log entry: <see cref="Kind"/> says what happened ("created", "named", "treat", "toy",
/// "mini_game_won", "mini_game_lost", "released", "brought_back"), <see cref="Subject"/> to what (the kind, the
/// name or the item's id), <see cref="Place"/> where a dinosaur was made ("lab" or "qr"), the three values the
/// change it made. <see cref="Time"/> is Unix seconds.</summary>
public sealed record LifeLogEntryModel
{
    public long Seq { get; init; }
    public string Kind { get; init; } = "";
    public long Time { get; init; }
    public string Subject { get; init; } = "";
    public string Place { get; init; } = "";
    public int Friendship { get; init; }
    public int HealthPoint { get; init; }
    public int Energy { get; init; }
}

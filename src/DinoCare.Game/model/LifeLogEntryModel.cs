namespace DinoCare.Game;

/// <summary>
/// One entry of the dinosaur's life log: <c>kind</c> is "created", "named", "treat", "toy", "mini_game_won",
/// "mini_game_lost", "released" or "brought_back"; <c>subject</c> the kind's id, the name or the item's id;
/// <c>place</c> "lab" or "qr" for "created"; the three values the change it made; <c>time</c> Unix seconds.
/// </summary>
public sealed class LifeLogEntryModel
{
    public long seq { get; set; }

    public string? kind { get; set; }

    public long time { get; set; }

    public string? subject { get; set; }

    public string? place { get; set; }

    public int friendship { get; set; }

    public int health_point { get; set; }

    public int energy { get; set; }
}

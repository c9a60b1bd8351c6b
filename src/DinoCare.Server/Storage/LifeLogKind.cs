namespace DinoCare.Server.Storage;

/// <summary>What a life-log entry records, as stored and as the client reads it.</summary>
public static class LifeLogKind
{
    /// <summary>The dinosaur was made: the subject is its kind, the place "lab" or "qr".</summary>
    public const string Created = "created";

    /// <summary>The dinosaur got a name: the subject is the name.</summary>
    public const string Named = "named";

    /// <summary>A treat was eaten: the subject is the treat, the values what it changed.</summary>
    public const string Treat = "treat";

    /// <summary>A toy was played with: the subject is the toy, the values what it changed.</summary>
    public const string Toy = "toy";

    /// <summary>A mini-game was won: the subject is the outcome's item, the values what it changed.</summary>
    public const string MiniGameWon = "mini_game_won";

    /// <summary>A mini-game was lost: as <see cref="MiniGameWon"/>.</summary>
    public const string MiniGameLost = "mini_game_lost";

    /// <summary>The visitor let the dinosaur go.</summary>
    public const string Released = "released";

    /// <summary>A released dinosaur came back to its visitor.</summary>
    public const string BroughtBack = "brought_back";

    /// <summary>Where a dinosaur was made.</summary>
    public const string PlaceLab = "lab";

    public const string PlaceQr = "qr";
}

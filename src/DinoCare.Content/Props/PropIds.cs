namespace DinoCare.Content.Props;

/// <summary>The toys, treats and mini-game outcomes the nursery offers, with the ids their bundles are named by.</summary>
public static class PropIds
{
    /// <summary>The treats in slot order: meat, egg, fern.</summary>
    public static readonly IReadOnlyList<string> Treats = ["6125dc07cea1ff10f2a7a5a0", "611c5ae1cea1ff10f2a7a597", "61001847cea1ff75fffc8e99"];

    /// <summary>The toys in slot order: ball, rope, bone.</summary>
    public static readonly IReadOnlyList<string> Toys = ["611e03b6cea1ff10f2a7a599", "60d52651cea1ff332f209462", "611b7fedcea1ff10f2a7a596"];

    public static readonly IReadOnlyList<string> TreatNames = ["meat", "egg", "fern"];

    public static readonly IReadOnlyList<string> ToyNames = ["ball", "rope", "bone"];

    public const string ToyWheel = "玩具转盘";
    public const string FoodGrab = "抢食";
    public const string Success = "成功";
    public const string Failure = "失败";

    /// <summary>The four mini-game outcomes: (id, type, level), toy wheel first, success before failure.</summary>
    public static readonly IReadOnlyList<(string Id, string Type, string Level)> MiniGames =
    [
        ("qte-wheel-success", ToyWheel, Success),
        ("qte-wheel-failure", ToyWheel, Failure),
        ("qte-grab-success", FoodGrab, Success),
        ("qte-grab-failure", FoodGrab, Failure),
    ];

    /// <summary>The species clip prefixes the props' booleans are named with ("is" + prefix).</summary>
    public static readonly IReadOnlyList<string> Prefixes = ["Raptor", "Steg", "Rex", "Trike"];

    /// <summary>The falling toy's template and the prop's own model.</summary>
    public const string ModelBorn = "model_born";

    public const string Model = "model";
}

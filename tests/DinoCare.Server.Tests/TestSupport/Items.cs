namespace DinoCare.Server.Tests.TestSupport;

/// <summary>The catalogue ids the tests use: the treat and toy slot ids the game binds to, and the test
/// catalogue's kind and mini-game ids.</summary>
public static class Items
{
    public const string Meat = "6125dc07cea1ff10f2a7a5a0";
    public const string Egg = "611c5ae1cea1ff10f2a7a597";
    public const string Fern = "61001847cea1ff75fffc8e99";
    public const string Ball = "611e03b6cea1ff10f2a7a599";
    public const string Rope = "60d52651cea1ff332f209462";
    public const string Bone = "611b7fedcea1ff10f2a7a596";
    public const string WheelSuccess = "qte-wheel-success";
    public const string GrabFailure = "qte-grab-failure";
    public const string Raptor = "kind-0-0";
    public const string Trike = "kind-3-2";

    public const int TreatEaten = 1;
    public const int ToyPlayed = 2;
    public const int MiniGameEnded = 3;
}

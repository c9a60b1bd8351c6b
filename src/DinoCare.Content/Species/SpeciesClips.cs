namespace DinoCare.Content.Species;

/// <summary>
/// The clip names every species model holds: the species prefix ("Raptor", "Steg", "Rex", "Trike") followed
/// by one of these suffixes, in this order (the dinosaur viewer lists them so). The game plays the first six
/// by name; the others are what the action tables may name. Clips marked as loops repeat until stopped.
/// </summary>
public static class SpeciesClips
{
    public const string WalkForward = "_Walk_Forward";
    public const string RunForward = "_Run_Forward";
    public const string IdleDefault = "_Idle_Default";
    public const string Nap = "_Nap";
    public const string NapEnd = "_Nap_End";
    public const string Listen = "_Listen";
    public const string NapStart = "_Nap_Start";
    public const string IdleLook = "_Idle_Look";
    public const string IdleSniff = "_Idle_Sniff";
    public const string IdleTail = "_Idle_Tail";
    public const string InteractHappy = "_Interact_Happy";
    public const string InteractLove = "_Interact_Love";
    public const string InteractShy = "_Interact_Shy";
    public const string InteractGrumpy = "_Interact_Grumpy";
    public const string Eat = "_Eat";
    public const string EatAggressive = "_Eat_Aggressive";
    public const string Refuse = "_Refuse";
    public const string PlayBall = "_Play_Ball";
    public const string PlayChase = "_Play_Chase";
    public const string Attack = "_Attack";
    public const string AttackHeavy = "_Attack_Heavy";
    public const string Hit = "_Hit";
    public const string Win = "_Win";
    public const string Lose = "_Lose";
    public const string Roar = "_Roar";

    /// <summary>The species prefixes by species index.</summary>
    public static IReadOnlyList<string> Prefixes { get; } = ["Raptor", "Steg", "Rex", "Trike"];

    /// <summary>Every suffix in clip order.</summary>
    public static IReadOnlyList<string> Suffixes { get; } =
    [
        WalkForward, RunForward, IdleDefault, Nap, NapEnd, Listen, NapStart, IdleLook, IdleSniff, IdleTail,
        InteractHappy, InteractLove, InteractShy, InteractGrumpy, Eat, EatAggressive, Refuse, PlayBall, PlayChase,
        Attack, AttackHeavy, Hit, Win, Lose, Roar,
    ];

    /// <summary>The suffixes of the clips that loop; every other clip plays once.</summary>
    public static IReadOnlyList<string> LoopSuffixes { get; } = [WalkForward, RunForward, IdleDefault, Nap, Listen];

    /// <summary>The full clip names of one species, in clip order.</summary>
    public static IEnumerable<string> Names(string prefix) => Suffixes.Select(s => prefix + s);
}

namespace DinoCare.Content.Tables;

/// <summary>
/// The animation clips every species model carries, named species prefix + suffix ("Rex_Roar"). The action
/// tables use only these names, the species sounds are named after them, and the model builder makes one clip
/// per name, so a test can check that the three agree.
/// <para>
/// The lengths the tables take for granted: an eat clip lasts at least 3.6 s on the T-rex and 2.6 s on the
/// others (the treat goes into the mouth 0.7 to 1.7 s in and is eaten 1.8 s later); play, nap and idle clips
/// last between 1.5 and 4 s so a sequence of three or four steps stays under about 12 s.
/// </para>
/// </summary>
public static class ClipNames
{
    /// <summary>Species prefixes by fossil index: Raptor, Stegosaurus, T-rex, Triceratops.</summary>
    public static readonly IReadOnlyList<string> Prefixes = ["Raptor", "Steg", "Rex", "Trike"];

    /// <summary>Gene names by gene index.</summary>
    public static readonly IReadOnlyList<string> Genes = ["Toxic", "Camo", "Bio"];

    /// <summary>Walking, looped.</summary>
    public const string WalkForward = "_Walk_Forward";

    /// <summary>Running in the nursery, looped; a gallop, not a fast walk.</summary>
    public const string RunForward = "_Run_Forward";

    /// <summary>Standing and breathing, looped while a toy or treat falls.</summary>
    public const string IdleDefault = "_Idle_Default";

    /// <summary>Looking left and right.</summary>
    public const string IdleLook = "_Idle_Look";

    /// <summary>Head down, sniffing the ground.</summary>
    public const string IdleSniff = "_Idle_Sniff";

    /// <summary>A slow tail swish and weight shift.</summary>
    public const string IdleTail = "_Idle_Tail";

    /// <summary>Lying down asleep, breathing; one cycle per play.</summary>
    public const string Nap = "_Nap";

    /// <summary>Getting up from the nap, played once.</summary>
    public const string NapEnd = "_Nap_End";

    /// <summary>Head tilted, listening: the lab display loop.</summary>
    public const string Listen = "_Listen";

    /// <summary>A roar with the head thrown up.</summary>
    public const string Roar = "_Roar";

    /// <summary>A happy hop with a tail wag: high loyalty.</summary>
    public const string Happy = "_Happy";

    /// <summary>Lowering the head towards the visitor to be petted: high loyalty.</summary>
    public const string Nuzzle = "_Nuzzle";

    /// <summary>Turning the head away with a snort and a stamp: low loyalty.</summary>
    public const string Grumpy = "_Grumpy";

    /// <summary>Eating calmly.</summary>
    public const string Eat = "_Eat";

    /// <summary>Snatching and tearing at the food.</summary>
    public const string EatAggressive = "_Eat_Aggressive";

    /// <summary>Sniffing the food and turning away.</summary>
    public const string Refuse = "_Refuse";

    /// <summary>Shaking the toy held in the mouth.</summary>
    public const string PlayBall = "_Play_Ball";

    /// <summary>Tossing the toy up and catching it again.</summary>
    public const string PlayToss = "_Play_Toss";

    /// <summary>A plain fight attack (head butt or swipe).</summary>
    public const string Attack = "_Attack";

    /// <summary>Recoiling from a blow.</summary>
    public const string Hit = "_Hit";

    /// <summary>A victory pose.</summary>
    public const string Win = "_Win";

    /// <summary>Slumping after a lost fight.</summary>
    public const string Lose = "_Lose";

    /// <summary>The suffixes all four species share, in the clips' order on the model.</summary>
    public static readonly IReadOnlyList<string> CommonSuffixes =
    [
        IdleDefault, IdleLook, IdleSniff, IdleTail, WalkForward, RunForward, Nap, NapEnd, Listen, Roar, Happy,
        Nuzzle, Grumpy, Eat, EatAggressive, Refuse, PlayBall, PlayToss, Attack, Hit, Win, Lose,
    ];

    /// <summary>
    /// The species' own attack suffix: the raptor's sickle-claw pounce, the stegosaurus' spiked tail swipe,
    /// the T-rex's bite and the triceratops' horn charge.
    /// </summary>
    public static string SpecialAttackSuffix(string prefix) => prefix switch
    {
        "Raptor" => "_Pounce",
        "Steg" => "_Tail_Swipe",
        "Rex" => "_Bite",
        "Trike" => "_Charge",
        _ => throw new ArgumentException($"unknown species '{prefix}'", nameof(prefix)),
    };

    /// <summary>The species' own attack clip, e.g. "Rex_Bite".</summary>
    public static string SpecialAttack(string prefix) => prefix + SpecialAttackSuffix(prefix);

    /// <summary>Every clip of the species <paramref name="prefix"/>, in model order (common ones, then its attack).</summary>
    public static IReadOnlyList<string> For(string prefix)
    {
        var suffix = SpecialAttackSuffix(prefix);
        var names = new List<string>(CommonSuffixes.Count + 1);
        foreach (var s in CommonSuffixes)
        {
            names.Add(prefix + s);
        }

        names.Add(prefix + suffix);
        return names;
    }

    /// <summary>Every clip of the species with fossil index <paramref name="fossilIndex"/> (0..3).</summary>
    public static IReadOnlyList<string> For(int fossilIndex) => For(Prefixes[fossilIndex]);
}

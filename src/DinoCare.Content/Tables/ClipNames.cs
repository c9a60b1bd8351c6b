using DinoCare.Content.Species;

namespace DinoCare.Content.Tables;

/// <summary>
/// The clip names the tables use, taken from the clip list the species models are built with
/// (<see cref="SpeciesClips"/>), so every name a table writes is a clip of the model: species prefix + suffix
/// ("Rex_Roar"). The species sounds are named after the same clips.
/// <para>
/// The lengths the tables take for granted: an eat clip lasts at least 3.6 s on the T-rex and 2.6 s on the
/// others (the treat goes into the mouth 0.7 to 1.7 s in and is eaten 1.8 s later); the other clips last
/// between 1 and 4 s so a sequence of three to five steps stays under about 12 s.
/// </para>
/// </summary>
public static class ClipNames
{
    public const string WalkForward = SpeciesClips.WalkForward;
    public const string RunForward = SpeciesClips.RunForward;
    public const string IdleDefault = SpeciesClips.IdleDefault;
    public const string IdleLook = SpeciesClips.IdleLook;
    public const string IdleSniff = SpeciesClips.IdleSniff;
    public const string IdleTail = SpeciesClips.IdleTail;
    public const string NapStart = SpeciesClips.NapStart;
    public const string Nap = SpeciesClips.Nap;
    public const string NapEnd = SpeciesClips.NapEnd;
    public const string Listen = SpeciesClips.Listen;
    public const string Roar = SpeciesClips.Roar;

    /// <summary>High loyalty: a happy hop.</summary>
    public const string InteractHappy = SpeciesClips.InteractHappy;

    /// <summary>High loyalty: nuzzling the visitor.</summary>
    public const string InteractLove = SpeciesClips.InteractLove;

    /// <summary>Middling loyalty: shy, half turned away.</summary>
    public const string InteractShy = SpeciesClips.InteractShy;

    /// <summary>Low loyalty: a snort and a stamp.</summary>
    public const string InteractGrumpy = SpeciesClips.InteractGrumpy;

    public const string Eat = SpeciesClips.Eat;
    public const string EatAggressive = SpeciesClips.EatAggressive;
    public const string Refuse = SpeciesClips.Refuse;
    public const string PlayBall = SpeciesClips.PlayBall;
    public const string PlayChase = SpeciesClips.PlayChase;
    public const string Attack = SpeciesClips.Attack;

    /// <summary>The species' big attack: sickle-claw pounce, spiked tail swipe, bite, horn charge.</summary>
    public const string AttackHeavy = SpeciesClips.AttackHeavy;

    public const string Hit = SpeciesClips.Hit;
    public const string Win = SpeciesClips.Win;
    public const string Lose = SpeciesClips.Lose;

    /// <summary>Species prefixes by fossil index: Raptor, Stegosaurus, T-rex, Triceratops.</summary>
    public static IReadOnlyList<string> Prefixes => SpeciesClips.Prefixes;

    /// <summary>Gene names by gene index.</summary>
    public static readonly IReadOnlyList<string> Genes = ["Toxic", "Camo", "Bio"];

    /// <summary>Every clip of the species <paramref name="prefix"/>, in model order.</summary>
    public static IReadOnlyList<string> For(string prefix)
    {
        if (!Prefixes.Contains(prefix))
        {
            throw new ArgumentException($"unknown species '{prefix}'", nameof(prefix));
        }

        return SpeciesClips.Names(prefix).ToList();
    }

    /// <summary>Every clip of the species with fossil index <paramref name="fossilIndex"/> (0..3).</summary>
    public static IReadOnlyList<string> For(int fossilIndex) => For(Prefixes[fossilIndex]);
}

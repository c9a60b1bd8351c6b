using static DinoCare.Content.Tables.ClipNames;

namespace DinoCare.Content.Tables;

/// <summary>
/// The kinds table, the idle weights and the thirteen animation tables. Every kind gets the rows the park and
/// the nursery look up: idles, interactions, eating and refusing, ball play, a fight row for every pair, and
/// vitality and loyalty rows covering 0..100 without gaps.
/// </summary>
internal static class AnimationTables
{
    /// <summary>Level bands of the nursery tables; together they cover 0..100.</summary>
    public static readonly IReadOnlyList<(int Min, int Max)> VitalityBands = [(0, 29), (30, 69), (70, 100)];

    /// <inheritdoc cref="VitalityBands"/>
    public static readonly IReadOnlyList<(int Min, int Max)> LoyaltyBands = [(0, 39), (40, 69), (70, 100)];

    private static readonly string[] Personalities = ["机灵好动", "温和安静", "霸气十足", "倔强勇敢"];

    // How strong each species is in a park fight: Raptor, Steg, Rex, Trike.
    private static readonly int[] Strength = [1, 2, 4, 3];

    // Percent chance of idling rather than walking, by species, and the gene's nudge (Toxic restless, Camo still).
    private static readonly int[] MainWeight = [30, 65, 50, 55];
    private static readonly int[] NurseryWeight = [40, 70, 55, 60];
    private static readonly int[] GeneWeightOffset = [-5, 5, 0];

    public static List<TableRow> DinoIndex() =>
        DinoKind.All.Select(k => new TableRow()
            .Int("index", k.Index)
            .Str("type", k.Prefix)
            .Str("gene", k.GeneName)
            .Str("personality", Personalities[k.Fossil])
            .Str("dino_name", k.DisplayName)).ToList();

    public static List<TableRow> Weights() =>
        DinoKind.All.Select(k => new TableRow()
            .Int("index", k.Index)
            .Str("dino_name", k.DisplayName)
            .Int("main_ani_weight", MainWeight[k.Fossil] + GeneWeightOffset[k.Gene])
            .Int("nursery_ani_weight", NurseryWeight[k.Fossil] + GeneWeightOffset[k.Gene])).ToList();

    /// <summary>Park idles: several sequences per kind, one chosen at random each time.</summary>
    public static List<TableRow> MainSelf()
    {
        var rows = new List<TableRow>();
        foreach (var k in DinoKind.All)
        {
            AnimStep[][] sequences =
            [
                [k.S(IdleLook, 1), k.S(IdleTail, 1), k.S(IdleDefault, 1)],
                [k.S(IdleSniff, 2), k.S(IdleLook, 1)],
                [k.S(Roar, 1), k.S(IdleDefault, 2)],
                [k.S(NapStart, 1), k.S(Nap, 3), k.S(NapEnd, 1)],
                k.Fossil switch
                {
                    0 => [k.S(IdleLook, 1), k.S(InteractHappy, 1)],
                    1 => [k.S(IdleTail, 2), k.S(IdleSniff, 1)],
                    2 => [k.S(Roar, 1), k.S(IdleLook, 1)],
                    _ => [k.S(IdleSniff, 1), k.S(InteractGrumpy, 1)],
                },
                k.Gene switch
                {
                    0 => [k.S(InteractGrumpy, 1), k.S(IdleDefault, 1)],
                    1 => [k.S(IdleDefault, 2), k.S(IdleTail, 1)],
                    _ => [k.S(Listen, 1), k.S(IdleLook, 1)],
                },
            ];
            rows.AddRange(sequences.Select(s => ActionRow(k, s)));
        }

        return rows;
    }

    /// <summary>The interaction a park dinosaur plays for the visitor who called it (first row per kind).</summary>
    public static List<TableRow> MainPlayer() =>
        DinoKind.All.Select(k => ActionRow(k, k.Fossil switch
        {
            0 => [k.S(InteractHappy, 2), k.S(InteractLove, 1)],
            1 => [k.S(InteractLove, 1), k.S(IdleTail, 1), k.S(InteractHappy, 1)],
            2 => [k.S(Roar, 1), k.S(InteractHappy, 1), k.S(InteractLove, 1)],
            _ => [k.S(Roar, 1), k.S(InteractLove, 1), k.S(InteractHappy, 1)],
        })).ToList();

    /// <summary>
    /// A row for every unordered pair of kinds, a kind with itself included, `dino_1` the smaller index. The
    /// stronger species wins with its own attack while the other takes the hits, except that every third pair
    /// the weaker one wins; two of the same species spar with plain attacks.
    /// </summary>
    public static List<TableRow> MainFight()
    {
        var rows = new List<TableRow>();
        foreach (var a in DinoKind.All)
        {
            foreach (var b in DinoKind.All.Where(b => b.Index >= a.Index))
            {
                AnimStep stepA, stepB;
                if (a.Fossil == b.Fossil)
                {
                    stepA = a.S(Attack, 2);
                    stepB = b.S(Attack, 2);
                }
                else
                {
                    bool aWins = Strength[a.Fossil] > Strength[b.Fossil];
                    if ((a.Index + b.Index) % 3 == 0)
                    {
                        aWins = !aWins;
                    }

                    stepA = aWins ? a.S(AttackHeavy, 2) : a.S(Hit, 2);
                    stepB = aWins ? b.S(Hit, 2) : b.S(AttackHeavy, 2);
                }

                rows.Add(new TableRow().Int("dino_1", a.Index).Int("dino_2", b.Index).Step("actions_1", stepA).Step("actions_2", stepB));
            }
        }

        return rows;
    }

    /// <summary>Nursery interactions by loyalty band: one row per band, so the first match is the band's.</summary>
    public static List<TableRow> NurseryLoyalty()
    {
        var rows = new List<TableRow>();
        foreach (var k in DinoKind.All)
        {
            AnimStep[][] bands =
            [
                [k.S(InteractGrumpy, 1), k.S(IdleLook, 1)],
                [k.S(InteractShy, 1), k.S(Listen, 1), k.S(InteractLove, 1)],
                [k.S(InteractHappy, 1), k.S(InteractLove, 1), k.S(Roar, 1)],
            ];
            for (int i = 0; i < bands.Length; i++)
            {
                rows.Add(BandRow(k, LoyaltyBands[i], bands[i]));
            }
        }

        return rows;
    }

    /// <summary>Nursery idles by vitality band: two rows per band, one chosen at random.</summary>
    public static List<TableRow> NurseryVitality()
    {
        var rows = new List<TableRow>();
        foreach (var k in DinoKind.All)
        {
            AnimStep[][][] bands =
            [
                [
                    [k.S(NapStart, 1), k.S(Nap, 3), k.S(NapEnd, 1)],
                    [k.S(IdleDefault, 1), k.S(NapStart, 1), k.S(Nap, 2), k.S(NapEnd, 1)],
                ],
                [
                    [k.S(IdleLook, 1), k.S(IdleSniff, 1), k.S(IdleDefault, 1)],
                    [k.S(IdleTail, 2), k.S(IdleLook, 1)],
                ],
                [
                    [k.S(Roar, 1), k.S(IdleTail, 1)],
                    [k.S(InteractHappy, 2), k.S(IdleSniff, 1)],
                ],
            ];
            for (int i = 0; i < bands.Length; i++)
            {
                rows.AddRange(bands[i].Select(s => BandRow(k, VitalityBands[i], s)));
            }
        }

        return rows;
    }

    public static List<TableRow> NurseryPromptPlayer() =>
        DinoKind.All.Select(k => ActionRow(k, [k.S(Listen, 1), k.S(Roar, 1)])).ToList();

    /// <summary>A calm and a greedy way of eating per kind; one is chosen at random.</summary>
    public static List<TableRow> NurseryEat() =>
        DinoKind.All.SelectMany(k => new[] { SingleRow(k, k.S(Eat, 1)), SingleRow(k, k.S(EatAggressive, 1)) }).ToList();

    public static List<TableRow> NurseryNotEat() =>
        DinoKind.All.Select(k => SingleRow(k, k.S(Refuse, 1))).ToList();

    public static List<TableRow> NurseryPlayBall() =>
        DinoKind.All.SelectMany(k => new[]
        {
            ActionRow(k, [k.S(PlayBall, 2), k.S(InteractHappy, 1)]),
            ActionRow(k, [k.S(PlayChase, 2), k.S(PlayBall, 1)]),
        }).ToList();

    /// <summary>A tug of war against each opponent (<see cref="Opponents"/>), won and lost.</summary>
    public static List<TableRow> NurseryPlayRope() =>
        Duels((own, other, win) => (own.S(win ? Win : Lose, 1), other.S(win ? Lose : Win, 1)));

    /// <summary>A fight against each opponent (<see cref="Opponents"/>), won and lost.</summary>
    public static List<TableRow> NurseryQteFight() =>
        Duels((own, other, win) => win
            ? (own.S(AttackHeavy, 2), other.S(Hit, 2))
            : (own.S(Hit, 2), other.S(AttackHeavy, 2)));

    /// <summary>The nursery opponents of a kind: the other three species with the same gene.</summary>
    public static IEnumerable<DinoKind> Opponents(DinoKind k) => DinoKind.All.Where(o => o.Gene == k.Gene && o.Fossil != k.Fossil);

    private static List<TableRow> Duels(Func<DinoKind, DinoKind, bool, (AnimStep Own, AnimStep Other)> steps)
    {
        var rows = new List<TableRow>();
        foreach (var k in DinoKind.All)
        {
            foreach (var o in Opponents(k))
            {
                foreach (bool win in new[] { true, false })
                {
                    var (own, other) = steps(k, o, win);
                    rows.Add(new TableRow()
                        .Int("dino_1", k.Index)
                        .Int("dino_2", o.Index)
                        .Int("player_win", win ? 1 : 0)
                        .Step("actions_1", own)
                        .Step("actions_2", other));
                }
            }
        }

        return rows;
    }

    private static TableRow ActionRow(DinoKind k, AnimStep[] steps) =>
        new TableRow().Int("dino_index", k.Index).Str("dino_name", k.DisplayName).Steps("actions", steps);

    private static TableRow BandRow(DinoKind k, (int Min, int Max) band, AnimStep[] steps) =>
        new TableRow()
            .Int("dino_index", k.Index)
            .Str("dino_name", k.DisplayName)
            .Int("min", band.Min)
            .Int("max", band.Max)
            .Steps("actions", steps);

    private static TableRow SingleRow(DinoKind k, AnimStep step) =>
        new TableRow().Int("dino_index", k.Index).Str("dino_name", k.DisplayName).Step("actions", step);
}

/*
 * Builds the two result-banner skeletons as plain data: a list of bones, a list of slots that hang
 * pictures from QteBannerArt on them, and two animations each. Bones and slots are referred to by
 * their position in these lists, so the numbers in the slots and timelines must be kept in step
 * with the list order. Each build method has a local function that is run twice, without and with
 * the wide band, so both animations share one skeleton. The small helpers at the end turn key
 * tuples into the flat arrays a timeline takes.
 */
using DinoCare.Engine;
using DinoCare.Engine.UI.Skeletal;

namespace DinoCare.Game;

/// <summary>
/// The result banners' skeletons, in canvas units round the banner's centre (y up). The success banner
/// ("qte_result_success", animations "win1" and "win2") pops its ribbon in over a turning sunburst, pops
/// three gold stars one after another and throws confetti; the failure banner ("qte_result_failure",
/// "fail1" and "fail2") drops its ribbon in with a wobble under a rain cloud and breaks a grey star in two.
/// "win2" and "fail2", the English ones, widen the ribbon's band for the longer caption. The caption text
/// follows the bone <see cref="CAPTION_BONE"/>.
/// </summary>
public static class QteBannerRig
{
    public const string SUCCESS = "qte_result_success";
    public const string FAILURE = "qte_result_failure";

    /// <summary>
    /// The two win names differ in the flag BuildSuccess passes with them: false here, true for
    /// WIN_EN, which adds the wide-band timelines.
    /// </summary>
    public const string WIN_CN = "win1";
    public const string WIN_EN = "win2";
    public const string FAIL_CN = "fail1";
    public const string FAIL_EN = "fail2";

    /// <summary>The bone the caption follows.</summary>
    public const string CAPTION_BONE = "caption";

    /// <summary>Lengths of the banners' animations, in seconds; each banner closes a little after its own ends.</summary>
    public const float WIN_SECONDS = 3.25f;

    /// <summary>
    /// The closing keys in Fail are written as the literal 1.8, so a new length here needs those
    /// keys moved too; the same holds for WIN_SECONDS and 3.25.
    /// </summary>
    public const float FAIL_SECONDS = 1.8f;

    /// <summary>How much wider the English animations make the ribbon's band.</summary>
    public const float WIDE_BAND = 1.3f;

    /// <summary>
    /// Built on first use, then shared. The delay also matters for order: static initialisers run
    /// from top to bottom, and BuildSuccess reads ConfettiColors, which is declared further down
    /// and would still be null if the build ran here.
    /// </summary>
    private static readonly Lazy<SkeletonData> sSuccess = new(BuildSuccess);
    private static readonly Lazy<SkeletonData> sFailure = new(BuildFailure);

    public static SkeletonData Success => sSuccess.Value;

    public static SkeletonData Failure => sFailure.Value;

    /// <summary>Both skeletons, as the content builder stores them.</summary>
    public static IReadOnlyList<SkeletonData> All => [Success, Failure];

    /// <summary>
    /// One entry per confetti piece: the length sets how many confetti bones, slots and timelines
    /// are made, so adding a colour adds a piece and spreads all of them anew round the circle.
    /// </summary>
    private static readonly uint[] ConfettiColors = [0xFF8FAB, 0xFFD166, 0x73B55E, 0xC3A6FF, 0x55B8DE, 0xFF8FAB, 0xFFD166, 0xE76F51];

    private static SkeletonData BuildSuccess()
    {
        // The second argument is the parent's index, -1 for the root, and parents stand before
        // their children. The band is a bone beside the tails and caption under the ribbon, so
        // widening it does not stretch them.
        var bones = new List<SkeletonBone>
        {
            new("root", -1),
            new("burst", 0, 0f, 40f),
            new("ribbon", 0, 0f, 0f),
            new("band", 2),
            new("tail_l", 2, -214f, -26f),
            new("tail_r", 2, 214f, -26f),
            new(CAPTION_BONE, 2, 0f, 6f),
            new("star_l", 0, -140f, 130f),
            new("star_c", 0, 0f, 168f),
            new("star_r", 0, 140f, 130f),
        };
        // The fixed bones take 0 to 9, so the confetti starts at 10. Taking the count keeps this
        // right when bones are appended above, but the literal indices below still need checking.
        int firstConfetti = bones.Count;
        for (int i = 0; i < ConfettiColors.Length; i++)
        {
            bones.Add(new SkeletonBone("confetti_" + i, 0, 0f, 40f));
        }

        // The second argument is the index of the bone that carries the picture. The right tail
        // uses the left one's picture with a negative width, which mirrors it.
        var slots = new List<SkeletonSlot>
        {
            new("burst", 1, QteBannerArt.BURST, 560f, 560f, 0f, 0f, 0f, Color.White),
            new("tail_l", 4, QteBannerArt.RIBBON_TAIL, 120f, 98f, 0f, 0f, 0f, Color.FromRgb(LookPalette.CORAL)),
            new("tail_r", 5, QteBannerArt.RIBBON_TAIL, -120f, 98f, 0f, 0f, 0f, Color.FromRgb(LookPalette.CORAL)),
            new("band", 3, QteBannerArt.RIBBON, 460f, 118f, 0f, 0f, 0f, Color.FromRgb(LookPalette.ORANGE)),
            new("star_l", 7, QteBannerArt.STAR, 100f, 100f, 0f, 0f, 0f, Color.White),
            new("star_c", 8, QteBannerArt.STAR, 132f, 132f, 0f, 0f, 0f, Color.White),
            new("star_r", 9, QteBannerArt.STAR, 100f, 100f, 0f, 0f, 0f, Color.White),
        };
        // Alpha timelines count slots, not bones, so the confetti needs this second base: piece 0
        // is bone 10 but slot 7.
        int firstConfettiSlot = slots.Count;
        for (int i = 0; i < ConfettiColors.Length; i++)
        {
            slots.Add(new SkeletonSlot("confetti_" + i, firstConfetti + i, QteBannerArt.CONFETTI, 28f, 14f, 0f, 0f, 0f, Color.FromRgb(ConfettiColors[i])));
        }

        SkeletonAnimation Win(string name, bool wide)
        {
            // The ribbon grows from 0.2 past full size and settles at 0.5 s. On closing, the stars
            // finish at 3.15, the ribbon at 3.2 and the burst at 3.25, which is the animation's
            // end.
            var k = new List<SkeletonTimeline>
            {
                Scale(1, (0f, 0f), (0.35f, 1.15f), (0.5f, 1f), (3.0f, 1f), (3.25f, 0f)),
                Rotate(1, (0f, 0f), (WIN_SECONDS, -70f)),
                Scale(2, (0f, 0.2f), (0.25f, 1.12f), (0.4f, 0.96f), (0.5f, 1f), (3.0f, 1f), (3.2f, 0f)),
            };
            if (wide)
            {
                k.Add(Scale2(3, (0f, WIDE_BAND, 1f)));
                // Half the band's 460 units is 230, so at 1.3 each end moves out by 0.3 × 230 =
                // 69, and the tails are shifted by the same amount to stay at the ends.
                k.Add(Translate(4, (0f, -(WIDE_BAND - 1f) * 230f, 0f)));
                k.Add(Translate(5, (0f, (WIDE_BAND - 1f) * 230f, 0f)));
            }

            // Each star starts as the one before it reaches its largest size, 0.15 s into its pop.
            float[] starts = [0.35f, 0.5f, 0.65f];
            for (int s = 0; s < 3; s++)
            {
                float t0 = starts[s];
                // The zero keys at 0 and t0 keep the star hidden until its turn; with only the
                // second pop key it would grow from the start.
                k.Add(Scale(7 + s, (0f, 0f), (t0, 0f), (t0 + 0.15f, 1.3f), (t0 + 0.3f, 1f), (2.95f, 1f), (3.15f, 0f)));
                k.Add(Rotate(7 + s, (t0, -35f), (t0 + 0.3f, 0f), (1.6f + (s * 0.2f), 8f), (2.4f + (s * 0.2f), -6f), (3.15f, 0f)));
            }

            for (int i = 0; i < ConfettiColors.Length; i++)
            {
                // Spreads the pieces evenly round a circle, turned by 0.3 radians. The modulo
                // terms below vary reach and start time, so the pieces do not form a neat ring.
                float a = (i / (float)ConfettiColors.Length * MathF.PI * 2f) + 0.3f;
                float dx = MathF.Cos(a) * (180f + ((i % 3) * 40f));
                float dy = MathF.Sin(a) * (150f + ((i % 2) * 50f));
                float t0 = 0.2f + (i % 4 * 0.05f);
                // Flies out for 0.6 s, then drifts a quarter further sideways and falls 220, as y
                // points up. Piece 0 starts at 0.2 s, reaches about (172, 44) and ends near (215,
                // -176) at 2.2 s.
                k.Add(Translate(firstConfetti + i, (t0, 0f, 0f), (t0 + 0.6f, dx, dy), (t0 + 2.0f, dx * 1.25f, dy - 220f)));
                k.Add(Rotate(firstConfetti + i, (t0, 0f), (t0 + 2.0f, (i % 2 == 0 ? 1f : -1f) * 540f)));
                k.Add(Alpha(firstConfettiSlot + i, (0f, 0f), (t0, 0f), (t0 + 0.05f, 1f), (t0 + 1.5f, 1f), (t0 + 2.0f, 0f)));
            }

            return new SkeletonAnimation(name, WIN_SECONDS, k);
        }

        return new SkeletonData(SUCCESS, bones, slots, [Win(WIN_CN, false), Win(WIN_EN, true)]);
    }

    private static SkeletonData BuildFailure()
    {
        // The drops are children of the cloud, so they sway and shrink with it. Both star halves
        // hang on the bone "star", which pops them in as one before each half moves by itself.
        var bones = new List<SkeletonBone>
        {
            new("root", -1),
            new("cloud", 0, 0f, 230f),
            new("drop_0", 1, -70f, -50f),
            new("drop_1", 1, 0f, -62f),
            new("drop_2", 1, 70f, -50f),
            new("ribbon", 0, 0f, 0f),
            new("band", 5),
            new("tail_l", 5, -214f, -26f),
            new("tail_r", 5, 214f, -26f),
            new(CAPTION_BONE, 5, 0f, 6f),
            new("star", 0, 0f, -190f),
            new("star_l", 10, -4f, 0f),
            new("star_r", 10, 4f, 0f),
        };
        var slate = Color.FromRgb(0x8FA3B8);
        var slateDark = Color.FromRgb(0x6F8399);
        // The three drops must stay first: the loop in Fail uses i as their slot index and 2 + i
        // as their bone index.
        var slots = new List<SkeletonSlot>
        {
            new("drop_0", 2, QteBannerArt.DROP, 30f, 42f, 0f, 0f, 0f, Color.White),
            new("drop_1", 3, QteBannerArt.DROP, 30f, 42f, 0f, 0f, 0f, Color.White),
            new("drop_2", 4, QteBannerArt.DROP, 30f, 42f, 0f, 0f, 0f, Color.White),
            new("cloud", 1, QteBannerArt.CLOUD, 260f, 159f, 0f, 0f, 0f, Color.White),
            new("tail_l", 7, QteBannerArt.RIBBON_TAIL, 120f, 98f, 0f, 0f, 0f, slateDark),
            new("tail_r", 8, QteBannerArt.RIBBON_TAIL, -120f, 98f, 0f, 0f, 0f, slateDark),
            new("band", 6, QteBannerArt.RIBBON, 460f, 118f, 0f, 0f, 0f, slate),
            new("star_l", 11, QteBannerArt.STAR_LEFT, 200f, 200f, 0f, 0f, 0f, Color.White),
            new("star_r", 12, QteBannerArt.STAR_RIGHT, 200f, 200f, 0f, 0f, 0f, Color.White),
        };

        SkeletonAnimation Fail(string name, bool wide)
        {
            // The ribbon falls from 320 above, overshoots to -24 and settles by 0.55 s, while its
            // wobble runs from 0.3 to 1.2 s. The star is whole at 0.55 s, and its halves part from
            // 0.7 to 1.1 s.
            var k = new List<SkeletonTimeline>
            {
                Scale(1, (0f, 0f), (0.25f, 1.1f), (0.4f, 1f), (1.6f, 1f), (1.8f, 0f)),
                Translate(1, (0f, 0f, 0f), (0.8f, -12f, 0f), (1.4f, 10f, 0f), (1.8f, 0f, 0f)),
                Translate(5, (0f, 0f, 320f), (0.3f, 0f, -24f), (0.42f, 0f, 10f), (0.55f, 0f, 0f)),
                Rotate(5, (0.3f, 0f), (0.6f, -6f), (0.8f, 4f), (1.0f, -2f), (1.2f, 0f)),
                Scale(5, (0f, 1f), (1.6f, 1f), (1.8f, 0f)),
                Scale(10, (0f, 0f), (0.3f, 0f), (0.45f, 1.15f), (0.55f, 1f), (1.6f, 1f), (1.8f, 0f)),
                Translate(11, (0.7f, 0f, 0f), (1.1f, -16f, -18f)),
                Rotate(11, (0.7f, 0f), (1.1f, 14f)),
                Translate(12, (0.7f, 0f, 0f), (1.1f, 16f, -18f)),
                Rotate(12, (0.7f, 0f), (1.1f, -14f)),
            };
            if (wide)
            {
                k.Add(Scale2(6, (0f, WIDE_BAND, 1f)));
                k.Add(Translate(7, (0f, -(WIDE_BAND - 1f) * 230f, 0f)));
                k.Add(Translate(8, (0f, (WIDE_BAND - 1f) * 230f, 0f)));
            }

            for (int i = 0; i < 3; i++)
            {
                // Staggers the drops by 0.17 s. The last starts at 0.69 s and is gone at 1.69 s,
                // inside the 1.8 s of the animation.
                float t0 = 0.35f + (i * 0.17f);
                k.Add(Translate(2 + i, (t0, 0f, 0f), (t0 + 0.55f, 0f, -150f), (t0 + 0.56f, 0f, 0f), (t0 + 1.0f, 0f, -150f)));
                // Each drop falls twice. It is faded out at t0 + 0.55, when it is lowest, and the
                // 0.01 s up to the next key hides most of its jump back to the cloud.
                k.Add(Alpha(i, (0f, 0f), (t0, 0f), (t0 + 0.05f, 1f), (t0 + 0.5f, 1f), (t0 + 0.55f, 0f), (t0 + 0.56f, 1f), (t0 + 0.95f, 1f), (t0 + 1.0f, 0f)));
            }

            return new SkeletonAnimation(name, FAIL_SECONDS, k);
        }

        return new SkeletonData(FAILURE, bones, slots, [Fail(FAIL_CN, false), Fail(FAIL_EN, true)]);
    }

    private static SkeletonTimeline Rotate(int bone, params (float T, float V)[] keys) =>
        new(SkeletonTimelineKind.Rotate, bone, [.. keys.Select(k => k.T)], [.. keys.Select(k => k.V)]);

    /// <summary>
    /// Takes a slot index, unlike the other helpers, which take a bone index.
    /// </summary>
    private static SkeletonTimeline Alpha(int slot, params (float T, float V)[] keys) =>
        new(SkeletonTimelineKind.Alpha, slot, [.. keys.Select(k => k.T)], [.. keys.Select(k => k.V)]);

    // An even scale: the same value on both axes.
    private static SkeletonTimeline Scale(int bone, params (float T, float V)[] keys) =>
        new(SkeletonTimelineKind.Scale, bone, [.. keys.Select(k => k.T)], [.. keys.SelectMany(k => new[] { k.V, k.V })]);

    /// <summary>
    /// Lays the values out as x, y pairs, two per key: the single key (0, 1.3, 1) gives times [0]
    /// and values [1.3, 1].
    /// </summary>
    private static SkeletonTimeline Scale2(int bone, params (float T, float X, float Y)[] keys) =>
        new(SkeletonTimelineKind.Scale, bone, [.. keys.Select(k => k.T)], [.. keys.SelectMany(k => new[] { k.X, k.Y })]);

    private static SkeletonTimeline Translate(int bone, params (float T, float X, float Y)[] keys) =>
        new(SkeletonTimelineKind.Translate, bone, [.. keys.Select(k => k.T)], [.. keys.SelectMany(k => new[] { k.X, k.Y })]);
}

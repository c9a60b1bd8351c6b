/*
 * Checks the easing curves from several sides. A table pins single points of each curve, and the
 * start, the end and out-of-range input are compared exactly. Two symmetry tests then derive out
 * and in-out curves from their in curves over a grid of times, which catches mistakes between the
 * pinned points. A last test walks some curves in small steps to show that they never fall.
 * EaseFunctions.Evaluate is called with nothing but a curve and a time, so the tests need no setup
 * or order.
 */
using DinoCare.Engine.Tweens;

namespace DinoCare.Engine.Tests.Tweens;

public sealed class EaseFunctionsTests
{
    /// <summary>
    /// An absolute tolerance for curve values computed in single precision. The end points are
    /// compared without it.
    /// </summary>
    private const float Tolerance = 1e-5f;

    /// <summary>
    /// Built from the enum itself, so a newly added curve gets the end point and clamping checks
    /// without an edit here.
    /// </summary>
    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        foreach (var e in Enum.GetValues<Ease>())
        {
            data.Add(e);
        }

        return data;
    }

    // Values worked out by hand from the curve definitions (c1 = 1.70158, c2 = c1 * 1.525,
    // elastic periods 0.3 and 0.45, bounce 7.5625 / 2.75).
    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.InSine, 0.5f, 0.29289322f)] // 1 - cos(pi/4)
    [InlineData(Ease.OutSine, 0.5f, 0.70710678f)] // sin(pi/4)
    [InlineData(Ease.InOutSine, 0.25f, 0.14644661f)] // (1 - cos(pi/4)) / 2
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.75f, 0.875f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.25f, 0.0625f)]
    [InlineData(Ease.InQuart, 0.5f, 0.0625f)]
    [InlineData(Ease.OutQuart, 0.5f, 0.9375f)]
    [InlineData(Ease.OutQuart, 0.25f, 0.68359375f)] // 1 - 0.75^4
    [InlineData(Ease.InOutQuart, 0.25f, 0.03125f)]
    [InlineData(Ease.InQuint, 0.5f, 0.03125f)]
    [InlineData(Ease.OutQuint, 0.5f, 0.96875f)]
    [InlineData(Ease.InOutQuint, 0.75f, 0.984375f)] // 1 - 0.5^5 / 2
    [InlineData(Ease.InExpo, 0.5f, 0.03125f)] // 2^-5
    [InlineData(Ease.OutExpo, 0.5f, 0.96875f)]
    [InlineData(Ease.InOutExpo, 0.25f, 0.015625f)]
    [InlineData(Ease.InCirc, 0.5f, 0.13397460f)] // 1 - sqrt(0.75)
    [InlineData(Ease.OutCirc, 0.5f, 0.86602540f)]
    [InlineData(Ease.InOutCirc, 0.5f, 0.5f)]
    [InlineData(Ease.InOutCirc, 0.25f, 0.06698730f)] // (1 - sqrt(0.75)) / 2
    [InlineData(Ease.InOutCirc, 0.75f, 0.93301270f)]
    [InlineData(Ease.InBack, 0.5f, -0.08769750f)] // 2.70158 / 8 - 1.70158 / 4
    [InlineData(Ease.OutBack, 0.5f, 1.08769750f)]
    [InlineData(Ease.InOutBack, 0.25f, -0.09968184f)]
    [InlineData(Ease.InElastic, 0.5f, -0.015625f)] // -(1/32) sin(-5.75 * 2pi/3)
    [InlineData(Ease.OutElastic, 0.5f, 1.015625f)]
    [InlineData(Ease.InOutElastic, 0.5f, 0.5f)]
    [InlineData(Ease.InOutElastic, 0.25f, 0.01196944f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.InBounce, 0.5f, 0.234375f)]
    [InlineData(Ease.InOutBounce, 0.25f, 0.1171875f)]
    public void Curves_match_hand_computed_values(Ease ease, float t, float expected) =>
        Assert.Equal(expected, EaseFunctions.Evaluate(ease, t), Tolerance);

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_curve_is_exactly_zero_at_the_start_and_one_at_the_end_and_clamps_outside(Ease ease)
    {
        // Exact equality matters because a raw formula can miss its ends: an exponential curve
        // that gives 2^-5 at 0.5 gives 2^-10, about 0.001, at 0. A tween would then start or stop
        // slightly off its value.
        Assert.Equal(0f, EaseFunctions.Evaluate(ease, 0f));
        Assert.Equal(1f, EaseFunctions.Evaluate(ease, 1f));
        Assert.Equal(0f, EaseFunctions.Evaluate(ease, -0.5f));
        Assert.Equal(1f, EaseFunctions.Evaluate(ease, 1.5f));
        // NaN is neither below 0 nor above 1, so a plain range check would let it through and
        // spread it into the animated value. It counts as the start.
        Assert.Equal(0f, EaseFunctions.Evaluate(ease, float.NaN));
    }

    [Theory]
    [InlineData(Ease.InSine, Ease.OutSine)]
    [InlineData(Ease.InQuad, Ease.OutQuad)]
    [InlineData(Ease.InCubic, Ease.OutCubic)]
    [InlineData(Ease.InQuart, Ease.OutQuart)]
    [InlineData(Ease.InQuint, Ease.OutQuint)]
    [InlineData(Ease.InExpo, Ease.OutExpo)]
    [InlineData(Ease.InCirc, Ease.OutCirc)]
    [InlineData(Ease.InBack, Ease.OutBack)]
    [InlineData(Ease.InElastic, Ease.OutElastic)]
    [InlineData(Ease.InBounce, Ease.OutBounce)]
    public void Out_curves_mirror_their_in_curves(Ease inEase, Ease outEase)
    {
        // Times run from 0.05 to 0.95; the ends are left to the exact test above. For the
        // quadratic pair at 0.25: 1 - 0.75² = 0.4375, which is also the out curve's value.
        for (int i = 1; i < 20; i++)
        {
            float t = i / 20f;
            Assert.Equal(1f - EaseFunctions.Evaluate(inEase, 1f - t), EaseFunctions.Evaluate(outEase, t), Tolerance);
        }
    }

    /// <summary>
    /// Back and elastic are absent because their in-out forms use other constants. Half of InBack
    /// at 0.5 is about -0.044, while InOutBack at 0.25 is about -0.100.
    /// </summary>
    [Theory]
    [InlineData(Ease.InSine, Ease.InOutSine)]
    [InlineData(Ease.InQuad, Ease.InOutQuad)]
    [InlineData(Ease.InCubic, Ease.InOutCubic)]
    [InlineData(Ease.InQuart, Ease.InOutQuart)]
    [InlineData(Ease.InQuint, Ease.InOutQuint)]
    [InlineData(Ease.InExpo, Ease.InOutExpo)]
    [InlineData(Ease.InCirc, Ease.InOutCirc)]
    [InlineData(Ease.InBounce, Ease.InOutBounce)]
    public void In_out_curves_are_the_in_curve_at_double_speed_then_its_mirror(Ease inEase, Ease inOutEase)
    {
        for (int i = 1; i < 20; i++)
        {
            float t = i / 40f; // first half
            // At t = 0.25 the quadratic in curve gives 0.5² / 2 = 0.125, the in-out value in the
            // table. The next line mirrors it to 1 - 0.125 = 0.875 at 0.75.
            Assert.Equal(EaseFunctions.Evaluate(inEase, 2 * t) / 2, EaseFunctions.Evaluate(inOutEase, t), Tolerance);
            Assert.Equal(1f - EaseFunctions.Evaluate(inOutEase, t), EaseFunctions.Evaluate(inOutEase, 1f - t), Tolerance);
        }
    }

    /// <summary>
    /// Back, elastic and bounce curves can't be listed here, since they swing back on purpose:
    /// InBack, for one, is at -0.088 halfway.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear)]
    [InlineData(Ease.OutQuart)]
    [InlineData(Ease.InOutCirc)]
    [InlineData(Ease.OutQuad)]
    [InlineData(Ease.InOutSine)]
    public void Plain_curves_never_go_backwards(Ease ease)
    {
        float previous = 0f;
        for (int i = 1; i <= 1000; i++)
        {
            float v = EaseFunctions.Evaluate(ease, i / 1000f);
            // No tolerance is given, but equal neighbours pass, so a curve may be flat where steps
            // of 0.001 no longer change the float.
            Assert.True(v >= previous, $"{ease} fell from {previous} to {v} at {i / 1000f}");
            previous = v;
        }
    }
}

namespace DinoCare.Engine.Tweens;

/// <summary>The ease curves as pure functions of normalised time.</summary>
public static class EaseFunctions
{
    /// <summary>Overshoot amount of the Back curves (about 10 % past the end).</summary>
    public const double BackOvershoot = 1.70158;

    /// <summary>Overshoot of InOutBack, scaled so each half overshoots like the single-sided curves.</summary>
    public const double BackOvershootInOut = BackOvershoot * 1.525;

    /// <summary>Angular frequency of the Elastic In/Out curves, in radians per unit of time (a period of 0.3).</summary>
    public const double ElasticFrequency = 2 * Math.PI / 3;

    /// <summary>Angular frequency of InOutElastic, in radians per unit of time (a period of 0.45).</summary>
    public const double ElasticFrequencyInOut = 2 * Math.PI / 4.5;

    private const double BounceScale = 7.5625;
    private const double BounceSpan = 2.75;

    /// <summary>
    /// The eased progress at <paramref name="t"/> (normalised time; clamped to 0..1). The result is exactly 0 at
    /// t = 0 and exactly 1 at t = 1; Back and Elastic leave 0..1 in between.
    /// </summary>
    public static float Evaluate(Ease ease, float t)
    {
        if (!(t > 0f))
        {
            return 0f;
        }

        if (t >= 1f)
        {
            return 1f;
        }

        return (float)EvaluateInterior(ease, t);
    }

    private static double EvaluateInterior(Ease ease, double t) => ease switch
    {
        Ease.Linear => t,
        Ease.InSine => 1 - Math.Cos(t * Math.PI / 2),
        Ease.OutSine => Math.Sin(t * Math.PI / 2),
        Ease.InOutSine => -(Math.Cos(Math.PI * t) - 1) / 2,
        Ease.InQuad => t * t,
        Ease.OutQuad => 1 - ((1 - t) * (1 - t)),
        Ease.InOutQuad => InOutPower(t, 2),
        Ease.InCubic => t * t * t,
        Ease.OutCubic => 1 - Math.Pow(1 - t, 3),
        Ease.InOutCubic => InOutPower(t, 3),
        Ease.InQuart => Math.Pow(t, 4),
        Ease.OutQuart => 1 - Math.Pow(1 - t, 4),
        Ease.InOutQuart => InOutPower(t, 4),
        Ease.InQuint => Math.Pow(t, 5),
        Ease.OutQuint => 1 - Math.Pow(1 - t, 5),
        Ease.InOutQuint => InOutPower(t, 5),
        Ease.InExpo => Math.Pow(2, (10 * t) - 10),
        Ease.OutExpo => 1 - Math.Pow(2, -10 * t),
        Ease.InOutExpo => t < 0.5 ? Math.Pow(2, (20 * t) - 10) / 2 : (2 - Math.Pow(2, (-20 * t) + 10)) / 2,
        Ease.InCirc => 1 - Math.Sqrt(1 - (t * t)),
        Ease.OutCirc => Math.Sqrt(1 - ((t - 1) * (t - 1))),
        Ease.InOutCirc => t < 0.5
            ? (1 - Math.Sqrt(1 - (4 * t * t))) / 2
            : (Math.Sqrt(1 - Math.Pow((-2 * t) + 2, 2)) + 1) / 2,
        Ease.InBack => ((BackOvershoot + 1) * t * t * t) - (BackOvershoot * t * t),
        Ease.OutBack => 1 + ((BackOvershoot + 1) * Math.Pow(t - 1, 3)) + (BackOvershoot * Math.Pow(t - 1, 2)),
        Ease.InOutBack => InOutBack(t),
        Ease.InElastic => -Math.Pow(2, (10 * t) - 10) * Math.Sin(((10 * t) - 10.75) * ElasticFrequency),
        Ease.OutElastic => (Math.Pow(2, -10 * t) * Math.Sin(((10 * t) - 0.75) * ElasticFrequency)) + 1,
        Ease.InOutElastic => t < 0.5
            ? -(Math.Pow(2, (20 * t) - 10) * Math.Sin(((20 * t) - 11.125) * ElasticFrequencyInOut)) / 2
            : (Math.Pow(2, (-20 * t) + 10) * Math.Sin(((20 * t) - 11.125) * ElasticFrequencyInOut) / 2) + 1,
        Ease.InBounce => 1 - OutBounce(1 - t),
        Ease.OutBounce => OutBounce(t),
        Ease.InOutBounce => t < 0.5 ? (1 - OutBounce(1 - (2 * t))) / 2 : (1 + OutBounce((2 * t) - 1)) / 2,
        _ => throw new ArgumentOutOfRangeException(nameof(ease), ease, "Unknown ease."),
    };

    private static double InOutPower(double t, int power) =>
        t < 0.5 ? Math.Pow(2, power - 1) * Math.Pow(t, power) : 1 - (Math.Pow((-2 * t) + 2, power) / 2);

    private static double InOutBack(double t)
    {
        const double c = BackOvershootInOut;
        if (t < 0.5)
        {
            double u = 2 * t;
            return u * u * (((c + 1) * u) - c) / 2;
        }

        double v = (2 * t) - 2;
        return ((v * v * (((c + 1) * v) + c)) + 2) / 2;
    }

    private static double OutBounce(double t)
    {
        if (t < 1 / BounceSpan)
        {
            return BounceScale * t * t;
        }

        if (t < 2 / BounceSpan)
        {
            t -= 1.5 / BounceSpan;
            return (BounceScale * t * t) + 0.75;
        }

        if (t < 2.5 / BounceSpan)
        {
            t -= 2.25 / BounceSpan;
            return (BounceScale * t * t) + 0.9375;
        }

        t -= 2.625 / BounceSpan;
        return (BounceScale * t * t) + 0.984375;
    }
}

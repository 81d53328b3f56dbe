/*
 * Turns linear progress into eased progress for a chosen curve. Evaluate settles both ends and NaN
 * itself, so EvaluateCore gets only values strictly between 0 and 1 and picks the formula. The
 * three bounce curves share OutBounce. Back and elastic curves leave the 0..1 range on the way.
 */
namespace Engine.Tweening;

/// <summary>The easing functions: map progress 0..1 to eased progress; 0 gives exactly 0 and 1 exactly 1.</summary>
public static class Easing
{
    public const Ease DefaultEase = Ease.OutQuad;

    private const double BackC1 = 1.70158;
    private const double BackC2 = BackC1 * 1.525;
    /// <summary>
    /// One more than BackC1, so InBack's cubic and square terms come to 1 at t = 1.
    /// </summary>
    private const double BackC3 = BackC1 + 1;
    private const double ElasticC4 = 2 * Math.PI / 3;
    private const double ElasticC5 = 2 * Math.PI / 4.5;

    public static float Evaluate(Ease ease, float t)
    {
        // Some formulas miss the ends: InExpo at 0 would give 2^-10, about 0.001.
        if (!(t > 0f)) return 0f; // also NaN
        if (t >= 1f) return 1f;
        return (float)EvaluateCore(ease, t);
    }

    /// <summary>
    /// An undefined Ease value takes the last arm, the OutQuad formula, which matches DefaultEase;
    /// change both together.
    /// </summary>
    private static double EvaluateCore(Ease ease, double t) => ease switch
    {
        Ease.Linear => t,
        Ease.InSine => 1 - Math.Cos(t * Math.PI / 2),
        Ease.OutSine => Math.Sin(t * Math.PI / 2),
        Ease.InOutSine => -(Math.Cos(Math.PI * t) - 1) / 2,
        Ease.InQuad => t * t,
        Ease.OutQuad => 1 - (1 - t) * (1 - t),
        Ease.InOutQuad => t < 0.5 ? 2 * t * t : 1 - Math.Pow(-2 * t + 2, 2) / 2,
        Ease.InCubic => t * t * t,
        Ease.OutCubic => 1 - Math.Pow(1 - t, 3),
        Ease.InOutCubic => t < 0.5 ? 4 * t * t * t : 1 - Math.Pow(-2 * t + 2, 3) / 2,
        Ease.InExpo => Math.Pow(2, 10 * t - 10),
        Ease.OutExpo => 1 - Math.Pow(2, -10 * t),
        Ease.InOutExpo => t < 0.5 ? Math.Pow(2, 20 * t - 10) / 2 : (2 - Math.Pow(2, -20 * t + 10)) / 2,
        Ease.InBack => BackC3 * t * t * t - BackC1 * t * t,
        Ease.OutBack => 1 + BackC3 * Math.Pow(t - 1, 3) + BackC1 * Math.Pow(t - 1, 2),
        Ease.InOutBack => t < 0.5
            ? Math.Pow(2 * t, 2) * ((BackC2 + 1) * 2 * t - BackC2) / 2
            : (Math.Pow(2 * t - 2, 2) * ((BackC2 + 1) * (t * 2 - 2) + BackC2) + 2) / 2,
        Ease.InBounce => 1 - OutBounce(1 - t),
        Ease.OutBounce => OutBounce(t),
        Ease.InOutBounce => t < 0.5 ? (1 - OutBounce(1 - 2 * t)) / 2 : (1 + OutBounce(2 * t - 1)) / 2,
        Ease.InElastic => -Math.Pow(2, 10 * t - 10) * Math.Sin((t * 10 - 10.75) * ElasticC4),
        Ease.OutElastic => Math.Pow(2, -10 * t) * Math.Sin((t * 10 - 0.75) * ElasticC4) + 1,
        Ease.InOutElastic => t < 0.5
            ? -(Math.Pow(2, 20 * t - 10) * Math.Sin((20 * t - 11.125) * ElasticC5)) / 2
            : Math.Pow(2, -20 * t + 10) * Math.Sin((20 * t - 11.125) * ElasticC5) / 2 + 1,
        _ => 1 - (1 - t) * (1 - t),
    };

    private static double OutBounce(double t)
    {
        // Four parabolas that join at height 1, because n1 is d1 squared; each shift centres an
        // arc on its low point. For t = 0.5 the second arc applies: 0.5 - 0.5455 = -0.0455, giving
        // about 0.0156 + 0.75 = 0.7656.
        const double n1 = 7.5625, d1 = 2.75;
        if (t < 1 / d1) return n1 * t * t;
        if (t < 2 / d1) { t -= 1.5 / d1; return n1 * t * t + 0.75; }
        if (t < 2.5 / d1) { t -= 2.25 / d1; return n1 * t * t + 0.9375; }
        t -= 2.625 / d1;
        return n1 * t * t + 0.984375;
    }
}

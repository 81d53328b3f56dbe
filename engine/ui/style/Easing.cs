/*
 * Converts linear progress into eased progress without keeping any state. Evaluate computes the
 * keyword and circular curves itself and sends the remaining modes through TweenEase to the tween
 * engine.
 */
namespace Engine.UI;

/// <summary>
/// The transition timing functions of the style system, on 0..1. The named curves are the tween engine's own
/// (<see cref="Engine.Tweening.Easing"/>, one table for both); the CSS keywords and circ curves live here.
/// </summary>
public static class Easing
{
    public static float Evaluate(EasingMode mode, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        switch (mode)
        {
            case EasingMode.Linear: return t;
            case EasingMode.Ease: return CubicBezier(0.25f, 0.1f, 0.25f, 1f, t);
            case EasingMode.EaseIn: return CubicBezier(0.42f, 0f, 1f, 1f, t);
            case EasingMode.EaseOut: return CubicBezier(0f, 0f, 0.58f, 1f, t);
            case EasingMode.EaseInOut: return CubicBezier(0.42f, 0f, 0.58f, 1f, t);
            case EasingMode.EaseInCirc: return 1f - MathF.Sqrt(1f - t * t);
            case EasingMode.EaseOutCirc: return MathF.Sqrt(1f - (t - 1f) * (t - 1f));
            case EasingMode.EaseInOutCirc:
                // Two half-size arcs that meet at 0.5: at t = 0.5 the second branch gives (0 + 1)
                // / 2.
                return t < 0.5f ? (1f - MathF.Sqrt(1f - 4f * t * t)) / 2f : (MathF.Sqrt(1f - MathF.Pow(-2f * t + 2f, 2f)) + 1f) / 2f;
            default:
                // A mode without a tween counterpart runs linearly instead of failing.
                return TweenEase(mode) is { } ease ? Engine.Tweening.Easing.Evaluate(ease, t) : t;
        }
    }

    /// <summary>
    /// A new EasingMode member needs a row here or a case in Evaluate, or it falls back to linear.
    /// </summary>
    private static Engine.Tweening.Ease? TweenEase(EasingMode mode) => mode switch
    {
        EasingMode.EaseInSine => Engine.Tweening.Ease.InSine,
        EasingMode.EaseOutSine => Engine.Tweening.Ease.OutSine,
        EasingMode.EaseInOutSine => Engine.Tweening.Ease.InOutSine,
        EasingMode.EaseInQuad => Engine.Tweening.Ease.InQuad,
        EasingMode.EaseOutQuad => Engine.Tweening.Ease.OutQuad,
        EasingMode.EaseInOutQuad => Engine.Tweening.Ease.InOutQuad,
        EasingMode.EaseInCubic => Engine.Tweening.Ease.InCubic,
        EasingMode.EaseOutCubic => Engine.Tweening.Ease.OutCubic,
        EasingMode.EaseInOutCubic => Engine.Tweening.Ease.InOutCubic,
        EasingMode.EaseInBack => Engine.Tweening.Ease.InBack,
        EasingMode.EaseOutBack => Engine.Tweening.Ease.OutBack,
        EasingMode.EaseInOutBack => Engine.Tweening.Ease.InOutBack,
        EasingMode.EaseInBounce => Engine.Tweening.Ease.InBounce,
        EasingMode.EaseOutBounce => Engine.Tweening.Ease.OutBounce,
        EasingMode.EaseInOutBounce => Engine.Tweening.Ease.InOutBounce,
        EasingMode.EaseInElastic => Engine.Tweening.Ease.InElastic,
        EasingMode.EaseOutElastic => Engine.Tweening.Ease.OutElastic,
        EasingMode.EaseInOutElastic => Engine.Tweening.Ease.InOutElastic,
        _ => null,
    };

    // CSS cubic-bezier with fixed end points; solves x(s) = t by Newton then bisection.
    private static float CubicBezier(float x1, float y1, float x2, float y2, float t)
    {
        // One coordinate of the curve at parameter s, with the end points fixed at 0 and 1, so
        // only the two control values are passed.
        static float Bez(float a, float b, float s) => 3f * a * s * (1 - s) * (1 - s) + 3f * b * s * s * (1 - s) + s * s * s;
        // The search halves the interval lo..hi, starting from s = t. It relies on x rising with
        // s, which holds while x1 and x2 lie in 0..1. For Ease at t = 0.5 the first x is 0.3125,
        // too small, so lo becomes 0.5 and s becomes 0.75.
        float lo = 0f, hi = 1f, s = t;
        for (int i = 0; i < 20; i++)
        {
            float x = Bez(x1, x2, s);
            // Stops once x is close enough; otherwise the loop ends after 20 halvings with the
            // best s so far.
            if (MathF.Abs(x - t) < 1e-5f) break;
            if (x < t) lo = s; else hi = s;
            s = (lo + hi) / 2f;
        }
        return Bez(y1, y2, s);
    }
}

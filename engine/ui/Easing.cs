/*
 * Maps linear progress to eased progress: Evaluate clamps the input, then picks a formula by mode.
 * Ease, EaseIn, EaseOut and EaseInOut go through CubicBezier, the bounce modes reshape BounceOut,
 * and the rest are closed formulas. Nothing is stored between calls, so they can come in any
 * order. Only the input is held to 0..1; the back and elastic curves return values outside it.
 */
namespace Engine.UI;

/// <summary>
/// Ease comes first, so it is the value of an unset EasingMode field; a number outside the enum
/// eases like Linear.
/// </summary>
public enum EasingMode
{
    Ease, EaseIn, EaseOut, EaseInOut, Linear,
    EaseInSine, EaseOutSine, EaseInOutSine,
    EaseInQuad, EaseOutQuad, EaseInOutQuad,
    EaseInCubic, EaseOutCubic, EaseInOutCubic,
    EaseInCirc, EaseOutCirc, EaseInOutCirc,
    EaseInBack, EaseOutBack, EaseInOutBack,
    EaseInBounce, EaseOutBounce, EaseInOutBounce,
    EaseInElastic, EaseOutElastic, EaseInOutElastic,
}

/// <summary>The transition timing functions of the style system, on 0..1.</summary>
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
            case EasingMode.EaseInSine: return 1f - MathF.Cos(t * MathF.PI / 2f);
            case EasingMode.EaseOutSine: return MathF.Sin(t * MathF.PI / 2f);
            case EasingMode.EaseInOutSine: return -(MathF.Cos(MathF.PI * t) - 1f) / 2f;
            case EasingMode.EaseInQuad: return t * t;
            case EasingMode.EaseOutQuad: return 1f - (1f - t) * (1f - t);
            case EasingMode.EaseInOutQuad: return t < 0.5f ? 2f * t * t : 1f - MathF.Pow(-2f * t + 2f, 2f) / 2f;
            case EasingMode.EaseInCubic: return t * t * t;
            case EasingMode.EaseOutCubic: return 1f - MathF.Pow(1f - t, 3f);
            case EasingMode.EaseInOutCubic: return t < 0.5f ? 4f * t * t * t : 1f - MathF.Pow(-2f * t + 2f, 3f) / 2f;
            case EasingMode.EaseInCirc: return 1f - MathF.Sqrt(1f - t * t);
            case EasingMode.EaseOutCirc: return MathF.Sqrt(1f - (t - 1f) * (t - 1f));
            case EasingMode.EaseInOutCirc:
                return t < 0.5f ? (1f - MathF.Sqrt(1f - 4f * t * t)) / 2f : (MathF.Sqrt(1f - MathF.Pow(-2f * t + 2f, 2f)) + 1f) / 2f;
            // The subtracted square outweighs the cube early on, which gives the pull back below
            // 0: t = 0.5 yields 0.338 - 0.425 = -0.088.
            case EasingMode.EaseInBack: { const float c1 = 1.70158f, c3 = c1 + 1f; return c3 * t * t * t - c1 * t * t; }
            case EasingMode.EaseOutBack: { const float c1 = 1.70158f, c3 = c1 + 1f; return 1f + c3 * MathF.Pow(t - 1f, 3f) + c1 * MathF.Pow(t - 1f, 2f); }
            case EasingMode.EaseInOutBack:
            {
                const float c2 = 1.70158f * 1.525f;
                return t < 0.5f
                    ? MathF.Pow(2f * t, 2f) * ((c2 + 1f) * 2f * t - c2) / 2f
                    : (MathF.Pow(2f * t - 2f, 2f) * ((c2 + 1f) * (t * 2f - 2f) + c2) + 2f) / 2f;
            }
            case EasingMode.EaseInBounce: return 1f - BounceOut(1f - t);
            case EasingMode.EaseOutBounce: return BounceOut(t);
            case EasingMode.EaseInOutBounce: return t < 0.5f ? (1f - BounceOut(1f - 2f * t)) / 2f : (1f + BounceOut(2f * t - 1f)) / 2f;
            // The end points return early because the formula misses them slightly; at t = 0 it
            // would give about -0.0005.
            case EasingMode.EaseInElastic:
                return t is 0f or 1f ? t : -MathF.Pow(2f, 10f * t - 10f) * MathF.Sin((t * 10f - 10.75f) * (2f * MathF.PI / 3f));
            case EasingMode.EaseOutElastic:
                return t is 0f or 1f ? t : MathF.Pow(2f, -10f * t) * MathF.Sin((t * 10f - 0.75f) * (2f * MathF.PI / 3f)) + 1f;
            case EasingMode.EaseInOutElastic:
            {
                if (t is 0f or 1f) return t;
                const float c5 = 2f * MathF.PI / 4.5f;
                return t < 0.5f
                    ? -(MathF.Pow(2f, 20f * t - 10f) * MathF.Sin((20f * t - 11.125f) * c5)) / 2f
                    : MathF.Pow(2f, -20f * t + 10f) * MathF.Sin((20f * t - 11.125f) * c5) / 2f + 1f;
            }
            default: return t;
        }
    }

    /// <summary>
    /// Four parabolas that meet at height 1. Since n1 equals d1 squared, the first reaches exactly
    /// 1 at t = 1/d1; each later one is shifted to its own centre and lifted, so changing one
    /// constant opens a jump. For t = 0.5 the second applies: 7.5625 * 0.0455² + 0.75 = 0.766.
    /// </summary>
    private static float BounceOut(float t)
    {
        const float n1 = 7.5625f, d1 = 2.75f;
        if (t < 1f / d1) return n1 * t * t;
        if (t < 2f / d1) { t -= 1.5f / d1; return n1 * t * t + 0.75f; }
        if (t < 2.5f / d1) { t -= 2.25f / d1; return n1 * t * t + 0.9375f; }
        t -= 2.625f / d1;
        return n1 * t * t + 0.984375f;
    }

    // CSS cubic-bezier with fixed end points; solves x(s) = t by Newton then bisection.
    private static float CubicBezier(float x1, float y1, float x2, float y2, float t)
    {
        static float Bez(float a, float b, float s) => 3f * a * s * (1 - s) * (1 - s) + 3f * b * s * s * (1 - s) + s * s * s;
        float lo = 0f, hi = 1f, s = t;
        // Halves the bracket lo..hi around s, which works because x rises with s while x1 and x2
        // lie in 0..1. EaseIn at t = 0.5 first finds x = 0.6575, too far, so hi becomes 0.5 and s
        // 0.25; then x = 0.333 moves s up to 0.375.
        for (int i = 0; i < 20; i++)
        {
            float x = Bez(x1, x2, s);
            if (MathF.Abs(x - t) < 1e-5f) break;
            if (x < t) lo = s; else hi = s;
            s = (lo + hi) / 2f;
        }
        return Bez(y1, y2, s);
    }
}

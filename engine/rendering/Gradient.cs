/*
 * Evaluate runs colour and alpha keys separately through the generic Blend, so the two lists may
 * differ in count and times.
 */
using Engine.Mathematics;

namespace Engine.Rendering;

public readonly record struct GradientColorKey(Color Color, float Time);

public readonly record struct GradientAlphaKey(float Alpha, float Time);

/// <summary>Colour and alpha keys over 0..1, blended linearly between keys and held past the ends.</summary>
public sealed class Gradient
{
    public List<GradientColorKey> ColorKeys { get; } = new();

    public List<GradientAlphaKey> AlphaKeys { get; } = new();

    public Color Evaluate(float t)
    {
        // Blend needs at least one key, so empty lists are answered here. Alpha in a colour key is
        // ignored.
        var rgb = ColorKeys.Count == 0 ? Color.White : Blend(ColorKeys, t, k => k.Time, k => k.Color, Color.Lerp);
        float a = AlphaKeys.Count == 0 ? 1f : Blend(AlphaKeys, t, k => k.Time, k => k.Alpha, (x, y, u) => x + (y - x) * u);
        return new Color(rgb.R, rgb.G, rgb.B, a);
    }

    private static TValue Blend<TKey, TValue>(List<TKey> keys, float t, Func<TKey, float> time, Func<TKey, TValue> value, Func<TValue, TValue, float, TValue> lerp)
    {
        // Sorts a copy, so keys may be added in any order and the caller's list stays unchanged.
        var sorted = keys.OrderBy(time).ToList();
        if (t <= time(sorted[0])) return value(sorted[0]);
        for (int i = 1; i < sorted.Count; i++)
        {
            float t0 = time(sorted[i - 1]), t1 = time(sorted[i]);
            // Keys at 0.2 and 0.6 with t = 0.3 give 0.1 / 0.4 = 0.25.
            if (t <= t1) return lerp(value(sorted[i - 1]), value(sorted[i]), t1 > t0 ? (t - t0) / (t1 - t0) : 1f);
        }
        return value(sorted[^1]);
    }
}

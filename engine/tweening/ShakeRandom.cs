/*
 * Steps a 64-bit state by a constant and mixes it into each result; being a struct, a copy carries
 * its own state and repeats the same numbers.
 */
using System.Numerics;

namespace Engine.Tweening;

/// <summary>A small seeded generator (SplitMix64) so shakes repeat exactly for a seed.</summary>
internal struct ShakeRandom
{
    private ulong m_State;

    public ShakeRandom(int seed) { m_State = unchecked((ulong)seed * 0x9E3779B97F4A7C15UL + 0x632BE59BD9B4E019UL); }

    public ulong NextULong()
    {
        ulong z = m_State += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>Uniform in [0, 1).</summary>
    public float NextFloat() => (NextULong() >> 40) / (float)(1UL << 24);

    /// <summary>
    /// An even z together with an even angle spreads the directions evenly over the sphere.
    /// </summary>
    public Vector3 UnitVector()
    {
        float z = NextFloat() * 2f - 1f;
        float a = NextFloat() * 2f * MathF.PI;
        float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
    }
}

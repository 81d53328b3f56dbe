using System.Security.Cryptography;

namespace Engine.Runtime;

/// <summary>
/// A seedable generator, one per purpose. A seeded source is the classic subtractive generator of
/// <see cref="System.Random"/>'s seeded constructor, so a seed gives the same sequence everywhere.
/// </summary>
public sealed class RandomSource
{
    private readonly Random m_Random;

    public RandomSource(int seed) { m_Random = new Random(seed); }

    private RandomSource(Random random) { m_Random = random; }

    /// <summary>A generator seeded once from the operating system's random source, never the clock.</summary>
    public static RandomSource CreateUnpredictable() => new(new Random(RandomNumberGenerator.GetInt32(int.MaxValue)));

    /// <summary>The shared generator for code that asks for no particular sequence; content never reseeds it.</summary>
    public static RandomSource Shared => s_Shared.Value;

    // Per world: a generator is not safe to share between threads.
    private static readonly WorldLocal<RandomSource> s_Shared = new(CreateUnpredictable);

    /// <summary>An integer in [minInclusive, maxExclusive); returns minInclusive when the range is empty.</summary>
    public int Range(int minInclusive, int maxExclusive)
        => maxExclusive <= minInclusive ? minInclusive : m_Random.Next(minInclusive, maxExclusive);

    /// <summary>A float in [a, b], both ends reachable.</summary>
    public float Range(float a, float b) => a + (b - a) * Value;

    /// <summary>A float in [0, 1], both ends reachable.</summary>
    public float Value => (float)Math.Min(1.0, m_Random.Next() / (double)(int.MaxValue - 1));

    /// <summary>A double in [0, 1).</summary>
    public double NextDouble() => m_Random.NextDouble();

    public int Next() => m_Random.Next();

    public int Next(int maxExclusive) => m_Random.Next(maxExclusive);
}

using System.Globalization;
using System.Text;

namespace Nimbrel.Avatar;

/// <summary>
/// Turns a seed text into a generator of its own, so a seeded look never disturbs the shared random source and
/// a letter seed gives the same look in every process (string hash codes differ per process).
/// </summary>
public sealed class RandomSeedGenerator
{
    public string currentSeed = "";

    public RandomSource Random { get; private set; } = RandomSource.CreateUnpredictable();

    public RandomSource SetRandomSeed(string? seed)
    {
        currentSeed = seed ?? "";
        Random = new RandomSource(SeedOf(currentSeed));
        return Random;
    }

    public static bool isNumeric(string? text) => int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out _);

    /// <summary>The number a numeric text names, else FNV-1a over its UTF-8 bytes.</summary>
    public static int SeedOf(string text)
    {
        if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int number)) return number;
        uint hash = 2166136261;
        foreach (byte b in Encoding.UTF8.GetBytes(text)) hash = (hash ^ b) * 16777619;
        return unchecked((int)hash);
    }
}

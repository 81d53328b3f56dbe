/*
 * Compares two RandomSource instances of equal seed and checks TextHash.Fnv1a against known
 * hashes.
 */
using Engine.Runtime;

namespace Engine.Tests.Runtime;

public class RandomTests
{
    [Fact]
    public void Seeded_sources_repeat_and_ranges_hold()
    {
        var a = new RandomSource(42);
        var b = new RandomSource(42);
        for (int i = 0; i < 100; i++)
        {
            int v = a.Range(3, 7);
            Assert.Equal(v, b.Range(3, 7));
            // The integer upper bound is exclusive: Range(3, 7) gives 3 to 6.
            Assert.InRange(v, 3, 6);
            Assert.InRange(a.Range(1f, 2f), 1f, 2f);
            // Draws from b too, keeping both sources in step.
            b.Range(1f, 2f);
        }
        Assert.Equal(5, a.Range(5, 5));
    }

    [Theory]
    [InlineData("", 2166136261u)]
    [InlineData("a", 0xE40C292Cu)]
    [InlineData("foobar", 0xBF9CF968u)]
    public void Fnv1a_matches_known_values(string text, uint expected) => Assert.Equal(expected, TextHash.Fnv1a(text));
}

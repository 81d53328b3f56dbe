/*
 * Pins the number sequence of SubtractiveRandom to fixed values, so a changed algorithm shows up
 * even if its output still looks random.
 */
using Engine.Runtime;

namespace Engine.Tests.Runtime;

public class SubtractiveRandomTests
{
    [Fact]
    public void Seed_0_gives_the_known_first_raw_values()
    {
        var random = new SubtractiveRandom(0);
        // Seeded System.Random in .NET gives these same three values for seed 0.
        Assert.Equal(new[] { 1559595546, 1755192844, 1649316166 }, new[] { random.NextRaw(), random.NextRaw(), random.NextRaw() });
    }

    [Fact]
    public void The_seed_of_a_period_end_draws_the_known_picks()
    {
        var random = new SubtractiveRandom(-749861758);
        Assert.Equal(new[] { 2, 2, 1, 7, 7 }, Enumerable.Range(0, 5).Select(_ => random.Next(10)));
    }

    /// <summary>
    /// int.MinValue has no positive counterpart in int, so negating it overflows. Next(0) must
    /// return 0.
    /// </summary>
    [Theory]
    [InlineData(int.MinValue)]
    [InlineData(int.MaxValue)]
    [InlineData(-1)]
    public void Extreme_seeds_stay_in_range(int seed)
    {
        var random = new SubtractiveRandom(seed);
        for (int i = 0; i < 200; i++) Assert.InRange(random.Next(7), 0, 6);
        Assert.Equal(0, random.Next(0));
    }
}

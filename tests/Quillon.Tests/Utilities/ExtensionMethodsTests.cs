/*
 * Checks integer comparison, weighted picks, decompression, shuffling and duplicate removal. The
 * constructor makes a new world and resets the random state before each test, because the
 * sequential and round-robin picks remember the last result for each owner object. The Compress
 * helpers pack data with the platform's DeflateStream, so the project's own inflater is checked
 * against a separate implementation. Inflate calls that inflater directly, for raw bytes and for
 * the output limit.
 */
using System.IO.Compression;
using System.Text;
using Engine.Runtime;
using Quillon.General;

namespace Quillon.Tests.Utilities;

public class ExtensionMethodsTests
{
    public ExtensionMethodsTests()
    {
        World.CreateNew();
        ExtensionMethods.ResetRandom();
    }

    /// <summary>
    /// The cast value 99 matches none of the comparison types above it, and such a type answers
    /// true.
    /// </summary>
    [Theory]
    [InlineData(3, 3, IntCompareType.Equals, true)]
    [InlineData(3, 3, IntCompareType.IsNot, false)]
    [InlineData(4, 3, IntCompareType.IsNot, true)]
    [InlineData(3, 3, IntCompareType.IsEqualOrMore, true)]
    [InlineData(2, 3, IntCompareType.IsEqualOrMore, false)]
    [InlineData(3, 3, IntCompareType.More, false)]
    [InlineData(2, 3, IntCompareType.Less, true)]
    [InlineData(3, 3, IntCompareType.IsEqualOrLess, true)]
    [InlineData(4, 3, IntCompareType.IsEqualOrLess, false)]
    [InlineData(1, 2, (IntCompareType)99, true)]
    public void CompareInt(int a, int b, IntCompareType type, bool expected)
    {
        Assert.Equal(expected, a.CompareInt(b, type));
    }

    /// <summary>
    /// The walk must pass over the zero weights even at a draw of 0. Draws below the total of 5
    /// land on index 2, while a draw equal to the total runs off the end and falls back to 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 2)]
    [InlineData(4.99f, 2)]
    [InlineData(5f, 0)]
    public void WeightedWalkWithZeroWeights(float draw, int expected)
    {
        Assert.Equal(expected, ExtensionMethods.PickWeighted(new[] { 0, 0, 5 }, draw));
    }

    [Fact]
    public void WeightedDrawWithFewWeightsDoesNotDraw()
    {
        Assert.Equal(-1, new List<int>().GetWeightedRandomResult());
        Assert.Equal(0, new List<int> { 7 }.GetWeightedRandomResult());
        // Index 0 is allowed although its weight is 0, since a draw that reaches the total falls
        // back to it.
        for (int i = 0; i < 50; i++) Assert.Contains(new[] { 0, 0, 5 }.GetWeightedRandomResult(), new[] { 0, 2 });
    }

    [Fact]
    public void SequentialStartsAtOneAndWraps()
    {
        var owner = new object();
        var weights = new[] { 1, 1, 1 };
        var seen = Enumerable.Range(0, 4).Select(_ => owner.GetWeightedRandomResult(RandomType.Sequential, weights)).ToArray();
        // The first pick is index 1 and not 0; after the last index the walk goes back to 0.
        Assert.Equal([1, 2, 0, 1], seen);

        ExtensionMethods.ResetRandom();
        // After the reset the same owner starts at 1 again, where it would otherwise have gone on
        // to 2.
        Assert.Equal(1, owner.GetWeightedRandomResult(RandomType.Sequential, weights));
        Assert.Equal(0, new object().GetWeightedRandomResult(RandomType.Sequential, new[] { 4 }));
    }

    [Fact]
    public void RoundRobinNeverRepeatsWhileTwoWeightsArePositive()
    {
        var owner = new object();
        var weights = new[] { 1, 1 };
        // The first answer is already 1, as if 0 had been picked before, so the loop can compare
        // from here.
        Assert.Equal(1, owner.GetWeightedRandomResult(RandomType.RoundRobin, weights));
        int last = 1;
        for (int i = 0; i < 40; i++)
        {
            int next = owner.GetWeightedRandomResult(RandomType.RoundRobin, weights);
            Assert.NotEqual(last, next);
            last = next;
        }

        var single = new object();
        // With only one positive weight there is no other choice, so repeating it is allowed and
        // the call must still return.
        for (int i = 0; i < 10; i++) Assert.Equal(0, single.GetWeightedRandomResult(RandomType.RoundRobin, new[] { 1, 0 }));
    }

    [Fact]
    public void RoundRobinWithOverflowingWeightsStillEnds()
    {
        var owner = new object();
        // The two weights add up to more than an int can hold. Only a valid index is asked for, as
        // the point is that the search for a pick ends.
        int result = owner.GetWeightedRandomResult(RandomType.RoundRobin, new[] { int.MaxValue, int.MaxValue });
        Assert.InRange(result, 0, 1);
    }

    [Fact]
    public void NoneGivesZero()
    {
        Assert.Equal(0, new object().GetWeightedRandomResult(RandomType.None, new[] { 1, 5, 1 }));
    }

    private static string Compress(string text, CompressionLevel level = CompressionLevel.Optimal) => Compress(Encoding.UTF8.GetBytes(text), level);

    private static string Compress(byte[] bytes, CompressionLevel level = CompressionLevel.Optimal)
    {
        var ms = new MemoryStream();
        // The compressor writes its last block when it is disposed, so the stream must be closed
        // before the bytes are taken.
        using (var d = new DeflateStream(ms, level, leaveOpen: true)) d.Write(bytes);
        return Convert.ToBase64String(ms.ToArray());
    }

    [Theory]
    [InlineData("")]
    [InlineData("hello")]
    [InlineData("Zoë en het draakje — 日本 😀")]
    public void DecompressReadsBase64RawDeflate(string text)
    {
        Assert.Equal(text, Compress(text).Decompress());
        Assert.Equal(text, Compress(text).TryDecompress());
    }

    /// <summary>
    /// A null result means that the inflater gave up, for example at the output limit. The default
    /// leaves the limit practically open.
    /// </summary>
    private static byte[]? Inflate(string base64, int maxOutput = int.MaxValue) =>
        Quillon.Utilities.RawInflater.Inflate(Convert.FromBase64String(base64), maxOutput);

    [Fact]
    public void DecompressHandlesStoredFixedAndDynamicBlocks()
    {
        var random = new Random(7);
        // A stored block holds at most 65,535 bytes, so 70,000 needs more than one. The fixed seed
        // gives the same noise on every run.
        foreach (int size in new[] { 1, 100, 70_000 })
        {
            var noise = new byte[size];
            random.NextBytes(noise); // incompressible: stored blocks
            Assert.Equal(noise, Inflate(Compress(noise, CompressionLevel.NoCompression)));
            Assert.Equal(noise, Inflate(Compress(noise)));
        }
        // The remainder keeps the vocabulary to at most 613 words over 5,000 places, so the text
        // is full of the repeats that back references are made for.
        string longText = string.Join(" ", Enumerable.Range(0, 5000).Select(i => "woord" + (i * 7919 % 613)));
        Assert.Equal(longText, Compress(longText, CompressionLevel.SmallestSize).Decompress());
    }

    [Fact]
    public void InflateStopsAtTheOutputLimit()
    {
        string bomb = Compress(new byte[100_000]);
        // The limit is inclusive: exactly 100,000 bytes pass, and one byte less gives null instead
        // of a shortened result.
        Assert.Equal(100_000, Inflate(bomb, 100_000)!.Length);
        Assert.Null(Inflate(bomb, 99_999));
    }

    [Theory]
    [InlineData("not base64 at all!")]
    [InlineData("ABCD1234")] // valid Base64 but no deflate stream
    [InlineData("abcd")]
    [InlineData("AAAA")]
    [InlineData("hello world")]
    public void TryDecompressKeepsTextThatIsNotCompressed(string text)
    {
        // Input can fail as Base64 or, once decoded, as a deflate stream; in both cases the text
        // comes back unchanged.
        Assert.Equal(text, text.TryDecompress());
    }

    [Fact]
    public void DecompressReportsMalformedData()
    {
        Assert.Throws<FormatException>(() => "no base64!".Decompress());

        byte[] packed = Convert.FromBase64String(Compress(string.Concat(Enumerable.Repeat("hello world ", 50))));
        // Half the stream is still valid Base64, so the error has to come from the inflater. That
        // is why its exception differs from the one for bad Base64 above.
        string truncated = Convert.ToBase64String(packed[..(packed.Length / 2)]);
        Assert.Throws<InvalidDataException>(() => truncated.Decompress());
        Assert.Equal(truncated, truncated.TryDecompress());

        // Two bytes after the end of a complete stream are refused too, so the packed data must be
        // used up exactly.
        string trailing = Convert.ToBase64String([.. packed, 0x41, 0x42]);
        Assert.Throws<InvalidDataException>(() => trailing.Decompress());
    }

    [Fact]
    public void DecompressReplacesInvalidUtf8()
    {
        // 0xFF cannot occur in UTF-8, so it becomes the replacement character and the letters
        // around it survive.
        Assert.Equal("a\uFFFDb", Compress(new byte[] { 0x61, 0xFF, 0x62 }).Decompress());
    }

    [Fact]
    public void ShuffleEdgeCases()
    {
        var one = new List<string> { "x" };
        // The shuffle works in place and returns the same list, which is why the tests below pass
        // in copies.
        Assert.Same(one, one.Shuffle(5));
        Assert.Equal(["x"], one);

        var items = Enumerable.Range(0, 20).ToList();
        var once = new List<int>(items).Shuffle(1, true, 42);
        var five = new List<int>(items).Shuffle(5, true, 42);
        // With the same seed, five rounds give the same order as one, while zero rounds leave the
        // list untouched.
        Assert.Equal(once, five);
        // Sorting restores the input, so no item was lost or doubled.
        Assert.Equal(items, once.OrderBy(x => x));
        Assert.NotEqual(items, once);

        var untouched = new List<int>(items).Shuffle(0, true, 42);
        Assert.Equal(items, untouched);
    }

    [Fact]
    public void FastDistinctKeepsFirstOccurrenceOrder()
    {
        Assert.Equal(["b", "a", "c"], new[] { "b", "a", "b", "c", "a" }.FastDistinct());
        Assert.Empty(Array.Empty<int>().FastDistinct());
    }
}

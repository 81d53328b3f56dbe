/*
 * Pins a strict integer format, an optional minus and ASCII digits, for text read into a long or
 * into an int within a range. Format writes what TryParse reads, and the last test ties the two
 * together up to both ends of the long range.
 */
using Protocol.Validation;

namespace Protocol.Tests.Validation;

public sealed class IntegerFieldTests
{
    [Theory]
    [InlineData("4", 4L)]
    [InlineData("-4", -4L)]
    [InlineData("0", 0L)]
    [InlineData("-0", 0L)]
    [InlineData("007", 7L)]
    [InlineData("9223372036854775807", long.MaxValue)]
    [InlineData("-9223372036854775808", long.MinValue)]
    public void An_optional_minus_and_ascii_digits_are_an_integer(string text, long value)
    {
        Assert.True(IntegerField.TryParse(text, out long read));
        Assert.Equal(value, read);
    }

    [Theory]
    [InlineData("")]
    [InlineData("-")]
    [InlineData("+4")]
    [InlineData(" 4")]
    [InlineData("4 ")]
    [InlineData("4.0")]
    [InlineData("4,0")]
    [InlineData("1e2")]
    [InlineData("0x4")]
    [InlineData("4_000")]
    [InlineData("--4")]
    [InlineData("\u0664")]
    [InlineData("\uff14")]
    [InlineData("9223372036854775808")]
    [InlineData("-9223372036854775809")]
    [InlineData("99999999999999999999999")]
    public void Anything_else_is_not(string text) => Assert.False(IntegerField.TryParse(text, out _));

    /// <summary>
    /// The number parsers of .NET tolerate trailing nul characters, so handing the text to them
    /// unchecked would accept this.
    /// </summary>
    [Fact]
    public void A_trailing_nul_is_not_an_integer_either() => Assert.False(IntegerField.TryParse("4\0", out _));

    /// <summary>
    /// Both bounds are inclusive. 4294967296 is 2^32, which cut down to an int would be 0 and seem
    /// in range, so the bounds must be tested before narrowing.
    /// </summary>
    [Theory]
    [InlineData("3", true)]
    [InlineData("0", true)]
    [InlineData("4", false)]
    [InlineData("-1", false)]
    [InlineData("4294967296", false)]
    public void A_range_bounds_the_value(string text, bool inRange)
    {
        Assert.Equal(inRange, IntegerField.TryParse(text, 0, 3, out int value));
        if (!inRange) Assert.Equal(0, value);
    }

    [Theory]
    [InlineData(0L)]
    [InlineData(-12L)]
    [InlineData(long.MaxValue)]
    [InlineData(long.MinValue)]
    public void What_the_game_writes_the_server_reads(long value)
    {
        // long.MinValue is the hard case: its digits have no positive long, so negating afterwards
        // would overflow.
        Assert.True(IntegerField.TryParse(IntegerField.Format(value), out long read));
        Assert.Equal(value, read);
    }
}

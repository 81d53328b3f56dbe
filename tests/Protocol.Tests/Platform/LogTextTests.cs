using Protocol.Platform;

namespace Protocol.Tests.Platform;

public sealed class LogTextTests
{
    [Theory]
    [InlineData("plain text", "plain text")]
    [InlineData("a\nb\rc\td", @"a\u000Ab\u000Dc\u0009d")]
    [InlineData("nul\0 esc\u001b del\u007f nel\u0085", @"nul\u0000 esc\u001B del\u007F nel\u0085")]
    [InlineData("line\u2028para\u2029", @"line\u2028para\u2029")]
    [InlineData("\u202Aembed\u202B\u202C\u202Doverride\u202E", @"\u202Aembed\u202B\u202C\u202Doverride\u202E")]
    [InlineData("\u2066isolates\u2067\u2068\u2069", @"\u2066isolates\u2067\u2068\u2069")]
    [InlineData(@"C:\u202E", @"C:\\u202E")]
    [InlineData("emoji \ud83d\ude00 stays", "emoji \ud83d\ude00 stays")]
    [InlineData("niet-ASCII blijft: één", "niet-ASCII blijft: één")]
    public void Characters_that_break_or_turn_a_line_are_escaped(string text, string logged) => Assert.Equal(logged, LogText.Cut(text));

    [Fact]
    public void A_lone_surrogate_is_escaped()
    {
        // The surrogates are joined on as characters because attribute data is stored as UTF-8,
        // which cannot hold a lone one.
        Assert.Equal(@"lone \uD800 and \uDC00", LogText.Cut("lone " + '\ud800' + " and " + '\udc00'));
    }

    [Fact]
    public void Cut_counts_the_escaped_text_and_never_splits_an_escape_or_a_pair()
    {
        Assert.Equal(new string('x', 256) + "...", LogText.Cut(new string('x', 30_000)));
        Assert.Equal(new string('x', 256), LogText.Cut(new string('x', 256)));

        // An escape is 6 characters, so 42 of them take 252; a 43rd would reach 258 and is dropped
        // whole.
        string escapes = LogText.Cut(new string('\u202E', 1000));
        Assert.Equal(string.Concat(Enumerable.Repeat(@"\u202E", 42)) + "...", escapes);

        string pairs = LogText.Cut("x" + string.Concat(Enumerable.Repeat("\ud83d\ude00", 200)));
        // The x and 127 pairs fill 255 of the 256 characters. Half a pair would still fit but is
        // left out, and the 3 dots come on top of the limit.
        Assert.Equal(255 + 3, pairs.Length);
        Assert.EndsWith("\ude00...", pairs, StringComparison.Ordinal);
    }

    [Fact]
    public void Escape_keeps_the_line_breaks_of_entries_made_of_lines_only_when_asked()
    {
        // The tab stays along with the line feed, but a carriage return and U+2028 are escaped
        // even here.
        Assert.Equal("first\n\tsecond\\u000D\\u2028", LogText.Escape("first\n\tsecond\r\u2028", keepLineBreaks: true));
        Assert.Equal(@"first\u000Asecond", LogText.Escape("first\nsecond"));
    }
}

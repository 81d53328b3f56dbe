/*
 * Pins the JSON text format in both directions: the one canonical spelling the writer gives a
 * value, and what the parser accepts, normalises or refuses. Canonical text must survive parsing
 * and writing unchanged, both as characters and as UTF-8 bytes, so the two routes are held to the
 * same results. A refused text gives a null node and an error with its position instead of an
 * exception. Limits on depth and length are refused the same way.
 */
using Protocol.Json;

namespace Protocol.Tests.Json;

public class JsonTextTests
{
    /// <summary>
    /// Numbers take the shortest digits that read back in their own type, so a third has 8 digits
    /// as a float and 16 as a double. 16777217 is 2^24 + 1, which a float cannot hold, hence
    /// 16777216. Plain digits run up to 1e20 and down to 0.000001, with an exponent beyond. Minus
    /// zero loses its sign, and NaN and the infinities become null because JSON has no spelling for
    /// them. Only quotes, backslashes and characters below U+0020 are escaped.
    /// </summary>
    public static TheoryData<JsonNode, string> CanonicalValues => new()
    {
        { 0.1f, "0.1" },
        { 0.1, "0.1" },
        { 1.0f / 3.0f, "0.33333334" },
        { 1.0 / 3.0, "0.3333333333333333" },
        { 16777217f, "16777216" },
        { 5.0, "5" },
        { -0.0, "0" },
        { 42, "42" },
        { -7L, "-7" },
        { long.MaxValue, "9223372036854775807" },
        { long.MinValue, "-9223372036854775808" },
        { 1e16, "10000000000000000" },
        { 1e20, "100000000000000000000" },
        { 1e21, "1e+21" },
        { 1.5e300, "1.5e+300" },
        { 123456.789, "123456.789" },
        { 0.000001, "0.000001" },
        { 0.0000001, "1e-7" },
        { -2.5e-8, "-2.5e-8" },
        { float.MaxValue, "3.4028235e+38" },
        { double.Epsilon, "5e-324" },
        { double.NaN, "null" },
        { double.PositiveInfinity, "null" },
        { float.NegativeInfinity, "null" },
        { true, "true" },
        { JsonNode.Null, "null" },
        { "plain", "\"plain\"" },
        { "quote \" backslash \\ slash /", "\"quote \\\" backslash \\\\ slash /\"" },
        { "\n\r\t\b\f", "\"\\n\\r\\t\\b\\f\"" },
        { "\u0000\u0001\u001f\u007f", "\"\\u0000\\u0001\\u001f\u007f\"" },
        { "Ééñ 日本 😀 \u2028", "\"Ééñ 日本 😀 \u2028\"" },
        { "</script>", "\"</script>\"" },
        { "", "\"\"" },
    };

    [Theory]
    [MemberData(nameof(CanonicalValues))]
    public void CanonicalWriterTable(JsonNode value, string expected)
    {
        Assert.Equal(expected, value.ToString());
    }

    [Fact]
    public void ContainersAreCompactAndOrdered()
    {
        var o = JsonNode.NewObject();
        o["b"] = JsonNode.ArrayOf(1, 2.5f, "x", JsonNode.NewObject(), JsonNode.NewArray());
        o["a\"key"] = JsonNode.Null;
        Assert.Equal("{\"b\":[1,2.5,\"x\",{},[]],\"a\\\"key\":null}", o.ToString());
    }

    [Theory]
    [InlineData("{\"a\":[1,-2,3.25,true,false,null,\"s\"],\"b\":{}}")]
    [InlineData("[\"Zoë \\\"quoted\\\" \\\\ \\n\\u0001\",{\"k\":[[],[{}]]}]")]
    [InlineData("[1e+21,1e-7,0.000001,123456.789,-9223372036854775808]")]
    [InlineData("\"日本語\"")]
    [InlineData("0")]
    public void CanonicalTextRoundTrips(string canonical)
    {
        var node = JsonNode.Parse(canonical, out var error);
        Assert.Null(error);
        Assert.Equal(canonical, node!.ToString());
        // The same document as UTF-8 bytes, in and out.
        byte[] utf8 = System.Text.Encoding.UTF8.GetBytes(canonical);
        var fromBytes = JsonNode.ParseUtf8(utf8, out error);
        Assert.Null(error);
        Assert.Equal(canonical, fromBytes!.ToString());
        // The written bytes are read through the span before the result is disposed at the end of
        // the method; the span must not be used after that.
        using var written = JsonWriter.WriteUtf8(node);
        Assert.Equal(utf8, written.Span.ToArray());
    }

    [Fact]
    public void StringsOfAParsedReplyKeepTheirTextWhenItsBufferIsReused()
    {
        // A deciphered reply's bytes live in a pooled buffer that the next reply overwrites.
        byte[] utf8 = System.Text.Encoding.UTF8.GetBytes("{\"a\":\"één\",\"b\":[\"\",\"x\\ny\",\"plain\"],\"c\":{\"d\":\"ok\"}}");
        var node = JsonNode.ParseUtf8(utf8, out _)!;
        // Overwrites the input before the first read of a string, so a string that was still
        // decoded from the buffer on demand would come out as question marks.
        Array.Fill(utf8, (byte)'?');
        Assert.Equal("één", node["a"].AsString);
        Assert.Equal(new[] { "", "x\ny", "plain" }, node["b"].Select(n => n.AsString));
        Assert.Equal("ok", node["c"]["d"].AsString);
        Assert.Equal("{\"a\":\"één\",\"b\":[\"\",\"x\\ny\",\"plain\"],\"c\":{\"d\":\"ok\"}}", node.ToString());
    }

    [Fact]
    public void BytesThatAreNotUtf8AreRefused()
    {
        // 0xC3 opens a two-byte sequence, and the quote after it is not a continuation byte.
        Assert.Null(JsonNode.ParseUtf8(new byte[] { (byte)'"', 0xC3, (byte)'"' }, out var error));
        Assert.NotNull(error);
        // The first three bytes are the UTF-8 byte order mark, which is skipped as U+FEFF is in
        // text.
        Assert.Equal("\"é\"", JsonNode.ParseUtf8(new byte[] { 0xEF, 0xBB, 0xBF, (byte)'"', 0xC3, 0xA9, (byte)'"' }, out _)!.ToString());
    }

    /// <summary>
    /// Whitespace and needless escapes go, and numbers get their canonical spelling: 2E2 becomes
    /// 200. The twenty nines do not fit a long, and the nearest double is 1e20, hence the rounded
    /// digits.
    /// </summary>
    [Theory]
    [InlineData(" { \"a\" : [ 1 , 2 ] ,\n\t\"b\" : \"\\u00e9\\/\" } ", "{\"a\":[1,2],\"b\":\"é/\"}")]
    [InlineData("\uFEFF[1.50, 2E2, -0, 5.0e0]", "[1.5,200,0,5]")]
    [InlineData("\"\\ud83d\\ude00\"", "\"😀\"")]
    [InlineData("99999999999999999999", "100000000000000000000")]
    public void ParseNormalisesToCanonicalText(string input, string canonical)
    {
        Assert.Equal(canonical, JsonNode.Parse(input)!.ToString());
    }

    /// <summary>
    /// Eighteen digits always fit a long, while nineteen may not, so the cases stand on both sides
    /// of that edge. A double would not do here: it is exact only up to 2^53, about 16 digits.
    /// </summary>
    [Theory]
    [InlineData("999999999999999999", 999999999999999999L)]
    [InlineData("-999999999999999999", -999999999999999999L)]
    [InlineData("1000000000000000000", 1000000000000000000L)]
    [InlineData("-0", 0L)]
    [InlineData("7", 7L)]
    public void IntegersReadExactlyAroundEighteenDigits(string text, long expected)
    {
        var n = JsonNode.Parse(text)!;
        Assert.Equal((JsonNumberType.Integer, expected), (n.NumberType, n.AsLong));
    }

    [Fact]
    public void LargeIntegerBeyondLongBecomesDouble()
    {
        var n = JsonNode.Parse("99999999999999999999")!;
        Assert.Equal(JsonNumberType.Double, n.NumberType);
        // The lowest long must stay an integer, although its digits without the sign are one more
        // than long.MaxValue.
        Assert.Equal(JsonNumberType.Integer, JsonNode.Parse("-9223372036854775808")!.NumberType);
    }

    /// <summary>
    /// The position is where reading could not go on: in "[01]" the 0 at 1 is a complete number, so
    /// the digit at 2 is refused. Text that ends too early reports its length. A bad escape reports
    /// its backslash, and 1e999, well formed but too large for a double, reports the start of the
    /// number.
    /// </summary>
    [Theory]
    [InlineData("", 0)]
    [InlineData("   ", 3)]
    [InlineData("{", 1)]
    [InlineData("{\"a\":1,}", 7)]
    [InlineData("[1,2", 4)]
    [InlineData("[1 2]", 3)]
    [InlineData("{\"a\" 1}", 5)]
    [InlineData("{a:1}", 1)]
    [InlineData("[01]", 2)]
    [InlineData("[1.]", 3)]
    [InlineData("[-]", 2)]
    [InlineData("[+1]", 1)]
    [InlineData("[1e]", 3)]
    [InlineData("[NaN]", 1)]
    [InlineData("[tru]", 1)]
    [InlineData("\"abc", 4)]
    [InlineData("\"a\nb\"", 2)]
    [InlineData("\"\\x\"", 1)]
    [InlineData("\"\\u12G4\"", 1)]
    [InlineData("[1e999]", 1)]
    [InlineData("{} {}", 3)]
    [InlineData("'single'", 0)]
    public void MalformedTextGivesNoneWithPosition(string text, int position)
    {
        var node = JsonNode.Parse(text, out var error);
        Assert.Null(node);
        Assert.NotNull(error);
        Assert.Equal(position, error!.Position);
        Assert.False(string.IsNullOrEmpty(error.Message));
        Assert.Null(JsonNode.Parse(text));
        // ASCII texts: the byte positions are the character positions.
        Assert.Null(JsonNode.ParseUtf8(System.Text.Encoding.UTF8.GetBytes(text), out var utf8Error));
        Assert.Equal(position, utf8Error!.Position);
    }

    [Fact]
    public void ErrorReportsLineAndColumn()
    {
        JsonNode.Parse("{\n  \"a\": 1,\n  \"b\": x\n}", out var error);
        // Lines and columns count from 1: two spaces, "b" with its quotes, the colon and a space
        // fill columns 1 to 7 of the third line, so x is at 8.
        Assert.Equal(3, error!.Line);
        Assert.Equal(8, error.Column);
    }

    [Fact]
    public void NullTextGivesNone()
    {
        Assert.Null(JsonNode.Parse(null, out var error));
        Assert.NotNull(error);
    }

    [Fact]
    public void DepthLimitIsSixtyFourByDefault()
    {
        string ok = new string('[', 64) + new string(']', 64);
        Assert.NotNull(JsonNode.Parse(ok));

        string deep = new string('[', 65) + new string(']', 65);
        Assert.Null(JsonNode.Parse(deep, out var error));
        // Positions count from 0, so 64 is the 65th bracket, the first one over the limit.
        Assert.Equal(64, error!.Position);

        // Objects count towards the same limit as arrays.
        string deepObjects = string.Concat(Enumerable.Repeat("{\"a\":", 65)) + "1" + new string('}', 65);
        Assert.Null(JsonNode.Parse(deepObjects));
        Assert.Null(JsonNode.Parse("[[[1]]]", out _, maxDepth: 2));
    }

    [Fact]
    public void VeryDeepDocumentDoesNotOverflow()
    {
        // A parser that recursed without a limit would exhaust the stack here, which ends the
        // whole test process and cannot be caught.
        string hostile = new string('[', 1_000_000);
        Assert.Null(JsonNode.Parse(hostile, out var error));
        Assert.NotNull(error);
    }

    [Fact]
    public void SizeLimitRefusesLongDocuments()
    {
        string text = "[" + string.Join(",", Enumerable.Repeat("1", 100)) + "]";
        // The limit is inclusive: 100 ones, 99 commas and 2 brackets make 201 characters, which
        // pass at 201 and fail at 200. The error then points at the limit itself.
        Assert.NotNull(JsonNode.Parse(text, out _, maxLength: text.Length));
        Assert.Null(JsonNode.Parse(text, out var error, maxLength: text.Length - 1));
        Assert.Equal(text.Length - 1, error!.Position);
    }
}

/*
 * Pins the packed format, base64 over a four-byte length and a gzip stream, and checks that input
 * breaking it decompresses to null.
 */
using System.IO.Compression;
using Quillon.Utilities;

namespace Quillon.Tests.Localization;

public sealed class CompressionTests
{
    [Fact]
    public void Packed_text_is_its_length_then_a_gzip_stream()
    {
        string packed = Compression.CompressString("abc");
        byte[] bytes = Convert.FromBase64String(packed);
        // The first four bytes hold 3, the UTF-8 byte count of "abc", lowest byte first; 0x1F 0x8B
        // opens a gzip stream.
        Assert.Equal(new byte[] { 3, 0, 0, 0, 0x1F, 0x8B }, bytes[..6]);
        Assert.Equal("abc", Compression.DecompressString(packed));
        Assert.Equal("één €", Compression.DecompressString(Compression.CompressString("één €")));
    }

    /// <summary>
    /// In order: no base64, too short for a length, a negative length, one byte above 64 MiB, ten
    /// bytes stated for three, and a body that is no gzip.
    /// </summary>
    public static TheoryData<string> Damaged => new()
    {
        "not base64!",
        Convert.ToBase64String(new byte[] { 3, 0 }),
        WithLength(-1, "abc"),
        WithLength(64 * 1024 * 1024 + 1, "abc"),
        WithLength(10, "abc"),
        Convert.ToBase64String(new byte[] { 3, 0, 0, 0, 1, 2, 3, 4, 5 }),
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void Damaged_or_oversized_input_is_no_text(string packed)
    {
        Assert.Null(Compression.DecompressString(packed));
    }

    private static string WithLength(int length, string text)
    {
        using var output = new MemoryStream();
        output.Write(BitConverter.GetBytes(length));
        // The gzip stream must be disposed before ToArray, since it writes its last bytes then;
        // leaveOpen keeps output usable.
        using (var gzip = new GZipStream(output, CompressionLevel.Fastest, leaveOpen: true)) gzip.Write(System.Text.Encoding.UTF8.GetBytes(text));
        return Convert.ToBase64String(output.ToArray());
    }
}

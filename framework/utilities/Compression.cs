using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Quillon.Utilities;

/// <summary>
/// The packed text form of the localization caches: Base64 of a 4-byte little-endian length of the
/// UTF-8 text followed by the text as one GZip stream.
/// </summary>
public static class Compression
{
    /// <summary>Larger claims are refused, so a damaged or hostile file cannot make us allocate without bound.</summary>
    public const int MaxTextBytes = 64 * 1024 * 1024;

    public static string CompressString(string? text)
    {
        byte[] plain = Encoding.UTF8.GetBytes(text ?? "");
        using var output = new MemoryStream();
        Span<byte> length = stackalloc byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(length, plain.Length);
        output.Write(length);
        using (var gzip = new GZipStream(output, CompressionLevel.Optimal, leaveOpen: true))
        {
            gzip.Write(plain);
        }
        return Convert.ToBase64String(output.GetBuffer(), 0, (int)output.Length);
    }

    /// <summary>
    /// The text back, or none when the input is not in the packed form: not Base64, shorter than its
    /// length field, a length below 0 or above <see cref="MaxTextBytes"/>, a stream that is broken or
    /// ends before that many bytes, or bytes that are not UTF-8.
    /// </summary>
    public static string? DecompressString(string? packed)
    {
        if (string.IsNullOrEmpty(packed)) return null;
        byte[] bytes;
        try { bytes = Convert.FromBase64String(packed); }
        catch (FormatException) { return null; }
        if (bytes.Length < 4) return null;
        int length = BinaryPrimitives.ReadInt32LittleEndian(bytes);
        if (length < 0 || length > MaxTextBytes) return null;
        var buffer = new byte[length];
        try
        {
            using var gzip = new GZipStream(new MemoryStream(bytes, 4, bytes.Length - 4), CompressionMode.Decompress);
            gzip.ReadExactly(buffer);
            return new UTF8Encoding(false, true).GetString(buffer);
        }
        catch (Exception e) when (e is InvalidDataException or EndOfStreamException or IOException or DecoderFallbackException)
        {
            return null;
        }
    }
}

/*
 * Checks the structure of PNG bytes and builds PNG files from raw pixels. Verify walks the chunks
 * from front to back without inflating the image data, while Encode compresses the rows and emits
 * its chunks through WriteChunk. Both directions share Crc and its table, which is filled once
 * when the class is initialised.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Nimbrel.Server.Api;

/// <summary>Checks uploaded PNG files chunk by chunk (signature, header, checksums, end) and writes simple ones.</summary>
public static class PngImage
{
    private static readonly byte[] s_Signature = { 137, 80, 78, 71, 13, 10, 26, 10 };
    private static readonly uint[] s_CrcTable = BuildCrcTable();

    /// <summary>The image's size when <paramref name="data"/> is a whole, well-formed PNG file; none otherwise.</summary>
    public static (int Width, int Height)? Verify(ReadOnlySpan<byte> data)
    {
        // The smallest accepted length is 8 + 12 + 13 + 12 = 45 bytes: signature, a header chunk
        // with its 13-byte body, and an empty end chunk. Testing the length first keeps the slice
        // in range.
        if (data.Length < s_Signature.Length + 12 + 13 + 12 || !data[..8].SequenceEqual(s_Signature)) return null;
        int at = 8;
        (int, int)? size = null;
        bool sawData = false;
        while (at + 12 <= data.Length)
        {
            uint length = BinaryPrimitives.ReadUInt32BigEndian(data[at..]);
            // A chunk takes 12 bytes besides its body: length, type and checksum. The sum is done
            // in long because a length near int.MaxValue would overflow an int; past this line the
            // int casts are exact.
            if (length > int.MaxValue || at + 12 + (long)length > data.Length) return null;
            // The checksum covers type and body but not the length field, so both are sliced as
            // one span.
            ReadOnlySpan<byte> typeAndData = data.Slice(at + 4, 4 + (int)length);
            uint crc = BinaryPrimitives.ReadUInt32BigEndian(data[(at + 8 + (int)length)..]);
            if (Crc(typeAndData) != crc) return null;
            ReadOnlySpan<byte> type = typeAndData[..4];
            ReadOnlySpan<byte> body = typeAndData[4..];
            if (size is null)
            {
                if (!type.SequenceEqual("IHDR"u8) || length != 13) return null;
                // Read as signed, so sizes above int.MaxValue turn negative and are refused with
                // zero.
                int w = BinaryPrimitives.ReadInt32BigEndian(body), h = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                if (w <= 0 || h <= 0) return null;
                size = (w, h);
            }
            else if (type.SequenceEqual("IDAT"u8)) sawData = true;
            else if (type.SequenceEqual("IEND"u8))
                return sawData && at + 12 + length == data.Length ? size : null;
            at += 12 + (int)length;
        }
        // Reached when fewer than 12 bytes remain and no end chunk was met.
        return null;
    }

    /// <summary>An RGBA PNG file of <paramref name="rgba"/> (4 bytes per pixel, rows from the top).</summary>
    public static byte[] Encode(int width, int height, ReadOnlySpan<byte> rgba)
    {
        using var raw = new MemoryStream();
        // The inner block closes the compressor before raw is read, since closing writes the last
        // compressed bytes; leaveOpen keeps raw usable afterwards.
        using (var z = new ZLibStream(raw, CompressionLevel.Optimal, leaveOpen: true))
        {
            for (int y = 0; y < height; y++)
            {
                // Each PNG row starts with a filter byte, and 0 means the row is stored
                // unfiltered.
                z.WriteByte(0);
                z.Write(rgba.Slice(y * width * 4, width * 4));
            }
        }
        using var png = new MemoryStream();
        png.Write(s_Signature);
        Span<byte> header = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header[4..], height);
        // 8 bits per channel and, below, colour type 6: RGB with alpha, matching the 4 bytes per
        // pixel.
        header[8] = 8;
        header[9] = 6;
        WriteChunk(png, "IHDR"u8, header);
        WriteChunk(png, "IDAT"u8, raw.ToArray());
        WriteChunk(png, "IEND"u8, ReadOnlySpan<byte>.Empty);
        return png.ToArray();
    }

    private static void WriteChunk(Stream s, ReadOnlySpan<byte> type, ReadOnlySpan<byte> body)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(word, (uint)body.Length);
        s.Write(word);
        byte[] typeAndBody = new byte[4 + body.Length];
        type.CopyTo(typeAndBody);
        body.CopyTo(typeAndBody.AsSpan(4));
        s.Write(typeAndBody);
        BinaryPrimitives.WriteUInt32BigEndian(word, Crc(typeAndBody));
        s.Write(word);
    }

    private static uint Crc(ReadOnlySpan<byte> data)
    {
        uint c = 0xFFFFFFFF;
        foreach (byte b in data) c = s_CrcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFF;
    }

    private static uint[] BuildCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            // Eight steps, one per bit of the index, so that Crc can handle a whole byte with one
            // lookup.
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}

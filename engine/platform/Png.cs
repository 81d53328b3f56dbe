/*
 * Converts between PNG bytes and the RGBA Image. Encoding filters each row, compresses all rows
 * into one zlib stream and wraps it in checksummed chunks. Decoding runs in a fresh Decoder, which
 * first walks the chunks to gather header, palette, transparency and compressed data, then
 * inflates and unfilters the rows and writes them as 8-bit RGBA. The header must come first,
 * because its depth and colour type steer every later step. Malformed input surfaces as exceptions
 * inside and becomes a false result in TryDecode.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Engine.Platform;

/// <summary>
/// Our PNG codec (no native code, works headless). Decodes every standard colour type and bit depth,
/// interlaced or not, with palette and simple transparency; encodes 8-bit RGBA.
/// </summary>
public static class Png
{
    /// <summary>Larger images are refused so a tiny hostile file cannot claim gigabytes.</summary>
    public const long MaxPixels = 40_000_000;

    private static readonly byte[] Signature = [137, 80, 78, 71, 13, 10, 26, 10];

    /// <summary>
    /// The length test comes first, so the slice cannot throw on short input.
    /// </summary>
    public static bool HasSignature(ReadOnlySpan<byte> data) => data.Length >= 8 && data[..8].SequenceEqual(Signature);

    /// <summary>The image, or none when the bytes are not a valid PNG.</summary>
    public static Image? Decode(ReadOnlySpan<byte> data) => TryDecode(data, out var image, out _) ? image : null;

    /// <summary>Decodes; on failure gives false, no image and a short reason.</summary>
    public static bool TryDecode(ReadOnlySpan<byte> data, out Image? image, out string error)
    {
        // The caught types cover the decoder's own complaints, corrupt compressed data from the
        // zlib stream and rows that end early; other exceptions pass through to the caller.
        try
        {
            image = new Decoder().Run(data);
            error = "";
            return true;
        }
        catch (Exception e) when (e is PngException or InvalidDataException or EndOfStreamException)
        {
            image = null;
            error = e.Message;
            return false;
        }
    }

    /// <summary>
    /// Tries all five filters on each row and keeps the one that promises to compress best; the
    /// result is always non-interlaced.
    /// </summary>
    public static byte[] Encode(Image image)
    {
        ArgumentNullException.ThrowIfNull(image);
        int w = image.Width, h = image.Height, stride = w * 4;
        var raw = new MemoryStream();
        // Disposing the zlib stream flushes its last block and checksum, so this scope must close
        // before raw is read; leaveOpen keeps raw usable afterwards.
        using (var z = new ZLibStream(raw, CompressionLevel.Optimal, leaveOpen: true))
        {
            // Starts as zeros, which is what the format defines as the row above the first one.
            var prev = new byte[stride];
            var cur = new byte[stride];
            var best = new byte[stride];
            var trial = new byte[stride];
            for (int y = 0; y < h; y++)
            {
                Array.Copy(image.Pixels, y * stride, cur, 0, stride);
                // Pick the filter with the smallest sum of signed deltas, the usual heuristic.
                int bestType = 0;
                long bestScore = long.MaxValue;
                for (int type = 0; type < 5; type++)
                {
                    long score = 0;
                    for (int i = 0; i < stride; i++)
                    {
                        // a is the same channel one pixel to the left, b the byte above and c the
                        // one above left; those beyond the left edge count as 0.
                        byte a = i >= 4 ? cur[i - 4] : (byte)0, b = prev[i], c = i >= 4 ? prev[i - 4] : (byte)0;
                        byte f = type switch
                        {
                            0 => cur[i],
                            1 => (byte)(cur[i] - a),
                            2 => (byte)(cur[i] - b),
                            3 => (byte)(cur[i] - ((a + b) >> 1)),
                            _ => (byte)(cur[i] - Paeth(a, b, c)),
                        };
                        trial[i] = f;
                        // Reads the byte as a signed delta and adds its size: 3 adds 3, while 250
                        // stands for -6 and adds 6.
                        score += f < 128 ? f : 256 - f;
                    }
                    // The strict comparison lets the lower filter number win a tie. Swapping the
                    // buffers keeps the winning row without copying, and the next trial overwrites
                    // the loser.
                    if (score < bestScore)
                    {
                        bestScore = score;
                        bestType = type;
                        (best, trial) = (trial, best);
                    }
                }
                // Each row is preceded by its filter number, which the decoder reads back before
                // the row's bytes.
                z.WriteByte((byte)bestType);
                z.Write(best, 0, stride);
                (prev, cur) = (cur, prev);
            }
        }

        var output = new MemoryStream();
        output.Write(Signature);
        // The last three bytes stay 0: the standard compression method, the standard filter method
        // and no interlacing.
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(0), w);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), h);
        ihdr[8] = 8;  // bit depth
        ihdr[9] = 6;  // RGBA
        WriteChunk(output, "IHDR", ihdr);
        WriteChunk(output, "IDAT", raw.ToArray());
        WriteChunk(output, "IEND", []);
        return output.ToArray();
    }

    private static void WriteChunk(Stream s, string type, ReadOnlySpan<byte> data)
    {
        Span<byte> head = stackalloc byte[8];
        BinaryPrimitives.WriteInt32BigEndian(head, data.Length);
        Encoding.ASCII.GetBytes(type, head[4..]);
        s.Write(head);
        s.Write(data);
        // The checksum covers the type and the data but not the length, so it starts at head[4..].
        uint crc = Crc32.Update(Crc32.Update(0xFFFFFFFFu, head[4..]), data) ^ 0xFFFFFFFFu;
        Span<byte> tail = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(tail, crc);
        s.Write(tail);
    }

    /// <summary>
    /// Picks whichever neighbour lies closest to a + b - c, with ties going to a, then b. For a =
    /// 10, b = 20, c = 15 the estimate is 15, the distances are 5, 5 and 0, and c wins. Encoder and
    /// decoder share this method, so the tie order must stay as it is.
    /// </summary>
    private static byte Paeth(byte a, byte b, byte c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        if (pa <= pb && pa <= pc) return a;
        return pb <= pc ? b : c;
    }

    private sealed class PngException(string message) : Exception(message);

    private static class Crc32
    {
        private static readonly uint[] Table = MakeTable();

        /// <summary>
        /// Works out the effect of eight single-bit steps for each byte value, so Update needs one
        /// lookup per byte.
        /// </summary>
        private static uint[] MakeTable()
        {
            var t = new uint[256];
            for (uint n = 0; n < 256; n++)
            {
                uint c = n;
                for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
                t[n] = c;
            }
            return t;
        }

        /// <summary>
        /// Takes and returns the raw running value, so calls can be chained over separate spans;
        /// the caller supplies the all-ones start and the final inversion.
        /// </summary>
        public static uint Update(uint crc, ReadOnlySpan<byte> data)
        {
            foreach (byte b in data) crc = Table[(crc ^ b) & 0xFF] ^ (crc >> 8);
            return crc;
        }
    }

    private sealed class Decoder
    {
        /// <summary>
        /// Start and step of the seven interlace passes. The second, (4, 0, 8, 8), fills columns 4,
        /// 12, 20... of rows 0, 8, 16...
        /// </summary>
        private static readonly (int X, int Y, int DX, int DY)[] Adam7 =
            [(0, 0, 8, 8), (4, 0, 8, 8), (0, 4, 4, 8), (2, 0, 4, 4), (0, 2, 2, 4), (1, 0, 2, 2), (0, 1, 1, 2)];

        private int m_Width, m_Height, m_Depth, m_ColorType, m_Channels;
        private byte[]? m_Palette;        // RGBA per entry
        private int m_PaletteCount;
        private int[]? m_TransparentKey;  // grey or RGB sample values that mean alpha 0

        /// <summary>
        /// Gathers every chunk before decoding any pixel. The fields are never reset, so a decoder
        /// serves one run only.
        /// </summary>
        public Image Run(ReadOnlySpan<byte> data)
        {
            if (!HasSignature(data)) throw new PngException("not a PNG file (bad signature)");
            int pos = 8;
            bool haveHeader = false, haveEnd = false, interlaced = false;
            var idat = new MemoryStream();
            while (pos < data.Length && !haveEnd)
            {
                // A chunk takes at least 12 bytes: 4 each for length, type and checksum.
                if (data.Length - pos < 12) throw new PngException("truncated chunk");
                uint length = BinaryPrimitives.ReadUInt32BigEndian(data[pos..]);
                // Compares against what is left after those 12 bytes, so the slices below stay in
                // range and the cast to int loses nothing.
                if (length > int.MaxValue || length > data.Length - pos - 12) throw new PngException("truncated chunk");
                var typeBytes = data.Slice(pos + 4, 4);
                var body = data.Slice(pos + 8, (int)length);
                uint stored = BinaryPrimitives.ReadUInt32BigEndian(data[(pos + 8 + (int)length)..]);
                uint crc = Crc32.Update(Crc32.Update(0xFFFFFFFFu, typeBytes), body) ^ 0xFFFFFFFFu;
                string type = Encoding.ASCII.GetString(typeBytes);
                if (crc != stored) throw new PngException($"bad checksum in chunk {type}");
                pos += 12 + (int)length;

                // Later chunks depend on the header; tRNS, for one, is read according to the
                // colour type.
                if (!haveHeader && type != "IHDR") throw new PngException("missing IHDR");
                switch (type)
                {
                    case "IHDR":
                        if (haveHeader) throw new PngException("second IHDR");
                        ReadHeader(body, out interlaced);
                        haveHeader = true;
                        break;
                    case "PLTE":
                        // Three bytes per entry and at most 256 entries, hence 768.
                        if (body.Length % 3 != 0 || body.Length == 0 || body.Length > 768) throw new PngException("bad palette");
                        m_PaletteCount = body.Length / 3;
                        // Room for all 256 entries whatever the file supplies; m_PaletteCount
                        // marks how many are real. Entries are opaque until a tRNS chunk lowers
                        // their alpha.
                        m_Palette = new byte[256 * 4];
                        for (int i = 0; i < m_PaletteCount; i++)
                        {
                            m_Palette[i * 4] = body[i * 3];
                            m_Palette[i * 4 + 1] = body[i * 3 + 1];
                            m_Palette[i * 4 + 2] = body[i * 3 + 2];
                            m_Palette[i * 4 + 3] = 255;
                        }
                        break;
                    case "tRNS":
                        ReadTransparency(body);
                        break;
                    case "IDAT":
                        // The compressed stream may be split across chunks at any byte, so the
                        // pieces are joined before inflating.
                        idat.Write(body);
                        break;
                    case "IEND":
                        haveEnd = true;
                        break;
                    default:
                        // Ancillary chunks (lower-case first letter) carry nothing we need.
                        if (char.IsAsciiLetterUpper(type[0])) throw new PngException($"unknown critical chunk {type}");
                        break;
                }
            }
            if (!haveHeader) throw new PngException("missing IHDR");
            if (!haveEnd) throw new PngException("missing IEND (truncated file)");
            if (idat.Length == 0) throw new PngException("no image data");
            if (m_ColorType == 3 && m_Palette is null) throw new PngException("palette image without PLTE");

            var image = new Image(m_Width, m_Height);
            idat.Position = 0;
            using var z = new ZLibStream(idat, CompressionMode.Decompress);
            if (!interlaced) DecodePass(z, image, 0, 0, 1, 1, m_Width, m_Height);
            else
            {
                foreach (var (x0, y0, dx, dy) in Adam7)
                {
                    // Counts the pass's columns and rows, rounding up. For x0 = 4 and dx = 8,
                    // width 5 gives (5 - 4 + 7) / 8 = 1 column and width 4 gives 0. An empty pass
                    // has no bytes in the stream, so it must be skipped entirely.
                    int pw = (m_Width - x0 + dx - 1) / dx, ph = (m_Height - y0 + dy - 1) / dy;
                    if (pw > 0 && ph > 0) DecodePass(z, image, x0, y0, dx, dy, pw, ph);
                }
            }
            return image;
        }

        private void ReadHeader(ReadOnlySpan<byte> b, out bool interlaced)
        {
            if (b.Length != 13) throw new PngException("bad IHDR");
            uint w = BinaryPrimitives.ReadUInt32BigEndian(b), h = BinaryPrimitives.ReadUInt32BigEndian(b[4..]);
            // Checked before the casts and before the image is allocated. At width 16384, height
            // 2441 passes with 39,993,344 pixels and 2442 is refused.
            if (w == 0 || h == 0 || w > Image.MaxDimension || h > Image.MaxDimension || (long)w * h > MaxPixels)
                throw new PngException($"unsupported image size {w}x{h}");
            m_Width = (int)w;
            m_Height = (int)h;
            m_Depth = b[8];
            m_ColorType = b[9];
            bool valid = m_ColorType switch
            {
                0 => m_Depth is 1 or 2 or 4 or 8 or 16,
                3 => m_Depth is 1 or 2 or 4 or 8,
                2 or 4 or 6 => m_Depth is 8 or 16,
                _ => false,
            };
            if (!valid) throw new PngException($"bad colour type {m_ColorType} with depth {m_Depth}");
            if (b[10] != 0 || b[11] != 0) throw new PngException("unknown compression or filter method");
            if (b[12] > 1) throw new PngException("unknown interlace method");
            interlaced = b[12] == 1;
            // A palette image has one channel, the index, although it expands to four bytes on
            // output.
            m_Channels = m_ColorType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, _ => 4 };
        }

        private void ReadTransparency(ReadOnlySpan<byte> b)
        {
            switch (m_ColorType)
            {
                case 3:
                    // The alphas go into the palette, so PLTE must have come earlier. Fewer alphas
                    // than entries is allowed, and the remaining entries stay opaque.
                    if (m_Palette is null || b.Length > m_PaletteCount) throw new PngException("bad tRNS");
                    for (int i = 0; i < b.Length; i++) m_Palette[i * 4 + 3] = b[i];
                    break;
                case 0:
                    if (b.Length != 2) throw new PngException("bad tRNS");
                    // Kept at the file's own depth, because WritePixel compares it with the sample
                    // before scaling to 8 bits.
                    m_TransparentKey = [BinaryPrimitives.ReadUInt16BigEndian(b)];
                    break;
                case 2:
                    if (b.Length != 6) throw new PngException("bad tRNS");
                    m_TransparentKey = [BinaryPrimitives.ReadUInt16BigEndian(b), BinaryPrimitives.ReadUInt16BigEndian(b[2..]), BinaryPrimitives.ReadUInt16BigEndian(b[4..])];
                    break;
                default:
                    throw new PngException("tRNS on an image with alpha");
            }
        }

        /// <summary>
        /// Decodes one reduced image of pw by ph pixels and spreads it over the target from (x0,
        /// y0) in steps of dx and dy. A plain image is a single pass with steps of 1. Passes read
        /// on from the same stream, so their order matters.
        /// </summary>
        private void DecodePass(Stream z, Image image, int x0, int y0, int dx, int dy, int pw, int ph)
        {
            int bitsPerPixel = m_Channels * m_Depth;
            // Rows are padded to whole bytes: 3 pixels of 4 bits are 12 bits, and (12 + 7) / 8
            // gives 2 bytes.
            int stride = (int)(((long)pw * bitsPerPixel + 7) / 8);
            // Filters work on bytes, so with pixels smaller than a byte the left neighbour is
            // simply the previous byte.
            int bpp = Math.Max(1, bitsPerPixel / 8);
            // Allocated for each pass, since the first row of every pass is filtered against zeros
            // and not against the pass before.
            var prev = new byte[stride];
            var cur = new byte[stride];
            for (int row = 0; row < ph; row++)
            {
                int filter = z.ReadByte();
                if (filter < 0) throw new PngException("image data ends early");
                z.ReadExactly(cur);
                // Must run before the pixels are read, and the swap below then hands the restored
                // row to the next one as its predecessor.
                Unfilter(filter, cur, prev, bpp);
                int y = y0 + row * dy;
                for (int col = 0; col < pw; col++) WritePixel(image, x0 + col * dx, y, cur, col);
                (prev, cur) = (cur, prev);
            }
        }

        /// <summary>
        /// Undoes the filter in place, from left to right, because each byte needs its already
        /// restored left neighbour. Sums wrap modulo 256, mirroring the encoder's subtraction.
        /// </summary>
        private static void Unfilter(int filter, byte[] cur, byte[] prev, int bpp)
        {
            switch (filter)
            {
                case 0: break;
                case 1: for (int i = bpp; i < cur.Length; i++) cur[i] += cur[i - bpp]; break;
                case 2: for (int i = 0; i < cur.Length; i++) cur[i] += prev[i]; break;
                case 3:
                    // The sum is formed as an int, so 200 and 100 average to 150 without losing
                    // the carry.
                    for (int i = 0; i < cur.Length; i++)
                        cur[i] += (byte)(((i >= bpp ? cur[i - bpp] : 0) + prev[i]) >> 1);
                    break;
                case 4:
                    for (int i = 0; i < cur.Length; i++)
                        cur[i] += Paeth(i >= bpp ? cur[i - bpp] : (byte)0, prev[i], i >= bpp ? prev[i - bpp] : (byte)0);
                    break;
                default: throw new PngException($"bad filter type {filter}");
            }
        }

        /// <summary>
        /// Returns the unscaled value of the sample at the given index, counting samples and not
        /// pixels.
        /// </summary>
        private int Sample(byte[] row, int index)
        {
            switch (m_Depth)
            {
                case 8: return row[index];
                case 16: return (row[index * 2] << 8) | row[index * 2 + 1];
                default:
                    // Small samples are packed from the high bit down. At depth 2, index 5 starts
                    // at bit 10, which is byte 1 with a shift of 8 - 2 - 2 = 4, and the mask keeps
                    // two bits.
                    int bit = index * m_Depth;
                    int shift = 8 - m_Depth - (bit & 7);
                    return (row[bit >> 3] >> shift) & ((1 << m_Depth) - 1);
            }
        }

        /// <summary>
        /// Scales so that the largest sample becomes 255: at depth 2 the value 2 gives 2 * 255 / 3
        /// = 170. For 16 bits only the high byte is kept.
        /// </summary>
        private byte To8(int sample) => m_Depth switch
        {
            8 => (byte)sample,
            16 => (byte)(sample >> 8),
            _ => (byte)(sample * 255 / ((1 << m_Depth) - 1)),
        };

        /// <summary>
        /// Computes the offset without a bounds check, relying on DecodePass to supply coordinates
        /// inside the image.
        /// </summary>
        private void WritePixel(Image image, int x, int y, byte[] row, int col)
        {
            int i = (y * image.Width + x) * 4;
            var px = image.Pixels;
            int s = col * m_Channels;
            switch (m_ColorType)
            {
                case 0:
                {
                    int g = Sample(row, s);
                    px[i] = px[i + 1] = px[i + 2] = To8(g);
                    // Tests the full sample, so two 16-bit greys that share a high byte are still
                    // told apart.
                    px[i + 3] = m_TransparentKey is { } k && k[0] == g ? (byte)0 : (byte)255;
                    break;
                }
                case 2:
                {
                    int r = Sample(row, s), g = Sample(row, s + 1), b = Sample(row, s + 2);
                    px[i] = To8(r); px[i + 1] = To8(g); px[i + 2] = To8(b);
                    px[i + 3] = m_TransparentKey is { } k && k[0] == r && k[1] == g && k[2] == b ? (byte)0 : (byte)255;
                    break;
                }
                case 3:
                {
                    int index = Sample(row, s);
                    // The palette array has 256 slots, so an index past the real entries would
                    // otherwise silently yield a zeroed, fully transparent pixel.
                    if (index >= m_PaletteCount) throw new PngException("palette index out of range");
                    Array.Copy(m_Palette!, index * 4, px, i, 4);
                    break;
                }
                case 4:
                {
                    byte g = To8(Sample(row, s));
                    px[i] = px[i + 1] = px[i + 2] = g;
                    px[i + 3] = To8(Sample(row, s + 1));
                    break;
                }
                default:
                    // Only colour type 6 arrives here, as ReadHeader has rejected every type not
                    // handled above.
                    px[i] = To8(Sample(row, s)); px[i + 1] = To8(Sample(row, s + 1));
                    px[i + 2] = To8(Sample(row, s + 2)); px[i + 3] = To8(Sample(row, s + 3));
                    break;
            }
        }
    }
}

/*
 * Inflates a byte array block by block: Inflate reads each block's header and hands the body to
 * Stored, Codes or Dynamic until the final block is done. Dynamic only builds the two code tables
 * and then runs Codes, the same loop that serves the fixed tables. An instance lives for one call
 * and holds the read position, the leftover bits and the output, so blocks must be decoded in
 * order. Bad input at any depth throws a private exception, which Inflate turns into null.
 */
namespace Quillon.Utilities;

/// <summary>
/// A strict decoder of raw deflate data (RFC 1951, no header). Unlike DeflateStream, which quietly returns
/// what it has for cut-off or random input, it fails unless the data ends with a complete final block and
/// nothing follows it, so a plain text that merely looks like Base64 is not mistaken for compressed data.
/// </summary>
internal sealed class RawInflater
{
    private const int MaxBits = 15;

    /// <summary>
    /// Length symbol 257 + i means s_LengthBase[i] plus s_LengthExtra[i] extra bits: symbol 265 has
    /// base 11 and one extra bit, so 11 or 12.
    /// </summary>
    private static readonly ushort[] s_LengthBase = { 3, 4, 5, 6, 7, 8, 9, 10, 11, 13, 15, 17, 19, 23, 27, 31, 35, 43, 51, 59, 67, 83, 99, 115, 131, 163, 195, 227, 258 };
    private static readonly byte[] s_LengthExtra = { 0, 0, 0, 0, 0, 0, 0, 0, 1, 1, 1, 1, 2, 2, 2, 2, 3, 3, 3, 3, 4, 4, 4, 4, 5, 5, 5, 5, 0 };
    /// <summary>
    /// Distances work the same way: symbol 4 has base 5 and one extra bit, so 5 or 6.
    /// </summary>
    private static readonly ushort[] s_DistBase = { 1, 2, 3, 4, 5, 7, 9, 13, 17, 25, 33, 49, 65, 97, 129, 193, 257, 385, 513, 769, 1025, 1537, 2049, 3073, 4097, 6145, 8193, 12289, 16385, 24577 };
    private static readonly byte[] s_DistExtra = { 0, 0, 0, 0, 1, 1, 2, 2, 3, 3, 4, 4, 5, 5, 6, 6, 7, 7, 8, 8, 9, 9, 10, 10, 11, 11, 12, 12, 13, 13 };
    private static readonly byte[] s_CodeLengthOrder = { 16, 17, 18, 0, 8, 7, 9, 6, 10, 5, 11, 4, 12, 3, 13, 2, 14, 1, 15 };

    private static readonly Huffman s_FixedLit;
    private static readonly Huffman s_FixedDist;

    static RawInflater()
    {
        // Symbols 286 and 287 get codes only to complete the fixed set; Codes rejects them when
        // they appear in data.
        var lengths = new byte[288];
        for (int i = 0; i < 144; i++) lengths[i] = 8;
        for (int i = 144; i < 256; i++) lengths[i] = 9;
        for (int i = 256; i < 280; i++) lengths[i] = 7;
        for (int i = 280; i < 288; i++) lengths[i] = 8;
        Huffman.TryBuild(lengths, out s_FixedLit!);
        // Five bits give 32 codes but only 30 are assigned, so the other two match nothing in
        // Decode and fail.
        var dist = new byte[30];
        Array.Fill(dist, (byte)5);
        Huffman.TryBuild(dist, out s_FixedDist!);
    }

    private sealed class InvalidDeflateData : Exception { }

    private sealed class Huffman
    {
        /// <summary>
        /// Count[len] is the number of codes of that length, and Symbol lists the used symbols by
        /// code length, then by value. Decode needs no more than these two.
        /// </summary>
        public readonly short[] Count = new short[MaxBits + 1];
        public readonly short[] Symbol;

        private Huffman(int symbols) { Symbol = new short[symbols]; }

        /// <summary>False for an over-subscribed set of lengths; incomplete sets are allowed (unused codes fail when met).</summary>
        public static bool TryBuild(ReadOnlySpan<byte> lengths, out Huffman? h)
        {
            h = new Huffman(lengths.Length);
            foreach (byte len in lengths) h.Count[len]++;
            // The number of codes still free, doubling with each added bit. Three codes of length
            // 1 give 2 - 3 = -1, which is over-subscribed.
            int left = 1;
            for (int len = 1; len <= MaxBits; len++)
            {
                left <<= 1;
                left -= h.Count[len];
                if (left < 0) return false;
            }
            // offs[len] is where the symbols of that length start in Symbol. Lengths {2, 1, 2}
            // give offs[1] = 0 and offs[2] = 1, so Symbol becomes {1, 0, 2}.
            var offs = new short[MaxBits + 1];
            for (int len = 1; len < MaxBits; len++) offs[len + 1] = (short)(offs[len] + h.Count[len]);
            for (int sym = 0; sym < lengths.Length; sym++)
            {
                if (lengths[sym] != 0) h.Symbol[offs[lengths[sym]]++] = (short)sym;
            }
            return true;
        }
    }

    private readonly byte[] m_Input;
    private readonly int m_MaxOutput;
    /// <summary>
    /// Set just before the throw in Emit, so that Inflate can tell the size limit from damaged
    /// data.
    /// </summary>
    private bool m_TooLarge;
    /// <summary>
    /// Kept whole until the end, because back-references copy from it.
    /// </summary>
    private readonly List<byte> m_Output = new();
    private int m_Pos;
    /// <summary>
    /// Bits already taken from the input but not yet used, lowest first; between calls of Bits at
    /// most 7 remain.
    /// </summary>
    private int m_BitBuf;
    private int m_BitCount;

    private RawInflater(byte[] input, int maxOutput)
    {
        m_Input = input;
        m_MaxOutput = maxOutput;
    }

    /// <summary>The inflated bytes, or none for data that is not one complete raw deflate stream (or inflates past maxOutput).</summary>
    public static byte[]? Inflate(byte[] input, int maxOutput) => Inflate(input, maxOutput, out _);

    /// <summary>As <see cref="Inflate(byte[], int)"/>; <paramref name="tooLarge"/> tells that the data inflated past maxOutput.</summary>
    public static byte[]? Inflate(byte[] input, int maxOutput, out bool tooLarge)
    {
        tooLarge = false;
        // DeflateStream writes nothing at all for empty input; read that back as empty.
        if (input.Length == 0) return Array.Empty<byte>();
        var inflater = new RawInflater(input, maxOutput);
        try
        {
            int last;
            do
            {
                last = inflater.Bits(1);
                int type = inflater.Bits(2);
                switch (type)
                {
                    case 0: inflater.Stored(); break;
                    case 1: inflater.Codes(s_FixedLit, s_FixedDist); break;
                    case 2: inflater.Dynamic(); break;
                    default: return null;
                }
            } while (last == 0);
            // Only the padding bits of the last byte may follow the final block.
            return inflater.m_Pos == input.Length ? inflater.m_Output.ToArray() : null;
        }
        catch (InvalidDeflateData)
        {
            tooLarge = inflater.m_TooLarge;
            return null;
        }
    }

    /// <summary>
    /// Takes the next bits, lowest first, and fails at the end of input. A need of 0 reads nothing
    /// and gives 0, which the zero entries of the extra-bit tables rely on.
    /// </summary>
    private int Bits(int need)
    {
        long val = m_BitBuf;
        while (m_BitCount < need)
        {
            if (m_Pos >= m_Input.Length) throw new InvalidDeflateData();
            val |= (long)m_Input[m_Pos++] << m_BitCount;
            m_BitCount += 8;
        }
        // With 3 bits 101 left, need 5 and next byte 0xF0, val is 1925: the result is 5, and 60
        // stays behind as 6 bits.
        m_BitBuf = (int)(val >> need);
        m_BitCount -= need;
        return (int)(val & ((1L << need) - 1));
    }

    private void Emit(byte b)
    {
        // Every output byte passes here, so the list never grows past the limit; exactly
        // m_MaxOutput bytes are still accepted.
        if (m_Output.Count >= m_MaxOutput)
        {
            m_TooLarge = true;
            throw new InvalidDeflateData();
        }
        m_Output.Add(b);
    }

    private void Stored()
    {
        // A stored block starts on a byte boundary, and the bits dropped here are only the rest of
        // the last byte read.
        m_BitBuf = 0;
        m_BitCount = 0;
        if (m_Pos + 4 > m_Input.Length) throw new InvalidDeflateData();
        int len = m_Input[m_Pos] | (m_Input[m_Pos + 1] << 8);
        int nlen = m_Input[m_Pos + 2] | (m_Input[m_Pos + 3] << 8);
        m_Pos += 4;
        // The second word must be the complement of the first: length 5 goes with 0xFFFA. Length 0
        // is a valid, empty block.
        if (len != (~nlen & 0xFFFF) || m_Pos + len > m_Input.Length) throw new InvalidDeflateData();
        for (int i = 0; i < len; i++) Emit(m_Input[m_Pos + i]);
        m_Pos += len;
    }

    private int Decode(Huffman h)
    {
        // Code bits arrive highest first, hence one at a time. first is the lowest code of the
        // current length and index its place in Symbol. With Symbol {1, 0, 2} from lengths {2, 1,
        // 2}, bits 1, 1 miss at length 1, then code 3 against first 2 gives Symbol[1 + 1] = 2.
        int code = 0, first = 0, index = 0;
        for (int len = 1; len <= MaxBits; len++)
        {
            code |= Bits(1);
            int count = h.Count[len];
            if (code - count < first) return h.Symbol[index + (code - first)];
            index += count;
            first += count;
            first <<= 1;
            code <<= 1;
        }
        throw new InvalidDeflateData();
    }

    private void Codes(Huffman lit, Huffman dist)
    {
        while (true)
        {
            int symbol = Decode(lit);
            if (symbol < 256)
            {
                Emit((byte)symbol);
                continue;
            }
            if (symbol == 256) return;
            symbol -= 257;
            if (symbol >= 29) throw new InvalidDeflateData();
            int len = s_LengthBase[symbol] + Bits(s_LengthExtra[symbol]);
            int dsym = Decode(dist);
            if (dsym >= 30) throw new InvalidDeflateData();
            int d = s_DistBase[dsym] + Bits(s_DistExtra[dsym]);
            // A distance may not reach back before the first output byte.
            if (d > m_Output.Count) throw new InvalidDeflateData();
            // Count grows with each Emit, so the source moves along and may overlap the copy:
            // after "ab", distance 2 and length 5 append "ababa".
            for (int i = 0; i < len; i++) Emit(m_Output[m_Output.Count - d]);
        }
    }

    private void Dynamic()
    {
        int nlen = Bits(5) + 257;
        int ndist = Bits(5) + 1;
        int ncode = Bits(4) + 4;
        if (nlen > 286 || ndist > 30) throw new InvalidDeflateData();

        var lengths = new byte[320];
        // Lengths come in the order of s_CodeLengthOrder; those not sent stay 0, meaning unused.
        for (int i = 0; i < ncode; i++) lengths[s_CodeLengthOrder[i]] = (byte)Bits(3);
        if (!Huffman.TryBuild(lengths.AsSpan(0, 19), out var lencode)) throw new InvalidDeflateData();

        Array.Clear(lengths);
        int index = 0;
        // Literal and distance lengths form one sequence, so a repeat may run across from the
        // first set into the second.
        while (index < nlen + ndist)
        {
            int symbol = Decode(lencode!);
            if (symbol < 16)
            {
                lengths[index++] = (byte)symbol;
                continue;
            }
            byte value = 0;
            int repeat;
            if (symbol == 16)
            {
                // Symbol 16 repeats the previous length 3 to 6 times, so it cannot come first.
                // Symbols 17 and 18 write 3 to 10 and 11 to 138 zeros.
                if (index == 0) throw new InvalidDeflateData();
                value = lengths[index - 1];
                repeat = 3 + Bits(2);
            }
            else if (symbol == 17)
            {
                repeat = 3 + Bits(3);
            }
            else
            {
                repeat = 11 + Bits(7);
            }
            if (index + repeat > nlen + ndist) throw new InvalidDeflateData();
            while (repeat-- > 0) lengths[index++] = value;
        }
        if (lengths[256] == 0) throw new InvalidDeflateData(); // no end-of-block code

        if (!Huffman.TryBuild(lengths.AsSpan(0, nlen), out var lit)) throw new InvalidDeflateData();
        if (!Huffman.TryBuild(lengths.AsSpan(nlen, ndist), out var dist)) throw new InvalidDeflateData();
        Codes(lit!, dist!);
    }
}

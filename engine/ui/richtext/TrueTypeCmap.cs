/*
 * Turns raw font bytes into a list of inclusive code point ranges, after which the bytes are no
 * longer needed. Read locates the cmap table, walks its subtables and passes the Unicode ones to
 * the format 4 or format 12 reader. Both readers store their results through Add, and HasGlyph
 * searches only that list. The numbers in the font are big-endian, so all reading goes through U16
 * and U32.
 */
using System.Buffers.Binary;

namespace Engine.UI;

/// <summary>Reads which code points a TrueType or OpenType font maps to glyphs (cmap formats 4 and 12).</summary>
public sealed class TrueTypeCmap
{
    private readonly List<(uint Start, uint End)> m_Ranges = new();

    private TrueTypeCmap() { }

    public static TrueTypeCmap Read(byte[] font)
    {
        ArgumentNullException.ThrowIfNull(font);
        var map = new TrueTypeCmap();
        var f = font.AsSpan();
        int numTables = U16(f, 4);
        int cmap = -1;
        for (int i = 0; i < numTables; i++)
        {
            // Table records follow a 12-byte header and take 16 bytes each, with the tag first and
            // the table offset 8 bytes in; record 2 starts at byte 44.
            int rec = 12 + i * 16;
            if (f.Slice(rec, 4).SequenceEqual("cmap"u8)) { cmap = (int)U32(f, rec + 8); break; }
        }
        if (cmap < 0) throw new FormatException("the font has no cmap table");
        int subtables = U16(f, cmap + 2);
        for (int i = 0; i < subtables; i++)
        {
            int rec = cmap + 4 + i * 8;
            int platform = U16(f, rec), encoding = U16(f, rec + 2);
            int off = cmap + (int)U32(f, rec + 4);
            bool unicode = platform == 0 || (platform == 3 && (encoding == 1 || encoding == 10));
            if (!unicode) continue;
            int format = U16(f, off);
            if (format == 4) map.ReadFormat4(f, off);
            else if (format == 12) map.ReadFormat12(f, off);
        }
        return map;
    }

    /// <summary>
    /// The comparison widens int and uint to long, so a negative code point matches no range.
    /// </summary>
    public bool HasGlyph(int codePoint)
    {
        foreach (var (s, e) in m_Ranges) if (codePoint >= s && codePoint <= e) return true;
        return false;
    }

    private void ReadFormat4(ReadOnlySpan<byte> f, int off)
    {
        int segs = U16(f, off + 6) / 2;
        // The extra 2 skips a padding word after the end codes. With 3 segments the arrays start
        // at off + 14, 22, 28 and 34.
        int ends = off + 14, starts = ends + segs * 2 + 2, deltas = starts + segs * 2, ranges = deltas + segs * 2;
        for (int s = 0; s < segs; s++)
        {
            int end = U16(f, ends + s * 2), start = U16(f, starts + s * 2);
            int delta = (short)U16(f, deltas + s * 2);
            int rangeOff = U16(f, ranges + s * 2);
            if (start == 0xFFFF) continue;
            for (int c = start; c <= end; c++)
            {
                int glyph;
                // Glyph numbers wrap at 65536: code 65 with delta -29 gives glyph 36.
                if (rangeOff == 0) glyph = (c + delta) & 0xFFFF;
                else
                {
                    // The offset counts from the position of this segment's own range entry, not
                    // from the subtable start.
                    int at = ranges + s * 2 + rangeOff + 2 * (c - start);
                    glyph = U16(f, at);
                    if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                }
                if (glyph != 0) Add((uint)c, (uint)c);
            }
        }
    }

    private void ReadFormat12(ReadOnlySpan<byte> f, int off)
    {
        uint groups = U32(f, off + 12);
        for (uint g = 0; g < groups; g++)
        {
            int rec = off + 16 + (int)g * 12;
            Add(U32(f, rec), U32(f, rec + 4));
        }
    }

    private void Add(uint start, uint end)
    {
        // Only the last range can grow: 65 followed by 66 becomes (65, 66).
        if (m_Ranges.Count > 0 && m_Ranges[^1].End + 1 == start) m_Ranges[^1] = (m_Ranges[^1].Start, end);
        else m_Ranges.Add((start, end));
    }

    private static int U16(ReadOnlySpan<byte> f, int at) => BinaryPrimitives.ReadUInt16BigEndian(f.Slice(at, 2));
    private static uint U32(ReadOnlySpan<byte> f, int at) => BinaryPrimitives.ReadUInt32BigEndian(f.Slice(at, 4));
}

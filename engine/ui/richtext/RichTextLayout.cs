/*
 * Turns parsed characters into positioned glyphs. It first resolves each character's size and
 * style and measures it, then cuts the text into ranges of character indexes, one per line, and
 * last sizes, aligns and places those lines. The ranges follow one another without gaps, so glyph
 * k is character k. No state is kept between calls; a label runs the same code to measure itself,
 * with a NaN height, and to arrange its glyphs in the real box.
 */
using System.Numerics;

namespace Engine.UI;

/// <summary>Glyph-by-glyph layout of a parsed rich text by font metrics, with wrapping at spaces and alignment.</summary>
public static class RichTextLayout
{
    public readonly record struct Settings(float FontSize, FontStyle Style, string? Font, UIColor Color, bool Wrap, TextAnchor Align);

    /// <summary>Lays the text out in a box at (x, y) of the given size; a NaN width means no wrapping limit.</summary>
    public static RichTextLayoutResult Layout(RichTextDocument doc, IFontMetrics fm, in Settings s, UIRect box)
    {
        var chars = doc.Characters;
        int n = chars.Count;
        var widths = new float[n];
        var heights = new float[n];
        var sizes = new float[n];
        var styles = new FontStyle[n];
        Span<char> one = stackalloc char[1];
        for (int k = 0; k < n; k++)
        {
            var c = chars[k];
            // Size tags can push the result below zero, such as -30 in a label of size 20, so it
            // stops at 0.
            float size = MathF.Max(0, c.Format.ResolveSize(s.FontSize));
            var style = c.Format.ResolveStyle(s.Style);
            sizes[k] = size;
            styles[k] = style;
            heights[k] = fm.LineHeight(size, style, s.Font);
            if (c.IsSprite) widths[k] = size;
            else if (c.Character == '\n') widths[k] = 0;
            else { one[0] = c.Character; widths[k] = fm.MeasureWidth(one, size, style, s.Font); }
        }

        // Break into lines: always at line breaks; at the last space when wrapping and the line gets too wide.
        float maxWidth = box.Width;
        bool limit = s.Wrap && float.IsFinite(maxWidth);
        var ranges = new List<(int Start, int End)>();
        int start = 0, lastSpace = -1;
        float x = 0;
        for (int k = 0; k < n; k++)
        {
            char ch = chars[k].Character;
            if (ch == '\n')
            {
                ranges.Add((start, k + 1));
                start = k + 1; lastSpace = -1; x = 0;
                continue;
            }
            // Breaks only before a non-space, so spaces may hang past the edge, and a word with no
            // space before it on its line overflows uncut. With width 50 and 10 per character,
            // "aaa bbb" gets too wide at the second b: the line becomes (0, 4), and x restarts at
            // 10 for the b already passed.
            if (limit && ch != ' ' && k > start && x + widths[k] > maxWidth + 0.01f && lastSpace >= start)
            {
                ranges.Add((start, lastSpace + 1));
                start = lastSpace + 1;
                lastSpace = -1;
                x = 0;
                for (int j = start; j < k; j++) x += widths[j];
            }
            if (ch == ' ') lastSpace = k;
            x += widths[k];
        }
        // Added even when empty, so empty text, or text ending in a line break, still gets a last
        // line, which takes the base height below.
        ranges.Add((start, n));

        float baseHeight = fm.LineHeight(s.FontSize, s.Style, s.Font);
        var lineSizes = new (float W, float H)[ranges.Count];
        float total = 0, widest = 0;
        for (int l = 0; l < ranges.Count; l++)
        {
            var (a, b) = ranges[l];
            float h = 0, w = 0, visibleW = 0;
            for (int k = a; k < b; k++)
            {
                h = MathF.Max(h, heights[k]);
                w += widths[k];
                // Holds the width up to the last non-space character, so trailing spaces do not
                // shift centred or right-aligned lines.
                if (!char.IsWhiteSpace(chars[k].Character) || chars[k].IsSprite) visibleW = w;
            }
            if (b == a || h == 0) h = baseHeight;
            lineSizes[l] = (visibleW, h);
            total += h;
            widest = MathF.Max(widest, visibleW);
        }

        int anchor = (int)s.Align;
        // Anchors count row by row, three to a row: 5 gives column 2 and row 1, right-aligned and
        // vertically centred.
        int col = anchor % 3, row = anchor / 3;
        float boxH = float.IsFinite(box.Height) ? box.Height : total;
        float boxW = float.IsFinite(box.Width) ? box.Width : widest;
        float y = box.Y + row switch { 1 => (boxH - total) / 2, 2 => boxH - total, _ => 0 };
        var glyphs = new List<RichTextGlyph>(n);
        var lines = new List<RichTextLine>(ranges.Count);
        for (int l = 0; l < ranges.Count; l++)
        {
            var (a, b) = ranges[l];
            var (lw, lh) = lineSizes[l];
            float lx = box.X + col switch { 1 => (boxW - lw) / 2, 2 => boxW - lw, _ => 0 };
            lines.Add(new RichTextLine(glyphs.Count, b - a, lx, y, lw, lh));
            float gx = lx;
            for (int k = a; k < b; k++)
            {
                var c = chars[k];
                // Glyphs sit on the line's bottom, so a larger character raises the whole line.
                var rect = new UIRect(gx, y + lh - heights[k], widths[k], heights[k]);
                glyphs.Add(new RichTextGlyph(k, c, rect, sizes[k], styles[k], s.Font, c.Format.Color ?? s.Color, l));
                gx += widths[k];
            }
            y += lh;
        }
        return new RichTextLayoutResult(doc, glyphs, lines, new Vector2(widest, total));
    }
}

using System.Numerics;

namespace Engine.UI;

/// <summary>
/// One laid-out character. Position, size and format come from the layout; the vertex colours, offset,
/// rotation, scale and alpha are for callers to rewrite (they stay until the text is laid out anew).
/// </summary>
public sealed class RichTextGlyph
{
    internal RichTextGlyph(int index, in RichTextChar c, UIRect rect, float size, FontStyle style, string? font, UIColor color, int line)
    {
        CharacterIndex = index;
        Character = c.Character;
        SpriteIndex = c.SpriteIndex;
        SpriteName = c.SpriteName;
        Rect = rect;
        FontSize = size;
        Style = style;
        Font = font;
        Color = color;
        Underline = c.Format.Underline;
        Link = c.Format.Link;
        Line = line;
        for (int v = 0; v < 4; v++) VertexColors[v] = color;
    }

    /// <summary>Index among the visible characters (tags not counted; a sprite counts one).</summary>
    public int CharacterIndex { get; }
    public char Character { get; }
    public int SpriteIndex { get; }
    public string? SpriteName { get; }
    public bool IsSprite => SpriteIndex >= 0 || SpriteName != null;

    /// <summary>False for spaces and line breaks, which draw nothing.</summary>
    public bool IsVisible => IsSprite || !char.IsWhiteSpace(Character);

    /// <summary>The character's box in the label's local space (origin at its border box's top left).</summary>
    public UIRect Rect { get; }
    public float FontSize { get; }
    public FontStyle Style { get; }
    public string? Font { get; }
    /// <summary>The colour the text gives it; <see cref="VertexColors"/> start as this.</summary>
    public UIColor Color { get; }
    public bool Underline { get; }
    /// <summary>The link span it belongs to, −1 for none.</summary>
    public int Link { get; }
    public int Line { get; }

    /// <summary>Top left, top right, bottom right, bottom left.</summary>
    public UIColor[] VertexColors { get; } = new UIColor[4];
    public Vector2 Offset { get; set; }
    /// <summary>Degrees, clockwise on screen, about the glyph's centre.</summary>
    public float Rotation { get; set; }
    public float Scale { get; set; } = 1f;
    public float Alpha { get; set; } = 1f;

    /// <summary>Puts the rewritable parts back to their laid-out state.</summary>
    public void Reset()
    {
        for (int v = 0; v < 4; v++) VertexColors[v] = Color;
        Offset = Vector2.Zero;
        Rotation = 0;
        Scale = 1;
        Alpha = 1;
    }
}

public readonly record struct RichTextLine(int FirstGlyph, int GlyphCount, float X, float Y, float Width, float Height);

/// <summary>The glyphs, lines and links of a rich text laid out for a box.</summary>
public sealed class RichTextLayoutResult
{
    internal RichTextLayoutResult(RichTextDocument doc, List<RichTextGlyph> glyphs, List<RichTextLine> lines, Vector2 size)
    {
        Document = doc;
        Glyphs = glyphs;
        Lines = lines;
        Size = size;
    }

    public RichTextDocument Document { get; }
    public IReadOnlyList<RichTextGlyph> Glyphs { get; }
    public IReadOnlyList<RichTextLine> Lines { get; }
    public IReadOnlyList<RichTextLink> Links => Document.Links;
    /// <summary>Width of the widest line and the height of all lines.</summary>
    public Vector2 Size { get; }
    public int CharacterCount => Glyphs.Count;

    /// <summary>The link with a character box under the local point, or −1.</summary>
    public int FindLinkAt(Vector2 localPoint)
    {
        foreach (var g in Glyphs)
            if (g.Link >= 0 && g.Rect.Contains(localPoint)) return g.Link;
        return -1;
    }
}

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
                if (!char.IsWhiteSpace(chars[k].Character) || chars[k].IsSprite) visibleW = w;
            }
            if (b == a || h == 0) h = baseHeight;
            lineSizes[l] = (visibleW, h);
            total += h;
            widest = MathF.Max(widest, visibleW);
        }

        int anchor = (int)s.Align;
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

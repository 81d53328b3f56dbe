using System.Numerics;

namespace Engine.UI;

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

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

using System.Numerics;

namespace Engine.UI;

/// <summary>One thing to draw, in panel pixels (origin top left). Which fields count depends on the kind.</summary>
public struct UIDrawCommand
{
    public UIDrawKind Kind;
    public UIRect Rect;
    public UIColor Color;
    /// <summary>Corner radii: top left, top right, bottom right, bottom left.</summary>
    public Vector4 Radii;
    /// <summary>Border widths: left, top, right, bottom.</summary>
    public Vector4 BorderWidths;
    /// <summary>An image, a render target or a content key, for images.</summary>
    public object? Texture;
    /// <summary>The part of the texture drawn, 0..1, origin top left.</summary>
    public UIRect UV;
    public string? Text;
    public float FontSize;
    public FontStyle Style;
    public string? Font;
    /// <summary>The glyph for glyph commands (its vertex colours and transform are read as they are now).</summary>
    public RichTextGlyph? Glyph;
    /// <summary>Opacity of the element and its ancestors, already multiplied into the colours.</summary>
    public float Opacity;
    /// <summary>The element's own rotation in degrees, clockwise about the centre of <see cref="Rect"/>.</summary>
    public float Rotation;
}

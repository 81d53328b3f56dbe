/*
 * Places one laid-out line; its Width leaves out trailing whitespace, though GlyphCount includes
 * it.
 */
namespace Engine.UI;

public readonly record struct RichTextLine(int FirstGlyph, int GlyphCount, float X, float Y, float Width, float Height);

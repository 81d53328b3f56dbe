namespace Engine.UI;

/// <summary>One visible character of a parsed rich text: a character or a sprite, and its format.</summary>
public readonly record struct RichTextChar(char Character, RichTextFormat Format, int SpriteIndex = -1, string? SpriteName = null)
{
    public bool IsSprite => SpriteIndex >= 0 || SpriteName != null;
}

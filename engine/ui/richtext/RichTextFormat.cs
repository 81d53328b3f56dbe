namespace Engine.UI;

/// <summary>How one character of a rich text is to be drawn; tags only change these.</summary>
public readonly record struct RichTextFormat(bool Bold, bool Italic, bool Underline, UIColor? Color, float? Size, float SizeScale, float SizeAdd, int Link)
{
    public static readonly RichTextFormat Plain = new(false, false, false, null, null, 1f, 0f, -1);

    /// <summary>The font size of a character of this format in a label of the given size.</summary>
    public float ResolveSize(float baseSize) => (Size ?? baseSize) * SizeScale + SizeAdd;

    public FontStyle ResolveStyle(FontStyle baseStyle)
    {
        bool b = Bold || baseStyle is FontStyle.Bold or FontStyle.BoldAndItalic;
        bool i = Italic || baseStyle is FontStyle.Italic or FontStyle.BoldAndItalic;
        return b && i ? FontStyle.BoldAndItalic : b ? FontStyle.Bold : i ? FontStyle.Italic : FontStyle.Normal;
    }
}

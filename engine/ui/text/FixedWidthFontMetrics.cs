/*
 * Computes text size from character count and font size alone, ignoring style and font name, so it
 * needs no font data. TextElement.MeasurePrefix falls back to the shared Instance when there is no
 * panel.
 */
namespace Engine.UI;

/// <summary>Headless metrics: every glyph 0.5 × size wide, lines 1.2 × size high.</summary>
public sealed class FixedWidthFontMetrics : IFontMetrics
{
    public static readonly FixedWidthFontMetrics Instance = new();

    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize, FontStyle style, string? font)
    {
        int n = 0;
        // Skipping low surrogates counts a surrogate pair as one glyph, so one letter plus one
        // pair at size 10 measures 10, not 15.
        for (int i = 0; i < text.Length; i++) if (!char.IsLowSurrogate(text[i])) n++;
        return n * 0.5f * fontSize;
    }

    public float LineHeight(float fontSize, FontStyle style, string? font) => 1.2f * fontSize;
}

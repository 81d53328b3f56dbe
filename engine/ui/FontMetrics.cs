namespace Engine.UI;

/// <summary>Text measurement; the window host answers with real font data, tests with <see cref="FixedWidthFontMetrics"/>.</summary>
public interface IFontMetrics
{
    /// <summary>Width of one line of text at the given size.</summary>
    float MeasureWidth(ReadOnlySpan<char> text, float fontSize, FontStyle style, string? font);

    /// <summary>Distance between two baselines at the given size.</summary>
    float LineHeight(float fontSize, FontStyle style, string? font);
}

/// <summary>Headless metrics: every glyph 0.5 × size wide, lines 1.2 × size high.</summary>
public sealed class FixedWidthFontMetrics : IFontMetrics
{
    public static readonly FixedWidthFontMetrics Instance = new();

    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize, FontStyle style, string? font)
    {
        int n = 0;
        for (int i = 0; i < text.Length; i++) if (!char.IsLowSurrogate(text[i])) n++;
        return n * 0.5f * fontSize;
    }

    public float LineHeight(float fontSize, FontStyle style, string? font) => 1.2f * fontSize;
}

/// <summary>One laid-out line of a text element, in the element's content box.</summary>
public readonly record struct TextLine(string Text, float X, float Y, float Width, float Height);

internal static class TextLayout
{
    /// <summary>Breaks text into lines: at newlines always, at spaces when wrapping and wider than maxWidth.</summary>
    public static List<(string Text, float Width)> Break(string text, IFontMetrics fm, float size, FontStyle style, string? font, bool wrap, float maxWidth)
    {
        var lines = new List<(string, float)>(1);
        if (text.IndexOf('\n') < 0)
        {
            float w = fm.MeasureWidth(text, size, style, font);
            if (!wrap || float.IsNaN(maxWidth) || w <= maxWidth + 0.01f || text.IndexOf(' ') < 0)
            {
                lines.Add((text, w));
                return lines;
            }
        }
        foreach (var para in text.Split('\n'))
        {
            if (!wrap || float.IsNaN(maxWidth) || fm.MeasureWidth(para, size, style, font) <= maxWidth + 0.01f)
            {
                lines.Add((para, fm.MeasureWidth(para, size, style, font)));
                continue;
            }
            var words = para.Split(' ');
            string current = "";
            foreach (var w in words)
            {
                string candidate = current.Length == 0 ? w : current + " " + w;
                if (current.Length > 0 && fm.MeasureWidth(candidate, size, style, font) > maxWidth + 0.01f)
                {
                    lines.Add((current, fm.MeasureWidth(current, size, style, font)));
                    current = w;
                }
                else current = candidate;
            }
            lines.Add((current, fm.MeasureWidth(current, size, style, font)));
        }
        return lines;
    }
}

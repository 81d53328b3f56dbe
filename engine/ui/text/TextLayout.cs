/*
 * Splits a string into display lines with their widths, filling each line with as many words as
 * fit when wrapping is on. Widths come from the metrics object passed in, nothing is kept between
 * calls, and empty text still yields one line.
 */
namespace Engine.UI;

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
                // The length check lets a word wider than maxWidth take a line of its own, with no
                // empty line before it. With one unit per character and a maxWidth of 7, "aaa bbb
                // ccc" gives "aaa bbb" and "ccc".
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

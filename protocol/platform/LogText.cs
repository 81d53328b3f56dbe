using System.Globalization;
using System.Text;

namespace Protocol.Platform;

/// <summary>
/// Text from outside (clients, the server, documents) on its way into a log: cut short, and every character that
/// could break or disguise a line escaped as "\uXXXX" (controls, line and paragraph separators, bidirectional
/// embeddings, overrides and isolates, lone surrogates), with "\" itself written "\\" so an escape cannot be faked.
/// </summary>
public static class LogText
{
    public const int MaxLength = 256;
    public const int MaxRouteLength = 64;
    public const string CutMark = "...";

    /// <summary>At most <paramref name="maxLength"/> characters of escaped text, then <see cref="CutMark"/> when more was left out.</summary>
    public static string Cut(string? text, int maxLength = MaxLength) => Write(text, maxLength, keepLineBreaks: false);

    /// <summary>
    /// The whole text escaped; with <paramref name="keepLineBreaks"/>, "\n" and tabs stay, for entries that are
    /// several lines by design (a caught exception, a list of faults).
    /// </summary>
    public static string Escape(string? text, bool keepLineBreaks = false) => Write(text, int.MaxValue, keepLineBreaks);

    public static bool NeedsEscape(char c) =>
        char.IsControl(c) || c is '\\' or '\u2028' or '\u2029' or (>= '\u202A' and <= '\u202E') or (>= '\u2066' and <= '\u2069');

    private static string Write(string? text, int maxLength, bool keepLineBreaks)
    {
        if (string.IsNullOrEmpty(text)) return "";
        int plain = 0;
        while (plain < text.Length && plain < maxLength && !NeedsEscape(text[plain]) && !char.IsSurrogate(text[plain])) plain++;
        if (plain == text.Length) return text;

        var sb = new StringBuilder(text, 0, plain, Math.Min(text.Length, maxLength) + CutMark.Length);
        for (int i = plain; i < text.Length; i++)
        {
            char c = text[i];
            bool pair = char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]);
            bool kept = keepLineBreaks && c is '\n' or '\t';
            bool escaped = !kept && !pair && (NeedsEscape(c) || char.IsSurrogate(c));
            int width = escaped ? (c == '\\' ? 2 : 6) : pair ? 2 : 1;
            if (sb.Length + width > maxLength) return sb.Append(CutMark).ToString();
            if (!escaped)
            {
                sb.Append(c);
                if (pair) sb.Append(text[++i]);
            }
            else if (c == '\\') sb.Append("\\\\");
            else sb.Append("\\u").Append(((int)c).ToString("X4", CultureInfo.InvariantCulture));
        }
        return sb.ToString();
    }
}

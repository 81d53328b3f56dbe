/*
 * Turns tagged text into a flat list of characters, each carrying its full format, plus the link
 * spans. Parse walks the text once and hands each bracketed piece to TryTag, which either applies
 * it or returns false, and then the "<" is kept as an ordinary character. The current format, the
 * stack of open tags and the open link's start and id are locals of Parse, passed by reference, so
 * calls share no changing state. Opening a tag pushes the format from before it, and closing takes
 * back just the part that tag governs.
 */
using System.Globalization;
using System.Text;

namespace Engine.UI;

/// <summary>
/// Reads the tags b, i, u, color, size, sprite, link and br. Anything else in angle brackets, and a "&lt;"
/// without its "&gt;", stays in the text as it is written.
/// </summary>
public static class RichTextParser
{
    /// <summary>
    /// Stands in the character list for a sprite, so a sprite takes one index in link spans and
    /// visible-character counts.
    /// </summary>
    public const char SpriteCharacter = '\uFFFC';

    private static readonly Dictionary<string, UIColor> s_Names = new(StringComparer.OrdinalIgnoreCase)
    {
        ["black"] = UIColor.Black, ["white"] = UIColor.White, ["red"] = new(1, 0, 0), ["green"] = new(0, 1, 0),
        ["blue"] = new(0, 0, 1), ["yellow"] = new(1, 0.92f, 0.016f), ["orange"] = new(1, 0.5f, 0), ["purple"] = new(0.63f, 0.13f, 0.94f),
    };

    /// <summary>
    /// The tags that stay open until closed. The br and sprite tags add a character at once and
    /// have no kind, so "&lt;/br&gt;" stays in the text.
    /// </summary>
    private enum Kind { Bold, Italic, Underline, Color, Size, Link }

    public static RichTextDocument Parse(string? text)
    {
        text ??= "";
        var chars = new List<RichTextChar>(text.Length);
        var links = new List<RichTextLink>();
        var stack = new List<(Kind Kind, RichTextFormat Before)>();
        var format = RichTextFormat.Plain;
        int linkStart = 0;
        string linkId = "";
        int i = 0;
        while (i < text.Length)
        {
            char c = text[i];
            if (c == '<')
            {
                int close = text.IndexOf('>', i + 1);
                int nextOpen = text.IndexOf('<', i + 1);
                // Another "<" before the next ">" means this one opens no tag: in "a < b <b>c</b>"
                // the first "<" is kept as text and the "<b>" still works.
                if (close > i && (nextOpen < 0 || nextOpen > close)
                    && TryTag(text.Substring(i + 1, close - i - 1), ref format, stack, chars, links, ref linkStart, ref linkId))
                {
                    i = close + 1;
                    continue;
                }
            }
            chars.Add(new RichTextChar(c, format));
            i++;
        }
        // A link left open runs to the end of the text.
        if (format.Link >= 0) links.Add(MakeLink(links.Count, linkId, linkStart, chars));
        return new RichTextDocument(chars, links);
    }

    /// <summary>
    /// Covers the characters from start to the current end of the list, so it must run before
    /// anything after the link is added.
    /// </summary>
    private static RichTextLink MakeLink(int index, string id, int start, List<RichTextChar> chars)
    {
        var sb = new StringBuilder();
        for (int k = start; k < chars.Count; k++) sb.Append(chars[k].Character);
        return new RichTextLink(index, id, start, chars.Count - start, sb.ToString());
    }

    /// <summary>
    /// Returns false only before changing the format, stack or lists, because the caller then adds
    /// the same piece as plain text.
    /// </summary>
    private static bool TryTag(string body, ref RichTextFormat format, List<(Kind, RichTextFormat)> stack, List<RichTextChar> chars,
        List<RichTextLink> links, ref int linkStart, ref string linkId)
    {
        string tag = body.Trim();
        if (tag.Length == 0) return false;
        if (tag[0] == '/')
        {
            Kind? k = Name(tag[1..].Trim());
            if (k == null) return false;
            // Searches from the top, so the innermost open tag of this kind is closed even when
            // other kinds were opened after it.
            for (int s = stack.Count - 1; s >= 0; s--)
            {
                if (stack[s].Item1 != k) continue;
                if (k == Kind.Link)
                {
                    // Links do not nest: the innermost close ends whatever link is open.
                    if (format.Link >= 0) links.Add(MakeLink(links.Count, linkId, linkStart, chars));
                    format = format with { Link = -1 };
                    stack.RemoveAt(s);
                    return true;
                }
                // In "<b><i>x</b>y</i>" closing b clears Bold alone, so y stays italic. The later
                // "</i>" restores only Italic, although its saved format still has Bold set.
                var before = stack[s].Item2;
                // Closing restores only what this tag changed; formats opened inside it stay.
                format = k switch
                {
                    Kind.Bold => format with { Bold = before.Bold },
                    Kind.Italic => format with { Italic = before.Italic },
                    Kind.Underline => format with { Underline = before.Underline },
                    Kind.Color => format with { Color = before.Color },
                    _ => format with { Size = before.Size, SizeScale = before.SizeScale, SizeAdd = before.SizeAdd },
                };
                stack.RemoveAt(s);
                return true;
            }
            return true; // a known closing tag with nothing open is dropped
        }
        string name = tag, value = "";
        int eq = tag.IndexOf('=');
        int sp = tag.IndexOf(' ');
        // An "=" before any space splits name from value, so "size=12" gives "size" and "12";
        // otherwise the first space does, so "br /" gives "br" and "/".
        if (eq >= 0 && (sp < 0 || eq < sp)) { name = tag[..eq].Trim(); value = Unquote(tag[(eq + 1)..].Trim()); }
        else if (sp >= 0) { name = tag[..sp]; value = tag[(sp + 1)..].Trim(); }
        switch (name.ToLowerInvariant())
        {
            case "br" when value.Length == 0 || value == "/":
                chars.Add(new RichTextChar('\n', format));
                return true;
            case "b" when value.Length == 0:
                stack.Add((Kind.Bold, format)); format = format with { Bold = true }; return true;
            case "i" when value.Length == 0:
                stack.Add((Kind.Italic, format)); format = format with { Italic = true }; return true;
            case "u" when value.Length == 0:
                stack.Add((Kind.Underline, format)); format = format with { Underline = true }; return true;
            case "color":
                if (!TryColor(value, out var col)) return false;
                stack.Add((Kind.Color, format)); format = format with { Color = col }; return true;
            case "size":
                if (!TrySize(value, format, out var sized)) return false;
                stack.Add((Kind.Size, format)); format = sized; return true;
            case "link":
                if (eq < 0) return false;
                // A link opened inside another ends the outer one first. This also keeps indexes
                // right: the outer link takes its place in the list, so links.Count below is the
                // index the new link will get when it is closed.
                if (format.Link >= 0) links.Add(MakeLink(links.Count, linkId, linkStart, chars));
                stack.Add((Kind.Link, format));
                linkId = value;
                linkStart = chars.Count;
                format = format with { Link = links.Count };
                return true;
            case "sprite":
                if (eq >= 0 && int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int index) && index >= 0)
                {
                    chars.Add(new RichTextChar(SpriteCharacter, format, index));
                    return true;
                }
                if (eq < 0 && value.StartsWith("name", StringComparison.OrdinalIgnoreCase))
                {
                    int e2 = value.IndexOf('=');
                    if (e2 < 0) return false;
                    string n = Unquote(value[(e2 + 1)..].Trim());
                    if (n.Length == 0) return false;
                    chars.Add(new RichTextChar(SpriteCharacter, format, -1, n));
                    return true;
                }
                return false;
            default:
                return false;
        }
    }

    private static Kind? Name(string n) => n.ToLowerInvariant() switch
    {
        "b" => Kind.Bold, "i" => Kind.Italic, "u" => Kind.Underline, "color" => Kind.Color, "size" => Kind.Size, "link" => Kind.Link,
        _ => null,
    };

    /// <summary>
    /// Strips one pair of matching quotes. The length check keeps a lone quote mark from counting
    /// as both ends.
    /// </summary>
    private static string Unquote(string v) =>
        v.Length >= 2 && (v[0] == '"' || v[0] == '\'') && v[^1] == v[0] ? v[1..^1] : v;

    private static bool TryColor(string v, out UIColor color)
    {
        if (UIColor.TryParseHex(v, out color)) return true;
        return s_Names.TryGetValue(v, out color);
    }

    /// <summary>
    /// Percentages multiply and signed values add to what outer tags set, while a plain number
    /// replaces everything. In a label of size 20, "50%" gives 10, "+4" inside it gives 14, and
    /// "30" inside that gives 30.
    /// </summary>
    private static bool TrySize(string v, RichTextFormat f, out RichTextFormat result)
    {
        result = f;
        if (v.EndsWith("px", StringComparison.OrdinalIgnoreCase)) v = v[..^2];
        if (v.EndsWith('%'))
        {
            if (!TryNumber(v[..^1], out float pct) || pct < 0) return false;
            result = f with { SizeScale = f.SizeScale * pct / 100f };
            return true;
        }
        if (v.StartsWith('+') || v.StartsWith('-'))
        {
            if (!TryNumber(v, out float add)) return false;
            result = f with { SizeAdd = f.SizeAdd + add };
            return true;
        }
        if (!TryNumber(v, out float px) || px < 0) return false;
        // Scale and offset are reset so that the number is the final size, whatever the outer tags
        // did.
        result = f with { Size = px, SizeScale = 1f, SizeAdd = 0f };
        return true;
    }

    /// <summary>
    /// The invariant culture makes "1.5" read alike on every machine. NaN and infinity parse as
    /// floats, so they are refused here before they can reach the layout's sums.
    /// </summary>
    private static bool TryNumber(string v, out float f) =>
        float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out f) && float.IsFinite(f);
}

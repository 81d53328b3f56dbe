using System.Text;
using System.Text.RegularExpressions;
using Engine.Platform;

namespace Quillon.Utilities;

public static partial class UtilityMethods
{
    /// <summary>Put after a "&lt;" of the source's own text: the rich-text reader then never takes it for a tag.</summary>
    public const char TagBreaker = '\u2060';

    private static readonly Regex s_MailTag = new("<[^<>]*>", HtmlOptions);
    private static readonly Regex s_MailLinkOpen = new("^<a(\\s[^>]*)?>$", HtmlOptions);
    private static readonly Regex s_MailLinkClose = new("^</a\\s*>$", HtmlOptions);
    private static readonly Regex s_MailHref = new("href\\s*=\\s*(\"([^\"]*)\"|'([^']*)'|([^\\s>]+))", HtmlOptions);

    private static readonly Dictionary<string, string> s_MailTags = BuildMailTags();

    private static Dictionary<string, string> BuildMailTags()
    {
        var tags = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (find, replace) in s_HtmlReplacements)
            if (find.StartsWith('<') && find.IndexOf('<', 1) < 0) tags[find] = replace;
        // The to-do rows' openings are three tags in a row; they are replaced whole first, their sprite stays.
        tags["<sprite name=\"check\">"] = "<sprite name=\"check\">";
        return tags;
    }

    /// <summary>
    /// The mailbox's HTML as label rich text, safe for text from outside: only the editor's tags become rich text
    /// (as <see cref="ConvertHTMLTextToRichText"/> converts them), every other tag and every escaped tag shows as
    /// text, and a link is clickable only when its address is an absolute http or https one.
    /// </summary>
    public static string ConvertMailHTMLToRichText(string htmlText)
    {
        if (string.IsNullOrEmpty(htmlText)) return "";
        foreach (var (find, replace) in s_HtmlReplacements)
            if (find.StartsWith('<') && find.IndexOf('<', 1) > 0) htmlText = htmlText.Replace(find, replace, StringComparison.Ordinal);
        var sb = new StringBuilder(htmlText.Length + 16);
        var links = new Stack<bool>();
        int at = 0;
        foreach (Match tag in s_MailTag.Matches(htmlText))
        {
            AppendMailText(sb, htmlText.AsSpan(at, tag.Index - at));
            at = tag.Index + tag.Length;
            string t = tag.Value;
            if (s_MailTags.TryGetValue(t, out var mapped)) sb.Append(mapped);
            else if (s_MailLinkOpen.Match(t) is { Success: true } open)
            {
                string? address = UrlOpener.Normalize(HrefOf(open.Groups[1].Value));
                if (address != null) sb.Append("<link=\"").Append(address).Append("\">");
                sb.Append("<color=#0065ee><u>");
                links.Push(address != null);
            }
            else if (s_MailLinkClose.IsMatch(t) && links.Count > 0)
            {
                sb.Append("</u></color>");
                if (links.Pop()) sb.Append("</link>");
            }
            else if (IsRemovedTag(t)) { }
            else AppendMailText(sb, t.AsSpan(), decode: false);
        }
        AppendMailText(sb, htmlText.AsSpan(at));
        return sb.ToString().TrimEnd('\n');
    }

    private static bool IsRemovedTag(string tag)
    {
        foreach (var removal in s_HtmlRemovals)
        {
            var m = removal.Match(tag);
            if (m.Success && m.Index == 0 && m.Length == tag.Length) return true;
        }
        return false;
    }

    private static string HrefOf(string attributes)
    {
        var m = s_MailHref.Match(attributes);
        if (!m.Success) return "";
        return m.Groups[2].Success ? m.Groups[2].Value : m.Groups[3].Success ? m.Groups[3].Value : m.Groups[4].Value;
    }

    private static void AppendMailText(StringBuilder sb, ReadOnlySpan<char> text, bool decode = true)
    {
        string s = text.ToString();
        if (decode)
        {
            // "&amp;" last, so that "&amp;lt;" stays the text "&lt;".
            s = s.Replace("&nbsp;", " ", StringComparison.Ordinal).Replace("&quot;", "\"", StringComparison.Ordinal)
                .Replace("&lt;", "<", StringComparison.Ordinal).Replace("&gt;", ">", StringComparison.Ordinal)
                .Replace("&bull;", "*", StringComparison.Ordinal).Replace("&amp;", "&", StringComparison.Ordinal);
        }
        foreach (char c in s)
        {
            sb.Append(c);
            if (c == '<') sb.Append(TagBreaker);
        }
    }
}

/*
 * Converts editor HTML to rich text by successive passes over the whole string: links by regex,
 * then a table of literal replacements, then regex removal of leftover tags. Each pass works on
 * the result of the one before, so their order matters. ConvertMailHTMLToRichText shares the table
 * and the removal list, so a change to either affects both conversions.
 */
using System.Text.RegularExpressions;

namespace Quillon.Utilities;

public static partial class UtilityMethods
{
    private const RegexOptions HtmlOptions = RegexOptions.IgnoreCase | RegexOptions.Singleline | RegexOptions.CultureInvariant;

    /// <summary>
    /// The lazy group ends at the nearest closing tag, so two links in one text stay separate;
    /// Singleline lets a link's text span line breaks.
    /// </summary>
    private static readonly Regex s_Link = new("<a[^>]*>(.*?)</a>", HtmlOptions);

    // Entities first, so escaped tags in the source become real tags for the rows after them.
    private static readonly (string Find, string Replace)[] s_HtmlReplacements =
    {
        ("&nbsp;", " "), ("&amp;", "&"), ("&quot;", "\""), ("&lt;", "<"), ("&gt;", ">"), ("&bull;", "*"),
        ("<br>", "\n"), ("<p>", ""), ("</p>", "\n\n"), ("<strong>", "<b>"), ("</strong>", "</b>"),
        ("<span class=\"text-tiny\">", "<size=22>"), ("<span class=\"text-small\">", "<size=28>"),
        ("<span class=\"text-big\">", "<size=45>"), ("<span class=\"text-huge\">", "<size=60>"), ("</span>", "</size>"),
        ("<h1>", "<size=50><b>"), ("</h1>", "</b></size>\n"), ("<h2>", "<size=42><b>"), ("</h2>", "</b></size>\n"),
        ("<h3>", "<size=36><b>"), ("</h3>", "</b></size>\n"), ("<h4>", "<size=33><b>"), ("</h4>", "</b></size>\n"),
        ("<ul>", ""), ("<ul class=\"todo-list\">", ""), ("</ul>", ""), ("<ol>", ""), ("</ol>", ""),
        ("<li>", "- "), ("</li>", "\n"),
        ("<label class=\"todo-list__label\"><input type=\"checkbox\" disabled=\"disabled\"><span class=\"todo-list__label__description\">", ""),
        ("<label class=\"todo-list__label\"><input type=\"checkbox\" disabled=\"disabled\" checked=\"checked\"><span class=\"todo-list__label__description\">", "<sprite name=\"check\">"),
        ("</label>", ""), ("<blockquote>", "\""), ("</blockquote>", "\""), ("<span>", ""), ("<td>", ""), ("</td>", " | "),
    };

    /// <summary>
    /// These must run after the table: earlier, the span pattern would strip the text-big span
    /// before it became a size tag.
    /// </summary>
    private static readonly Regex[] s_HtmlRemovals =
    {
        new("<span[^>]*>", HtmlOptions), new("<img[^>]*>", HtmlOptions), new("<p[^>]*>", HtmlOptions),
        new("<figure[^>]*>", HtmlOptions), new("</figure[^>]*>", HtmlOptions), new("<table[^>]*>", HtmlOptions),
        new("<tbody[^>]*>", HtmlOptions), new("</tbody[^>]*>", HtmlOptions),
    };

    /// <summary>Turns a mailbox HTML fragment from the web editor into label rich text.</summary>
    public static string ConvertHTMLTextToRichText(string htmlText)
    {
        if (string.IsNullOrEmpty(htmlText)) return "";
        string text = s_Link.Replace(htmlText, "<color=#0065ee><u>$1</u></color>");
        // Rows match exactly, including case and attributes, so a paragraph tag with a style
        // misses its row and is left to the removals.
        foreach (var (find, replace) in s_HtmlReplacements) text = text.Replace(find, replace, StringComparison.Ordinal);
        // A closing paragraph becomes two line breaks, which would leave blank space at the end of
        // the label.
        text = text.TrimEnd('\n');
        foreach (var removal in s_HtmlRemovals) text = removal.Replace(text, "");
        return text;
    }
}

/*
 * Checks how UtilityMethods.ConvertMailHTMLToRichText treats mail markup: known editor tags become
 * rich text, other tags must stay readable without effect, and links open only for absolute web
 * addresses. The first test compares the converted string itself. The other two run it through
 * RichTextParser.Parse and look at the resulting characters, formats and links.
 */
using Engine.UI;
using Quillon.Utilities;

namespace Quillon.Tests.Utilities;

public class MailHtmlTests
{
    private const char B = UtilityMethods.TagBreaker;

    [Theory]
    [InlineData("<p>Hello <strong>you</strong></p>", "Hello <b>you</b>")]
    [InlineData("<h2>Title</h2>Body<img src=\"x.png\">", "<size=42><b>Title</b></size>\nBody")]
    [InlineData("<ul><li>a</li></ul>", "- a")]
    [InlineData("<li><label class=\"todo-list__label\"><input type=\"checkbox\" disabled=\"disabled\" checked=\"checked\"><span class=\"todo-list__label__description\">Done</span></label></li>x", "- <sprite name=\"check\">Done</size>\nx")]
    [InlineData("a &amp; b&nbsp;c", "a & b c")]
    public void The_editors_tags_convert_as_for_every_backend_text(string html, string expected)
        => Assert.Equal(expected, UtilityMethods.ConvertMailHTMLToRichText(html));

    [Theory]
    [InlineData("<script>alert(1)</script>", "<script>alert(1)</script>")]
    [InlineData("<b>raw</b> <size=900>big</size>", "<b>raw</b> <size=900>big</size>")]
    [InlineData("&lt;b&gt;escaped&lt;/b&gt;", "<b>escaped</b>")]
    [InlineData("<tr><td>x</td></tr>", "<tr>x | </tr>")]
    public void Every_other_tag_and_every_escaped_tag_shows_as_text(string html, string shown)
    {
        string rich = UtilityMethods.ConvertMailHTMLToRichText(html);
        var doc = RichTextParser.Parse(rich);
        // The converted text may hold TagBreaker characters; they are removed so that the
        // comparison covers just the text the mail contained.
        string visible = string.Concat(doc.Characters.Select(c => c.Character)).Replace(B.ToString(), "", StringComparison.Ordinal);
        Assert.Equal(shown, visible);
        // Some rows contain b tags, raw or escaped, so a bold character would mean the parser had
        // taken shown text for markup.
        Assert.All(doc.Characters, c => Assert.False(c.Format.Bold));
    }

    [Theory]
    [InlineData("<a href=\"https://voorbeeld.invalid/les\">les</a>", "https://voorbeeld.invalid/les")]
    [InlineData("<A HREF='http://voorbeeld.invalid'>les</A>", "http://voorbeeld.invalid/")]
    [InlineData("<a href=\"/relatief\">les</a>", null)]
    [InlineData("<a href=\"javascript:alert(1)\">les</a>", null)]
    [InlineData("<a>les</a>", null)]
    public void A_link_opens_only_when_its_address_is_absolute_http_or_https(string html, string? address)
    {
        var doc = RichTextParser.Parse(UtilityMethods.ConvertMailHTMLToRichText(html));
        Assert.Equal("les", string.Concat(doc.Characters.Select(c => c.Character)));
        // The id is the normalised address, so a bare host gains a trailing slash.
        if (address == null) Assert.Empty(doc.Links);
        else Assert.Equal(address, Assert.Single(doc.Links).Id);
        // A refused link keeps its underline; only the link itself is dropped.
        Assert.All(doc.Characters, c => Assert.True(c.Format.Underline));
    }
}

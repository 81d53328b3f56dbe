/*
 * Pins the exact rich text that UtilityMethods.ConvertHTMLTextToRichText makes from small HTML
 * fragments. Each row holds one input and its full output, so a change in spacing, line breaks or
 * tag handling fails a row.
 */
using Quillon.Utilities;

namespace Quillon.Tests.Utilities;

public class HtmlToRichTextTests
{
    /// <summary>
    /// Entities are decoded before tags are converted, so an escaped br still ends as a newline,
    /// and a doubly escaped less-than sign comes out bare. A tr tag has no rule and stays in the
    /// output.
    /// </summary>
    [Theory]
    [InlineData("<p>Hello <strong>you</strong></p>", "Hello <b>you</b>")]
    [InlineData("See <a href=\"https://example.invalid\" target=\"_blank\">this</a> and <A HREF=\"x\">that</A>", "See <color=#0065ee><u>this</u></color> and <color=#0065ee><u>that</u></color>")]
    [InlineData("<li><label class=\"todo-list__label\"><input type=\"checkbox\" disabled=\"disabled\" checked=\"checked\"><span class=\"todo-list__label__description\">Done</span></label></li>x", "- <sprite name=\"check\">Done</size>\nx")]
    [InlineData("<li><label class=\"todo-list__label\"><input type=\"checkbox\" disabled=\"disabled\"><span class=\"todo-list__label__description\">Open</span></label></li>x", "- Open</size>\nx")]
    [InlineData("<span class=\"other\">odd</span>", "odd</size>")]
    [InlineData("&amp;lt;", "<")]
    [InlineData("&lt;br&gt;a", "\na")]
    [InlineData("", "")]
    [InlineData("<td>a</td><td>b</td>", "a | b | ")]
    [InlineData("<h2>Title</h2>Body<img src=\"x.png\"><figure class=\"image\"></figure>", "<size=42><b>Title</b></size>\nBody")]
    [InlineData("<tr><td>x</td></tr>", "<tr>x | </tr>")]
    public void Html_fragments_become_label_rich_text(string html, string expected)
        => Assert.Equal(expected, UtilityMethods.ConvertHTMLTextToRichText(html));
}

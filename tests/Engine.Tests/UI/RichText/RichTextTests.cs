/*
 * Covers rich text from markup to screen: RichTextParser turns tags into characters with formats
 * and links, RichTextLayout places glyphs by font metrics, and RichTextLabel joins the two inside
 * a panel. Indices for links and glyphs count visible characters, not positions in the markup.
 * Label results are read after a layout pass or frame.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI.RichText;

public class RichTextTests
{
    /// <summary>
    /// Tags vanish from the plain text, except that a line break becomes a newline and a sprite
    /// leaves one U+FFFC character, so it keeps a place in the character count.
    /// </summary>
    [Theory]
    [InlineData("<b>Hi</b> <i>you</i>", "Hi you")]
    [InlineData("a<br>b", "a\nb")]
    [InlineData("<color=#FF0000>red</color> <size=40>big</size>", "red big")]
    [InlineData("<link=\"GLOSSARY\">phishing</link>!", "phishing!")]
    [InlineData("x <sprite=2> y", "x \uFFFC y")]
    [InlineData("<ta=happy>you</ta>", "<ta=happy>you</ta>")]       // unknown tags are shown
    [InlineData("1 < 2 and <b", "1 < 2 and <b")]                    // unclosed brackets are text
    [InlineData("<color=nonsense>x</color>", "<color=nonsense>x")]  // a bad value makes the tag unknown; its close is dropped
    [InlineData("</b>plain", "plain")]
    public void Tags_are_removed_and_unknown_ones_are_shown(string text, string plain)
    {
        Assert.Equal(plain, RichTextParser.Parse(text).PlainText);
    }

    [Fact]
    public void Formats_nest_and_close_only_what_they_opened()
    {
        // The tags overlap on purpose. Closing bold while italic is still open ends bold alone, so
        // d stays italic and green, and e is plain again once the other two are closed.
        var doc = RichTextParser.Parse("<b>a<color=#00FF00>b<i>c</b>d</i></color>e");
        var c = doc.Characters;
        Assert.True(c[0].Format.Bold);
        Assert.Equal(new UIColor(0, 1, 0), c[1].Format.Color);
        Assert.True(c[2].Format.Bold && c[2].Format.Italic);
        Assert.False(c[3].Format.Bold);                 // </b> closed the bold opened first
        Assert.True(c[3].Format.Italic);
        Assert.Equal(new UIColor(0, 1, 0), c[3].Format.Color);
        Assert.Equal(RichTextFormat.Plain, c[4].Format);
    }

    /// <summary>
    /// Resolved against a base size of 30: 150 % gives 45, +10 gives 40 and −10 gives 20, while a
    /// bare number ignores the base.
    /// </summary>
    [Theory]
    [InlineData("<size=40>x", 40f)]
    [InlineData("<size=150%>x", 45f)]
    [InlineData("<size=+10>x", 40f)]
    [InlineData("<size=-10px>x", 20f)]
    public void Sizes_are_absolute_relative_or_added(string text, float expected)
    {
        Assert.Equal(expected, RichTextParser.Parse(text).Characters[0].Format.ResolveSize(30f), 3);
    }

    [Fact]
    public void Links_report_first_character_length_id_and_text_among_visible_characters()
    {
        var doc = RichTextParser.Parse("<b>Go</b> <link=\"GLOSSARY\"><u>phish</u></link> and <link=web>x</link>");
        Assert.Equal(2, doc.Links.Count);
        // The visible text is "Go phish and x", so the first link covers characters 3 to 7 and the
        // second only character 13.
        Assert.Equal(new RichTextLink(0, "GLOSSARY", 3, 5, "phish"), doc.Links[0]);
        Assert.Equal(new RichTextLink(1, "web", 13, 1, "x"), doc.Links[1]);
    }

    [Fact]
    public void Nested_links_from_double_tagging_do_not_lose_text()
    {
        var doc = RichTextParser.Parse("<link=\"G\"><link=\"G\">phishing</link></link> end");
        Assert.Equal("phishing end", doc.PlainText);
        Assert.Contains(doc.Links, l => l.Text == "phishing");
        // −1 means no link: the text after both closing tags must not stay part of either one.
        Assert.Equal(-1, doc.Characters[^1].Format.Link);
    }

    [Fact]
    public void Glyphs_are_placed_by_the_metrics_and_wrap_at_spaces()
    {
        // Fake metrics: glyph 0.5 × size wide, line 1.2 × size: at 20 px a glyph is 10 wide, a line 24 high.
        var doc = RichTextParser.Parse("ab cd <size=40>e</size>");
        var s = new RichTextLayout.Settings(20, FontStyle.Normal, null, UIColor.White, true, TextAnchor.UpperLeft);
        // The trailing space may hang over: "ab cd" is 50 wide and fits in 55, though the space
        // would end at 60. It is also left out of the reported width of 50. The height of NaN sets
        // no bound here, and the result is 24 + 48 = 72 high.
        var r = RichTextLayout.Layout(doc, FixedWidthFontMetrics.Instance, s, new UIRect(0, 0, 55, float.NaN));
        Assert.Equal(2, r.Lines.Count);                 // "ab cd " fits in 55, "e" (20 wide) does not
        Assert.Equal(new UIRect(30, 0, 10, 24), r.Glyphs[3].Rect);
        Assert.Equal(1, r.Glyphs[6].Line);
        Assert.Equal(new UIRect(0, 24, 20, 48), r.Glyphs[6].Rect);
        Assert.Equal(new Vector2(50, 72), r.Size);
    }

    [Fact]
    public void A_label_hit_tests_its_links_and_counts_visible_characters()
    {
        var t = new TestPanel();
        var label = t.Add(new RichTextLabel("see <link=\"GLOSSARY\">phishing</link> <sprite=0>"));
        label.Style.FontSize = 20;
        label.Style.Position = Position.Absolute;
        label.Style.Left = 100; label.Style.Top = 50;
        t.Panel.Layout();
        Assert.Equal(14, label.CharacterCount);         // "see phishing " + one sprite
        // Glyph 4, the first of the link, spans 40 to 50 from the label's left edge, so 45 hits
        // it. The next two points miss: one is on the first glyph, before the link, and the other
        // is 30 down, below the 24-high line.
        Assert.Equal(0, label.FindIntersectingLink(new Vector2(100 + 4 * 10 + 5, 60)));
        Assert.Equal(-1, label.FindIntersectingLink(new Vector2(100 + 5, 60)));
        Assert.Equal(-1, label.FindIntersectingLink(new Vector2(100 + 45, 50 + 30)));
        Assert.Equal(new Vector2(13 * 10 + 20, 24), label.Layout.Size);   // auto size from the glyphs; a sprite is 1 em wide
    }

    [Fact]
    public void Glyph_rewrites_survive_layout_passes_until_the_text_changes()
    {
        var t = new TestPanel();
        var label = t.Add(new RichTextLabel("abc"));
        t.Panel.Layout();
        Assert.False(label.HavePropertiesChanged);
        var g = label.TextInfo.Glyphs[1];
        g.VertexColors[0] = new UIColor(0, 1, 1);
        g.Offset = new Vector2(0, 5);
        // Nothing that affects the text has changed, so this frame must keep the same glyph
        // objects along with their edits. Setting the text marks the label as changed, and the
        // next frame rebuilds the glyphs with a zero offset and their plain colour.
        t.Frame();
        Assert.Same(g, label.TextInfo.Glyphs[1]);
        Assert.Equal(new Vector2(0, 5), label.TextInfo.Glyphs[1].Offset);
        label.Text = "abd";
        Assert.True(label.HavePropertiesChanged);
        t.Frame();
        Assert.Equal(Vector2.Zero, label.TextInfo.Glyphs[1].Offset);
        Assert.Equal(label.TextInfo.Glyphs[1].Color, label.TextInfo.Glyphs[1].VertexColors[0]);
    }

    [Fact]
    public void With_rich_text_off_the_tags_are_plain_characters()
    {
        var t = new TestPanel();
        var label = t.Add(new RichTextLabel("<b>x</b>") { RichText = false });
        t.Panel.Layout();
        Assert.Equal(8, label.CharacterCount);
        Assert.Empty(label.Links);
    }

    [Fact]
    public void A_layout_file_creates_rich_labels_with_their_attributes()
    {
        // The entities decode to real tags when the XML is read, so the label still parses them.
        // The visible limit of 1 does not shorten the parsed text, which remains "Hi".
        var asset = TestPanel.Layout("<Layout><RichTextLabel name='LA_Line' text='&lt;b&gt;Hi&lt;/b&gt;' max-visible-characters='1' /></Layout>");
        var label = asset.Instantiate().Q<RichTextLabel>("LA_Line")!;
        Assert.Equal(1, label.MaxVisibleCharacters);
        Assert.Equal("Hi", label.TextInfo.Document.PlainText);
    }
}

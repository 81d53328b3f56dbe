/*
 * Checks that measured sizes stay right when text, font size or surroundings change, above all
 * below an element with display none. The tests lay a label out, hide a parent, change something,
 * run further frames and show the parent again, then compare the new width. The later tests cover
 * buttons that take their size from a label. Expected numbers rest on the test font, whose glyphs
 * are half the font size wide and whose lines are 12 high at size 10.
 */
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>What changes while a page is hidden is measured again when it is shown.</summary>
public class HiddenLayoutTests
{
    /// <summary>
    /// In a row a label is as wide as its text, so its measured width can be read from its layout.
    /// </summary>
    private const string Sheet = @"
.wide { font-size: 20px; }
.row { flex-direction: row; align-items: flex-start; }
.fixed { height: 30px; }
";

    public enum Change { Text, Class, Both }

    /// <summary>
    /// Both changes together: 20 glyphs of 10 each make 200.
    /// </summary>
    [Theory]
    [InlineData(Change.Text, 100f)]    // "abcdefghijklmnopqrst": 20 glyphs × 5 at size 10
    [InlineData(Change.Class, 60f)]    // "abcdef" at size 20: 6 × 10
    [InlineData(Change.Both, 200f)]
    public void A_label_changed_while_its_page_was_hidden_is_measured_again_when_shown(Change change, float width)
    {
        var t = new TestPanel(Sheet);
        var page = t.Add(new VisualElement());
        var row = new VisualElement(); row.AddToClassList("row"); page.Add(row);
        var label = new Label("abcdef"); label.Style.FontSize = 10; row.Add(label);
        t.Frame();
        // The starting width, 6 glyphs of 5, which a stale measurement would still show at the
        // end.
        Assert.Equal(30, label.Layout.Width);

        page.Style.Display = DisplayStyle.None;
        t.Frame();
        t.Frame();   // several passes while hidden
        if (change is Change.Text or Change.Both) label.Text = "abcdefghijklmnopqrst";
        // The inline size is cleared because it would win over the 20px of the class.
        if (change is Change.Class or Change.Both) { label.Style.FontSize = null; label.AddToClassList("wide"); }
        // Passes that run after the change but before showing must not use up the mark that the
        // label needs measuring.
        t.Frame();
        t.Frame();
        page.Style.Display = DisplayStyle.Flex;
        t.Frame();

        Assert.Equal(width, label.Layout.Width);
        Assert.Equal(width, label.WorldBound.Width);
    }

    [Fact]
    public void A_hidden_subtree_keeps_its_dirty_state_across_passes()
    {
        var t = new TestPanel(Sheet);
        var outer = t.Add(new VisualElement());
        var inner = new VisualElement(); inner.AddToClassList("row"); outer.Add(inner);
        var label = new Label("ab"); label.Style.FontSize = 10; inner.Add(label);
        t.Frame();
        // The inner box is hidden, not the outer one, so later passes still visit the parent.
        inner.Style.Display = DisplayStyle.None;
        t.Frame();
        label.Text = "abcdefgh";
        t.Frame();
        // The outer box is laid out again for an unrelated reason while the label is hidden.
        outer.Style.PaddingLeft = 4;
        // This pass lays out the outer box while skipping the hidden one, whose pending change
        // must survive it.
        t.Frame();
        inner.Style.Display = DisplayStyle.Flex;
        t.Frame();
        // 8 glyphs of 5; the old text would give 10.
        Assert.Equal(40, label.Layout.Width);
        Assert.Equal(4, inner.Layout.X);
    }

    [Theory]
    [InlineData(true, 24f)]      // the label wraps at the button's width: "aaaa bbbb" (45) and "cccc", two lines of 12
    [InlineData(false, 30f)]     // a fixed height is kept
    public void Buttons_grow_to_fit_a_wrapped_label_unless_their_height_is_fixed(bool free, float height)
    {
        var t = new TestPanel(Sheet);
        var box = t.Add(new VisualElement());
        // Keeps the box from stretching the button, so its size comes from its own style and
        // content.
        box.Style.AlignItems = Align.FlexStart;
        var button = new Button(); button.Style.Width = 50;
        button.Style.FlexDirection = FlexDirection.Row;
        if (!free) button.AddToClassList("fixed");
        box.Add(button);
        // The whole text is 14 glyphs, 70 wide, and cannot fit in 50.
        var label = new Label("aaaa bbbb cccc"); label.Style.FontSize = 10; label.Style.WhiteSpace = WhiteSpace.Normal;
        button.Add(label);
        t.Frame();
        Assert.Equal(height, button.Layout.Height);
        Assert.True(label.Layout.Width <= 50);
        if (free) Assert.Equal(button.Layout.Height, label.Layout.Height);
    }

    [Theory]
    [InlineData("Levelmaker")]
    [InlineData("one\ntwo\nthree")]
    public void A_button_is_as_large_as_its_label_and_its_padding(string text)
    {
        // No vertical padding, so the height is that of the text or the minimum of 20, whichever
        // is larger.
        var t = new TestPanel("Button { padding: 0 24px; min-height: 20px; }");
        var box = t.Add(new VisualElement());
        box.Style.AlignItems = Align.FlexStart;
        var button = new Button();
        box.Add(button);
        var label = new Label(text); label.Style.FontSize = 10;
        button.Add(label);
        t.Frame();
        // 24 of padding on either side makes 48.
        Assert.Equal(label.Layout.Width + 48, button.Layout.Width);
        // One line of 12 is raised to 20, while three lines need at least 36 and go past the
        // minimum.
        Assert.Equal(MathF.Max(20, label.Layout.Height), button.Layout.Height);
        Assert.True(label.Layout.Height >= 12 * text.Split('\n').Length);
    }
}

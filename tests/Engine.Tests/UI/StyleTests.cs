/*
 * Checks the way from sheet text to resolved style: parse errors, the cascade, shorthands,
 * pseudo-states, inline values and the spread of changes to descendants. Apart from the parse
 * errors, which call StyleSheet.Parse directly, the tests build a small tree in a TestPanel and
 * read ResolvedStyle. That is brought up to date by a layout or a frame, so one has to run after a
 * change and before the next assertion.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public class StyleTests
{
    /// <summary>
    /// Pass only well-formed hex values: the success flag of TryParseHex is not looked at here.
    /// </summary>
    private static UIColor C(string hex) { UIColor.TryParseHex(hex, out var c); return c; }

    // Each sheet styles the same label #LA_Title.big inside .panel > .row; the expected colour wins.
    [Theory]
    [InlineData("Label { color: #111111; } .big { color: #222222; }", "#222222")]                 // class beats type
    [InlineData(".big { color: #222222; } #LA_Title { color: #333333; }", "#333333")]              // name beats class
    [InlineData("#LA_Title { color: #333333; } .big { color: #222222; }", "#333333")]              // order does not beat specificity
    [InlineData(".big { color: #111111; } .big { color: #222222; }", "#222222")]                   // later rule wins a tie
    [InlineData("Label.big { color: #444444; } .big { color: #222222; }", "#444444")]              // compound adds up
    [InlineData(".panel .big { color: #555555; } .big { color: #222222; }", "#555555")]            // descendant
    [InlineData(".panel > .big { color: #666666; } .big { color: #222222; }", "#222222")]          // child does not skip a level
    [InlineData(".row > .big { color: #666666; }", "#666666")]
    [InlineData(".panel { color: #777777; }", "#777777")]                                          // colour inherits
    [InlineData("* { color: #888888; } .panel { color: #777777; }", "#888888")]                    // own rule beats inherited value
    [InlineData(":root { --sky: #56B4E9; } .big { color: var(--sky); }", "#56B4E9")]               // variables
    public void Cascade_picks_by_specificity_then_order(string sheet, string expected)
    {
        var t = new TestPanel(sheet);
        var panel = t.Add(new VisualElement());
        panel.AddToClassList("panel");
        // This level between panel and label is what makes `.panel > .big` miss: the label is a
        // grandchild, so the plain `.big` rule gives the colour although the child selector would
        // outrank it.
        var row = new VisualElement();
        row.AddToClassList("row");
        panel.Add(row);
        var label = new Label { Name = "LA_Title" };
        label.AddToClassList("big");
        row.Add(label);
        // A layout is enough to resolve styles; no frame is needed, as nothing here depends on
        // time or input.
        t.Panel.Layout();
        Assert.Equal(C(expected), label.ResolvedStyle.Color);
    }

    [Fact]
    public void Inline_writes_win_and_clearing_them_gives_the_sheet_back()
    {
        var t = new TestPanel("#x { width: 100px; opacity: 0.5; }");
        var e = t.Add(new VisualElement { Name = "x" });
        // Only the width is written inline, so it beats even a rule by name, while the opacity
        // still comes from the sheet.
        e.Style.Width = 40;
        t.Panel.Layout();
        Assert.Equal(40, e.ResolvedStyle.Width);
        Assert.Equal(0.5f, e.ResolvedStyle.Opacity);
        // Null takes the inline value away instead of setting a zero, which lets the 100 px of the
        // sheet through again.
        e.Style.Width = null;
        t.Panel.Layout();
        Assert.Equal(100, e.ResolvedStyle.Width);
    }

    [Fact]
    public void Pseudo_states_follow_hover_press_focus_and_disabled()
    {
        // Two pseudo-states outrank one, so the pressed colour beats the hover colour while both
        // rules match. Focus sets a border colour instead of the background, so it can be checked
        // during the press.
        var t = new TestPanel(
            "Button { width: 100px; height: 50px; background-color: #000000; }" +
            "Button:hover { background-color: #111111; }" +
            "Button:hover:active { background-color: #222222; }" +
            "Button:focus { border-left-color: #333333; }" +
            "Button:disabled { background-color: #444444; }" +
            ".panel:hover Label { color: #555555; }");
        var panel = t.Add(new VisualElement());
        panel.AddToClassList("panel");
        var b = new Button { Name = "b" };
        var label = new Label("x");
        b.Add(label);
        panel.Add(b);
        t.Frame();
        Assert.Equal(C("#000000"), b.ResolvedStyle.BackgroundColor);
        // The point lies inside the 100 × 50 button in the corner of the page, and so inside its
        // parent, whose hover rule then colours the label.
        t.Move(10, 10);
        Assert.Equal(C("#111111"), b.ResolvedStyle.BackgroundColor);
        Assert.Equal(C("#555555"), label.ResolvedStyle.Color);   // descendant of a hovered ancestor
        t.Panel.InjectPointerDown(new Vector2(10, 10));
        t.Frame();
        Assert.Equal(C("#222222"), b.ResolvedStyle.BackgroundColor);
        Assert.Equal(C("#333333"), b.ResolvedStyle.BorderLeftColor); // the press focused it
        // The release ends :active and the move off the button ends :hover; with neither left, the
        // background falls back to the plain Button rule.
        t.Panel.InjectPointerUp(new Vector2(10, 10));
        t.Move(500, 500);
        Assert.Equal(C("#000000"), b.ResolvedStyle.BackgroundColor);
        b.SetEnabled(false);
        t.Frame();
        Assert.Equal(C("#444444"), b.ResolvedStyle.BackgroundColor);
        Assert.False(b.IsFocused);                                // disabling drops focus
    }

    [Theory]
    [InlineData(".a { width: 10px }\n.b {\n  colr: red;\n}", "test.style(3): unknown property 'colr'")]
    [InlineData(".a {\n width: ten;\n}", "test.style(2): bad length 'ten' for 'width'")]
    [InlineData(".a { width: 1px;\n\n", "test.style(1): end of file")]
    [InlineData("\n.a:pressed { width: 1px; }", "test.style(2): unknown pseudo-state ':pressed'")]
    [InlineData(".a { color: var(--nope); }", "test.style(1): unknown variable '--nope'")]
    [InlineData(":root {\n  --a: 1px;\n  width: 2px;\n}", "test.style(3): only variables")]
    public void Sheet_errors_name_file_and_line(string text, string expectedStart)
    {
        var ex = Assert.Throws<StyleSheetException>(() => StyleSheet.Parse(text, "test.style"));
        // Only the start is compared, so more text may follow in the message.
        Assert.StartsWith(expectedStart, ex.Message);
    }

    /// <summary>
    /// Three margin values mean top, both sides, bottom; two padding values mean top and bottom,
    /// then the sides. In `flex: 2 0 10px` the first number is the grow factor and the second the
    /// shrink factor.
    /// </summary>
    [Fact]
    public void Shorthands_expand_in_box_order()
    {
        var t = new TestPanel(".a { margin: 1px 2px 3px; padding: 4px 5px; border-radius: 6px; flex: 2 0 10px; }");
        var e = new VisualElement();
        e.AddToClassList("a");
        t.Add(e);
        t.Panel.Layout();
        var r = e.ResolvedStyle;
        Assert.Equal((1f, 2f, 3f, 2f), (r.MarginTop, r.MarginRight, r.MarginBottom, r.MarginLeft));
        Assert.Equal((4f, 5f, 4f, 5f), (r.PaddingTop, r.PaddingRight, r.PaddingBottom, r.PaddingLeft));
        Assert.Equal(6f, r.BorderBottomLeftRadius);
        Assert.Equal((2f, 0f), (r.FlexGrow, r.FlexShrink));
    }

    [Fact]
    public void Changes_on_an_ancestor_reach_descendants_through_selectors_and_inheritance()
    {
        var t = new TestPanel(".on .x { width: 10px; } .x { width: 5px; } .big { font-size: 40; }");
        var parent = t.Add(new VisualElement());
        var mid = new VisualElement();
        parent.Add(mid);
        var child = new Label("a");
        child.AddToClassList("x");
        mid.Add(child);
        t.Panel.Layout();
        Assert.Equal(5, child.ResolvedStyle.StyleWidth.Value);
        // The class goes on two levels above the label, yet `.on .x` now matches there and, with
        // two classes against one, beats the 5 px of `.x`.
        parent.AddToClassList("on");
        t.Panel.Layout();
        Assert.Equal(10, child.ResolvedStyle.StyleWidth.Value);
        // Three changes are left for a single layout, and the label must pick up each: the lost
        // selector match, the inherited colour and the inherited font size.
        parent.RemoveFromClassList("on");
        parent.Style.Color = new UIColor(1, 0, 0);             // an inline write on the ancestor is inherited
        mid.AddToClassList("big");                            // a class only ever tested on the element itself
        t.Panel.Layout();
        Assert.Equal(5, child.ResolvedStyle.StyleWidth.Value);
        Assert.Equal(new UIColor(1, 0, 0), child.ResolvedStyle.Color);
        Assert.Equal(40, child.ResolvedStyle.FontSize);
        // The test font gives a line of 48 px at size 40, so a height kept from before the change
        // would fail here.
        Assert.Equal(48, child.Layout.Height);                 // and the larger text lays out again
    }
}

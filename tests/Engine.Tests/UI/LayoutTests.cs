/*
 * Pins the flex layout to exact pixel rectangles. Elements go into a TestPanel, styled in code or
 * by the Sheet, Panel.Layout() runs, and the resulting rectangles are compared with numbers worked
 * out by hand. Layout is relative to the parent while WorldBound adds the parents up, so the two
 * need different expected values. A style, text or panel size change shows in the rectangles only
 * after another layout pass. Text sizes follow from fixed proportions: a glyph is half the font
 * size wide and a line is 1.2 times the font size high.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public class LayoutTests
{
    /// <summary>
    /// The expected rectangles of both tests that call Page() are derived from these numbers, so
    /// changing one length here moves several of them. A taller header, for instance, shrinks the
    /// growing body and pushes it down.
    /// </summary>
    private const string Sheet = @"
.page { width: 100%; height: 100%; padding: 20px; flex-direction: column; }
.header { height: 60px; flex-direction: row; align-items: center; justify-content: space-between; padding: 0 10px; border-width: 2px; }
.title { font-size: 20px; }
.body { flex-grow: 1; flex-direction: row; margin-top: 10px; }
.side { width: 25%; }
.main { flex-grow: 1; margin-left: 8px; }
.badge { position: absolute; right: 4px; top: 4px; width: 30px; height: 30px; }
.footer { height: 40px; flex-direction: row; justify-content: center; }
.button { width: 100px; margin: 0 5px; }
";

    /// <summary>
    /// Builds the styled page and lays it out once before returning, so callers can read rectangles
    /// straight away. The map finds an element by name; names must stay unique, since a repeated
    /// one would overwrite the earlier entry.
    /// </summary>
    private static (TestPanel t, Dictionary<string, VisualElement> e) Page()
    {
        var t = new TestPanel(Sheet);
        var map = new Dictionary<string, VisualElement>();
        // Returns the element it attached, which lets the tree be built from the top down with
        // each parent at hand for its children.
        T Mk<T>(T el, string name, string cls, VisualElement parent) where T : VisualElement
        {
            el.Name = name; el.AddToClassList(cls); parent.Add(el); map[name] = el; return el;
        }
        var page = Mk(new VisualElement(), "page", "page", t.Doc);
        var header = Mk(new VisualElement(), "header", "header", page);
        Mk(new Label("Level select"), "title", "title", header);
        // Shares the title class to get the same 20 px font, which makes the single glyph 10 wide
        // and 24 high.
        Mk(new Button { Text = "X" }, "close", "title", header);
        var body = Mk(new VisualElement(), "body", "body", page);
        Mk(new VisualElement(), "side", "side", body);
        var main = Mk(new VisualElement(), "main", "main", body);
        Mk(new VisualElement(), "badge", "badge", main);
        var footer = Mk(new VisualElement(), "footer", "footer", page);
        Mk(new Button(), "ok", "button", footer);
        Mk(new Button(), "cancel", "button", footer);
        t.Panel.Layout();
        return (t, map);
    }

    /// <summary>
    /// Positions are relative to the parent's outer corner, so the parent's border and padding show
    /// up in them: the title starts at 2 + 10 = 12 and sits at 2 + (56 − 24) / 2 = 18. Margins lie
    /// outside the rectangle: the two 110-wide boxes start at (760 − 220) / 2 = 270, which puts the
    /// ok button itself at 275.
    /// </summary>
    [Theory]
    [InlineData("page", 0, 0, 800, 600)]
    [InlineData("header", 20, 20, 760, 60)]
    [InlineData("title", 12, 18, 120, 24)]        // 12 chars × 10 wide, 1.2 × 20 high, centred in the 56 inner height
    [InlineData("close", 738, 18, 10, 24)]        // pushed to the end by space-between
    [InlineData("body", 20, 90, 760, 450)]        // 600 − 40 padding − 60 header − 40 footer − 10 margin
    [InlineData("side", 0, 0, 190, 450)]          // 25 % of 760, stretched
    [InlineData("main", 198, 0, 562, 450)]
    [InlineData("badge", 528, 4, 30, 30)]         // absolute from the right: 562 − 4 − 30
    [InlineData("footer", 20, 540, 760, 40)]
    [InlineData("ok", 275, 0, 100, 40)]           // two 110-wide boxes centred in 760
    [InlineData("cancel", 385, 0, 100, 40)]
    public void Elements_land_where_the_flex_rules_put_them(string name, float x, float y, float w, float h)
    {
        var (_, e) = Page();
        Assert.Equal(new UIRect(x, y, w, h), e[name].Layout);
    }

    [Fact]
    public void World_rects_add_up_parents_and_content_rects_drop_padding_and_border()
    {
        var (_, e) = Page();
        // Sums the offsets of body (20, 90), main (198, 0) and badge (528, 4); the page adds
        // nothing, as it sits at 0, 0.
        Assert.Equal(new UIRect(20 + 198 + 528, 90 + 4, 30, 30), e["badge"].WorldBound);
        // Border 2 and side padding 10 come off both sides: 760 − 24 = 736 wide and, with no
        // vertical padding, 60 − 4 = 56 high.
        Assert.Equal(new UIRect(12, 2, 736, 56), e["header"].ContentRect);
    }

    /// <summary>
    /// Two 20-wide children in a 100-wide row leave 60 free. SpaceAround gives each child 30, half
    /// on either side, so the first starts at 15 and the second at 15 + 20 + 30 = 65. SpaceEvenly
    /// makes three equal gaps of 20, hence 20 and 60.
    /// </summary>
    [Theory]
    [InlineData(Justify.FlexStart, 0, 20)]
    [InlineData(Justify.FlexEnd, 60, 80)]
    [InlineData(Justify.Center, 30, 50)]
    [InlineData(Justify.SpaceBetween, 0, 80)]
    [InlineData(Justify.SpaceAround, 15, 65)]
    [InlineData(Justify.SpaceEvenly, 20, 60)]
    public void Justify_spreads_the_free_space(Justify justify, float first, float second)
    {
        var t = new TestPanel();
        var row = t.Add(new VisualElement());
        row.Style.FlexDirection = FlexDirection.Row; row.Style.Width = 100; row.Style.Height = 10; row.Style.JustifyContent = justify;
        var a = new VisualElement(); a.Style.Width = 20; row.Add(a);
        var b = new VisualElement(); b.Style.Width = 20; row.Add(b);
        t.Panel.Layout();
        Assert.Equal((first, second), (a.Layout.X, b.Layout.X));
    }

    [Fact]
    public void Grow_and_shrink_share_space_by_their_factors_and_min_max_hold()
    {
        var t = new TestPanel();
        var row = t.Add(new VisualElement());
        row.Style.FlexDirection = FlexDirection.Row; row.Style.Width = 300; row.Style.Height = 10;
        // The children have no width of their own, so the whole 300 is shared by the factors 1, 2
        // and 1, which makes 75 per unit. The third is cut from 75 to its maximum of 20, and the
        // 55 it gives up is not shared out again: the others stay at 75 and 150.
        var a = new VisualElement(); a.Style.FlexGrow = 1; row.Add(a);
        var b = new VisualElement(); b.Style.FlexGrow = 2; row.Add(b);
        var c = new VisualElement(); c.Style.FlexGrow = 1; c.Style.MaxWidth = 20; row.Add(c);
        t.Panel.Layout();
        Assert.Equal(75, a.Layout.Width);
        Assert.Equal(150, b.Layout.Width);
        Assert.Equal(20, c.Layout.Width);

        var narrow = t.Add(new VisualElement());
        narrow.Style.FlexDirection = FlexDirection.Row; narrow.Style.Width = 100;
        // Two widths of 100 overflow the row by 100. The first child keeps the default shrink
        // factor, which the result shows to be 1 against 3: it loses 25 and the other 75.
        var d = new VisualElement(); d.Style.Width = 100; narrow.Add(d);
        var f = new VisualElement(); f.Style.Width = 100; f.Style.FlexShrink = 3; narrow.Add(f);
        t.Panel.Layout();
        Assert.Equal(75, d.Layout.Width);
        Assert.Equal(25, f.Layout.Width);
    }

    [Fact]
    public void Text_wraps_to_its_width_and_the_box_grows_with_the_lines()
    {
        var t = new TestPanel();
        var box = t.Add(new VisualElement());
        box.Style.Width = 100;
        // Without this the labels would be stretched across the box, and their widths would no
        // longer tell how wide the text is.
        box.Style.AlignItems = Align.FlexStart;
        var label = new Label("aaaa bbbb cccc");   // 14 glyphs × 5 = 70 > 40; "aaaa bbbb" is 45
        label.Style.FontSize = 10;
        label.Style.MaxWidth = 40;
        box.Add(label);
        var free = new Label("short");
        free.Style.FontSize = 10;
        box.Add(free);
        t.Panel.Layout();
        // Even two words need 45, more than the 40 allowed, so each word gets its own line. The
        // break spaces are in neither the line text nor the width, which is 4 × 5 = 20.
        Assert.Equal(new[] { "aaaa", "bbbb", "cccc" }, label.TextLines.Select(l => l.Text));
        Assert.Equal(new UIRect(0, 0, 20, 36), label.Layout);                      // three lines of 12, as wide as the widest
        Assert.Equal(36, free.Layout.Y);
        Assert.Equal(25, free.Layout.Width);                                        // fits its text when not stretched
        // The box has no height set, so it takes its content: 36 for the wrapped label and 12 for
        // the single line below.
        Assert.Equal(48, box.Layout.Height);
    }

    /// <summary>
    /// Two 40-wide cells fill 80 of the 100, and a third would reach 120, so it starts a new line
    /// instead of shrinking. Five cells make three lines of 10, which gives the grid its height of
    /// 30.
    /// </summary>
    [Fact]
    public void Wrapping_rows_break_into_lines()
    {
        var t = new TestPanel();
        var grid = t.Add(new VisualElement());
        grid.Style.FlexDirection = FlexDirection.Row; grid.Style.FlexWrap = Wrap.Wrap; grid.Style.Width = 100;
        var cells = Enumerable.Range(0, 5).Select(_ => { var c = new VisualElement(); c.Style.Width = 40; c.Style.Height = 10; grid.Add(c); return c; }).ToList();
        t.Panel.Layout();
        Assert.Equal(new[] { (0f, 0f), (40f, 0f), (0f, 10f), (40f, 10f), (0f, 20f) }, cells.Select(c => (c.Layout.X, c.Layout.Y)));
        Assert.Equal(30, grid.Layout.Height);
    }

    [Fact]
    public void Display_none_takes_an_element_out_of_the_layout_and_new_content_lays_out_in_the_next_pass()
    {
        var t = new TestPanel();
        var col = t.Add(new VisualElement());
        var a = new VisualElement(); a.Style.Height = 10; col.Add(a);
        var b = new VisualElement(); b.Style.Height = 10; col.Add(b);
        t.Panel.Layout();
        Assert.Equal(10, b.Layout.Y);
        // Both changes are made before one layout pass. The hidden element gives up its 10 px, so
        // its sibling moves to 0 and the new element follows at 10.
        a.Style.Display = DisplayStyle.None;
        var c = new VisualElement(); c.Style.Height = 5; col.Add(c);
        t.Panel.Layout();
        Assert.Equal(0, b.Layout.Y);
        Assert.Equal(10, c.Layout.Y);
        Assert.False(a.IsDisplayedInHierarchy);
    }

    /// <summary>
    /// Scaling works about the centre and the translation is added unscaled. The centre (50, 25)
    /// moves to (60, 45), and half of the doubled size, (100, 50), taken from it gives the corner
    /// (−40, −5). Layout keeps the untransformed box, so siblings would not be pushed about by a
    /// transform.
    /// </summary>
    [Fact]
    public void Translate_and_scale_move_the_world_rect_but_not_the_layout()
    {
        var t = new TestPanel();
        var e = t.Add(new VisualElement());
        e.Style.Width = 100; e.Style.Height = 50;
        e.Style.Translate = new Vector2(10, 20);
        e.Style.Scale = new Vector2(2, 2);
        t.Panel.Layout();
        Assert.Equal(new UIRect(0, 0, 100, 50), e.Layout);
        Assert.Equal(new UIRect(-40, -5, 200, 100), e.WorldBound);
    }

    /// <summary>
    /// Arguments are the minimum anchor, maximum anchor, pivot, position, size delta and the
    /// expected rectangle, in a 400 × 200 parent. The size is the anchor span plus the size delta:
    /// with full stretch, 400 − 20 = 380. With both anchors at one point the size delta is the size
    /// itself, and the pivot lands on that point plus the position: 400 − 10 − 40 = 350 in the
    /// bottom right case.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0, 0, 100, 50, 150, 75, 100, 50)]     // centred, fixed size
    [InlineData(0, 0, 0, 0, 0, 0, 10, 20, 100, 50, 10, 20, 100, 50)]                          // top left with an offset
    [InlineData(1, 1, 1, 1, 1, 1, -10, -10, 40, 40, 350, 150, 40, 40)]                        // bottom right corner, 10 in
    [InlineData(0, 0, 1, 1, 0.5f, 0.5f, 0, 0, -20, -20, 10, 10, 380, 180)]                    // stretched with a 10 inset
    public void Anchored_rects_place_an_element_inside_its_parent(float minX, float minY, float maxX, float maxY, float px, float py,
        float posX, float posY, float sdX, float sdY, float x, float y, float w, float h)
    {
        var t = new TestPanel();
        var parent = t.Add(new VisualElement());
        parent.Style.Width = 400; parent.Style.Height = 200;
        var flow = new VisualElement(); flow.Style.Height = 30; parent.Add(flow);
        var e = new VisualElement { Anchors = new RectAnchors(new(minX, minY), new(maxX, maxY), new(px, py), new(posX, posY), new(sdX, sdY)) };
        parent.Add(e);
        t.Panel.Layout();
        Assert.Equal(new UIRect(x, y, w, h), e.Layout);
        Assert.Equal(0, flow.Layout.Y);                       // anchored elements take no room in the flow
    }

    /// <summary>
    /// Compares two ways of hiding: Visibility.Hidden and DisplayStyle.None both keep an element
    /// out of the draw order, and the latter takes its child along. The order lists a parent ahead
    /// of its child, so the child is drawn over it.
    /// </summary>
    [Fact]
    public void Overflow_hidden_clips_picking_and_draw_order_runs_back_to_front()
    {
        var t = new TestPanel();
        var box = t.Add(new VisualElement { Name = "box" });
        box.Style.Width = 100; box.Style.Height = 100; box.Style.Overflow = Overflow.Hidden;
        var inner = new VisualElement { Name = "inner" };
        inner.Style.Width = 300; inner.Style.Height = 50;
        box.Add(inner);
        var hidden = t.Add(new VisualElement { Name = "hidden" });
        hidden.Style.Visibility = Visibility.Hidden;
        var gone = t.Add(new VisualElement { Name = "gone" });
        gone.Style.Display = DisplayStyle.None;
        gone.Add(new VisualElement { Name = "under-gone" });
        t.Panel.Layout();
        Assert.Same(inner, t.Panel.Pick(new Vector2(50, 10)));
        Assert.Null(t.Panel.Pick(new Vector2(200, 10)));   // inner reaches there, but is clipped
        // The clip is the box's rectangle, not the 300-wide one of the element itself, which is
        // why the pick at x = 200 finds nothing.
        Assert.Equal(new UIRect(0, 0, 100, 100), inner.WorldClip);
        Assert.Equal(new[] { "", "box", "inner" }, t.Panel.DrawOrder().Select(e => e.Name));
    }

    [Fact]
    public void A_change_deep_inside_relays_out_what_depends_on_it_in_the_next_pass()
    {
        var t = new TestPanel();
        var row = t.Add(new VisualElement());
        row.Style.FlexDirection = FlexDirection.Row;
        // Keeps the box at the size of its text, so the label's width passes through the box to
        // its neighbour: 2 glyphs × 5 = 10, later 6 × 5 = 30.
        row.Style.AlignItems = Align.FlexStart;
        var box = new VisualElement();
        row.Add(box);
        var label = new Label("ab") { };
        label.Style.FontSize = 10;
        box.Add(label);
        var after = new VisualElement(); after.Style.Width = 10; after.Style.Height = 10;
        row.Add(after);
        t.Panel.Layout();
        Assert.Equal(10, after.Layout.X);
        label.Text = "abcdef";
        t.Panel.Layout();
        Assert.Equal(30, box.Layout.Width);
        Assert.Equal(30, after.Layout.X);
        t.Panel.Size = new Vector2(20, 600);                 // a narrower panel shrinks the row's children
        t.Panel.Layout();
        Assert.Equal(20, row.Layout.Width);
        // The children want 30 + 10 = 40 in a row of 20 and must shrink. Only their sum is
        // checked, with a small margin for float rounding.
        Assert.True(box.Layout.Width + after.Layout.Width <= 20.01f);
    }
}

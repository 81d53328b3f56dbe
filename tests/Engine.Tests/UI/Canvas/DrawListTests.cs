/*
 * Checks the command list that UIDrawList.Build makes from a laid-out panel: which kinds of
 * command come out, in what order, and with which rectangles, colours and widths. Most tests fill
 * a TestPanel, style it with the shared sheet and go through the Build helper, which lays the
 * panel out before it reads it. They then assert on Commands by index or by kind, so a change in
 * drawing order shows up here at once.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI.Canvas;

public class DrawListTests
{
    /// <summary>
    /// Boxes are placed absolutely, so the expected rectangles can be read straight off the sheet.
    /// </summary>
    private const string Sheet = @"
.box { position: absolute; left: 10px; top: 20px; width: 100px; height: 50px; background-color: #56B4E9; border-radius: 12px; }
.clip { position: absolute; left: 0; top: 0; width: 200px; height: 100px; overflow: hidden; }
.faded { opacity: 0.5; }
.framed { border-width: 3px; border-color: #22252E; }
";

    /// <summary>
    /// Layout has to run first because the draw list takes its rectangles from it. A new list per
    /// call keeps the commands of an earlier build untouched.
    /// </summary>
    private static UIDrawList Build(TestPanel t)
    {
        t.Panel.Layout();
        var list = new UIDrawList();
        list.Build(t.Panel);
        return list;
    }

    [Fact]
    public void A_plain_labels_entry_allocates_nothing_when_the_list_is_built_again()
    {
        var t = new TestPanel(Sheet);
        t.Add(new Label("Two\nlines")).AddToClassList("box");
        var list = Build(t);
        // One more unmeasured build, so that one-time work such as growing buffers is over before
        // the counter is read.
        list.Build(t.Panel);
        // The counter is per thread, so tests running on other threads don't disturb it. Nothing
        // else may stand between the two readings, or its allocations would count too.
        long before = GC.GetAllocatedBytesForCurrentThread();
        list.Build(t.Panel);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // One text command per line of the label, which also proves that the measured build had
        // something to draw.
        Assert.Equal(2, list.Commands.Count(c => c.Kind == UIDrawKind.Text));
    }

    [Fact]
    public void Backgrounds_borders_and_text_come_in_tree_order_with_opacity_folded_in()
    {
        var t = new TestPanel(Sheet);
        var box = t.Add(new Label("Hi"));
        box.AddToClassList("box"); box.AddToClassList("faded"); box.AddToClassList("framed");
        var c = Build(t).Commands;
        // The border comes after the text, so it is painted over the content.
        Assert.Equal(new[] { UIDrawKind.Rect, UIDrawKind.Text, UIDrawKind.Border }, c.Select(x => x.Kind));
        Assert.Equal(new UIRect(10, 20, 100, 50), c[0].Rect);
        // An opaque background times the opacity of 0.5, compared to three decimals.
        Assert.Equal(0.5f, c[0].Color.A, 3);
        Assert.Equal(new Vector4(12), c[0].Radii);
        Assert.Equal("Hi", c[1].Text);
        Assert.Equal(new Vector4(3), c[2].BorderWidths);
    }

    [Fact]
    public void Border_sides_of_different_colours_are_drawn_one_by_one_and_carry_the_element_rotation()
    {
        var t = new TestPanel(Sheet + @"
.ring { position: absolute; width: 160px; height: 160px; border-radius: 80px; border-width: 16px;
        border-top-color: #56B4E9; border-right-color: #24307A; border-bottom-color: #24307A; border-left-color: rgba(0, 0, 0, 0); }");
        var ring = t.Add(new VisualElement());
        ring.AddToClassList("ring");
        ring.Style.Rotate = 30;
        // BorderWidths runs left, top, right, bottom: (0, 16, 0, 0) is the top side. Right and
        // bottom share a colour here and still come as two commands.
        var c = Build(t).Commands;
        // The transparent left side draws nothing; top, right and bottom each come with their own colour and width.
        Assert.Equal(new[] { new Vector4(0, 16, 0, 0), new Vector4(0, 0, 16, 0), new Vector4(0, 0, 0, 16) }, c.Select(x => x.BorderWidths));
        // Channels are floats from 0 to 1, so scaling by 255 and rounding gives back the byte in
        // the sheet.
        Assert.Equal(new[] { 0x56, 0x24, 0x24 }, c.Select(x => (int)MathF.Round(x.Color.R * 255)));
        Assert.All(c, x => Assert.Equal(30f, x.Rotation));

        ring.Style.Rotate = null;
        ring.AddToClassList("framed");                       // one colour on every side again: one ring
        ring.RemoveFromClassList("ring");
        // The size came from the class just removed, so it is given inline.
        ring.Style.Width = 50; ring.Style.Height = 50;
        var one = Build(t).Commands;
        Assert.Equal(new Vector4(3), Assert.Single(one, x => x.Kind == UIDrawKind.Border).BorderWidths);
    }

    [Fact]
    public void The_focused_element_gets_a_sky_ring_just_outside_it_and_its_layout_stays()
    {
        var t = new TestPanel(Sheet);
        var button = t.Add(new Button());
        button.AddToClassList("box");
        t.Panel.Layout();
        var before = button.Layout;
        button.Focus();
        var c = Build(t).Commands;
        var ring = Assert.Single(c, x => x.Kind == UIDrawKind.Border);
        // The ring is 6 wide and lies outside the 10, 20, 100, 50 box: 10 - 6 = 4, 20 - 6 = 14,
        // 100 + 12 = 112, 50 + 12 = 62.
        Assert.Equal(new UIRect(4, 14, 112, 62), ring.Rect);
        Assert.Equal(new Vector4(6), ring.BorderWidths);
        Assert.Equal((0x56, 0xB4, 0xE9), ((int)MathF.Round(ring.Color.R * 255), (int)MathF.Round(ring.Color.G * 255), (int)MathF.Round(ring.Color.B * 255)));
        Assert.Equal(before, button.Layout);
        button.Blur();
        Assert.DoesNotContain(Build(t).Commands, x => x.Kind == UIDrawKind.Border);
    }

    [Fact]
    public void Overflow_hidden_clips_children_and_skips_those_wholly_outside()
    {
        var t = new TestPanel(Sheet);
        var clip = t.Add(new VisualElement());
        clip.AddToClassList("clip");
        for (int i = 0; i < 5; i++)
        {
            var row = new VisualElement();
            // Without shrink 0 the five rows, 200 px together, would be squeezed into the 100 px
            // clip and none would fall outside.
            row.Style.Height = 40; row.Style.FlexShrink = 0; row.Style.BackgroundColor = new UIColor(1, 0, 0);
            clip.Add(row);
        }
        var c = Build(t).Commands;
        Assert.Equal(UIDrawKind.PushClip, c[0].Kind);
        Assert.Equal(new UIRect(0, 0, 200, 100), c[0].Rect);
        Assert.Equal(3, c.Count(x => x.Kind == UIDrawKind.Rect));   // rows at 0, 40 and 80 reach into the 100 px clip
        Assert.Equal(UIDrawKind.PopClip, c[^1].Kind);
    }

    [Fact]
    public void Rich_labels_draw_only_their_visible_characters_with_the_rewritten_glyphs()
    {
        var t = new TestPanel();
        // The space counts towards the four visible characters but draws no glyph, so a, b and c
        // remain.
        var label = t.Add(new RichTextLabel("<b>ab</b> <u>cd</u>") { MaxVisibleCharacters = 4 });
        t.Panel.Layout();
        // Glyphs exist only after layout, and index 1 is "b" since tags take no slot. Build lays
        // out again, and the edits must survive that.
        label.TextInfo.Glyphs[1].VertexColors[0] = new UIColor(0, 1, 0);
        label.TextInfo.Glyphs[1].Alpha = 0.5f;
        var c = Build(t).Commands;
        var glyphs = c.Where(x => x.Kind == UIDrawKind.Glyph).ToList();
        Assert.Equal("abc", new string(glyphs.Select(g => g.Glyph!.Character).ToArray()));
        Assert.Equal(FontStyle.Bold, glyphs[0].Style);
        Assert.Equal(new UIColor(0, 1, 0, 0.5f), glyphs[1].Color);
        Assert.Single(c, x => x.Kind == UIDrawKind.Rect);          // the underline under "c"
    }

    [Fact]
    public void Documents_draw_in_sort_order()
    {
        var panel = new UIPanel(FixedWidthFontMetrics.Instance) { Size = new Vector2(100, 100) };
        // Created in the opposite of the expected order, so creation order alone would fail the
        // test.
        var top = panel.CreateDocumentRoot(sortOrder: 5);
        var bottom = panel.CreateDocumentRoot(sortOrder: -1);
        top.Add(new Label("top"));
        bottom.Add(new Label("bottom"));
        panel.Layout();
        var list = new UIDrawList();
        list.Build(panel);
        Assert.Equal(new[] { "bottom", "top" }, list.Commands.Where(x => x.Kind == UIDrawKind.Text).Select(x => x.Text));
    }
}

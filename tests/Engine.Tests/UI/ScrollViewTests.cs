/*
 * Checks how a horizontal ScrollView measures, clamps and shifts a row of fixed-size cards.
 * Carousel builds the view and runs one frame, so a test starts from finished layout and then
 * changes the scroller, the style or the children. Another frame has to run after such a change
 * before positions and ranges are read.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public class ScrollViewTests
{
    private static (TestPanel t, ScrollView sv, List<VisualElement> cards) Carousel(int count)
    {
        var t = new TestPanel(".sv { width: 300px; height: 100px; } .card { width: 120px; height: 80px; }");
        var sv = t.Add(new ScrollView(ScrollViewMode.Horizontal));
        sv.AddToClassList("sv");
        var cards = new List<VisualElement>();
        for (int i = 0; i < count; i++)
        {
            var c = new VisualElement { Name = "card" + i };
            c.AddToClassList("card");
            sv.Add(c);
            cards.Add(c);
        }
        t.Frame();
        return (t, sv, cards);
    }

    [Fact]
    public void A_horizontal_view_lays_cards_in_a_row_and_scrolls_over_the_overflow()
    {
        var (t, sv, cards) = Carousel(5);
        // Five cards of 120 px make 600 px of content; less the 300 px viewport, 300 px are left
        // to scroll.
        Assert.Equal(600, sv.ContentContainer.Layout.Width);
        Assert.Equal(300, sv.HorizontalScroller.HighValue);
        Assert.Equal(0, sv.VerticalScroller.HighValue);
        Assert.Equal(240, cards[2].Layout.X);                // layout stays in content space while scrolled
        sv.HorizontalScroller.Value = 1000;                  // clamped to high
        t.Frame();
        Assert.Equal(300, sv.HorizontalScroller.Value);
        Assert.Equal(240, cards[2].Layout.X);
        // On screen the card sits at its layout position less the scroll: 240 − 300 = −60.
        Assert.Equal(-60, cards[2].WorldBound.X);
        t.Panel.InjectPointerMove(new Vector2(150, 50));
        t.Panel.InjectWheel(new Vector2(0, -2));             // the wheel scrolls a horizontal view sideways
        t.Frame();
        Assert.Equal(300 - 2 * sv.MouseWheelScrollSize, sv.HorizontalScroller.Value);
    }

    [Fact]
    public void Few_cards_can_be_centred_in_the_viewport()
    {
        var (t, sv, cards) = Carousel(2);
        sv.ContentContainer.Style.JustifyContent = Justify.Center;
        t.Frame();
        // Two cards take 240 of the 300 px, and the range stops at zero instead of going negative.
        Assert.Equal(0, sv.HorizontalScroller.HighValue);
        Assert.Equal(30, cards[0].Layout.X);                 // (300 − 240) / 2
        sv.Clear();
        t.Frame();
        Assert.Equal(0, sv.ChildCount);
        Assert.Equal(0, sv.HorizontalScroller.Value);
    }
}

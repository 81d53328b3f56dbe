using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>Scroll views show their scroller when there is more to see, and the content follows a dragging pointer.</summary>
public class ScrollDragTests
{
    private static (TestPanel t, ScrollView view, Button card, List<string> clicks) View(ScrollViewMode mode, int cards)
    {
        var t = new TestPanel();
        var view = t.Add(new ScrollView(mode));
        view.Style.Width = 300; view.Style.Height = 100;
        var clicks = new List<string>();
        Button first = null!;
        for (int i = 0; i < cards; i++)
        {
            string name = "card " + i;
            var card = new Button(() => clicks.Add(name)) { Name = name };
            card.Style.Width = mode == ScrollViewMode.Horizontal ? 100 : 300;
            card.Style.Height = mode == ScrollViewMode.Horizontal ? 100 : 50;
            card.Style.FlexShrink = 0;
            view.Add(card);
            first ??= card;
        }
        t.Frame();
        t.Frame();
        return (t, view, first, clicks);
    }

    private static void Drag(TestPanel t, Vector2 from, Vector2 to, int steps = 4)
    {
        t.Panel.InjectPointerDown(from);
        t.Frame();
        for (int i = 1; i <= steps; i++) { t.Panel.InjectPointerMove(Vector2.Lerp(from, to, i / (float)steps)); t.Frame(); }
        t.Panel.InjectPointerUp(to);
        t.Frame();
    }

    [Theory]
    [InlineData(ScrollViewMode.Vertical, 6, 0f, -60f, 0f, 60f)]        // drag up by 60: the content moves up, offset 60
    [InlineData(ScrollViewMode.Vertical, 6, 0f, -500f, 0f, 200f)]      // clamped at the end (300 of content, 100 shown)
    [InlineData(ScrollViewMode.Horizontal, 6, -80f, 0f, 80f, 0f)]
    [InlineData(ScrollViewMode.Horizontal, 6, 0f, -80f, 0f, 0f)]       // across the axis: nothing moves
    public void Dragging_the_content_scrolls_it_and_is_no_click(ScrollViewMode mode, int cards, float dx, float dy, float x, float y)
    {
        var (t, view, card, clicks) = View(mode, cards);
        var from = card.WorldBound.Center;
        Drag(t, from, from + new Vector2(dx, dy));
        Assert.Equal(new Vector2(x, y), view.ScrollOffset);
        if (x != 0 || y != 0) Assert.Empty(clicks);

        // A press and release without moving still clicks (whichever card is in the middle now).
        var middle = view.WorldBound.Center;
        t.Panel.InjectPointerDown(middle);
        t.Panel.InjectPointerUp(middle);
        t.Frame();
        Assert.Single(clicks);
    }

    [Theory]
    [InlineData(ScrollViewMode.Vertical, 6, true, false)]
    [InlineData(ScrollViewMode.Vertical, 1, false, false)]             // everything fits: no scroller
    [InlineData(ScrollViewMode.Horizontal, 6, false, true)]
    public void A_scroller_shows_along_an_axis_with_more_to_see(ScrollViewMode mode, int cards, bool vertical, bool horizontal)
    {
        var (_, view, _, _) = View(mode, cards);
        Assert.Equal(vertical, view.VerticalScroller.IsDisplayedInHierarchy);
        Assert.Equal(horizontal, view.HorizontalScroller.IsDisplayedInHierarchy);
    }
}

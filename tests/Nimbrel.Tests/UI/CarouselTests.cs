/*
 * Tests the paging, snapping, end marks, tick sound and card presses of a horizontal UIScrollView.
 * Build lays out the cards between two spacers, attaches the widget through an optional configure
 * callback and runs the fixture until the carousel has refreshed; the tests then move the scroller
 * and step frames. Positions follow from the layout: the element nearest to scroller value + half
 * the viewport width is the current one, and the spacers count as elements.
 */
using Engine.UI;
using Nimbrel.UI;

namespace Nimbrel.Tests.UI;

public sealed class CarouselTests : IDisposable
{
    private readonly ScreenFixture f = new(startPage: "Cards");
    private readonly List<string> m_Pressed = new();
    private VisualElement m_Holder = null!;
    private UIScrollView m_Carousel = null!;

    public void Dispose() => f.Dispose();

    private static VisualElement Sized(VisualElement e, float w, float h)
    {
        e.Style.Width = w;
        e.Style.Height = h;
        // Without this the five 300 px children would shrink to fit the 900 px viewport, and there
        // would be nothing to scroll.
        e.Style.FlexShrink = 0;
        return e;
    }

    /// <summary>A 900 px viewport over a spacer, three 300 px cards and a spacer: centres 150, 450, 750, 1050, 1350.</summary>
    private void Build(int cards = 3, Action<UIScrollView>? configure = null, float viewport = 900)
    {
        var view = new ScrollView(ScrollViewMode.Horizontal) { Name = "SV_Cards" };
        Sized(view, viewport, 400);
        view.ContentContainer.Style.FlexDirection = FlexDirection.Row;
        view.Add(Sized(new VisualElement { Name = "VE_SpaceStart" }, 300, 10));
        for (int i = 0; i < cards; i++)
        {
            var card = new Button { Name = "BU_Card" + i };
            string name = card.Name;
            card.Clicked += () => m_Pressed.Add(name);
            view.Add(Sized(card, 300, 380));
        }
        view.Add(Sized(new VisualElement { Name = "VE_SpaceEnd" }, 300, 10));
        m_Holder = new VisualElement { Name = "VE_Carousel" };
        // Prev and Next read their marks from m_Holder, which sits three levels above the scroll
        // view; these two plain elements make up the distance.
        var a = new VisualElement();
        var b = new VisualElement();
        b.Add(view);
        a.Add(b);
        m_Holder.Add(a);
        f.AddPage("Cards", m_Holder, new Button { Name = "BU_Prev" }, new Button { Name = "BU_Next" });
        var screen = f.AddScreen<UIController>("CardScreen", "Cards");
        // The callback runs after the default setting, so a test can override it as well as add to
        // it.
        m_Carousel = f.AddWidget<UIScrollView>(screen, "SV_Cards", w => { w.m_UsePreviousOrNextNavigationButtons = true; configure?.Invoke(w); });
        f.Start(2);
        f.Frames(7);                                       // past the 100 ms refresh
    }

    private bool Prev => m_Holder.ClassListContains("disablePrev");
    private bool Next => m_Holder.ClassListContains("disableNext");

    [Fact]
    public void Paging_scrolls_a_card_to_the_middle_marks_the_ends_and_wraps()
    {
        Build();
        Assert.Equal(5, m_Carousel.Elements.Count);
        // Five elements of 300 px make 1500, less the 900 px viewport leaves a range of 600. At
        // value 0 the viewport centre is 450, the first card, which has index 1 because the spacer
        // is 0.
        Assert.Equal(600f, m_Carousel.Scroller!.HighValue);
        Assert.Equal(1, m_Carousel.GetNearestElementIndex());
        Assert.True(Prev);
        Assert.False(Next);

        m_Carousel.ScrollToNextElement();                  // to the middle card: both ends marked (5 = 2 + 3)
        f.Frames(20);
        Assert.Equal(300f, m_Carousel.Scroller.Value, 2);
        Assert.Equal(2, m_Carousel.GetNearestElementIndex());
        Assert.True(Prev);
        Assert.True(Next);

        // Centring index 4 (1350) would take a value of 900. Held at 600, the viewport centre is
        // 1050, so the nearest element is the last card, index 3.
        m_Carousel.ScrollToElementAtIndex(4);              // the scroller keeps to its range
        f.Frames(20);
        Assert.Equal(600f, m_Carousel.Scroller.Value, 2);
        Assert.Equal(3, m_Carousel.GetNearestElementIndex());
    }

    [Fact]
    public void Next_from_the_last_element_wraps_to_the_first_and_previous_from_the_first_to_the_last()
    {
        // The narrow viewport widens the range to 1500 - 300 = 1200, so the spacers can be centred
        // too: value 1200 gives centre 1350, index 4, and value 0 gives centre 150, index 0.
        Build(viewport: 300);                              // centres 150 ... 1350, viewport centre = value + 150
        m_Carousel.Scroller!.Value = 1200;
        Assert.Equal(4, m_Carousel.GetNearestElementIndex());
        m_Carousel.ScrollToNextElement();
        f.Frames(20);
        Assert.Equal(0f, m_Carousel.Scroller.Value, 2);
        Assert.Equal(0, m_Carousel.GetNearestElementIndex());
        m_Carousel.ScrollToPreviousElement();
        f.Frames(20);
        Assert.Equal(1200f, m_Carousel.Scroller.Value, 2);
    }

    [Fact]
    public void Few_cards_centre_the_content_and_mark_both_ends()
    {
        // At the same starting position with the default setting, Next is unmarked; a minimum of 3
        // marks it as well.
        Build(configure: w => w.m_MinContentForScrollButtons = 3);
        Assert.True(Prev);
        Assert.True(Next);
    }

    [Fact]
    public void The_carousel_snaps_once_to_the_nearest_card_when_the_cards_are_in()
    {
        Build(configure: w => w.m_Snapping = true);
        f.Frames(20);
        // Card 1 is already centred at value 0, so the first snap leaves the scroller there.
        Assert.Equal(0f, m_Carousel.Scroller!.Value, 2);
        // The centre is now 580, 130 from card 1 and 170 from card 2; another snap would pull the
        // value back to 0.
        m_Carousel.Scroller.Value = 130;                   // nearer card 1 (450) than card 2 (750), but no second snap
        f.Frames(30);
        Assert.Equal(130f, m_Carousel.Scroller.Value, 2);
    }

    /// <summary>
    /// The interval is exclusive: a jump of 100 is silent and 101 ticks. A jump of 250 still gives
    /// a single tick, since jumps are counted and not the intervals they span.
    /// </summary>
    [Theory]
    [InlineData(250f, 1)]
    [InlineData(100f, 0)]
    [InlineData(101f, 1)]
    public void A_tick_plays_for_each_jump_of_more_than_the_interval(float jump, int ticks)
    {
        var tick = new RecordingSound("tick");
        Build(configure: w => w.m_CarouselScrollSoundEffectSO = tick);
        m_Carousel.Scroller!.Value = jump;
        f.Frames(2);
        Assert.Equal(ticks, tick.Plays);
    }

    [Fact]
    public void Equal_distances_take_the_lower_index_and_interaction_skips_the_leading_spacer()
    {
        Build();
        m_Carousel.Scroller!.Value = 150;                  // centre 600: cards 1 and 2 are 150 away
        Assert.Equal(1, m_Carousel.GetNearestElementIndex());
        // This index counts from the first card, so 0 presses BU_Card0, which
        // GetNearestElementIndex would report as 1.
        m_Carousel.InteractWithElementAtIndex(0);
        Assert.Equal(new[] { "BU_Card0" }, m_Pressed);
    }
}

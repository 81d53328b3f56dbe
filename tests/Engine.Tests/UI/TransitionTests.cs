/*
 * Checks how style changes become animations: start, delay, easing, turning back, which properties
 * take part and how inherited values follow. Time moves only by the step given to Frame, so
 * progress can be worked out exactly. The usual order is a zero frame for the first styling, the
 * change, a zero frame that restyles and starts the transition, and then timed frames. A change is
 * styled at the end of a frame, so the time of that frame does not count towards its transition.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public class TransitionTests
{
    /// <summary>
    /// The lists pair up by position: opacity takes 0.3 s at once, width 1 s after a delay of 0.5
    /// s. The single timing function serves both.
    /// </summary>
    private const string Sheet = @"
.page { opacity: 1; width: 200px; transition-property: opacity, width; transition-duration: 0.3s, 1s; transition-delay: 0s, 0.5s; transition-timing-function: linear; }
.page.CustomFade { opacity: 0; width: 100px; }
.icon { translate: 0 0; transition: translate 400ms ease-out-quad 100ms; }
.icon.slideLeft { translate: -50px 0; }
";

    [Fact]
    public void A_class_change_animates_the_transitioned_properties_over_the_clock()
    {
        var t = new TestPanel(Sheet);
        var page = t.Add(new VisualElement());
        page.AddToClassList("page");
        page.AddToClassList("CustomFade");
        t.Frame(0);
        Assert.Equal(0f, page.ResolvedStyle.Opacity);      // the first styling does not animate
        page.RemoveFromClassList("CustomFade");
        // Starts the fade without letting time pass, so the old value still shows.
        t.Frame(0);
        Assert.Equal(0f, page.ResolvedStyle.Opacity);
        // Half of the 0.3 s has passed, and with linear timing that is half of the way from 0 to
        // 1.
        t.Frame(0.15f);
        Assert.Equal(0.5f, page.ResolvedStyle.Opacity, 3);
        Assert.Equal(100f, page.ResolvedStyle.Width);       // width waits for its 0.5 s delay
        t.Frame(0.15f);
        Assert.Equal(1f, page.ResolvedStyle.Opacity);
        t.Frame(0.7f);                                      // 1.0 s in: half of the width's second
        Assert.Equal(150f, page.ResolvedStyle.Width, 3);
        // The clock reaches 1.5 s, which is the delay plus the duration of the width, so no
        // transition may be left running.
        t.Frame(0.5f);
        Assert.Equal(200f, page.ResolvedStyle.Width);
        Assert.False(page.HasRunningTransitions);
    }

    [Fact]
    public void Resolved_style_reads_back_durations_and_delays_in_seconds()
    {
        var t = new TestPanel(Sheet);
        var page = t.Add(new VisualElement());
        page.AddToClassList("page");
        var icon = t.Add(new VisualElement());
        icon.AddToClassList("icon");
        var plain = t.Add(new VisualElement());
        t.Panel.Layout();
        Assert.Equal(new[] { 0.3f, 1f }, page.ResolvedStyle.TransitionDuration);
        Assert.Equal(new[] { 0f, 0.5f }, page.ResolvedStyle.TransitionDelay);
        // In the shorthand the first time is the duration and the second the delay: 400ms and
        // 100ms read back as 0.4 and 0.1.
        Assert.Equal(new[] { 0.4f }, icon.ResolvedStyle.TransitionDuration);
        Assert.Equal(new[] { 0.1f }, icon.ResolvedStyle.TransitionDelay);
        Assert.Equal(new[] { EasingMode.EaseOutQuad }, icon.ResolvedStyle.TransitionTimingFunction);
        // Without any rule an element lists "all" with a duration of zero, so transitions are
        // nominally on for it but take no time.
        Assert.Equal(new[] { 0f }, plain.ResolvedStyle.TransitionDuration);
        Assert.Equal(new[] { "all" }, plain.ResolvedStyle.TransitionProperty);
    }

    [Fact]
    public void A_change_back_mid_way_turns_around_from_the_value_shown()
    {
        var t = new TestPanel(Sheet);
        var icon = t.Add(new VisualElement());
        icon.AddToClassList("icon");
        t.Frame(0);
        icon.AddToClassList("slideLeft");
        t.Frame(0);
        t.Frame(0.3f);                                      // 0.2 s of 0.4 s after the delay: OutQuad(0.5) = 0.75
        // The distance is −50 px, and 0.75 of it gives −37.5.
        Assert.Equal(-37.5f, icon.ResolvedStyle.Translate.X, 3);
        Assert.Equal(-37.5f, icon.WorldBound.X, 3);
        icon.RemoveFromClassList("slideLeft");
        t.Frame(0);
        t.Frame(0.05f);                                     // still inside the new delay: holds where it was
        Assert.Equal(-37.5f, icon.ResolvedStyle.Translate.X, 3);
        // Together 0.5 s have passed since the turn: the 0.1 s delay and the full 0.4 s, so the
        // way back is complete.
        t.Frame(0.45f);
        Assert.Equal(Vector2.Zero, icon.ResolvedStyle.Translate);
    }

    [Fact]
    public void Properties_outside_the_list_and_inline_writes_without_transition_jump()
    {
        var t = new TestPanel(Sheet + ".page.red { background-color: #FF0000; }");
        var page = t.Add(new VisualElement());
        page.AddToClassList("page");
        t.Frame(0);
        page.AddToClassList("red");
        t.Frame(0);
        // The background is not in the page's transition list, so it has its end value although no
        // time has passed.
        Assert.Equal(new UIColor(1, 0, 0, 1), page.ResolvedStyle.BackgroundColor);
        page.Style.Opacity = 0.2f;                         // inline writes animate like class changes
        t.Frame(0.15f);                                    // styled at the end of this frame: starts here
        // Half of the 0.3 s now counts: from 1 towards 0.2 that is 1 − 0.5 × 0.8 = 0.6.
        t.Frame(0.15f);
        Assert.Equal(0.6f, page.ResolvedStyle.Opacity, 3);
        t.Frame(0.15f);
        Assert.Equal(0.2f, page.ResolvedStyle.Opacity, 3);
    }

    [Fact]
    public void A_property_that_jumps_in_the_restyle_that_starts_a_transition_shows_its_new_value()
    {
        // Width comes before opacity among the properties: its new value must survive the start of the fade.
        var t = new TestPanel(".fade { width: 200px; transition: opacity 1s linear; } .fade.out { opacity: 0; width: 50px; }");
        var e = t.Add(new VisualElement());
        e.AddToClassList("fade");
        t.Frame(0);
        e.AddToClassList("out");
        t.Frame(0);
        t.Frame(0.5f);
        Assert.Equal(0.5f, e.ResolvedStyle.Opacity, 3);
        // The width is read both as the styled length and as the resolved one, since either could
        // be left at the old 200 px when the fade starts.
        Assert.Equal(50f, e.ResolvedStyle.StyleWidth.Value);
        Assert.Equal(50f, e.ResolvedStyle.Width);
    }

    [Fact]
    public void Children_that_inherit_an_animated_colour_follow_it()
    {
        var t = new TestPanel(".b { color: #000000; transition: color 1s linear; } .b.selected { color: #FFFFFF; } .own { color: #FF0000; }");
        var b = t.Add(new Button());
        b.AddToClassList("b");
        // This label has no colour rule and no transition of its own, so whatever it shows comes
        // from the button.
        var inner = new Label("x");
        var own = new Label("y");
        own.AddToClassList("own");
        b.Add(inner);
        b.Add(own);
        t.Frame(0);
        b.AddToClassList("selected");
        t.Frame(0);
        Assert.Equal(UIColor.Black, inner.ResolvedStyle.Color);      // no flash of the end colour
        // Halfway from black to white each channel is 0.5, and the label must show that value
        // rather than either end.
        t.Frame(0.5f);
        Assert.Equal(0.5f, inner.ResolvedStyle.Color.R, 3);
        Assert.Equal(new UIColor(1, 0, 0), own.ResolvedStyle.Color); // its own rule wins
        t.Frame(0.5f);
        Assert.Equal(UIColor.White, inner.ResolvedStyle.Color);
    }
}

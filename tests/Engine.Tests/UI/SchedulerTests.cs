/*
 * Drives scheduled callbacks with simulated time: t.Frame(seconds) advances the panel, while
 * delays and intervals are given in milliseconds. An item belongs to the element it was scheduled
 * on and runs only while that element is in the panel.
 */
using Engine.UI;

namespace Engine.Tests.UI;

public class SchedulerTests
{
    [Fact]
    public void Execute_runs_on_the_next_tick_and_starting_in_waits_its_milliseconds()
    {
        var t = new TestPanel();
        var e = t.Add(new VisualElement());
        var log = new List<string>();
        e.Schedule.Execute(() => log.Add("next"));
        e.Schedule.Execute(() => log.Add("100ms")).StartingIn(100);
        // Scheduling alone runs nothing; the callback waits for a frame. The frames then add up to
        // 50, 90 and 100 ms, so the delayed item is due exactly on the third, and the long last
        // frame shows that neither item repeats.
        Assert.Empty(log);
        t.Frame(0.05f);
        Assert.Equal(new[] { "next" }, log);
        t.Frame(0.04f);
        Assert.Single(log);
        t.Frame(0.01f);
        Assert.Equal(new[] { "next", "100ms" }, log);
        t.Frame(1f);
        Assert.Equal(2, log.Count);
    }

    [Fact]
    public void Every_repeats_until_stopped_and_an_item_made_in_a_tick_waits_for_the_next()
    {
        var t = new TestPanel();
        var e = t.Add(new VisualElement());
        int ticks = 0, timed = 0, inner = 0;
        bool stop = false;
        e.Schedule.Execute(() =>
        {
            ticks++;
            // Scheduled from inside a running callback, on the first tick only. It runs once, from
            // a later tick, so the list of items must cope with growing while it is being worked
            // through.
            if (ticks == 1) e.Schedule.Execute(() => inner++);
        }).Every(0).Until(() => stop);
        var timedItem = e.Schedule.Execute(() => timed++).StartingIn(100).Every(50);
        for (int i = 0; i < 10; i++) t.Frame(0.025f);     // 250 ms
        Assert.Equal(10, ticks);
        Assert.Equal(1, inner);
        Assert.Equal(4, timed);                              // at 100, 150, 200, 250
        // The condition is tested before the callback runs, so the next frame adds no further
        // tick.
        stop = true;
        timedItem.Pause();
        t.Frame(0.1f);
        Assert.Equal(10, ticks);
        Assert.Equal(4, timed);
    }

    [Fact]
    public void Items_wait_while_their_element_is_out_of_the_panel()
    {
        var t = new TestPanel();
        var e = new VisualElement();
        int runs = 0;
        e.Schedule.Execute(() => runs++).Every(0);
        t.Frame();
        Assert.Equal(0, runs);                               // not in a panel yet
        t.Add(e);
        t.Frame();
        t.Frame();
        Assert.Equal(2, runs);
        e.RemoveFromHierarchy();
        t.Frame();
        Assert.Equal(2, runs);
        // Putting the element back is enough to resume its item, with no second call to Execute.
        t.Add(e);
        t.Frame();
        Assert.Equal(3, runs);
    }

    [Fact]
    public void A_throwing_item_is_reported_and_the_others_still_run()
    {
        var t = new TestPanel();
        var e = t.Add(new VisualElement());
        int runs = 0;
        // Scheduled ahead of the counting item, so the count of 1 shows that the exception did not
        // end the tick. The panel collects it in Errors instead of letting it out of Frame.
        e.Schedule.Execute(() => throw new InvalidOperationException("boom"));
        e.Schedule.Execute(() => runs++);
        t.Frame();
        Assert.Equal(1, runs);
        Assert.Equal("boom", Assert.Single(t.Errors).Message);
    }
}

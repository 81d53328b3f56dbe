/*
 * Checks when timers fire, in what order, and what stops them. Each test builds a host with a
 * known frame length, schedules callbacks through the static Timers, and steps the host to let
 * them come due.
 */
using Engine.Runtime;

namespace Engine.Tests.Runtime;

public class TimerTests
{
    [Fact]
    public void A_zero_delay_timer_never_fires_inside_the_registering_call()
    {
        var host = new HeadlessHost();
        int fired = 0;
        Timers.Schedule(0f, () => fired++);
        Assert.Equal(0, fired);
        host.Step();
        Assert.Equal(1, fired);
    }

    [Fact]
    public void Timers_fire_by_due_time_then_registration_order_and_can_be_cancelled()
    {
        var host = new HeadlessHost(0.1f);
        var order = new List<string>();
        // "b" and "c" are both due at 0.2 s and fire in registration order; "a" is registered
        // later than "b" but is due first.
        Timers.Schedule(0.2f, () => order.Add("b"));
        Timers.Schedule(0.1f, () => order.Add("a"));
        Timers.Schedule(0.2f, () => order.Add("c"));
        var d = Timers.Schedule(0.1f, () => order.Add("d"));
        d.Cancel();
        host.Step(3);
        Assert.Equal(new[] { "a", "b", "c" }, order);
        Assert.False(d.IsActive);
    }

    [Fact]
    public void A_gone_owner_drops_its_timer_and_an_inactive_owner_still_fires()
    {
        var host = new HeadlessHost(0.1f);
        var gone = new GameObject("gone");
        var inactive = new GameObject("inactive");
        inactive.SetActive(false);
        var fired = new List<string>();
        Timers.Schedule(0.2f, () => fired.Add("gone"), gone);
        Timers.Schedule(0.1f, () => fired.Add("inactive"), inactive);
        // The owner is destroyed well before its timer is due at 0.2 s. Inactivity, unlike
        // destruction, does not drop a timer.
        GameObject.Destroy(gone);
        host.Step(3);
        Assert.Equal(new[] { "inactive" }, fired);
    }

    [Fact]
    public void A_timer_reports_elapsed_seconds_while_it_runs()
    {
        var host = new HeadlessHost(0.1f);
        var seen = new List<float>();
        Timers.Schedule(0.3f, () => { }, onUpdate: s => seen.Add(s));
        host.Step(5);
        // Updates come at 0.1 s and 0.2 s; the step that reaches 0.3 s completes the timer and
        // sends no update.
        Assert.Equal(2, seen.Count);
        Assert.Equal(0.1f, seen[0], 3);
    }
}

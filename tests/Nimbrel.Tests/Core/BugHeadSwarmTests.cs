/*
 * Checks the pool of 16 bugs shown on the player's head: filling it, counting it, emptying it over
 * time and using it before it is loaded. The pool is filled only while the host steps, so most
 * tests begin with Loaded, which waits for it.
 */
using Engine.Runtime;
using Nimbrel.Core;

namespace Nimbrel.Tests.Core;

public class BugHeadSwarmTests
{
    private readonly HeadlessHost m_Host = new(0.05f);

    private BugHeadSwarm Loaded()
    {
        var head = new GameObject("head");
        var swarm = new GameObject("swarm").AddComponent<BugHeadSwarm>();
        swarm.m_HeadTransform = head.Transform;
        // AddBug has no effect on the count until the visuals exist, so the helper asserts that
        // they have arrived.
        Assert.True(m_Host.StepUntil(() => swarm.BugVisuals.Count == 16, 10));
        return swarm;
    }

    [Fact]
    public void Bugs_arrive_up_to_the_pool_size_and_are_counted_for_the_story_conditions()
    {
        var swarm = Loaded();
        for (int i = 0; i < 3; i++) swarm.AddBug();
        Assert.Equal(3, swarm.ActiveBugCount);
        // Bugs take the pool slots in order, from index 0 up.
        Assert.Equal(new[] { true, true, true, false }, swarm.BugVisuals.Take(4).Select(b => b.BugObject.ActiveSelf));
        // Both comparisons include equality: with 3 bugs, 3 passes as GREATER_THAN and as
        // LESS_THAN, while 4 fails GREATER_THAN. A value outside the enum gives false.
        Assert.True(swarm.HasAmountOfBugsOnHead(3, BugHeadSwarm.CompareType.GREATER_THAN));
        Assert.True(swarm.HasAmountOfBugsOnHead(3, BugHeadSwarm.CompareType.LESS_THAN));
        Assert.False(swarm.HasAmountOfBugsOnHead(4, BugHeadSwarm.CompareType.GREATER_THAN));
        Assert.False(swarm.HasAmountOfBugsOnHead(3, (BugHeadSwarm.CompareType)7));
        // 3 and 20 would make 23, but the count stops at the pool size.
        for (int i = 0; i < 20; i++) swarm.AddBug();
        Assert.Equal(16, swarm.ActiveBugCount);
    }

    [Fact]
    public void Removing_all_takes_the_newest_first_two_tenths_of_a_second_apart()
    {
        var swarm = Loaded();
        for (int i = 0; i < 3; i++) swarm.AddBug();
        // The first bug goes at once and the rest follow 0.2 seconds apart: still 2 at 0.15
        // seconds, 1 at 0.25 and 0 at 0.45.
        swarm.RemoveBugFromHead();
        Assert.Equal(2, swarm.ActiveBugCount);
        Assert.False(swarm.BugVisuals[2].BugObject.ActiveSelf);
        Assert.True(swarm.Particles[2].ActiveSelf);
        m_Host.StepSeconds(0.15f);
        Assert.Equal(2, swarm.ActiveBugCount);
        m_Host.StepSeconds(0.1f);
        Assert.Equal(1, swarm.ActiveBugCount);
        m_Host.StepSeconds(0.2f);
        Assert.Equal(0, swarm.ActiveBugCount);
        // Removing from an empty head must leave the count at 0 and not take it below.
        swarm.RemoveBug(false);
        Assert.Equal(0, swarm.ActiveBugCount);
    }

    [Fact]
    public void Before_the_template_has_loaded_or_when_it_fails_no_bug_is_counted()
    {
        var head = new GameObject("head");
        var swarm = new GameObject("swarm").AddComponent<BugHeadSwarm>();
        swarm.m_HeadTransform = head.Transform;
        // Set before the first step, so that the load tries a template that does not exist.
        swarm.m_BugReference = new Engine.Assets.AssetReference("tpl/characters/no_such_bug");
        swarm.AddBug();
        Assert.Equal(0, swarm.ActiveBugCount);
        using var log = Log.Capture();
        m_Host.Step(5);
        // The first AddBug came before any loading, this one after the load has failed; neither
        // may count a bug.
        swarm.AddBug();
        Assert.Equal(0, swarm.ActiveBugCount);
        Assert.Contains(log.Entries, e => e.Text == BugHeadSwarm.NotLoadedWarning);
    }
}

/*
 * Checks which state a tile shows as characters land on it, step on it and leave it, and how a
 * timed state runs out. Make builds a tile with four states and writes each change down as
 * old>new. The host steps in frames of 0.05 seconds, so a timer can be checked just before and
 * just after its end.
 */
using Engine.Runtime;
using Nimbrel.Core;

namespace Nimbrel.Tests.Core;

public class NodeStatesTests
{
    private readonly HeadlessHost m_Host = new(0.05f);
    private readonly NodeStateDefinition m_Default = new("default"), m_StepOn = new("step-on"),
        m_StompedDefault = new("stomped-default"), m_StompedStepOn = new("stomped-step-on");

    private (NodeStateManager states, List<string> changes) Make(NodeStateDefinition? stepOn = null)
    {
        var states = new GameObject("tile").AddComponent<NodeStateManager>();
        states.SetStates(m_Default, stepOn ?? m_StepOn, m_StompedDefault, m_StompedStepOn);
        var changes = new List<string>();
        // Subscribed after SetStates, so the list holds only changes made by the test itself.
        states.OnStateChangedEvent += c => changes.Add(c.previousState?.Name + ">" + c.newState?.Name);
        return (states, changes);
    }

    [Fact]
    public void A_timed_state_falls_back_to_the_state_before_it()
    {
        Assert.Equal(0.1f, new NodeStateDefinition().StateDuration);
        var (states, changes) = Make(new NodeStateDefinition("flash", NodeStateTransition.Timed, 0.5f));
        states.SetCharacterStepOnState();
        // The timer lasts 0.5 seconds: at 0.45 the state still holds, and at 0.55 it has gone
        // back.
        m_Host.StepSeconds(0.45f);
        Assert.Equal("flash", states.CurrentState!.Name);
        m_Host.StepSeconds(0.1f);
        Assert.Same(m_Default, states.CurrentState);
        Assert.Equal(new[] { "default>flash", "flash>default" }, changes);
    }

    [Fact]
    public void A_landing_marks_its_tile_stomped_until_a_character_leaves_and_neighbours_only_look_stomped()
    {
        var (landing, changes) = Make();
        // True marks the tile landed on and sets Stomped; false, used for the neighbour below,
        // only changes the look. Leaving clears the flag, so the next step shows the plain step-on
        // state.
        landing.SetPlayerPostStompState(true);
        Assert.True(landing.Stomped);
        Assert.Same(m_StompedStepOn, landing.CurrentState);
        landing.SetCharacterLeaveState();
        Assert.Same(m_StompedDefault, landing.CurrentState);
        Assert.False(landing.Stomped);
        landing.SetCharacterStepOnState();
        Assert.Same(m_StepOn, landing.CurrentState);

        var (neighbour, _) = Make();
        neighbour.SetPlayerPostStompState(false);
        Assert.Same(m_StompedDefault, neighbour.CurrentState);
        neighbour.SetCharacterStepOnState();
        Assert.Same(m_StepOn, neighbour.CurrentState);
    }

    [Fact]
    public void The_timer_of_a_destroyed_tile_does_nothing()
    {
        var (states, changes) = Make(new NodeStateDefinition("flash", NodeStateTransition.Timed, 0.2f));
        using var log = Log.Capture();
        states.SetCharacterStepOnState();
        // Destroyed while the 0.2 second timer is running; only the first change may remain in the
        // list.
        GameObject.DestroyNow(states.GameObject);
        m_Host.StepSeconds(0.5f);
        Assert.Single(changes);
        Assert.Empty(log.Entries);
    }
}

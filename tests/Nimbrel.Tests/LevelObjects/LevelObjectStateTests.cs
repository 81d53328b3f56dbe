/*
 * Checks the state manager of a level object and the components that react to it: delayed event
 * pairs, an object enabler, a node blocker, an animator driver and material visuals. Most tests
 * build a two-state manager with MakeManager, where index 0 is m_Off and 1 is m_On, and record its
 * changes in a list. The manager announces its start state on the first host step, so listeners
 * and the start index must be set before that step. Later changes are announced during the call
 * that makes them.
 */
using Engine.Animation;
using Engine.Rendering;
using Engine.Runtime;
using Nimbrel.Core;
using Nimbrel.LevelObjects;
using Nimbrel.Tests.Core;

namespace Nimbrel.Tests.LevelObjects;

public class LevelObjectStateTests
{
    private readonly HeadlessHost m_Host = new();
    private readonly LevelObjectState m_Off = new("Off");
    private readonly LevelObjectState m_On = new("On");

    /// <summary>
    /// Without a game object the manager sits on a new one named "switch", a name the error test
    /// expects in the log text.
    /// </summary>
    private LevelObjectStateManager MakeManager(GameObject? go = null, int start = 0)
    {
        var manager = (go ?? new GameObject("switch")).AddComponent<LevelObjectStateManager>();
        manager.m_AllStates.AddRange(new[] { m_Off, m_On });
        manager.m_CurrentStateIndex = start;
        return manager;
    }

    /// <summary>
    /// Must be attached before the first step to catch the start announcement. A null state is
    /// written as "none".
    /// </summary>
    private static List<string> Record(LevelObjectStateManager manager)
    {
        var log = new List<string>();
        manager.OnStateChange += s => log.Add(s?.Name ?? "none");
        return log;
    }

    /// <summary>
    /// From and to are state indices, and -1 matches any state. The delay is in seconds and 0 runs
    /// the event at once.
    /// </summary>
    private static LevelObjectStateEventPair AddPair(LevelObjectStateManager manager, int from, int to, List<string> log, string tag, float delay = 0)
    {
        var pair = new LevelObjectStateEventPair { m_StateManager = manager, m_FromState = from, m_ToState = to, m_Delay = delay };
        pair.m_Event.AddListener(() => log.Add(tag));
        manager.m_OnStateChangeEvents.Add(pair);
        return pair;
    }

    [Fact]
    public void Toggling_twice_returns_and_the_same_state_announces_only_with_the_flag()
    {
        var manager = MakeManager();
        var pairs = new List<string>();
        AddPair(manager, -1, -1, pairs, "any");
        var log = Record(manager);
        m_Host.Step();
        Assert.Equal(new[] { "Off" }, log);
        Assert.Equal(new[] { "any" }, pairs);
        // The start counts as a change from no state, so the previous index reads -1 afterwards.
        Assert.Equal(-1, manager.PreviousStateIndex);

        manager.ToggleState();
        manager.ToggleState();
        Assert.Same(m_Off, manager.CurrentState);
        // Off is already current, so neither the state event nor the pair fires until the flag
        // below is set.
        manager.SetToState(m_Off);
        Assert.Equal(new[] { "Off", "On", "Off" }, log);
        manager.m_TriggerOnChangeToSameState = true;
        manager.SetToState(m_Off);
        Assert.Equal(new[] { "Off", "On", "Off", "Off" }, log);
        // The pair matches any change, so its four calls are the start, On, Off and the repeated
        // Off.
        Assert.Equal(4, pairs.Count);
    }

    [Fact]
    public void A_pair_from_on_to_off_fires_after_its_delay_only_on_that_change()
    {
        var manager = MakeManager();
        var pairs = new List<string>();
        AddPair(manager, 1, 0, pairs, "closing", 1f);
        m_Host.Step();
        manager.ToggleState();
        // Waits longer than the 1 s delay, so an event wrongly scheduled by the change from Off to
        // On would have shown up by now.
        m_Host.StepSeconds(1.5f);
        Assert.Empty(pairs);
        manager.ToggleState();
        // The delay runs from the second toggle: nothing at 0.9 s, fired by 1.1 s.
        m_Host.StepSeconds(0.9f);
        Assert.Empty(pairs);
        m_Host.StepSeconds(0.2f);
        Assert.Equal(new[] { "closing" }, pairs);
    }

    /// <summary>
    /// The pair asks for a change from 0 to 1, yet no toggle is made. Starting at index 1 is
    /// enough, since the start is matched as if the manager came from index 0.
    /// </summary>
    [Fact]
    public void A_start_pair_from_state_zero_fires_because_the_previous_index_starts_at_zero()
    {
        var manager = MakeManager(start: 1);
        var pairs = new List<string>();
        AddPair(manager, 0, 1, pairs, "opened");
        m_Host.Step();
        Assert.Equal(new[] { "opened" }, pairs);
    }

    /// <summary>
    /// An index of -1 has no entry in the list, so listeners get a null state. The index is then
    /// moved to 0, which also becomes the state a reset returns to.
    /// </summary>
    [Fact]
    public void A_start_index_of_minus_one_announces_no_state_then_sits_at_zero()
    {
        var manager = MakeManager(start: -1);
        var log = Record(manager);
        m_Host.Step();
        Assert.Equal(new[] { "none" }, log);
        Assert.Equal(0, manager.CurrentStateIndex);
        Assert.Equal(0, manager.ResetStateIndex);
    }

    [Fact]
    public void An_unknown_state_is_refused_with_an_error()
    {
        var manager = MakeManager();
        m_Host.Step();
        using var sink = Log.Capture();
        // A new state object that isn't in m_AllStates is refused: the error names both state and
        // object, and the index stays where it was.
        manager.SetToState(new LevelObjectState("Broken"));
        Assert.Contains(sink.OfLevel(LogLevel.Error), e => e.Text == "Trying to set state Broken in switch. State isn't mentioned in AllStates list");
        Assert.Equal(0, manager.CurrentStateIndex);
    }

    /// <summary>
    /// The door faces north on its node, so the blocker closes only that way out. Off hides the
    /// open model and blocks the way, On does the reverse, and the reset has to bring both back
    /// along with the state.
    /// </summary>
    [Fact]
    public void A_reset_returns_to_off_and_the_enabler_and_blocker_follow()
    {
        var g = GraphFixture.Grid(1, 2);
        var node = g[0, 0]!;
        var go = new GameObject("door", node.Transform);
        var lo = go.AddComponent<LevelObject>();
        lo.m_OrientationOnNode = Direction.North;
        var manager = MakeManager(go);
        lo.m_StateManager = manager;
        var openModel = new GameObject("open model", go.Transform);
        var enabler = go.AddComponent<LevelObjectStateObjectEnabler>();
        enabler.m_Target = openModel;
        enabler.m_Actions.Add(new LevelObjectStateObjectEnabler.StateAction { State = m_Off, Enabled = false });
        enabler.m_Actions.Add(new LevelObjectStateObjectEnabler.StateAction { State = m_On, Enabled = true });
        var blocker = go.AddComponent<LevelObjectNodeStateBlocker>();
        blocker.m_LevelObject = lo;
        blocker.m_Actions.Add(new LevelObjectNodeStateBlocker.BlockerStateAction { State = m_Off, SetBlocked = true });
        blocker.m_Actions.Add(new LevelObjectNodeStateBlocker.BlockerStateAction { State = m_On, SetBlocked = false });
        lo.SetResetableEvents();
        node.AddLevelObject(lo);
        // The model was created active, so its being hidden afterwards shows that the start
        // announcement reached the enabler.
        m_Host.Step();
        Assert.False(openModel.ActiveSelf);
        Assert.False(node.CanLeave(Direction.North));

        manager.ToggleState();
        Assert.True(openModel.ActiveSelf);
        Assert.True(node.CanLeave(Direction.North));

        lo.OnReset();
        Assert.Same(m_Off, manager.CurrentState);
        Assert.False(openModel.ActiveSelf);
        Assert.False(node.CanLeave(Direction.North));
    }

    [Fact]
    public void The_animator_driver_clears_every_trigger_before_setting_the_matching_ones()
    {
        var go = new GameObject("lever");
        var manager = MakeManager(go);
        var animator = go.AddComponent<Animator>();
        // The controller has two triggers but no states, so no transition can use up a trigger and
        // the flags can be read directly.
        animator.Controller = new AnimatorController("lever", new[] { new AnimatorParameter("Up", AnimatorParameterType.Trigger), new AnimatorParameter("Down", AnimatorParameterType.Trigger) }, Array.Empty<AnimatorState>());
        var driver = go.AddComponent<LevelObjectStateAnimator>();
        driver.SetAnimator(animator);
        driver.m_ResetAllTriggersOnStateChange = true;
        driver.m_Actions.Add(new LevelObjectStateAnimator.AnimatorAction { State = 0, AnimatorParameterName = "Down" });
        driver.m_Actions.Add(new LevelObjectStateAnimator.AnimatorAction { State = 1, AnimatorParameterName = "Up" });
        // Leaves a stale trigger behind. The change to index 1 has to clear it and then set "Up";
        // with the order reversed, "Up" would be cleared as well.
        animator.SetTrigger("Down");
        manager.ToggleState();
        Assert.True(animator.IsTriggerSet("Up"));
        Assert.False(animator.IsTriggerSet("Down"));
    }

    /// <summary>
    /// The visuals are linked through the targets of their trigger responses, a to b and b back to
    /// a. The material has to travel along these links, yet the call must return although they form
    /// a loop.
    /// </summary>
    [Fact]
    public void Visuals_targeting_each_other_pass_the_secondary_material_once_each()
    {
        var glow = new Material(Engine.Mathematics.Color.Yellow);
        LevelObjectVisual Visual(string name, out MeshRenderer secondary)
        {
            var go = new GameObject(name);
            go.AddComponent<LevelObject>();
            var v = go.AddComponent<LevelObjectVisual>();
            secondary = new GameObject(name + " rim", go.Transform).AddComponent<MeshRenderer>();
            v.m_SecondaryMaterialRenderers.Add(secondary);
            v.m_SetSecondaryMaterial = glow;
            return v;
        }
        var a = Visual("a", out var rimA);
        var b = Visual("b", out var rimB);
        void Target(LevelObjectVisual from, LevelObjectVisual to)
        {
            var action = from.GetComponent<LevelObject>()!.AddTriggerAction(new LevelObjectTriggerData(LevelObjectInteractionType.OnUse));
            var r = new LevelObjectTriggerResponse();
            // The listener is persistent because its target object must be readable from the
            // response; the event itself is never raised here.
            r.m_ResponseEvent.AddPersistentListener(to.GameObject, "SetActive", true);
            action.m_Responses.Add(r);
        }
        Target(a, b);
        Target(b, a);
        // Only a is called, so the material on b's rim can only have come through the link. Both
        // rims must hold the very same instance, not an equal copy.
        a.SetMaterials(null, glow);
        Assert.Same(glow, rimA.SharedMaterial);
        Assert.Same(glow, rimB.SharedMaterial);
    }
}

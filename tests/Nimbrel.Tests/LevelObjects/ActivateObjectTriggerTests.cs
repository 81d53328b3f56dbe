/*
 * Builds a row of four tiles with a trigger on tile 1 that acts on tiles 2 and 3, then checks
 * their visibility and links. Bridge sets up the rig and the trigger for each test. Activation
 * comes either from walking the player east from tile 0 or from calling ActivateObjectOnEvent.
 * Resets are played by calling PreReset, PostReset and, where the flip matters, OnLevelPostStart,
 * in that order.
 */
using Engine.Runtime;
using Nimbrel.Core;
using Nimbrel.LevelEditor;
using Nimbrel.LevelObjects;

namespace Nimbrel.Tests.LevelObjects;

/// <summary>The activate-object trigger on tile 1 of a row whose tiles 2 and 3 start hidden and unlinked.</summary>
public class ActivateObjectTriggerTests
{
    /// <summary>
    /// In "neighbours", index 1 is east and index 3 is west: tile 0 names tile 1 at index 1, and
    /// tile 1 names tile 0 at index 3. Tiles 2 and 3 name none, so a link found on them later was
    /// made by the trigger.
    /// </summary>
    private const string Row = """
        [{"name":"Row","nodes":[
        {"type_id":"0000","neighbours":[-1,1,-1,-1],"levelobjects":[{"levelobject_id":0,"direction":4}]},
        {"type_id":"0000","position":[4,0,0],"neighbours":[-1,-1,-1,0]},
        {"type_id":"0000","position":[8,0,0]},
        {"type_id":"0000","position":[12,0,0]}],
        "levelobjects":[{"type_id":"0000","ObjectInfo":{},"node_id":0,"direction":1,"linked_sectors":[0]}]}]
        """;

    private static (PlaceableRig Rig, ActivateObjectTrigger Trigger) Bridge(ActivateObjectBehaviourType behaviour, bool flipAfterStart = false)
    {
        var rig = new PlaceableRig(Row);
        // Hidden before the trigger exists, so hidden is the state it records and returns to on a
        // reset.
        rig.N(2).GameObject.SetActive(false);
        rig.N(3).GameObject.SetActive(false);
        var node = rig.N(1);
        var trigger = new GameObject("Bridge Trigger", node.Transform).AddComponent<ActivateObjectTrigger>();
        trigger.m_AllowedFaction = rig.PlayerFaction;
        trigger.m_TriggerOnEnter = true;
        trigger.m_Behaviour = behaviour;
        trigger.m_ToggleObjectsAfterLevelStart = flipAfterStart;
        trigger.m_TargetSceneObjects!.AddRange(new[] { rig.N(2).GameObject, rig.N(3).GameObject });
        ((LevelMakerNode)node).AddLevelObject(new LevelMakerObjectDirectionPair(trigger, Direction.Center));
        rig.Host.Step();
        return (rig, trigger);
    }

    /// <summary>
    /// On shows the tiles and chains them eastwards, 1 to 2 and 2 to 3. Toggle shows them but
    /// leaves the links alone, so that case ends before the walk across.
    /// </summary>
    [Theory]
    [InlineData(ActivateObjectBehaviourType.On, true)]
    [InlineData(ActivateObjectBehaviourType.Toggle, false)]
    public void Showing_tiles_links_them_to_the_trigger_tile_after_each_unless_it_toggles(ActivateObjectBehaviourType behaviour, bool linked)
    {
        var (rig, _) = Bridge(behaviour);
        using var _rig = rig;
        rig.Walk(Direction.East);
        Assert.True(rig.N(2).GameObject.ActiveSelf && rig.N(3).GameObject.ActiveSelf);
        Assert.Equal(linked, ReferenceEquals(rig.N(1).GetNeighbour(Direction.East), rig.N(2)));
        Assert.Equal(linked, ReferenceEquals(rig.N(2).GetNeighbour(Direction.East), rig.N(3)));
        if (!linked) return;
        rig.Walk(Direction.East);
        rig.Walk(Direction.East);
        Assert.Same(rig.N(3), rig.Player.CurrentNode);
    }

    [Fact]
    public void A_reset_brings_back_the_recorded_states_whatever_the_activations_did()
    {
        var (rig, trigger) = Bridge(ActivateObjectBehaviourType.Toggle);
        using var _rig = rig;
        rig.Walk(Direction.East);
        // The walk showed the tiles, this call hides them and the next shows them again, so they
        // stand visible when the reset comes.
        trigger.ActivateObjectOnEvent();
        trigger.ActivateObjectOnEvent();
        Assert.True(rig.N(2).GameObject.ActiveSelf);
        trigger.PreReset();
        trigger.PostReset();
        Assert.False(rig.N(2).GameObject.ActiveSelf);
        Assert.False(rig.N(3).GameObject.ActiveSelf);
    }

    [Fact]
    public void A_flipping_trigger_stands_inverted_after_a_reset_until_the_level_start_unless_activated_between()
    {
        // The recorded state is hidden. With the flip set, a reset therefore leaves the tiles
        // shown, and OnLevelPostStart turns them back to hidden.
        var (rig, trigger) = Bridge(ActivateObjectBehaviourType.Off, flipAfterStart: true);
        using var _rig = rig;
        bool Shown() => rig.N(2).GameObject.ActiveSelf;
        trigger.PreReset();
        trigger.PostReset();
        Assert.True(Shown()); // inverted
        trigger.OnLevelPostStart();
        Assert.False(Shown()); // flipped back

        trigger.PreReset();
        trigger.PostReset();
        Assert.True(Shown());
        trigger.ActivateObjectOnEvent(); // Off hides them and clears the reset mark
        // With the mark cleared this must not flip; a flip here would turn the hidden tiles
        // visible again.
        trigger.OnLevelPostStart();
        Assert.False(Shown());
    }
}

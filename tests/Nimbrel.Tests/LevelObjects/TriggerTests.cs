/*
 * Walks the player over a row of seven tiles and checks when the triggers on it act, what they
 * block and what a reset restores. Row builds the level and can add keys to the confetti record.
 * Tile 2 is empty, so object and tile indices part after it: object 2 lies on tile 3, object 5 on
 * tile 6. Tests change fields on the built triggers before walking, and use Settle where a trigger
 * moves the player on after the step that reached it.
 */
using System.Text;
using Engine.Runtime;
using Nimbrel.Core;
using Nimbrel.LevelObjects;
using Protocol.Json;

namespace Nimbrel.Tests.LevelObjects;

/// <summary>The trigger base and its kinds on a row of level-maker tiles, played by the player.</summary>
public class TriggerTests
{
    // Seven tiles, west to east: checkpoint, walk arrow, empty, confetti, robot costume, costume off, hint: use.
    private static string Row(string confettiKeys = "") => """
        [{"name":"Row","nodes":[
        {"type_id":"0000","neighbours":[-1,1,-1,-1],"levelobjects":[{"levelobject_id":0,"direction":4}]},
        {"type_id":"0000","position":[4,0,0],"neighbours":[-1,2,-1,0],"levelobjects":[{"levelobject_id":1,"direction":4}]},
        {"type_id":"0000","position":[8,0,0],"neighbours":[-1,3,-1,1]},
        {"type_id":"0000","position":[12,0,0],"neighbours":[-1,4,-1,2],"levelobjects":[{"levelobject_id":2,"direction":4}]},
        {"type_id":"0000","position":[16,0,0],"neighbours":[-1,5,-1,3],"levelobjects":[{"levelobject_id":3,"direction":4}]},
        {"type_id":"0000","position":[20,0,0],"neighbours":[-1,6,-1,4],"levelobjects":[{"levelobject_id":4,"direction":4}]},
        {"type_id":"0000","position":[24,0,0],"neighbours":[-1,-1,-1,5],"levelobjects":[{"levelobject_id":5,"direction":4}]}],
        "levelobjects":[
        {"type_id":"0000","ObjectInfo":{},"node_id":0,"direction":1,"linked_sectors":[0]},
        {"type_id":"0300","ObjectInfo":{}},
        {"type_id":"0306","ObjectInfo":{}
        """ + confettiKeys + """
        },
        {"type_id":"0307","ObjectInfo":{}},
        {"type_id":"0308","ObjectInfo":{}},
        {"type_id":"0301","ObjectInfo":{}}]}]
        """;

    private static bool MovementBlocked(PlaceableRig rig) => rig.Turns.IsPlayerMovementInputBlocked();

    /// <summary>
    /// Waits for all three conditions together, because a player who has stopped may only be
    /// between its own step and the walk a trigger is about to start.
    /// </summary>
    private static void Settle(PlaceableRig rig)
    {
        rig.Host.StepUntil(() => !rig.Player.IsMoving && !MovementBlocked(rig) && rig.CanAct, 600);
    }

    [Fact]
    public void A_walk_arrow_walks_the_player_on_by_one_tile_and_frees_movement_after()
    {
        using var rig = new PlaceableRig(Row());
        // The step ends on tile 1; the arrow supplies the second step, to tile 2, though its
        // record names no target.
        rig.Walk(Direction.East);
        Settle(rig);
        Assert.Same(rig.N(2), rig.Player.CurrentNode);
        Assert.False(MovementBlocked(rig));
    }

    [Fact]
    public void A_walk_arrow_with_a_delay_starts_the_walk_that_many_seconds_later()
    {
        using var rig = new PlaceableRig(Row());
        rig.O<AutowalkTrigger>(1).m_Delay = 1f;
        rig.WaitForInput();
        // Starts the step without waiting for it to end, so the test can stop at the moment tile 1
        // is reached and time the delay from there.
        rig.Player.Move(Direction.East);
        rig.Host.StepUntil(() => ReferenceEquals(rig.Player.CurrentNode, rig.N(1)), 300);
        // At 0.8 s of the 1 s delay the player still stands on the arrow with movement input
        // already blocked. The next wait goes on to 1.3 s, past the start of the walk.
        rig.Seconds(0.8f);
        Assert.Same(rig.N(1), rig.Player.CurrentNode);
        Assert.True(MovementBlocked(rig));
        rig.Seconds(0.5f);
        Settle(rig);
        Assert.Same(rig.N(2), rig.Player.CurrentNode);
    }

    [Fact]
    public void A_walk_arrow_whose_target_is_its_own_tile_does_nothing()
    {
        using var rig = new PlaceableRig(Row());
        // With its own tile as target there is no walk whose end could free movement, so the
        // trigger must not leave it blocked.
        rig.O<AutowalkTrigger>(1).m_TargetNode = rig.N(1);
        rig.Walk(Direction.East);
        Settle(rig);
        Assert.Same(rig.N(1), rig.Player.CurrentNode);
        Assert.False(MovementBlocked(rig));
    }

    [Fact]
    public void A_walk_that_could_only_be_queued_leaves_player_movement_free()
    {
        using var rig = new PlaceableRig(Row());
        var arrow = rig.O<AutowalkTrigger>(1);
        // Short, but long enough for the player to be sent back before the delayed walk comes due.
        arrow.m_Delay = 0.1f;
        rig.WaitForInput();
        rig.Player.Move(Direction.East);
        rig.Host.StepUntil(() => ReferenceEquals(rig.Player.CurrentNode, rig.N(1)), 300);
        Assert.True(MovementBlocked(rig));
        // The player is already walking back when the delayed walk is due: the move is only queued.
        rig.Host.StepUntil(() => rig.CanAct, 300);
        // Moves the character directly, because movement input is blocked at this point.
        Assert.True(rig.Player.MoveToNode(rig.N(0), Direction.West, false));
        rig.Seconds(0.15f);
        Settle(rig);
        // The block belongs to a walk that really starts. If a merely queued one kept it, the
        // player would be left unable to move.
        Assert.False(MovementBlocked(rig));
    }

    [Fact]
    public void A_trigger_that_disables_after_acting_acts_once()
    {
        // The extra key begins with a comma because Row inserts it right after the record's
        // ObjectInfo. Start 2 is the empty tile beside the confetti.
        using var rig = new PlaceableRig(Row(""","disable_after_trigger":1"""), start: 2);
        int celebrations = 0;
        LevelMakerEvents.Celebrate.Add(() => celebrations++);
        var star = rig.O<GameEventTrigger>(2);
        // Enters, leaves and enters again; the second entry must find the trigger disabled, so the
        // count stays at 1.
        rig.Walk(Direction.East);
        rig.Walk(Direction.West);
        rig.Walk(Direction.East);
        Assert.Equal(1, celebrations);
        Assert.False(star.IsEnabled);
        Assert.False(star.CanUse(rig.Player));
    }

    /// <summary>
    /// Leaving the key out behaves as if it were on; only the explicit 0 keeps the trigger disabled
    /// through a reset.
    /// </summary>
    [Theory]
    [InlineData("", true)]
    [InlineData(""","enable_after_reset":0""", false)]
    public void A_reset_restores_the_trigger_only_when_enable_after_reset_is_on(string resetKey, bool enabledAfterReset)
    {
        using var rig = new PlaceableRig(Row(""","disable_after_trigger":1""" + resetKey), start: 2);
        var star = rig.O<GameEventTrigger>(2);
        rig.Walk(Direction.East);
        // Makes sure the trigger has switched itself off first, otherwise the case that expects it
        // enabled would pass without the reset doing anything.
        Assert.False(star.IsEnabled);
        rig.ResetSectors();
        Assert.Equal(enabledAfterReset, star.IsEnabled);
    }

    [Fact]
    public void Leaving_with_trigger_on_leave_off_still_raises_the_leave_events()
    {
        using var rig = new PlaceableRig(Row(), start: 4);
        var booth = rig.O<PlayAsTrigger>(3);
        int leaves = 0, characterLeaves = 0, triggers = 0;
        // Subscribed after the rig is built with the player already on the booth, so only the step
        // away is counted.
        booth.TriggerLeaveEvent += () => leaves++;
        booth.TriggerEvent += () => triggers++;
        booth.CharacterLeaveEvent += (c, s, n) => characterLeaves++;
        rig.Walk(Direction.East);
        Assert.Equal((1, 0), (leaves, triggers));
        // How many times the character event is raised is left open; it only has to be raised.
        Assert.True(characterLeaves > 0);
    }

    [Fact]
    public void The_booths_turn_the_player_into_raziz_and_back()
    {
        using var rig = new PlaceableRig(Row(), start: 3, animated: true);
        // Kept for the last check, which wants this very animator back and not a fresh copy, so
        // the costume may not discard it.
        var own = rig.Player.m_Animator;
        rig.Walk(Direction.East);
        Assert.NotSame(own, rig.Player.m_Animator);
        Assert.StartsWith("Raziz", rig.Player.m_Animator!.GameObject.Name, StringComparison.Ordinal);
        rig.Walk(Direction.East);
        Assert.Same(own, rig.Player.m_Animator);
    }

    [Fact]
    public void The_use_hint_rises_while_stood_on_and_vanishes_when_it_acts()
    {
        using var rig = new PlaceableRig(Row(), start: 5);
        var hint = rig.O<InteractIconTrigger>(5);
        var icon = hint.m_IconTransform!;
        rig.Seconds(0.4f);
        float before = icon.LocalPosition.Y;
        Assert.InRange(before, 2.6f, 3.2f); // bobbing within 0.6 above its start
        // Keeps the hint from acting as the player steps on, since acting is what makes the icon
        // vanish.
        hint.m_TriggerOnEnter = false;
        rig.Player.Move(Direction.East);
        rig.Seconds(0.45f + 0.4f);
        // The icon starts at 2.6 and rises by 3.4, so it should be at 6.0; anything above 5.99
        // passes.
        Assert.True(icon.LocalPosition.Y > 2.6f + 3.4f - 0.01f, "the icon did not rise by 3.4: " + icon.LocalPosition.Y);
        // Called by hand because acting on entry was turned off above.
        hint.OnEventHide();
        rig.Seconds(0.15f);
        Assert.Equal(0f, icon.LocalScale.X, 3);
        Assert.False(hint.IsActive);
        Assert.False(icon.GameObject.ActiveSelf);
        // Both parts must be undone: an icon that is active again but still at scale 0 would not
        // be seen.
        hint.PreReset();
        Assert.True(icon.GameObject.ActiveSelf);
        Assert.Equal(1f, icon.LocalScale.X, 3);
    }

    [Fact]
    public void A_default_trigger_writes_only_its_two_non_default_keys()
    {
        using var rig = new PlaceableRig(Row());
        var arrow = rig.O<AutowalkTrigger>(1);
        // SaveJSON fills this record. The keys filtered out below are not the trigger's own, which
        // leaves just those it adds itself.
        var record = JsonNode.NewObject();
        var errors = new StringBuilder();
        var sectors = rig.Builder.SectorInstances.ToList();
        Assert.True(arrow.SaveJSON(record, sectors, rig.Builder.NodeInstances.ToList(), rig.Builder.LevelObjectInstances.ToList(), rig.Builder.m_LevelMakerSettings, ref errors), errors.ToString());
        var own = record.Keys.Where(k => k is not ("type_id" or "position" or "rotation" or "enabled" or "ObjectInfo")).ToList();
        // Compares order as well as names, so swapping the two writes would fail here.
        Assert.Equal(new[] { "disable_after_trigger", "enable_after_reset" }, own);
        Assert.Equal(0, record["disable_after_trigger"].AsInt);
        Assert.Equal(1, record["enable_after_reset"].AsInt);
    }

    [Fact]
    public void A_text_overlay_trigger_only_warns_from_a_tile_and_shows_its_overlay_when_a_scene_asks()
    {
        using var rig = new PlaceableRig(Row());
        var overlays = new List<TextOverlaySettings>();
        TextOverlayUIController.textOverlay += overlays.Add;
        var trigger = new GameObject("Overlay Trigger").AddComponent<TextOverlayTrigger>();
        trigger.m_Text = "LM_COUNTER_DONE";
        // The call with a character stands for a tile being entered and must only warn; the call
        // without arguments further down is the one that shows the overlay.
        trigger.Trigger(rig.Player, false, 1);
        Assert.Empty(overlays);
        Assert.Contains(TextOverlayTrigger.c_TileWarning, rig.Warnings);
        trigger.Trigger();
        var shown = Assert.Single(overlays);
        // The test sets no duration, so the 2 seconds are the trigger's default.
        Assert.Equal(("LM_COUNTER_DONE", 2f), (shown.LocalizationID, shown.Duration));
    }
}

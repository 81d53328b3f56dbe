/*
 * Times teleports and tile movers on two small levels, and checks which of their records pass
 * import and what export writes. In Teleports the two teleports aim at each other's tiles, so a
 * traveller would bounce back if arriving counted as walking in. In Mover a disabled mover holds
 * tile 1 at x 4 with a target 12 to the east. Rig tests start an action by walking or by
 * SetEnabled, then advance time and look at the state just before and just after the expected
 * moment.
 */
using System.Numerics;
using Engine.Runtime;
using Nimbrel.Core;
using Nimbrel.LevelObjects;
using Nimbrel.Tests.LevelEditor;
using Protocol.Json;

namespace Nimbrel.Tests.LevelObjects;

/// <summary>Teleports send characters on after 1.2 s; tile movers carry their tile, holding the turn while it moves.</summary>
public class TeleportMoverTests
{
    // Row 0-1-2 in the south, row 3-4 in the north. Teleport A (tile 1) aims at tile 4, teleport B (tile 4) at tile 1.
    public const string Teleports = """
        [{"name":"Hops","nodes":[
        {"type_id":"0000","neighbours":[-1,1,-1,-1],"levelobjects":[{"levelobject_id":0,"direction":4}]},
        {"type_id":"0000","position":[4,0,0],"neighbours":[-1,2,-1,0],"levelobjects":[{"levelobject_id":1,"direction":4}]},
        {"type_id":"0000","position":[8,0,0],"neighbours":[-1,-1,-1,1]},
        {"type_id":"0000","position":[0,0,12],"neighbours":[-1,4,-1,-1]},
        {"type_id":"0000","position":[4,0,12],"neighbours":[-1,-1,-1,3],"levelobjects":[{"levelobject_id":2,"direction":4}]}],
        "levelobjects":[
        {"type_id":"0000","ObjectInfo":{},"node_id":0,"direction":1,"linked_sectors":[0]},
        {"type_id":"0103","ObjectInfo":{"colorI":4},"node_id":4,"direction":3},
        {"type_id":"0103","ObjectInfo":{"colorI":4},"node_id":1,"direction":1}]}]
        """;

    // A mover on tile 1 that carries it 3 tiles east, next to tile 2.
    public const string Mover = """
        [{"name":"Ride","nodes":[
        {"type_id":"0000","neighbours":[-1,1,-1,-1],"levelobjects":[{"levelobject_id":0,"direction":4}]},
        {"type_id":"0000","position":[4,0,0],"neighbours":[-1,-1,-1,0],"levelobjects":[{"levelobject_id":1,"direction":4}]},
        {"type_id":"0000","position":[20,0,0]}],
        "levelobjects":[
        {"type_id":"0000","ObjectInfo":{},"node_id":0,"direction":1,"linked_sectors":[0]},
        {"type_id":"0104","enabled":0,"ObjectInfo":{"colorI":5},"node_id":1,"target_position":[12,0,0]}]}]
        """;

    [Fact]
    public void A_teleport_takes_1_2_seconds_turns_the_traveller_and_makes_a_second_one_wait()
    {
        using var rig = new PlaceableRig(Teleports, start: 0);
        var a = rig.O<Teleport>(1);
        var other = new GameObject("Other").AddComponent<Character>();
        other.m_Faction = rig.PlayerFaction;
        // Tile 2 has no object on it, so this character stands by without starting anything.
        other.SnapToNode(rig.N(2));
        rig.Walk(Direction.East);
        Assert.True(a.CurrentlyTeleporting);
        Assert.True(a.GetComponentInChildren<Engine.Animation.Animator>()!.IsInState("Teleport"));
        // Calling the tile's hook directly puts the second entry at a known moment, while the
        // first teleport is surely still running.
        rig.N(1).OnCharacterEnter(other, Direction.West, false); // walks in while the first is under way
        Assert.False(other.IsTeleporting);
        // The two waits straddle the 1.2 s: after 0.9 s the player is still on tile 1, after 1.3 s
        // it is on tile 4.
        rig.Seconds(0.9f);
        Assert.Same(rig.N(1), rig.Player.CurrentNode);
        rig.Seconds(0.4f);
        Assert.Same(rig.N(4), rig.Player.CurrentNode); // and teleport B did not send it back
        // The player walked in heading east. The record's direction 3 is west, in the same order
        // as the neighbours slots, hence -90 degrees.
        Assert.Equal(-90f, Engine.Mathematics.Vec3.Yaw(rig.Player.Transform.Forward), 1); // teleport A faces its traveller west
        Assert.False(a.CurrentlyTeleporting);
        // Two seconds would hold a whole teleport, so the second character is shown not to be sent
        // later on its own once the first is through.
        rig.Seconds(2f);
        Assert.False(other.IsTeleporting);
        Assert.DoesNotContain(other, rig.N(4).Characters);
        Assert.Same(rig.N(4), rig.Player.CurrentNode);
    }

    [Fact]
    public void A_disabled_teleport_sends_nobody_and_says_so()
    {
        using var rig = new PlaceableRig(Teleports, start: 0);
        rig.O<Teleport>(1).SetEnabled(false);
        rig.Walk(Direction.East);
        // Longer than the 1.2 s a working teleport needs, so staying on tile 1 means that none was
        // started.
        rig.Seconds(1.5f);
        Assert.Same(rig.N(1), rig.Player.CurrentNode);
        Assert.Contains(Teleport.c_Disabled, rig.Log.Entries.Select(e => e.Text));
    }

    /// <summary>
    /// The level has one tile, index 0, so node_id 9 points past its end. The third record is
    /// refused for lacking a node_id even though its target_position is there; a teleport may leave
    /// node_id out, as the next test shows.
    /// </summary>
    [Theory]
    [InlineData("""{"type_id":"0103","direction":5}""", "'direction' that is out of range. ")]
    [InlineData("""{"type_id":"0103","node_id":9}""", "'node_id' that is out of range. ")]
    [InlineData("""{"type_id":"0104","target_position":[0,0,0]}""", "'node_id' that doesn't exist. ")]
    public void Faulty_teleport_and_mover_records_fail_the_check(string record, string reason)
    {
        using var f = new LevelDocumentFixture();
        Assert.False(f.Import("""[{"name":"A","nodes":[{"type_id":"0000"}],"levelobjects":[RECORD]}]""".Replace("RECORD", record)));
        Assert.Contains(f.ImportLines(), l => l.Contains(reason, StringComparison.Ordinal));
    }

    [Fact]
    public void A_teleport_without_a_target_saves_no_node_id()
    {
        using var f = new LevelDocumentFixture();
        Assert.True(f.Import("""[{"name":"A","nodes":[{"type_id":"0000"}],"levelobjects":[{"type_id":"0103","ObjectInfo":{"colorI":0}}]}]"""));
        // The exact text is compared, so neither a node_id nor a direction may be written for a
        // teleport that was given none.
        Assert.Equal("""{"type_id":"0103","ObjectInfo":{"colorI":0}}""", JsonNode.Parse(f.Export()!)![0]["levelobjects"][0].ToString());
    }

    [Fact]
    public void Three_tiles_take_three_quarters_of_a_second_with_both_blockers_held()
    {
        using var rig = new PlaceableRig(Mover, start: 0);
        var mover = rig.O<TileMover>(1);
        var tile = rig.N(1);
        // The record starts disabled, so enabling is what sets off the ride. Blockers and links
        // are checked with no time passed, which means both change within this call.
        mover.SetEnabled(true);
        Assert.Equal(1, rig.Turns.PlayerInputBlocker.Count);
        Assert.Equal(1, rig.Turns.EnvironmentBlocker.Count);
        Assert.Null(tile.GetNeighbour(Direction.West)); // cut off while it moves
        Assert.Null(rig.N(0).GetNeighbour(Direction.East));
        // The 12 units are three tiles of 4, at a quarter of a second each. The tile must still be
        // moving at 0.7 s and be at rest by 0.8 s.
        rig.Seconds(0.7f);
        Assert.True(tile.IsMoving());
        rig.Seconds(0.1f);
        Assert.False(tile.IsMoving());
        // The target is an offset from the tile's start: 4 + 12 = 16, one tile short of tile 2 at
        // 20.
        Assert.Equal(new Vector3(16, 0, 0), tile.Transform.Position);
        Assert.Equal(0, rig.Turns.PlayerInputBlocker.Count);
        Assert.Equal(0, rig.Turns.EnvironmentBlocker.Count);
        // The JSON gives tile 2 no neighbours, so this link can only come from where the moved
        // tile came to rest.
        Assert.Same(rig.N(2), tile.GetNeighbour(Direction.East)); // linked anew where it arrived
        Assert.Same(tile, rig.N(2).GetNeighbour(Direction.West));
    }

    [Fact]
    public void A_tile_a_hair_from_its_start_is_put_back_without_a_move()
    {
        using var rig = new PlaceableRig(Mover, start: 0);
        var mover = rig.O<TileMover>(1);
        var tile = rig.N(1);
        // Setting the field directly marks the mover as enabled without starting a ride, so
        // disabling it below is a real change while the tile is still almost at its start.
        mover.m_IsEnabled = true;
        tile.Transform.Position += new Vector3(0.16f, 0, 0);
        int moves = 0;
        tile.NodeStartMoveEvent += () => moves++;
        mover.SetEnabled(false);
        Assert.Equal(0, moves);
        // The 0.16 offset must be gone, not merely tolerated, or the tile would stay out of line
        // with its neighbours.
        Assert.Equal(new Vector3(4, 0, 0), tile.Transform.Position);
        Assert.Equal(0, rig.Turns.PlayerInputBlocker.Count);
    }

    [Fact]
    public void A_reset_applies_the_reset_state_without_a_move()
    {
        using var rig = new PlaceableRig(Mover, start: 0);
        var mover = rig.O<TileMover>(1);
        var tile = rig.N(1);
        mover.SetEnabled(true);
        // A full second outlasts the 0.75 s ride, so the reset finds the tile at rest at x 16 and
        // has to bring it back the whole 12 units.
        rig.Seconds(1f);
        int moves = 0;
        tile.NodeStartMoveEvent += () => moves++;
        rig.ResetSectors();
        // The record says enabled 0, and that is the state a reset returns to.
        Assert.False(mover.IsEnabled);
        Assert.Equal(0, moves);
        Assert.Equal(new Vector3(4, 0, 0), tile.Transform.Position);
        Assert.Equal(0, rig.Turns.PlayerInputBlocker.Count);
    }

    /// <summary>
    /// A level path gets its length over 4, plus one: 8 units give 3 markers and 12 give 4. A
    /// target 2 units up gives none.
    /// </summary>
    [Theory]
    [InlineData(8f, 0f, 3)]
    [InlineData(0f, 2f, 0)]
    [InlineData(12f, 0f, 4)]
    public void The_path_has_a_marker_per_tile_and_none_when_it_is_not_level(float east, float up, int markers)
    {
        using var rig = new PlaceableRig(Mover, start: 0);
        var mover = rig.O<TileMover>(1);
        mover.m_Target!.LocalPosition = new Vector3(east, up, 0);
        mover.CreateVisualPath();
        Assert.Equal(markers, mover.m_PathVisuals.Count);
        // With no markers there is no last element to read below.
        if (markers == 0) return;
        Assert.All(mover.m_PathVisuals, m => Assert.Equal(TileMover.c_PathVisualsName, m.Transform.Parent!.Name));
        // The last marker sits on the target: for 8 units east that is 4 + 8 = 12.
        Assert.Equal(new Vector3(4 + east, 0, 0), mover.m_PathVisuals[^1].Transform.Position);
    }

    [Fact]
    public void A_mover_record_with_its_target_on_itself_has_no_target_position()
    {
        using var f = new LevelDocumentFixture();
        var doc = """[{"name":"A","nodes":[{"type_id":"0000","levelobjects":[{"levelobject_id":0,"direction":4}]}],"levelobjects":[{"type_id":"0106","enabled":0,"ObjectInfo":{"colorI":0},"node_id":0}]}]""";
        Assert.True(f.Import(doc));
        // The source has no target_position, so an export that wrote one, even a zero offset,
        // would differ from the canonical text.
        Assert.Equal(LevelDocumentFixture.Canonical(doc), f.Export());
    }
}

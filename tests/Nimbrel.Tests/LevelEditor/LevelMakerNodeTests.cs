/*
 * Tests how a level maker tile stores objects in its slots, passes character events on to them and
 * answers which sides are blocked or free. Tile and Place build small scenes by hand, and a Probe
 * in a slot records the hooks it receives as text. The tests then compare these records, or the
 * tile's answers, after a character enters, leaves or uses the tile, or after objects are added
 * and removed.
 */
using Nimbrel.Core;
using Nimbrel.LevelEditor;
using Nimbrel.LevelObjects;
using Nimbrel.Tests.Core;

namespace Nimbrel.Tests.LevelEditor;

/// <summary>The level-maker tile: its slots, the hooks it forwards and the sides it reports taken.</summary>
public class LevelMakerNodeTests
{
    /// <summary>
    /// xUnit creates the class anew for each test, so each one gets its own host before it makes
    /// its first object.
    /// </summary>
    private readonly HeadlessHost m_Host = new();

    /// <summary>
    /// Writes down each hook in the order it arrives, so a comparison shows missing, extra and
    /// misplaced calls alike. Each text holds only some of the arguments, and Blocks lets a test
    /// switch the blocking on and off.
    /// </summary>
    private sealed class Probe : LevelMakerObject
    {
        public readonly List<string> Calls = new();
        public bool Blocks;

        public override void OnCharacterEnter(Character c, Direction d, bool snap, int n) => Calls.Add($"enter {d} {n}");
        public override void OnCharacterLeave(Character c, Direction d, bool snap, int n) => Calls.Add($"leave {d} {snap}");
        public override void OnCharacterDirectionEnter(Character c, bool snap, int n) => Calls.Add($"side-enter {snap}");
        public override void OnCharacterDirectionLeave(Character c, bool snap, int n) => Calls.Add("side-leave");
        public override bool OnCharacterUse(Character c) { Calls.Add("use"); return true; }
        public override bool BlocksCharacters() => Blocks;
    }

    private static LevelMakerNode Tile(string name, float x, float z)
    {
        var go = new Engine.Runtime.GameObject(name);
        go.Transform.Position = new System.Numerics.Vector3(x, 0, z);
        return go.AddComponent<LevelMakerNode>();
    }

    /// <summary>
    /// Parents the object to the tile and also registers it with its slot. Parenting alone doesn't
    /// fill the slot list, as the detection test shows.
    /// </summary>
    private static T Place<T>(LevelMakerNode tile, Direction slot) where T : LevelMakerObject, new()
    {
        var o = new Engine.Runtime.GameObject(typeof(T).Name, tile.Transform).AddComponent<T>();
        tile.AddLevelObject(new LevelMakerObjectDirectionPair(o, slot));
        return o;
    }

    /// <summary>
    /// A character moving South comes in over the north side, so an object in the North slot gets
    /// the side hook and one in the West slot doesn't. Moving North on the way out crosses that
    /// side again. A Center object gets the side hooks too, here for a move East, while None gets
    /// only the general ones.
    /// </summary>
    [Theory]
    [InlineData(Direction.North, Direction.South, "enter South 1,side-enter False", "leave North False,side-leave")]
    [InlineData(Direction.Center, Direction.East, "enter East 1,side-enter False", "leave East False,side-leave")]
    [InlineData(Direction.None, Direction.South, "enter South 1", "leave North False")]
    [InlineData(Direction.West, Direction.South, "enter South 1", "leave North False")]
    public void Side_hooks_reach_only_the_side_passed_through(Direction slot, Direction moving, string onEnter, string onLeave)
    {
        var tile = Tile("t", 0, 0);
        var probe = Place<Probe>(tile, slot);
        var walker = GraphFixture.MakeCharacter<Character>("walker", null);
        tile.OnCharacterEnter(walker, moving, false);
        Assert.Equal(onEnter, string.Join(",", probe.Calls));
        probe.Calls.Clear();
        // Turns a southward walker back over the side it came from; the East row goes straight on.
        tile.OnCharacterLeave(walker, moving == Direction.South ? Direction.North : moving);
        Assert.Equal(onLeave, string.Join(",", probe.Calls));
        probe.Calls.Clear();
        // The use hook isn't tied to a side: the direction is North in each case, yet objects in
        // the North, Center, None and West slots all receive it.
        tile.OnCharacterUse(walker, Direction.North);
        Assert.Equal("use", string.Join(",", probe.Calls));
    }

    /// <summary>
    /// An object added under a standing character gets the side hook with snap set, though the
    /// character never crossed its East side. Removal sends a leave with direction None, since
    /// nobody walked off.
    /// </summary>
    [Fact]
    public void Placing_and_removing_under_a_standing_character_tells_the_object()
    {
        var tile = Tile("t", 0, 0);
        var walker = GraphFixture.MakeCharacter<Character>("walker", null);
        tile.OnCharacterEnter(walker, Direction.North, true);
        var probe = Place<Probe>(tile, Direction.East);
        Assert.Equal(new[] { "side-enter True" }, probe.Calls);
        Assert.Same(tile, probe.MyNode);
        probe.Calls.Clear();
        tile.RemoveLevelObject(tile.GetLevelObjectDirectionPair(probe)!);
        Assert.Equal(new[] { "leave None True" }, probe.Calls);
        Assert.False(tile.ContainsLevelObject(probe));
    }

    [Fact]
    public void Blocking_objects_close_their_side_or_with_the_centre_every_side()
    {
        var tile = Tile("t", 0, 0);
        var wall = Place<Probe>(tile, Direction.South);
        wall.Blocks = true;
        Assert.True(tile.HasCharacterBlockers(Direction.South));
        Assert.False(tile.HasCharacterBlockers(Direction.North));
        // With the wall open again, only the object in the centre can close the north side.
        wall.Blocks = false;
        Place<Probe>(tile, Direction.Center).Blocks = true;
        Assert.True(tile.HasCharacterBlockers(Direction.North));
    }

    [Fact]
    public void A_side_is_taken_by_the_neighbours_facing_object_but_not_by_a_tile_mover_for_a_side_question()
    {
        var north = Tile("north", 0, 4);
        var south = Tile("south", 0, 0);
        // The link is needed from south to north, because the south tile finds the gate by asking
        // its neighbour for an object on the facing side.
        north.SetNeighbour(Direction.South, south);
        south.SetNeighbour(Direction.North, north);
        Place<Probe>(north, Direction.South); // a gate on the north tile's south side
        Assert.True(south.ContainsLevelObjectInDirection(Direction.North, false));
        Assert.True(south.ContainsLevelObjectInDirection(Direction.North, true));

        // A tile mover counts as occupying its side only when the second argument is true, unlike
        // the gate above, which counts either way.
        var mover = Place<TileMover>(south, Direction.East);
        Assert.False(south.ContainsLevelObjectInDirection(Direction.East, false));
        Assert.True(south.ContainsLevelObjectInDirection(Direction.East, true));
        // The last argument doesn't act the same in both methods: with true, the query above
        // reports East as taken, while this one still offers it.
        Assert.Equal(Direction.East, south.GetFreeLevelBuilderObjectDirection(Direction.East, true));
        Assert.Same(mover, south.GetLevelObjectDirectionPair(mover)!.LevelObject);
    }

    /// <summary>
    /// Asks for slots while the tile fills up. A taken North gives way to East, and once all four
    /// sides are taken the answer is None even though the centre is free. Center is given only when
    /// asked for, and None as a request always comes back as None.
    /// </summary>
    [Fact]
    public void A_free_slot_is_the_asked_one_else_the_first_free_side()
    {
        var tile = Tile("t", 0, 0);
        Assert.Equal(Direction.None, tile.GetFreeLevelBuilderObjectDirection(Direction.None, false));
        Place<Probe>(tile, Direction.North);
        Assert.Equal(Direction.East, tile.GetFreeLevelBuilderObjectDirection(Direction.North, false));
        Place<Probe>(tile, Direction.East);
        Place<Probe>(tile, Direction.South);
        Place<Probe>(tile, Direction.West);
        Assert.Equal(Direction.None, tile.GetFreeLevelBuilderObjectDirection(Direction.South, false));
        Assert.Equal(Direction.Center, tile.GetFreeLevelBuilderObjectDirection(Direction.Center, false));
        Place<Probe>(tile, Direction.Center);
        Assert.Equal(Direction.None, tile.GetFreeLevelBuilderObjectDirection(Direction.Center, false));
    }

    [Fact]
    public void Detection_lists_new_objects_in_the_centre_and_keeps_the_later_of_a_double()
    {
        var tile = Tile("t", 0, 0);
        var a = Place<Probe>(tile, Direction.North);
        // Added straight to the list, past AddLevelObject, to give the same object a second entry.
        tile.LevelMakerObjects.Add(new LevelMakerObjectDirectionPair(a, Direction.West));
        var b = new Engine.Runtime.GameObject("b", tile.Transform).AddComponent<Probe>();
        tile.DetectLevelObjects();
        // The later slot, West, wins for the doubled object. The second probe was only parented to
        // the tile, so detection finds it and puts it in the centre, after the entries already
        // known.
        Assert.Equal(new[] { (a as LevelMakerObject, Direction.West), (b, Direction.Center) },
            tile.LevelMakerObjects.Select(p => (p.LevelObject!, p.Direction)));
    }
}

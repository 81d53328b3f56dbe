/*
 * Checks the tiles of the level graph: where passage is open, who is told when a character enters,
 * leaves or uses a tile, how a tile moves with its riders and stops before others, and what a
 * reset restores. GraphFixture builds tiles 4 units apart, indexed by column and row. The
 * recording classes share one Journal, so calls from characters, states and level objects land in
 * a single list in the order they happen. Movement runs over frames, so those tests step the
 * headless host before they read positions.
 */
using System.Numerics;
using Engine.Runtime;
using Nimbrel.Core;
using Nimbrel.LevelObjects;

namespace Nimbrel.Tests.Core;

public class NodeTests
{
    private readonly HeadlessHost m_Host = new();

    private sealed class Journal : List<string> { }

    /// <summary>
    /// The overrides log without calling the base, so no state really changes. Log may be null,
    /// since the component exists before the test can assign it.
    /// </summary>
    private sealed class RecordingStates : NodeStateManager
    {
        public Journal? Log;
        public override void SetCharacterStepOnState() => Log?.Add("state step-on");
        public override void SetCharacterLeaveState() => Log?.Add("state leave");
    }

    private sealed class Watcher : Character
    {
        public Journal? Log;
        public override void OnCharacterEnterCurrentNode(Character character) => Log?.Add($"{Name} meets {character.Name}");
    }

    /// <summary>
    /// Gives the object one trigger of each kind, each writing the object's name, the kind and the
    /// direction it was handed. The triggers are in place before the node gets the object.
    /// </summary>
    private static LevelObject AddObject(Node node, string name, Direction side, Journal log)
    {
        var go = new GameObject(name, node.Transform);
        var lo = go.AddComponent<LevelObject>();
        lo.m_OrientationOnNode = side;
        foreach (var kind in new[] { LevelObjectInteractionType.OnEnterNode, LevelObjectInteractionType.OnLeaveNode, LevelObjectInteractionType.OnUse })
            lo.m_AllTriggerActions.Add(new LevelObjectTriggerData(kind, c => log.Add($"{name} {kind} {c?.Direction}")));
        node.AddLevelObject(lo);
        return lo;
    }

    [Fact]
    public void Passage_needs_a_link_and_no_blocker_on_either_side()
    {
        var g = GraphFixture.Grid(2, 2);
        var a = g[0, 0]!;
        var north = g[0, 1]!;
        var lonely = GraphFixture.MakeNode("lonely", new Vector3(40, 0, 40));
        // With no direction there is no link to check, so even a tile without neighbours lets a
        // character in. Center is refused, and West fails because the corner tile has no neighbour
        // there.
        Assert.True(lonely.CanEnter(Direction.None));
        Assert.False(a.CanEnter(Direction.Center));
        Assert.False(a.CanEnter(Direction.West));
        Assert.True(a.CanEnter(Direction.North));

        var wall = new DirectionBlocker(Direction.North, new GameObject("wall").AddComponent<LevelObjectNodeBlocker>());
        a.AddDirectionBlocker(wall);
        a.AddDirectionBlocker(new DirectionBlocker(Direction.East, wall.Blocker)); // same blocker: ignored
        Assert.False(a.CanEnter(Direction.North));
        Assert.False(north.CanEnter(Direction.South)); // blocked from the other side too
        // Stays open because the second entry, which names East, was dropped. Entries are matched
        // by their blocker, so one blocker can close only one side of a tile.
        Assert.True(a.CanEnter(Direction.East));
        a.RemoveDirectionBlocker(wall);

        var centre = new DirectionBlocker(Direction.Center, new GameObject("pillar").AddComponent<LevelObjectNodeBlocker>());
        // A blocker in the centre closes the tile on all its linked sides, not just one.
        a.AddDirectionBlocker(centre);
        Assert.False(a.CanEnter(Direction.North));
        Assert.False(a.CanEnter(Direction.East));
        a.RemoveDirectionBlocker(centre);

        // A character that blocks closes its own tile both ways: a can no longer be left to the
        // north, and north itself cannot be left to the east although a tile lies there. The way
        // east from a is unaffected.
        GraphFixture.MakeCharacter<Character>("hacker", north, blocks: true);
        Assert.False(a.CanEnter(Direction.North));
        Assert.False(north.CanLeave(Direction.East));
        Assert.True(a.CanEnter(Direction.East));
    }

    [Fact]
    public void Enter_and_leave_reach_events_characters_states_and_objects_in_order()
    {
        var g = GraphFixture.Grid(1, 2);
        var south = g[0, 0]!;
        var node = g[0, 1]!;
        var log = new Journal();
        node.m_NodeStateManager = node.GameObject.AddComponent<RecordingStates>();
        ((RecordingStates)node.m_NodeStateManager).Log = log;
        AddObject(node, "centre", Direction.Center, log);
        AddObject(node, "east", Direction.East, log);
        var resident = GraphFixture.MakeCharacter<Watcher>("resident", node);
        resident.Log = log;
        var walker = GraphFixture.MakeCharacter<Watcher>("walker", south);
        walker.Log = log;
        node.CharacterEnterEvent += c => log.Add("enter event " + c.Name);
        // Drops whatever placing the two characters may have logged.
        log.Clear();

        Assert.True(walker.MoveToNode(node, Direction.North, skipAnimation: false));
        // An animated move is accepted at once, but enter and leave are reported only when
        // OnMoveEnd says that the walk is over.
        Assert.Empty(log); // the base leaves and enters on arrival
        walker.OnMoveEnd(false);
        // The walker moves north and so comes in by the south side, which is the direction handed
        // to the objects. Entering reaches objects on every side, and the tile's state changes
        // before they are triggered.
        Assert.Equal(new[]
        {
            "resident meets walker", "enter event walker", "walker meets resident", "state step-on",
            "centre OnEnterNode South", "east OnEnterNode South",
        }, log);

        log.Clear();
        Assert.True(walker.UseNode(Direction.East, null) == false); // no animator: the use is not applied
        walker.LookAt(Direction.East); // ends the pending use
        // Use is narrower than entering: an object reacts when it stands in the centre or on the
        // side used. East therefore reaches both objects, West only the centre one.
        node.OnCharacterUse(walker, Direction.East);
        node.OnCharacterUse(walker, Direction.West);
        Assert.Equal(new[] { "centre OnUse East", "east OnUse East", "centre OnUse West" }, log);

        log.Clear();
        walker.MoveToNode(south, Direction.South, false);
        walker.OnMoveEnd(false);
        // On leaving, the order is turned round: the objects react first and the state changes
        // last. The direction is the side the walker leaves by.
        Assert.Equal(new[] { "centre OnLeaveNode South", "east OnLeaveNode South", "state leave" }, log);
        Assert.Same(south, walker.CurrentNode);
        Assert.False(node.ContainsCharacter(walker));
    }

    [Fact]
    public void A_moving_node_carries_its_characters_and_ends_its_old_move_first()
    {
        var node = GraphFixture.MakeNode("mover", Vector3.Zero);
        var rider = GraphFixture.MakeCharacter<Character>("rider", node);
        m_Host.Step(); // the rider records its parent when it starts
        var events = new List<string>();
        node.NodeStartMoveEvent += () => events.Add("start");
        node.NodeEndMoveEvent += () => events.Add("end");
        node.MovePosition(new Vector3(0, 0, 8), 0.5f);
        Assert.True(node.IsMoving());
        // The rider becomes a child of the tile for the length of the move, so it is carried
        // without moving itself.
        Assert.Same(node.Transform, rider.Transform.Parent);
        // 15 frames are half of the 0.5 second move, so the tile has covered 4 of its 8 units.
        m_Host.Step(15);
        Assert.Equal(4f, node.Transform.Position.Z, 1);
        // The new move begins from where the tile is now. The old one is ended first, so listeners
        // see start and end in pairs.
        node.MovePosition(new Vector3(8, 0, 4), 1f);
        Assert.Equal(new[] { "start", "end", "start" }, events);
        m_Host.StepSeconds(1.2f);
        Assert.False(node.IsMoving());
        Assert.Equal(new Vector3(8, 0, 4), node.Transform.Position);
        // The rider had no parent before the move, and that is what it gets back.
        Assert.Null(rider.Transform.Parent);
        Assert.Equal(new Vector3(8, 0, 4), rider.Transform.Position);
    }

    [Fact]
    public void A_moving_node_stops_half_a_cell_before_a_resting_node_but_not_behind_one_moving_along()
    {
        var mover = GraphFixture.MakeNode("mover", Vector3.Zero);
        var leader = GraphFixture.MakeNode("leader", new Vector3(4, 0, 0));
        var wall = GraphFixture.MakeNode("wall", new Vector3(16, 0, 0));
        // Both tiles cover 20 units in 2 seconds, so the gap of 4 between them stays the same. If
        // the mover treated the leader as an obstacle while it moves, it would not leave its
        // starting place.
        mover.MovePosition(new Vector3(20, 0, 0), 2f);
        leader.MovePosition(new Vector3(24, 0, 0), 2f);
        m_Host.StepSeconds(2.5f);
        // The leader stops 2 short of the wall's collider (its face at x 14); the mover then stops 2 short of the leader's.
        Assert.Equal(12f, leader.Transform.Position.X, 3);
        Assert.False(leader.IsMoving());
        Assert.Equal(8f, mover.Transform.Position.X, 3);
        Assert.False(mover.IsMoving());
        Assert.Equal(16f, wall.Transform.Position.X);
    }

    [Fact]
    public void Reset_restores_position_links_and_active_state_and_reports_the_reset_position_meanwhile()
    {
        var g = GraphFixture.Grid(2, 1);
        var a = g[0, 0]!;
        var b = g[1, 0]!;
        // Breaks the link, the position and the starting visibility one after another, so each has
        // to be put right by the reset below.
        a.SetNeighbour(Direction.East, null);
        a.MovePosition(new Vector3(0, 0, 8), 1f);
        m_Host.Step(10);
        a.m_StartsEnabled = false;
        var director = new GameObject("director").AddComponent<LevelDirector>();
        // While the director is resetting, GetPosition answers with the place the tile will return
        // to, though its transform is still on the way. Outside of that it gives the live position
        // again.
        director.RunWhileResetting(() => Assert.Equal(Vector3.Zero, a.GetPosition()));
        Assert.NotEqual(Vector3.Zero, a.GetPosition());
        int resets = 0;
        a.OnResetEvent += () => resets++;
        a.Reset();
        Assert.False(a.IsMoving());
        Assert.Equal(Vector3.Zero, a.Transform.Position);
        Assert.Same(b, a.GetNeighbour(Direction.East));
        Assert.False(a.GameObject.ActiveSelf);
        Assert.Equal(1, resets);
    }

    [Theory]
    [InlineData(false)]   // built in place
    [InlineData(true)]    // a copy of a tile already in play elsewhere
    public void A_tile_hidden_before_it_was_ever_active_resets_to_its_own_place_and_visibility(bool copied)
    {
        var elsewhere = GraphFixture.MakeNode("elsewhere", new Vector3(40, 0, 40));
        var level = new GameObject("Level");
        level.SetActive(false); // built before it is shown, as a level is
        var sector = level.AddComponent<LevelSector>();
        var g = GraphFixture.Grid(3, 1, level.Transform);
        var bridge = g[2, 0]!;
        if (copied)
        {
            // The copy comes from a tile that has already been active at (40, 0, 40). If it kept
            // that tile's reset position, the first reset would send it there instead of to (8, 0,
            // 0).
            GameObject.DestroyNow(bridge.GameObject);
            bridge = GameObject.Instantiate(elsewhere.GameObject, new Vector3(8, 0, 0), Quaternion.Identity, level.Transform).GetComponent<Node>()!;
            GraphFixture.Link(g[1, 0]!, Direction.East, bridge);
            // Records the links just made, because a reset restores the recorded neighbours and
            // the copy was not linked when it was created.
            bridge.SetNeighboursForReset();
        }
        // Hidden while the level is still inactive, so showing the level does not wake this tile.
        // Its reset has to work without it ever having been active.
        bridge.GameObject.SetActive(false);
        bridge.SetEnabledOnReset(false);
        level.SetActive(true);
        m_Host.Step();

        // Starting the sector resets its content, so the three checks below already see a reset
        // tile.
        sector.StartSector();
        Assert.Equal(new Vector3(8, 0, 0), bridge.Transform.Position);
        Assert.False(bridge.GameObject.ActiveSelf);
        Assert.Same(g[1, 0], bridge.GetNeighbour(Direction.West));

        // Shown and moved in play, then the level is reset again.
        bridge.GameObject.SetActive(true);
        bridge.MovePosition(new Vector3(8, 0, 8), 0.1f);
        // 30 frames are about half a second, well past the 0.1 second move, so the tile is at rest
        // in the wrong place when the reset comes.
        m_Host.Step(30);
        sector.ResetLevelSector();
        Assert.Equal(new Vector3(8, 0, 0), bridge.Transform.Position);
        Assert.False(bridge.GameObject.ActiveSelf);
        // Resetting the copy must not touch the tile it was made from.
        Assert.Equal(new Vector3(40, 0, 40), elsewhere.Transform.Position);
    }

    [Fact]
    public void Nodes_sort_row_by_row_and_name_their_objects()
    {
        var a = GraphFixture.MakeNode("a", new Vector3(0, 0, 4));
        var b = GraphFixture.MakeNode("b", new Vector3(8, 0, 0));
        var c = GraphFixture.MakeNode("c", new Vector3(0, 0, 0));
        var list = new List<Node> { a, b, c };
        // Compares z first and x second: c and b share z 0 and are ordered by x 0 and 8, and a
        // comes last with z 4 although its x is 0.
        list.Sort((x, y) => x.CompareTo(y));
        Assert.Equal(new[] { "c", "b", "a" }, list.Select(n => n.Name));

        var log = new Journal();
        Assert.Equal("", a.GetLevelObjectName());
        AddObject(a, "Switch", Direction.Center, log);
        Assert.Equal("Switch", a.GetLevelObjectName());
        AddObject(a, "Gate", Direction.North, log);
        AddObject(a, "Lamp", Direction.North, log);
        // The first object gives the name and the others are only counted, so three objects read
        // as the first one plus 2.
        Assert.Equal("Switch +2", a.GetLevelObjectName());
        // The tile has no links, and the answer is three None entries rather than an empty array.
        Assert.Equal(new[] { Direction.None, Direction.None, Direction.None }, a.GetNeighbourDirections());
    }
}

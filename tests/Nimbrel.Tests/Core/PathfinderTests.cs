/*
 * Checks the Pathfinder's routes, costs, tie-breaks and cached answers, and the line PathVisuals
 * draws from a path. The grids come from GraphFixture, where g[x, y] counts x eastwards and y
 * northwards, and blockers, characters and cut links are then added to force a certain route.
 * Small grids state the expected steps and costs outright. The two large tests instead compare
 * each result with ListSearch, a plain reference search kept in this class, and the second of them
 * repeats that after each change to one living level.
 */
using System.Numerics;
using Engine.Runtime;
using Nimbrel.Core;
using Nimbrel.LevelObjects;

namespace Nimbrel.Tests.Core;

public class PathfinderTests
{
    /// <summary>
    /// Has to exist before a test builds its grid; the tests step it to complete destructions and
    /// to run movement tweens.
    /// </summary>
    private readonly HeadlessHost m_Host = new();
    private const Direction N = Direction.North, E = Direction.East, S = Direction.South, W = Direction.West;

    [Fact]
    public void Equal_routes_go_straight_first_and_a_turn_costs_more()
    {
        var g = GraphFixture.Grid(3, 3);
        var pf = new Pathfinder();
        // Two turns-equal routes of 4 steps: north first wins the tie (compass order), and it turns only once.
        Assert.Equal(new[] { N, N, E, E }, pf.CalculatePath(g[0, 0], g[2, 2]));
        Assert.Same(g[2, 2], pf.TargetNode);
        var final = pf.FindPath(g[0, 0], g[2, 2])!;
        // Four steps at 1 each and one turn at 0.01 make 4.01; the first step has no earlier
        // direction and so costs no turn.
        Assert.Equal(4.01f, final.G, 4);
        Assert.Equal(0f, final.H);
    }

    [Fact]
    public void Back_steps_cost_two_turns_and_occupied_nodes_a_little()
    {
        // The entries are built by hand because a search would not walk back onto a closed tile.
        // North costs 1, and the step back costs 1 plus 0.02 for two turns, giving 2.02. H is 8
        // for a target one tile east and one north, which is 4 per tile.
        var g = GraphFixture.Grid(3, 2);
        var entry = new Pathfinder.AStarNode(g[1, 0]!, null);
        var north = new Pathfinder.AStarNode(g[1, 1]!, entry, N);
        north.CalculateValues(g[2, 1]!);
        var back = new Pathfinder.AStarNode(g[1, 0]!, north, S);
        back.CalculateValues(g[2, 1]!);
        Assert.Equal(2.02f, back.G, 4);
        Assert.Equal(8f, back.H);

        // Of two equal routes the northern one wins, until a bystander stands on it; a detour would cost more.
        var pf = new Pathfinder();
        Assert.Equal(new[] { N, E }, pf.CalculatePath(g[0, 0], g[1, 1]));
        GraphFixture.MakeCharacter<Character>("bystander", g[0, 1]);
        Assert.Equal(new[] { E, N }, pf.CalculatePath(g[0, 0], g[1, 1]));
        GraphFixture.MakeCharacter<Character>("bystander", g[1, 0]);
        Assert.Equal(new[] { E, E }, pf.CalculatePath(g[0, 0], g[2, 0]));
        // Two steps plus 0.05 for the occupied tile. The way round by the north row takes four
        // steps, so it costs more than walking through the bystander.
        Assert.Equal(2.05f, pf.FindPath(g[0, 0], g[2, 0])!.G, 4);
    }

    [Fact]
    public void An_open_entry_reached_again_more_cheaply_takes_the_cheaper_route()
    {
        // One-way links send the search round by the north row and back down, so that it opens (1,0) from above;
        // the straight run along the south row reaches (1,0) later for less and takes the entry over.
        var g = GraphFixture.Grid(4, 3, rows: new[] { "....", "....", ".#.." });
        // Together with the hole at (1,2), these cuts shape the search. North wins the first tie,
        // and the search runs north, north, west, south, west, south, opening (1,0) at 6.04. The
        // run along the south row then reaches it at 2.
        g[1, 1]!.SetNeighbour(W, null);
        g[3, 1]!.SetNeighbour(S, null);
        g[3, 1]!.SetNeighbour(W, null);
        var pf = new Pathfinder();
        Assert.Equal(new[] { W, W, W, N, N }, pf.CalculatePath(g[3, 0], g[0, 2]));
        // Five steps and one turn make 5.01, which shows that the entry took over the cheaper cost
        // as well as the parent.
        Assert.Equal(5.01f, pf.FindPath(g[3, 0], g[0, 2])!.G, 4);
    }

    [Fact]
    public void The_search_finds_what_the_plain_list_search_finds_on_a_cluttered_grid()
    {
        // Holes, one-way links, a destroyed tile, side and centre blockers, bystanders and a blocking character:
        // every pair of tiles gets the route, cost and tie-break of the list search the entries describe.
        var g = GraphFixture.Grid(7, 6, rows: new[] { ".......", "..#....", "...#...", ".......", "....#..", "......." });
        // The fixed seed gives the same cut links on each run, so a failure can be repeated.
        var random = new RandomSource(41);
        for (int i = 0; i < 6; i++)
        {
            // The picked cell may be a hole, which is null in the grid; that draw then cuts
            // nothing.
            var n = g[random.Range(0, 7), random.Range(0, 6)];
            n?.SetNeighbour((Direction)random.Range(0, 4), null);
        }
        GameObject.Destroy(g[5, 5]!.GameObject);
        m_Host.Step();
        var wall = new GameObject("wall").AddComponent<LevelObjectNodeBlocker>();
        g[1, 1]!.AddDirectionBlocker(new DirectionBlocker(E, wall));
        g[4, 2]!.AddDirectionBlocker(new DirectionBlocker(Direction.Center, new GameObject("pillar").AddComponent<LevelObjectNodeBlocker>()));
        GraphFixture.MakeCharacter<Character>("bystander", g[2, 3]);
        GraphFixture.MakeCharacter<Character>("bystander", g[5, 1]);
        GraphFixture.MakeCharacter<Character>("hacker", g[3, 4], blocks: true);
        // Drops both the holes, which are null, and the destroyed tile.
        var tiles = g.Cast<Node?>().Where(EngineObject.IsAlive).Cast<Node>().ToList();
        // One pathfinder serves all the pairs, so anything a search leaves behind would show in a
        // later one.
        var pf = new Pathfinder();
        int found = 0;
        foreach (var from in tiles)
        {
            foreach (var to in tiles)
            {
                var expected = ListSearch(from, to);
                var final = pf.FindPath(from, to);
                Assert.Equal(expected is null, final is null);
                if (expected is null) continue;
                found++;
                Assert.Equal(Pathfinder.RetracePath(expected), Pathfinder.RetracePath(final!));
                // Compared without a tolerance: the costs must be added up in a way that gives the
                // very same float as the list search.
                Assert.Equal(expected.G, final!.G);
            }
        }
        // Without this the test could pass on a grid where nearly no pair is connected, as two
        // null results also agree.
        Assert.True(found > tiles.Count * tiles.Count / 2);
    }

    [Fact]
    public void The_search_follows_the_level_as_it_changes()
    {
        // More tiles than the search's first arrays hold, under a platform; after each change one pathfinder, whose
        // copy of the graph was made before it, finds what the list search finds on the tiles as they are now.
        var platform = new GameObject("platform");
        var g = GraphFixture.Grid(18, 16, platform.Transform);
        var tiles = g.Cast<Node?>().OfType<Node>().ToList();
        var pf = new Pathfinder();
        var random = new RandomSource(7);
        // Random pairs, and two whose routes pass tiles that are destroyed below while they live.
        void Check(string after)
        {
            var live = tiles.Where(EngineObject.IsAlive).ToList();
            // Pairs 0 and 1 are fixed and the other 16 are drawn from the living tiles. The tiles
            // at (0,1), (0,6) and (2,1) are used in each check, so the steps below must never
            // destroy them.
            for (int i = 0; i < 18; i++)
            {
                var (from, to) = i switch
                {
                    0 => (g[0, 1]!, g[0, 6]!),
                    1 => (g[0, 1]!, g[2, 1]!),
                    _ => (live[random.Range(0, live.Count)], live[random.Range(0, live.Count)]),
                };
                var expected = ListSearch(from, to);
                // Stored answers outlive changes to the level, as the bridge test shows, so they
                // are dropped before searching again.
                pf.ClearCache();
                var final = pf.FindPath(from, to);
                Assert.True((expected is null) == (final is null), after);
                if (expected is null) continue;
                Assert.True(Pathfinder.RetracePath(expected).SequenceEqual(Pathfinder.RetracePath(final!)), after);
                // The exact cost is compared too, because two routes with the same directions
                // could still be priced from outdated positions or occupants.
                Assert.Equal(expected.G, final!.G);
            }
        }
        Check("the grid built");

        // The move takes 1 s, so the first check sees the tile halfway and the second sees it
        // arrived. Its links stay the same while its position, and with it the estimate to or from
        // it, changes.
        g[9, 8]!.MovePosition(new Vector3(36, 0, 200), 1f);
        m_Host.StepSeconds(0.5f);
        Check("half a tile's move");
        m_Host.StepSeconds(1f);
        Check("a tile's move");
        // Moves the parent, so the tiles' world positions change without any tile being moved
        // itself.
        CoreTweens.MovePosition(platform.Transform, new Vector3(-30, 0, 50), 1f, () => { });
        m_Host.StepSeconds(0.4f);
        Check("half the platform's move");
        platform.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        Check("the platform turned");

        var wall = new GameObject("wall").AddComponent<LevelObjectNodeBlocker>();
        var blocker = new DirectionBlocker(Direction.Center, wall);
        // One blocker object is shared by x 2 to 15 of row 6, which leaves two tiles open at each
        // end. Removing it at x 2, 5, 8, 11 and 14 then opens gaps.
        for (int x = 2; x < 16; x++) g[x, 6]!.AddDirectionBlocker(blocker);
        g[4, 4]!.AddDirectionBlocker(new DirectionBlocker(N, wall));
        Check("a wall of blockers");
        for (int x = 2; x < 16; x += 3) g[x, 6]!.RemoveDirectionBlocker(blocker);
        Check("gaps in the wall");

        var hacker = GraphFixture.MakeCharacter<Character>("hacker", g[3, 6], blocks: true);
        var bystander = GraphFixture.MakeCharacter<Character>("bystander", g[7, 3]);
        Check("characters");
        // Tile (8,6) is one of the gaps, so the blocking character closes it again and frees the
        // tile it left.
        hacker.SnapToNode(g[8, 6]);
        bystander.SnapToNode(g[7, 4]);
        Check("characters moved");

        // Joins two opposite corners, so a link can no longer be inferred from where the tiles
        // stand.
        GraphFixture.Link(g[0, 0]!, S, g[17, 15]!);
        g[10, 10]!.SetNeighbour(E, null);
        g[5, 2]!.SetNeighbour(N, null);
        Check("links changed");
        GameObject.Destroy(g[1, 1]!.GameObject);
        GameObject.Destroy(g[12, 12]!.GameObject);
        m_Host.Step();
        Check("tiles destroyed");

        // A tile that never ran (its object inactive from the start) is a link until it is destroyed.
        var shelf = new GameObject("shelf");
        shelf.SetActive(false);
        var hidden = GraphFixture.MakeNode("hidden", g[0, 4]!.Transform.Position, shelf.Transform);
        GraphFixture.Link(g[0, 2]!, W, hidden);
        GraphFixture.Link(hidden, N, g[0, 6]!);
        tiles.Add(hidden);
        Check("a tile that never ran");
        // Destroying the parent takes the hidden tile with it, though neither object was ever
        // active.
        GameObject.Destroy(shelf);
        m_Host.Step();
        Check("the tile that never ran destroyed");

        foreach (var n in tiles.Where(EngineObject.IsAlive)) n.Reset();
        Check("a reset");
    }

    /// <summary>The search as the entries state it: open and closed lists scanned front to back.</summary>
    private static Pathfinder.AStarNode? ListSearch(Node start, Node target)
    {
        var open = new List<Pathfinder.AStarNode> { new(start, null) };
        var closed = new List<Pathfinder.AStarNode>();
        while (open.Count > 0)
        {
            var pick = open[0];
            // The strict comparison keeps the earliest entry among equals, so the order in which
            // neighbours were added settles ties.
            foreach (var e in open) if (e.F < pick.F) pick = e;
            if (ReferenceEquals(pick.WorldNode, target)) return pick;
            open.Remove(pick);
            closed.Add(pick);
            foreach (var n in pick.GetAccessibleNeighbours())
            {
                if (Pathfinder.AStarNodeListContains(closed, n) != null) continue;
                n.CalculateValues(target);
                var there = Pathfinder.AStarNodeListContains(open, n);
                if (there == null) open.Add(n);
                else if (n.F < there.F) there.CopyFrom(n);
            }
        }
        return null;
    }

    [Fact]
    public void A_blocking_character_walls_off_its_node_even_as_target()
    {
        var g = GraphFixture.Grid(3, 1);
        // The middle tile of a single row is the one way through, so blocking it leaves no route
        // to the far end, and none to the middle tile itself.
        GraphFixture.MakeCharacter<Character>("hacker", g[1, 0], blocks: true);
        var pf = new Pathfinder();
        Assert.Empty(pf.CalculatePath(g[0, 0], g[2, 0]));
        Assert.False(pf.CanFindPath(g[0, 0], g[1, 0]));
        Assert.Null(pf.TargetNode);
        Assert.False(pf.HasPath());
    }

    [Fact]
    public void An_unreachable_target_is_reported_and_the_answer_is_cached_until_recalculated()
    {
        var g = GraphFixture.Grid(3, 3, rows: new[] { "...", "###", "..." });
        var pf = new Pathfinder();
        Assert.False(pf.CanFindPath(g[0, 0], g[2, 2]));
        GraphFixture.Link(g[1, 0]!, N, g[1, 2]!); // a bridge appears
        // The bridge already exists, yet CanFindPath repeats its stored answer; CalculatePath
        // searches afresh and replaces it.
        Assert.False(pf.CanFindPath(g[0, 0], g[2, 2])); // cached answer
        Assert.Equal(new[] { E, N, E }, pf.CalculatePath(g[0, 0], g[2, 2]));
        Assert.True(pf.CanFindPath(g[0, 0], g[2, 2]));
        Assert.Equal(new[] { "n0,0", "n1,0", "n1,2", "n2,2" }, pf.GetPathNodes()!.Select(n => n.Name));
        pf.ClearPath();
        Assert.Null(pf.TargetNode);
        Assert.True(pf.CanFindPath(g[0, 0], g[2, 2])); // the cache outlives ClearPath
    }

    [Fact]
    public void Start_equal_to_target_gives_an_empty_path_and_indexes_outside_give_none()
    {
        var g = GraphFixture.Grid(3, 1);
        var pf = new Pathfinder();
        pf.CalculatePath(g[0, 0], g[2, 0]);
        Assert.Empty(pf.CalculatePath(g[1, 0], g[1, 0]));
        Assert.Same(g[2, 0], pf.TargetNode); // unchanged by the empty path
        // The empty path above wiped the directions but not the target, so the route is calculated
        // again for the index checks. It has two steps, which makes 0 and 1 the valid indexes.
        pf.CalculatePath(g[0, 0], g[2, 0]);
        Assert.Equal(Direction.None, pf.GetPathDirection(-1));
        Assert.Equal(Direction.None, pf.GetPathDirection(2));
        Assert.Equal(E, pf.GetPathDirection(1));
        // The index must fit the tile: 0 goes with the start and 1 with the tile one step on,
        // while 2 at the start has no steps left and has not arrived.
        Assert.True(pf.CanReachTarget(g[0, 0], 0));
        Assert.True(pf.CanReachTarget(g[1, 0], 1));
        Assert.False(pf.CanReachTarget(g[0, 0], 2));
        GraphFixture.MakeCharacter<Character>("wall", g[2, 0], blocks: true);
        // The path was not recalculated; a character blocking the target afterwards is enough to
        // make the answer false.
        Assert.False(pf.CanReachTarget(g[0, 0], 0));
    }

    [Fact]
    public void The_path_line_shows_what_is_left()
    {
        var g = GraphFixture.Grid(5, 1);
        var go = new GameObject("path");
        var visuals = go.AddComponent<PathVisuals>();
        visuals.m_LineRenderer = go.AddComponent<Engine.Rendering.LineRenderer>();
        var nodes = Enumerable.Range(0, 5).Select(i => g[i, 0]!).ToList();
        visuals.SetPathNodes(nodes);
        Assert.Equal(5, visuals.m_LineRenderer.PositionCount);
        Assert.Equal(new Vector3(0, 0.1f, 0), visuals.m_LineRenderer.GetPosition(0));
        // Five lies past the last node's index of 4, so no points remain, yet the object stays
        // active. A path of a single node, below, switches the object off instead.
        visuals.SetPathID(5);
        Assert.True(go.ActiveSelf);
        Assert.Equal(0, visuals.m_LineRenderer.PositionCount);
        visuals.SetPathNodes(nodes.Take(1).ToList());
        Assert.False(go.ActiveSelf);
    }
}

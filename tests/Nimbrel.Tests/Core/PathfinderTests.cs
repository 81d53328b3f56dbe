using System.Numerics;
using Engine.Runtime;
using Nimbrel.Core;
using Nimbrel.LevelObjects;

namespace Nimbrel.Tests.Core;

public class PathfinderTests
{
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
        Assert.Equal(4.01f, final.G, 4);
        Assert.Equal(0f, final.H);
    }

    [Fact]
    public void Back_steps_cost_two_turns_and_occupied_nodes_a_little()
    {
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
        Assert.Equal(2.05f, pf.FindPath(g[0, 0], g[2, 0])!.G, 4);
    }

    [Fact]
    public void An_open_entry_reached_again_more_cheaply_takes_the_cheaper_route()
    {
        // One-way links send the search round by the north row and back down, so that it opens (1,0) from above;
        // the straight run along the south row reaches (1,0) later for less and takes the entry over.
        var g = GraphFixture.Grid(4, 3, rows: new[] { "....", "....", ".#.." });
        g[1, 1]!.SetNeighbour(W, null);
        g[3, 1]!.SetNeighbour(S, null);
        g[3, 1]!.SetNeighbour(W, null);
        var pf = new Pathfinder();
        Assert.Equal(new[] { W, W, W, N, N }, pf.CalculatePath(g[3, 0], g[0, 2]));
        Assert.Equal(5.01f, pf.FindPath(g[3, 0], g[0, 2])!.G, 4);
    }

    [Fact]
    public void The_search_finds_what_the_plain_list_search_finds_on_a_cluttered_grid()
    {
        // Holes, one-way links, a destroyed tile, side and centre blockers, bystanders and a blocking character:
        // every pair of tiles gets the route, cost and tie-break of the list search the entries describe.
        var g = GraphFixture.Grid(7, 6, rows: new[] { ".......", "..#....", "...#...", ".......", "....#..", "......." });
        var random = new RandomSource(41);
        for (int i = 0; i < 6; i++)
        {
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
        var tiles = g.Cast<Node?>().Where(EngineObject.IsAlive).Cast<Node>().ToList();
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
                Assert.Equal(expected.G, final!.G);
            }
        }
        Assert.True(found > tiles.Count * tiles.Count / 2);
    }

    /// <summary>The search as the entries state it: open and closed lists scanned front to back.</summary>
    private static Pathfinder.AStarNode? ListSearch(Node start, Node target)
    {
        var open = new List<Pathfinder.AStarNode> { new(start, null) };
        var closed = new List<Pathfinder.AStarNode>();
        while (open.Count > 0)
        {
            var pick = open[0];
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
        pf.CalculatePath(g[0, 0], g[2, 0]);
        Assert.Equal(Direction.None, pf.GetPathDirection(-1));
        Assert.Equal(Direction.None, pf.GetPathDirection(2));
        Assert.Equal(E, pf.GetPathDirection(1));
        Assert.True(pf.CanReachTarget(g[0, 0], 0));
        Assert.True(pf.CanReachTarget(g[1, 0], 1));
        Assert.False(pf.CanReachTarget(g[0, 0], 2));
        GraphFixture.MakeCharacter<Character>("wall", g[2, 0], blocks: true);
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
        visuals.SetPathID(5);
        Assert.True(go.ActiveSelf);
        Assert.Equal(0, visuals.m_LineRenderer.PositionCount);
        visuals.SetPathNodes(nodes.Take(1).ToList());
        Assert.False(go.ActiveSelf);
    }
}

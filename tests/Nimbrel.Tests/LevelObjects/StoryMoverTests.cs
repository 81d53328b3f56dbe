/*
 * Checks the level objects that move things: a mover that carries a node between targets, a
 * blocker that closes one side of a node, and triggers that walk the player. They share the turn
 * manager made in the constructor, whose input blockers hold a key while a move or walk runs. The
 * tests start an action through its event method, step the host and then compare positions,
 * indices and held keys. Movers, players and walk triggers get a host step after they are made and
 * before they are used.
 */
using System.Numerics;
using Engine.Runtime;
using Nimbrel.Core;
using Nimbrel.LevelObjects;
using Nimbrel.Tests.Core;

namespace Nimbrel.Tests.LevelObjects;

public class StoryMoverTests
{
    private readonly HeadlessHost m_Host = new(0.05f);
    private readonly LevelTurnManager m_Turns;

    /// <summary>
    /// The turn manager is made and stepped before any test body, so that movers and players
    /// created later find it running.
    /// </summary>
    public StoryMoverTests()
    {
        m_Turns = EnemyFixture.TurnManager();
        m_Host.Step();
    }

    /// <summary>
    /// The lift starts at (0, 0, -8), and the expected positions in the tests rely on that.
    /// Neighbour assignment at the end of a move is off, so a finished move does not link the lift
    /// to other nodes. The step at the end lets the mover start up before its first move.
    /// </summary>
    private (LevelObjectTileMover Mover, Node Lift) MakeMover(params Vector3[] targets)
    {
        var lift = GraphFixture.MakeNode("lift", new Vector3(0, 0, -8));
        var mover = new GameObject("mover", lift.Transform).AddComponent<LevelObjectTileMover>();
        mover.m_Node = lift;
        mover.m_AutoAssignNeighboursOnMoveEnd = false;
        foreach (var t in targets) mover.m_MoveTargets.Add(new GameObject("target").Transform.Also(x => x.Position = t));
        m_Host.Step();
        return (mover, lift);
    }

    /// <summary>
    /// Runs one whole move. 1.5 s is well over the half second that two tiles take, so the mover is
    /// at rest when this returns.
    /// </summary>
    private void Move(LevelObjectTileMover mover)
    {
        mover.OnEventMoveNode();
        m_Host.StepSeconds(1.5f);
    }

    [Fact]
    public void A_mover_cycles_through_its_targets_and_a_reset_starts_it_over()
    {
        var start = new Vector3(0, 0, -8);
        var t1 = new Vector3(8, 0, -8);
        var t2 = new Vector3(8, 0, -16);
        var (mover, lift) = MakeMover(t1, t2);
        var seen = new List<Vector3>();
        // The start position is a stop of its own after the last target, so two targets make a
        // cycle of three and the fourth move reaches t1 again.
        for (int i = 0; i < 4; i++)
        {
            Move(mover);
            seen.Add(lift.Transform.Position);
        }
        Assert.Equal(new[] { t1, t2, start, t1 }, seen);

        // Node and mover are reset one after the other, as the position belongs to the node and
        // the index to the mover.
        lift.Reset();
        mover.OnReset();
        Assert.Equal(0, mover.TargetIndex);
        Move(mover);
        Assert.Equal(t1, lift.Transform.Position);
    }

    [Fact]
    public void Two_tiles_take_half_a_second_without_neighbours_and_with_both_keys_held()
    {
        var (mover, lift) = MakeMover(new Vector3(8, 0, -8));
        mover.OnEventMoveNode();
        // Nine steps of 0.05 s end just short of the half second, and the 0.1 s further down
        // passes it. The two checks thus hold the duration between 0.45 and 0.55 s.
        m_Host.StepSeconds(0.45f);
        Assert.NotEqual(new Vector3(8, 0, -8), lift.Transform.Position);
        Assert.Contains(LevelObjectTileMover.c_BlockerKey, m_Turns.PlayerInputBlocker.ActiveKeys);
        Assert.Contains(LevelObjectTileMover.c_BlockerKey, m_Turns.EnvironmentBlocker.ActiveKeys);
        Assert.All(Enumerable.Range(0, 4), i => Assert.Null(lift.GetNeighbour((Direction)i)));
        m_Host.StepSeconds(0.1f);
        Assert.Equal(new Vector3(8, 0, -8), lift.Transform.Position);
        Assert.False(m_Turns.PlayerInputBlocker.IsBlocked);
        Assert.False(m_Turns.EnvironmentBlocker.IsBlocked);
    }

    [Fact]
    public void A_move_that_ends_where_it_began_steps_the_index_back()
    {
        // The first target equals the start. The move raises the index to 1, finds that the lift
        // went nowhere and puts it back to 0, so the second move tries the same target and the
        // lift never goes on to (8, 0, -8).
        var (mover, lift) = MakeMover(new Vector3(0, 0, -8), new Vector3(8, 0, -8));
        Move(mover);
        Assert.Equal(0, mover.TargetIndex);
        Move(mover);
        Assert.Equal(0, mover.TargetIndex);
    }

    /// <summary>
    /// The first row takes the side from the object's orientation. In the second the fixed side
    /// wins: the object faces east, yet north is closed.
    /// </summary>
    [Theory]
    [InlineData(BlockDirection.SameAsOrientation, Direction.East, Direction.East)]
    [InlineData(BlockDirection.North, Direction.East, Direction.North)]
    public void The_node_blocker_closes_its_side(BlockDirection blocked, Direction orientation, Direction closed)
    {
        var g = GraphFixture.Grid(2, 2);
        var node = g[0, 0]!;
        var lo = new GameObject("fence", node.Transform).AddComponent<LevelObject>();
        lo.m_OrientationOnNode = orientation;
        node.AddLevelObject(lo);
        var blocker = lo.GameObject.AddComponent<LevelObjectNodeBlocker>();
        blocker.m_LevelObject = lo;
        blocker.m_BlockedDirection = blocked;
        blocker.SetBlocked(true);
        Assert.False(node.CanLeave(closed));
        // Picks the one of north and east that is not blocked, to show that the blocker leaves the
        // rest of the node open.
        var other = closed == Direction.East ? Direction.North : Direction.East;
        Assert.True(node.CanLeave(other));
        blocker.SetBlocked(false);
        Assert.True(node.CanLeave(closed));
    }

    [Fact]
    public void Walk_to_node_on_the_players_own_node_ends_at_once_and_a_walk_lets_go_of_its_key_at_the_end()
    {
        var g = GraphFixture.Grid(3, 1);
        var player = EnemyFixture.MakePlayer(g[0, 0]!);
        m_Host.Step();
        var here = new GameObject("walk here", g[0, 0]!.Transform).AddComponent<LevelObjectWalkToThisNode>();
        here.m_TargetNode = g[0, 0];
        int ends = 0;
        here.m_OnMoveEndEvent.AddListener(() => ends++);
        // The end event is raised inside this call, since there is no distance to walk. The checks
        // therefore need no host step.
        here.OnEventStartMoveToNode();
        Assert.Equal(1, ends);
        Assert.False(m_Turns.PlayerMovementInputBlocker.IsBlocked);

        var there = new GameObject("walk there", g[2, 0]!.Transform).AddComponent<LevelObjectWalkToThisNode>();
        there.m_TargetNode = g[2, 0];
        there.m_OnMoveEndEvent.AddListener(() => ends++);
        there.OnEventStartMoveToNode();
        Assert.Contains(LevelObjectWalkToThisNode.c_BlockerKey, m_Turns.PlayerMovementInputBlocker.ActiveKeys);
        // The counter goes on from the first walk, so 2 means that the second walk has ended too.
        // The key is held from the call up to that point.
        Assert.True(m_Host.StepUntil(() => ends == 2, 400));
        Assert.Same(g[2, 0], player.CurrentNode);
        Assert.False(m_Turns.PlayerMovementInputBlocker.IsBlocked);
    }

    [Fact]
    public void A_walk_asked_for_while_the_player_moves_only_queues_and_lets_go_of_its_key_at_once()
    {
        var g = GraphFixture.Grid(4, 1);
        var player = EnemyFixture.MakePlayer(g[0, 0]!);
        m_Host.Step();
        var there = new GameObject("walk there", g[3, 0]!.Transform).AddComponent<LevelObjectWalkToThisNode>();
        there.m_TargetNode = g[3, 0];
        var auto = new GameObject("auto").AddComponent<LevelObjectAutowalk>();
        auto.m_TargetNode = g[2, 0];
        m_Host.Step();
        // One step after this the player is between two nodes, which is the state both walk
        // requests have to meet.
        player.Move(Direction.East);
        m_Host.Step();
        Assert.True(player.IsMoving);
        there.OnEventStartMoveToNode();
        auto.OnEventStartAutowalk();
        // Neither walk starts while the player moves, so neither hears an end: no key may stay behind.
        Assert.Empty(m_Turns.PlayerMovementInputBlocker.ActiveKeys);
    }

    [Fact]
    public void Autowalk_takes_one_step_in_the_next_direction()
    {
        var g = GraphFixture.Grid(3, 1);
        var player = EnemyFixture.MakePlayer(g[0, 0]!);
        m_Host.Step();
        player.Move(Direction.East);
        // Waits for the node and for the end of the movement, because a walk asked for while the
        // player still moves would not start.
        Assert.True(m_Host.StepUntil(() => ReferenceEquals(player.CurrentNode, g[1, 0]) && !player.IsMoving, 400));
        var walk = new GameObject("auto").AddComponent<LevelObjectAutowalk>();
        m_Host.Step();
        // The player stands on the middle tile and no target node is set. The walk carries on
        // east, the way the player last moved.
        walk.OnEventStartAutowalk();
        Assert.True(m_Host.StepUntil(() => ReferenceEquals(player.CurrentNode, g[2, 0]) && !m_Turns.PlayerMovementInputBlocker.IsBlocked, 400));
    }
}

internal static class TestObjectExtensions
{
    /// <summary>
    /// Applies the change and returns the same object, so it can be set up inside an expression.
    /// With a value type the change would be made to a copy and lost.
    /// </summary>
    public static T Also<T>(this T value, Action<T> change)
    {
        change(value);
        return value;
    }
}

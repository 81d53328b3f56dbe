/*
 * Tests a Hacker that watches a row of nodes and the HackPawn that hunts whomever it sees. The
 * hacker is the driving side: its OnLevelUpdate looks for a target and its DoEnemyTurn also moves
 * the pawn, linked through m_HackPawn. Between sighting and chase lies the pawn's alert animation,
 * during which player input is blocked and a turn is queued instead of taken. The constructor
 * wires the pair on a grid of five by three nodes and records the pawn's two target events in a
 * list.
 */
using System.Numerics;
using Engine.Runtime;
using Nimbrel.Core;

namespace Nimbrel.Tests.Core;

public class HackPawnTests
{
    private readonly HeadlessHost m_Host = new(0.05f);
    private readonly LevelTurnManager m_Turns;
    private readonly Node?[,] m_Grid;
    private readonly Hacker m_Hacker;
    private readonly HackPawn m_Pawn;
    private readonly PathfindBehaviour m_Chase;
    private readonly List<string> m_HackerTriggers = new();

    public HackPawnTests()
    {
        m_Turns = EnemyFixture.TurnManager();
        m_Host.Step();
        m_Grid = GraphFixture.Grid(5, 3);
        m_Hacker = EnemyFixture.Make<Hacker, PatrolBehaviour>("hacker", m_Grid[0, 1]!, animator: false).enemy;
        m_Hacker.m_Direction = Direction.East;
        m_Hacker.m_TargetFaction = EnemyFixture.Players;
        // The watched nodes lie in the hacker's own row, in the direction it faces.
        m_Hacker.m_VisionRange = new List<Node> { m_Grid[1, 1]!, m_Grid[2, 1]!, m_Grid[3, 1]! };
        (m_Pawn, m_Chase) = EnemyFixture.Make<HackPawn, PathfindBehaviour>("pawn", m_Grid[4, 0]!, animator: false);
        // The pawn gets its own animated model instead of the fixture's walking one, because the
        // alert has to end through an animation event. The forwarder sits beside the animator and
        // needs the pawn assigned to pass that event on.
        var model = new GameObject("Model", m_Pawn.Transform);
        m_Pawn.m_Animator = EnemyAnimations.AddTo(model, EnemyAnimations.HackPawn);
        model.AddComponent<HackPawnAnimationEventForwarder>().m_HackPawn = m_Pawn;
        m_Pawn.m_ChaseBehaviour = m_Chase;
        m_Hacker.m_HackPawn = m_Pawn;
        m_Pawn.SetTargetEvent += () => m_HackerTriggers.Add("seen");
        m_Pawn.LostTargetEvent += () => m_HackerTriggers.Add("lost");
        m_Hacker.Initialize();
        m_Pawn.Initialize();
        m_Host.Step();
    }

    private void EnemyTurn()
    {
        m_Hacker.DoEnemyTurn();
        m_Host.StepSeconds(0.4f);
    }

    [Theory]
    [InlineData(Direction.East, 4, 0, true)]
    [InlineData(Direction.East, 4, 4, false)] // 45 degrees: 0.707
    [InlineData(Direction.East, 8, 2, true)] // cosine 0.97
    [InlineData(Direction.West, 4, 0, false)]
    [InlineData(Direction.None, 4, 0, false)]
    [InlineData(Direction.None, 0, 0, true)] // its own node
    public void A_hacker_sees_only_nodes_close_to_its_facing(Direction facing, float dx, float dz, bool seen)
    {
        // The cases compare the facing with the direction to the node: an offset of 8 and 2 gives
        // 8 / sqrt(68), about 0.97, and is seen, while 4 and 4 gives 0.707 and is not. The limit
        // lies between the two.
        m_Hacker.m_Direction = facing;
        var origin = m_Hacker.CurrentNode!.GetPosition();
        // A zero offset has no direction to compare, so that case uses the hacker's own node
        // instead of a probe.
        var node = dx == 0 && dz == 0 ? m_Hacker.CurrentNode! : GraphFixture.MakeNode("probe", origin + new Vector3(dx, 0, dz));
        Assert.Equal(seen, m_Hacker.IsNodeWithinView(node));
    }

    [Fact]
    public void A_seen_player_is_chased_after_the_alert_with_the_turn_that_came_during_it()
    {
        var player = GraphFixture.MakeCharacter<Character>("player", m_Grid[2, 1]);
        player.m_Faction = EnemyFixture.Players;
        m_Hacker.OnLevelUpdate();
        Assert.Same(player, m_Pawn.Target);
        Assert.True(m_Pawn.IsAlertAnimationPlaying);
        Assert.Equal(new[] { HackPawn.AlertKey }, m_Turns.PlayerInputBlocker.ActiveKeys);
        m_Hacker.OnLevelUpdate(); // a second look while the alert plays takes no second key
        Assert.Equal(1, m_Turns.PlayerInputBlocker.Count);

        m_Hacker.DoEnemyTurn();
        Assert.True(m_Pawn.HasLevelPlayerUpdateQueued);
        // The turn was accepted but not carried out: the pawn stays where it is until the alert is
        // over.
        Assert.Same(m_Grid[4, 0], m_Pawn.CurrentNode);
        m_Host.StepSeconds(0.9f); // the alert ends: the queued turn is the first step
        Assert.False(m_Pawn.IsAlertAnimationPlaying);
        Assert.Equal(0, m_Turns.PlayerInputBlocker.Count);
        m_Host.StepSeconds(0.4f);
        Assert.NotSame(m_Grid[4, 0], m_Pawn.CurrentNode);
        // Once the step is complete, its key in the enemy movement blocker must be gone as well.
        Assert.Equal(0, m_Turns.EnemyMovementInputBlocker.Count);
        Assert.Equal(new[] { "seen" }, m_HackerTriggers);
    }

    [Fact]
    public void A_chase_without_a_path_left_loses_the_target_and_the_hacker_watches_again()
    {
        var player = GraphFixture.MakeCharacter<Character>("player", m_Grid[3, 1]);
        player.m_Faction = EnemyFixture.Players;
        m_Hacker.OnLevelUpdate();
        // Ending the alert by hand makes the next turn start a step at once instead of being
        // queued.
        m_Pawn.OnAlertAnimationEnd();
        m_Hacker.DoEnemyTurn(); // the step is under way when the target's tile is cut off
        // Each link is removed from both sides, the neighbour's first, because the neighbour can
        // no longer be looked up once the tile's own link is null.
        foreach (var d in new[] { Direction.North, Direction.East, Direction.South, Direction.West })
        {
            var n = m_Grid[3, 1]!.GetNeighbour(d);
            n?.SetNeighbour(d.InverseDirection(), null);
            m_Grid[3, 1]!.SetNeighbour(d, null);
        }
        // The loss shows when the running step has ended and no way to the target remains.
        m_Host.StepSeconds(0.4f);
        Assert.False(m_Pawn.IsChasing());
        Assert.Equal(new[] { "seen", "lost" }, m_HackerTriggers);
    }

    [Fact]
    public void An_enemy_walking_onto_the_pawn_dies_and_a_reset_clears_the_chase()
    {
        // This node is outside the hacker's vision range, so the target is handed to the pawn
        // directly.
        var player = GraphFixture.MakeCharacter<Character>("player", m_Grid[3, 0]);
        player.m_Faction = EnemyFixture.Players;
        m_Pawn.SetTarget(player);
        Assert.True(m_Pawn.IsAlertAnimationPlaying);
        // The player is snapped onto the pawn's node while the alert still plays, so the pawn
        // catches even before it starts to chase.
        player.MoveToNode(m_Grid[4, 0], Direction.East, true);
        Assert.True(player.IsDead);

        m_Hacker.Reset();
        m_Pawn.Reset();
        Assert.False(m_Pawn.IsChasing());
        Assert.False(m_Pawn.IsAlertAnimationPlaying);
        Assert.Equal(0, m_Turns.PlayerInputBlocker.Count);
        // The pathfinder must forget its path too, or the pawn could go on along the old one after
        // the reset.
        Assert.False(m_Chase.Pathfinder!.HasPath());
        m_Host.StepSeconds(1f); // the alert's end event after the reset releases nothing
        Assert.Equal(0, m_Turns.PlayerInputBlocker.Count);
    }
}

/*
 * Exercises the enemy movement behaviours on small grids, without a full level. Each test builds a
 * grid, puts an enemy on it, configures its behaviour and calls Initialize, then plays turns by
 * hand and compares the tiles reached. A step that starts takes a key on the turn manager's
 * EnemyMovementInputBlocker and gives it back when the tween ends, so many tests also check that
 * the count returns to zero. Further tests cover the JSON form of a start direction and the timing
 * of idle variations.
 */
using System.Text;
using Engine.Runtime;
using Nimbrel.Core;
using Protocol.Json;

namespace Nimbrel.Tests.Core;

public class EnemyBehaviourTests
{
    private readonly HeadlessHost m_Host = new(0.05f);
    private readonly LevelTurnManager m_Turns;

    /// <summary>
    /// The turn manager has to exist and have had a step before any enemy is made, because walking
    /// enemies put their keys on its blocker.
    /// </summary>
    public EnemyBehaviourTests()
    {
        m_Turns = EnemyFixture.TurnManager();
        m_Host.Step();
    }

    /// <summary>One enemy turn and the walk to its end.</summary>
    private void Turn(Enemy enemy)
    {
        enemy.DoEnemyTurn();
        // Longer than a walk, which is still running after 0.25 seconds and over after 0.35, as
        // the key test below shows.
        m_Host.StepSeconds(0.4f);
    }

    private static string Cell(Node? n) => n is null ? "-" : n.Name;

    /// <summary>
    /// PingPong goes out two tiles and retraces them. Loop starts its list again, here around a
    /// square. None keeps going east after its two entries until the grid ends at column 3, then
    /// stands. In the last case Direction.None is a turn spent waiting: n1,0 appears twice, then
    /// the guard goes back to n0,0 and begins again.
    /// </summary>
    public static IEnumerable<object[]> Patrols() => new[]
    {
        new object[] { PatrolBehaviour.LoopType.PingPong, new[] { Direction.East, Direction.East }, "n1,0 n2,0 n1,0 n0,0 n1,0" },
        new object[] { PatrolBehaviour.LoopType.Loop, new[] { Direction.East, Direction.North, Direction.West, Direction.South }, "n1,0 n1,1 n0,1 n0,0 n1,0" },
        new object[] { PatrolBehaviour.LoopType.None, new[] { Direction.East, Direction.East }, "n1,0 n2,0 n3,0 n3,0 n3,0" },
        new object[] { PatrolBehaviour.LoopType.Loop, new[] { Direction.East, Direction.None, Direction.West }, "n1,0 n1,0 n0,0 n1,0 n1,0" },
    };

    [Theory]
    [MemberData(nameof(Patrols))]
    public void A_patrol_walks_its_steps_as_its_loop_type_says(PatrolBehaviour.LoopType loop, Direction[] path, string expected)
    {
        var g = GraphFixture.Grid(4, 2);
        var (guard, patrol) = EnemyFixture.Make<Guard, PatrolBehaviour>("guard", g[0, 0]!);
        patrol.m_LoopType = loop;
        patrol.m_Path = path.ToList();
        guard.m_PatrolBehaviour = patrol;
        // Initialize comes after the path, the loop type and the behaviour have been assigned, so
        // the enemy starts with its final settings.
        guard.Initialize();
        var cells = new List<string>();
        for (int i = 0; i < 5; i++)
        {
            Turn(guard);
            cells.Add(Cell(guard.CurrentNode));
        }
        Assert.Equal(expected, string.Join(" ", cells));
        // Turns spent standing still must not leave a key behind either, since it would keep the
        // player waiting.
        Assert.Equal(0, m_Turns.EnemyMovementInputBlocker.Count);
    }

    /// <summary>A guard on a row of three that walks one step east and back.</summary>
    private static (Node?[,] grid, Guard guard, PatrolBehaviour patrol) EastAndBack()
    {
        var g = GraphFixture.Grid(3, 1);
        var (guard, patrol) = EnemyFixture.Make<Guard, PatrolBehaviour>("guard", g[0, 0]!);
        patrol.m_Path = new List<Direction> { Direction.East };
        patrol.m_LoopType = PatrolBehaviour.LoopType.PingPong;
        guard.m_PatrolBehaviour = patrol;
        guard.Initialize();
        return (g, guard, patrol);
    }

    [Fact]
    public void A_step_holds_the_movement_key_until_the_tween_ends()
    {
        // DoEnemyTurn is called directly, not through Turn, so that the blocker can be inspected
        // while the walk is still running.
        var (g, guard, patrol) = EastAndBack();
        guard.DoEnemyTurn();
        Assert.Equal(new[] { PatrolBehaviour.MovingKey }, m_Turns.EnemyMovementInputBlocker.ActiveKeys);
        // Checked at 0.25 and then at 0.35 seconds, which brackets the moment when the tween ends
        // and the key goes.
        m_Host.StepSeconds(0.25f);
        Assert.True(guard.IsMoving);
        m_Host.StepSeconds(0.1f);
        Assert.False(guard.IsMoving);
        Assert.Same(g[1, 0], guard.CurrentNode);
        Assert.Equal(0, m_Turns.EnemyMovementInputBlocker.Count);
    }

    [Fact]
    public void A_refused_patrol_step_holds_no_key_and_is_tried_again_next_turn()
    {
        var g = GraphFixture.Grid(3, 1);
        var (guard, patrol) = EnemyFixture.Make<Guard, PatrolBehaviour>("guard", g[0, 0]!);
        patrol.m_Path = new List<Direction> { Direction.East, Direction.East };
        guard.m_PatrolBehaviour = patrol;
        guard.Initialize();
        guard.DoEnemyTurn(); // walking
        // Were the key taken before the step is known to start, the count would be 2 here and one
        // key would never be released.
        guard.DoEnemyTurn(); // refused: still walking
        Assert.Equal(1, m_Turns.EnemyMovementInputBlocker.Count);
        m_Host.StepSeconds(0.4f);
        Assert.Equal(0, m_Turns.EnemyMovementInputBlocker.Count);
        // The index still names the first entry, so the refused turn did not use up the second
        // one. The next turn plays it and reaches n2,0.
        Assert.Equal(0, patrol.CurrentPathID);
        Turn(guard);
        Assert.Same(g[2, 0], guard.CurrentNode);
        Assert.Equal(0, m_Turns.EnemyMovementInputBlocker.Count);
    }

    [Fact]
    public void An_enemy_reset_on_its_own_mid_step_releases_the_key_its_killed_tween_would_have()
    {
        var (g, guard, patrol) = EastAndBack();
        // Capturing starts before the first step so that any complaint from the blocker during the
        // whole sequence is seen.
        using var log = Log.Capture();
        guard.DoEnemyTurn();
        Assert.Equal(1, m_Turns.EnemyMovementInputBlocker.Count);
        // Resetting kills the tween, and with it the callback that would have released the key, so
        // the reset has to release it itself.
        guard.Reset(); // no level reset: the blockers still count the step
        Assert.Equal(0, m_Turns.EnemyMovementInputBlocker.Count);
        Assert.False(patrol.IsMoving);
        // A fresh step shows that the release happened once: the count goes to 1 and back to 0,
        // with no late release from the old walk.
        guard.DoEnemyTurn();
        Assert.Equal(1, m_Turns.EnemyMovementInputBlocker.Count);
        m_Host.StepSeconds(0.4f);
        Assert.Equal(0, m_Turns.EnemyMovementInputBlocker.Count);
        Assert.DoesNotContain(log.Entries, e => e.Text.StartsWith("Input Blocker below zero") || e.Text.StartsWith("InputBlocker not found"));
    }

    [Fact]
    public void A_closed_step_reverses_the_patrol_or_leaves_it_stuck_with_a_warning()
    {
        var g = GraphFixture.Grid(3, 1);
        // Column 2 is closed from both sides: the tile is switched off and the link leading to it
        // from n1,0 is removed.
        g[2, 0]!.GameObject.SetActive(false);
        g[1, 0]!.SetNeighbour(Direction.East, null);
        var (guard, patrol) = EnemyFixture.Make<Guard, PatrolBehaviour>("guard", g[0, 0]!);
        patrol.m_Path = new List<Direction> { Direction.East, Direction.East };
        patrol.m_ReverseWhenStuck = true;
        guard.m_PatrolBehaviour = patrol;
        guard.Initialize();
        Turn(guard);
        // The second turn finds the way east closed, turns round and walks back to n0,0 within
        // that same turn, so no turn is lost.
        Turn(guard);
        Assert.Same(g[0, 0], guard.CurrentNode);
        Assert.True(patrol.IsReversing);

        patrol.m_ReverseWhenStuck = false;
        guard.Reset();
        // Set by hand so that the second half surely starts out forwards, with reversing on a
        // closed step now disabled.
        patrol.m_IsReversing = false;
        Turn(guard);
        using var log = Log.Capture();
        // This time the guard stays on n1,0 and logs the warning. The capture begins just before,
        // so the message must come from this turn.
        Turn(guard);
        Assert.Same(g[1, 0], guard.CurrentNode);
        Assert.Contains(log.Entries, e => e.Text == "GetNextDirection: guard is stuck!");
    }

    [Fact]
    public void Two_patrollers_of_one_class_wait_for_each_other()
    {
        var g = GraphFixture.Grid(3, 1);
        var (a, pa) = EnemyFixture.Make<Guard, PatrolBehaviour>("a", g[0, 0]!);
        // The second guard gets no behaviour and no turns; it only occupies the tile the first one
        // wants.
        var (b, _) = EnemyFixture.Make<Guard, PatrolBehaviour>("b", g[1, 0]!);
        pa.m_Path = new List<Direction> { Direction.East };
        pa.m_LoopType = PatrolBehaviour.LoopType.PingPong;
        a.m_PatrolBehaviour = pa;
        a.Initialize();
        Turn(a);
        Assert.Same(g[0, 0], a.CurrentNode);
        // The index is -1 until a first step has been made, so the blocked attempt has not
        // advanced the path.
        Assert.Equal(-1, pa.CurrentPathID);
        // With the tile free again, the same first entry succeeds on the next turn.
        b.RemoveCharacter();
        Turn(a);
        Assert.Same(g[1, 0], a.CurrentNode);
    }

    /// <summary>
    /// In a row, a dot is an open tile and # a closed one. Starting east from n1,0, the guard
    /// reaches n2,0, turns round, crosses to n0,0 and turns again. Turning and stepping happen in
    /// one turn, so no tile is repeated.
    /// </summary>
    [Theory]
    [InlineData("...", "n2,0 n1,0 n0,0 n1,0")] // turns back at the open end
    [InlineData("#.#", "n1,0 n1,0 n1,0 n1,0")] // closed both ways: stands
    public void A_straight_patroller_walks_on_turns_back_and_stands(string row, string expected)
    {
        var g = GraphFixture.Grid(3, 1, rows: new[] { row });
        var start = g[1, 0]!;
        var (guard, straight) = EnemyFixture.Make<Guard, StraightPatrolBehaviour>("guard", start);
        straight.SetStartRotation(Direction.East);
        guard.m_PatrolBehaviour = straight;
        guard.Initialize();
        var cells = new List<string>();
        for (int i = 0; i < 4; i++)
        {
            Turn(guard);
            cells.Add(Cell(guard.CurrentNode));
        }
        Assert.Equal(expected, string.Join(" ", cells));
        Assert.Equal(0, m_Turns.EnemyMovementInputBlocker.Count);
        guard.Reset();
        Assert.Equal(Direction.East, straight.CurrentDirection);
    }

    /// <summary>
    /// The value 2 stands for South. A missing key is allowed and means None, while a number
    /// outside the range or a text is rejected with an error message.
    /// </summary>
    [Theory]
    [InlineData("{\"patrol_direction\":2}", true, Direction.South)]
    [InlineData("{}", true, Direction.None)]
    [InlineData("{\"patrol_direction\":5}", false, Direction.None)]
    [InlineData("{\"patrol_direction\":\"x\"}", false, Direction.None)]
    public void The_straight_patrol_reads_and_writes_its_start_direction(string json, bool valid, Direction start)
    {
        var straight = new GameObject("s").AddComponent<StraightPatrolBehaviour>();
        var record = JsonNode.Parse(json, out _)!;
        var errors = new StringBuilder();
        Assert.Equal(valid, straight.CheckJSON(record, "0", 3, "Enemy 0 has", "", ref errors));
        Assert.Equal(valid, errors.Length == 0);
        // Rejected records end here; only a record that passed the check is built and saved.
        if (!valid) return;
        Assert.True(straight.BuildJSON(record, null, ref errors));
        Assert.Equal(start, straight.StartDirection);
        var saved = JsonNode.NewObject();
        straight.SaveJSON(saved, new List<Node>(), null, ref errors);
        // None is written by leaving the key out, which mirrors how a missing key is read.
        Assert.Equal(start == Direction.None ? "{}" : "{\"patrol_direction\":2}", saved.ToString());
    }

    [Fact]
    public void A_pathfinder_walks_to_its_target_and_says_when_it_arrives()
    {
        var g = GraphFixture.Grid(3, 2);
        var (walker, chase) = EnemyFixture.Make<Guard, PathfindBehaviour>("walker", g[0, 0]!);
        walker.m_PatrolBehaviour = chase;
        walker.Initialize();
        chase.SetTargetNode(g[2, 1]);
        int finished = 0;
        chase.PathFinishedEvent += () => finished++;
        // From (0,0) to (2,1) takes two steps east and one north. The path lists those three tiles
        // without the starting one.
        Assert.Equal(3, chase.Pathfinder!.Path!.Count);
        // Naming the same target again must not disturb the path, which still takes exactly the
        // three turns played below.
        chase.SetTargetNode(g[2, 1]); // same target: kept
        for (int i = 0; i < 3; i++)
        {
            walker.DoEnemyTurn();
            Assert.Equal(new[] { PathfindBehaviour.MovingKey }, m_Turns.EnemyMovementInputBlocker.ActiveKeys);
            m_Host.StepSeconds(0.4f);
        }
        Assert.Same(g[2, 1], walker.CurrentNode);
        // The event fires on arrival only; firing at every tile would give 3.
        Assert.Equal(1, finished);
        Assert.Equal(0, m_Turns.EnemyMovementInputBlocker.Count);
        chase.Reset();
        Assert.Null(chase.TargetNode);
        Assert.False(chase.Pathfinder.HasPath());
    }

    [Fact]
    public void An_idle_variation_plays_after_its_wait_only_while_the_character_stands()
    {
        var g = GraphFixture.Grid(2, 1);
        var (guard, _) = EnemyFixture.Make<Guard, PatrolBehaviour>("guard", g[0, 0]!);
        var idle = guard.GameObject.AddComponent<IdleVariationBehaviour>();
        idle.m_Character = guard;
        idle.m_CharacterAnimator = guard.Animator;
        idle.m_IdleVariationTriggerName = "IdleAlternate";
        // Equal bounds remove the randomness from the wait: it is exactly one second.
        idle.m_MinIdleVariationTime = idle.m_MaxIdleVariationTime = 1f;
        // Called after the bounds are set, so that the wait begins with the new values.
        idle.ResetIdleVariationTime();
        m_Host.StepSeconds(0.9f);
        Assert.False(guard.Animator!.IsTriggerSet("IdleAlternate") || guard.Animator.IsTriggerSet("Idle"));
        m_Host.StepSeconds(0.2f);
        Assert.True(guard.Animator.IsTriggerSet("IdleAlternate") || guard.Animator.IsTriggerSet("Idle"));
        // After 1.1 seconds in total the timer has started over, so it holds just the small
        // remainder since the variation played.
        Assert.True(idle.IdleVariationTime < 0.2f);
        // Walking puts the timer back to zero, so the wait begins anew once the character stands.
        guard.MoveToNode(g[1, 0], Direction.East, false);
        m_Host.Step();
        Assert.Equal(0f, idle.IdleVariationTime);
    }
}

/*
 * Interrupts enemy walks with resets, deaths and player steps and checks that the enemy-movement
 * blocker stays exact. Make builds a level with one enemy of a chosen movement kind, wired to the
 * director's start and reset events. The theory then plays one of four scripts and expects a count
 * of zero straight away. After that, NextTurnHoldsOneKeyPerWalker plays two more turns and
 * compares the held keys with the walking behaviours on every frame. A key released twice or never
 * shows up as a wrong count or as a captured log message.
 */
using Engine.Runtime;
using Nimbrel.Core;
using Nimbrel.LevelObjects;

namespace Nimbrel.Tests.Core;

/// <summary>
/// Resets, deaths and steps in the middle of the enemies' walks never leave the enemy-movement count wrong: the
/// next turns hold exactly one key per walking enemy and the count comes back to zero.
/// </summary>
public class EnemyBlockerResetTests
{
    private sealed class Level
    {
        /// <summary>
        /// Make fills this in right after creating the object, so it is never null for the tests.
        /// </summary>
        public PlayerLevelRig Rig = null!;
        public readonly List<EnemyBehaviour> Behaviours = new();
    }

    /// <summary>A 5 x 4 level whose one sector holds a single enemy of the given movement kind, started with the level.</summary>
    private static Level Make(string kind)
    {
        // Created before the rig because the setup callback adds to its list of behaviours. Inside
        // the callback the rig comes in as a parameter, since level.Rig is assigned only when the
        // constructor has returned.
        var level = new Level();
        level.Rig = new PlayerLevelRig(5, 4, setup: rig =>
        {
            var sector = new GameObject("Sector").AddComponent<LevelSector>();
            EnemyBehaviour behaviour;
            Enemy enemy;
            switch (kind)
            {
                case "patrol":
                    // A patrol between (3,2) and (4,2), well away from the player, who stays on
                    // (0,0) and (0,1).
                    var (guard, patrol) = EnemyFixture.Make<Guard, PatrolBehaviour>("patroller", rig.N(3, 2));
                    patrol.m_Path = new List<Direction> { Direction.East };
                    patrol.m_LoopType = PatrolBehaviour.LoopType.PingPong;
                    guard.m_PatrolBehaviour = patrol;
                    (enemy, behaviour) = (guard, patrol);
                    break;
                case "straight":
                    // Starts at the bottom of column 2 and heads north, so it has three tiles to
                    // walk before it must turn.
                    var (walker, straight) = EnemyFixture.Make<Guard, StraightPatrolBehaviour>("straight", rig.N(2, 0));
                    straight.SetStartRotation(Direction.North);
                    walker.m_PatrolBehaviour = straight;
                    (enemy, behaviour) = (walker, straight);
                    break;
                default:
                    // The pathfinding case. The data block at (4,3) is three tiles from the miner
                    // at (4,0), so the miner still has somewhere to go during both turns that are
                    // checked after a reset.
                    var pickup = new GameObject("data block", rig.N(4, 3).Transform).AddComponent<LevelObjectCollectablePickup>();
                    pickup.m_Node = rig.N(4, 3);
                    rig.N(4, 3).AddLevelObject(pickup);
                    var (miner, path) = EnemyFixture.Make<Miner, PathfindBehaviour>("miner", rig.N(4, 0));
                    miner.m_Inventory = miner.GameObject.AddComponent<Inventory>();
                    miner.m_MovementBehaviour = path;
                    miner.m_TargetPickup = pickup;
                    (enemy, behaviour) = (miner, path);
                    break;
            }
            // Placed under the sector during setup, before the director's start event can run
            // StartSector.
            enemy.Transform.SetParent(sector.Transform, true);
            level.Behaviours.Add(behaviour);
            rig.Director.LevelPreStartEvent += sector.StartSector;
            // Resetting the level thereby resets the sector, which is the route by which an
            // interrupted walk must give its key back.
            rig.Director.LevelResetEvent += sector.ResetLevelSector;
        });
        return level;
    }

    private static void Step(PlayerLevelRig rig)
    {
        // Waits for the previous turn to finish, since Move has to be accepted.
        rig.WaitForInput();
        var p = rig.Player;
        // The player only shuttles between (0,0) and (0,1): north from the first, south from the
        // other. Any number of turns can be played without meeting the enemy.
        Assert.True(p.Move(ReferenceEquals(p.CurrentNode, rig.N(0, 0)) ? Direction.North : Direction.South));
        rig.WaitForArrival();
    }

    /// <summary>A player step whose enemy turn starts a walk, leaving the enemy on its way.</summary>
    private static void StepIntoTheWalk(Level level)
    {
        Step(level.Rig);
        // Confirms that a walk is really in progress; otherwise the following reset would
        // interrupt nothing and the test would prove little.
        Assert.Contains(level.Behaviours, b => b.IsMoving);
    }

    /// <summary>
    /// The result is asserted because a refused reset would leave the script without its main
    /// event.
    /// </summary>
    private static void ResetLevel(Level level) => Assert.True(level.Rig.Director.ResetLevel(true));

    /// <summary>The next enemy turn: while anyone walks, one key per walking behaviour and nothing else; then zero.</summary>
    private static void NextTurnHoldsOneKeyPerWalker(Level level)
    {
        var rig = level.Rig;
        var blocker = rig.Turns.EnemyMovementInputBlocker;
        Step(rig);
        Assert.Contains(level.Behaviours, b => b.IsMoving);
        // The frame limit stops a walk that never ends from hanging the test; the assertion after
        // the loop then reports it.
        for (int frame = 0; frame < 120 && level.Behaviours.Any(b => b.IsMoving); frame++)
        {
            // Both lists are sorted, so only the set of keys matters and not the order in which
            // they were taken.
            var expected = level.Behaviours.Where(b => b.IsMoving).Select(KeyOf).OrderBy(k => k, StringComparer.Ordinal);
            Assert.Equal(expected, blocker.ActiveKeys.OrderBy(k => k, StringComparer.Ordinal));
            // The count is compared separately: with one walker and a key left from before a
            // reset, it would be 2 instead of 1.
            Assert.Equal(level.Behaviours.Count(b => b.IsMoving), blocker.Count);
            rig.Host.Step();
        }
        Assert.DoesNotContain(level.Behaviours, b => b.IsMoving);
        Assert.Equal(0, blocker.Count);
        rig.WaitForInput();
    }

    /// <summary>
    /// Each kind of movement holds its own key; whatever is neither of the two patrols is taken as
    /// a pathfinder.
    /// </summary>
    private static string KeyOf(EnemyBehaviour b) => b switch
    {
        PatrolBehaviour => PatrolBehaviour.MovingKey,
        StraightPatrolBehaviour => StraightPatrolBehaviour.MovingKey,
        _ => PathfindBehaviour.MovingKey,
    };

    /// <summary>
    /// Pairs three movement kinds with four scripts, giving twelve cases.
    /// </summary>
    public static IEnumerable<object[]> Sequences()
    {
        foreach (var kind in new[] { "patrol", "straight", "pathfind" })
        {
            foreach (var script in new[] { "reset during the enemy's walk", "reset during the player's step", "reset twice in a row", "death during the enemy's walk" })
                yield return new object[] { kind, script };
        }
    }

    [Theory]
    [MemberData(nameof(Sequences))]
    public void After_the_sequence_the_next_turns_hold_one_key_per_walker_and_return_to_zero(string kind, string script)
    {
        // Capturing begins before the level is built, so blocker messages from its start are
        // caught as well.
        using var log = Log.Capture();
        var level = Make(kind);
        var rig = level.Rig;
        switch (script)
        {
            case "reset during the enemy's walk":
                StepIntoTheWalk(level);
                ResetLevel(level);
                break;
            case "reset during the player's step":
                Step(rig);
                // Lets the first enemy turn finish, so that the reset falls into the player's
                // second step and not into an enemy walk.
                rig.WaitForInput();
                Assert.True(rig.Player.Move(ReferenceEquals(rig.Player.CurrentNode, rig.N(0, 0)) ? Direction.North : Direction.South));
                // Three frames are enough to be under way but not to arrive, which the next
                // assertion confirms.
                rig.Host.Step(3);
                Assert.True(rig.Player.IsMoving);
                ResetLevel(level);
                break;
            case "reset twice in a row":
                StepIntoTheWalk(level);
                ResetLevel(level);
                // The second reset finds no walk left to interrupt and must not release the key
                // again.
                ResetLevel(level);
                break;
            // The death script. The player dies while the enemy is still walking, and three frames
            // pass before the reset.
            default:
                StepIntoTheWalk(level);
                rig.Player.Die();
                rig.Host.Step(3);
                ResetLevel(level);
                break;
        }
        // Checked before another frame runs, so a key that is released only later counts as a
        // failure.
        Assert.Equal(0, rig.Turns.EnemyMovementInputBlocker.Count);
        NextTurnHoldsOneKeyPerWalker(level);
        // The second turn starts from wherever the first one left the enemy, so a key lost or kept
        // in the first would be noticed here.
        NextTurnHoldsOneKeyPerWalker(level);
        Assert.DoesNotContain(log.Entries, e => e.Text.StartsWith("Input Blocker below zero") || e.Text.StartsWith("InputBlocker not found"));
    }
}

/*
 * Checks the order of a turn and the counted blockers that hold it up. EndPlayerTurn adds one
 * count to PlayerInputBlocker, runs the environment's turn, waits while EnvironmentBlocker holds a
 * count, runs the enemies' turn and then gives its own count back. The constructor puts a director
 * and a turn manager on one object and steps a frame. The tests then add and remove blockers by
 * key, end turns, step the host and read the counts, events and captured log.
 */
using Engine.Runtime;
using Nimbrel.Core;

namespace Nimbrel.Tests.Core;

public class LevelTurnManagerTests
{
    private readonly HeadlessHost host = new();
    private readonly LevelDirector director;
    private readonly LevelTurnManager turns;

    public LevelTurnManagerTests()
    {
        var level = new GameObject("Level");
        director = level.AddComponent<LevelDirector>();
        turns = level.AddComponent<LevelTurnManager>();
        host.Step();
    }

    /// <summary>
    /// The count and the marker objects are separate records. A remove with an unknown key finds no
    /// marker but still lowers the count, so the two can drift apart.
    /// </summary>
    [Fact]
    public void The_ledger_counts_adds_and_removes_and_clamps_a_stray_remove_at_zero()
    {
        using var log = Log.Capture();
        var blocker = turns.PlayerInputBlocker;
        var events = new List<string>();
        blocker.AddInputblockerEvent += c => events.Add("+" + c);
        blocker.RemoveInputblockerEvent += c => events.Add("-" + c);

        blocker.Add("A", null);
        blocker.Add("B", null);
        blocker.Add("A", null);
        // Taken before the remove, while the indexes still match the order of adding: 0 is the
        // first A, 1 is B and 2 is the second A.
        var markers = blocker.InputBlockerParent!.Children.Select(t => t.GameObject).ToList();
        blocker.Remove("A", null);
        // Lets a frame pass so that the removed marker is really gone before it is checked.
        host.Step();
        Assert.Equal(2, blocker.Count);
        Assert.Equal(new[] { "A", "B" }, blocker.ActiveKeys);
        Assert.True(EngineObject.IsAlive(markers[0]));   // the earlier "A" stays,
        Assert.False(EngineObject.IsAlive(markers[2]));  // the later one goes

        blocker.Remove("C", null); // no marker: the count still drops
        Assert.Equal(1, blocker.Count);
        blocker.Remove("B", null);
        blocker.Remove("B", null); // one too many
        Assert.Equal(0, blocker.Count);
        Assert.False(blocker.IsBlocked);
        // Three adds and three effective removes give six events. The surplus remove of B finds
        // the count at 0, logs a warning and raises no event, so listeners never see a number
        // below zero.
        Assert.Equal(new[] { "+1", "+2", "+3", "-2", "-1", "-0" }, events);
        Assert.Equal(new[] { "InputBlocker not found: C", "Input Blocker below zero, this should never happen. Key is B" },
            log.OfLevel(LogLevel.Warning).Select(e => e.Text));
        Assert.Equal("PlayerInputBlocker_InputBlocker", blocker.InputBlockerParent.GameObject.Name);
    }

    [Fact]
    public void With_nothing_moving_the_whole_turn_runs_inside_EndPlayerTurn()
    {
        var order = new List<string>();
        turns.EnvironmentTurnEvent += () => order.Add("environment " + turns.PlayerInputBlocker.Count);
        turns.EnemyTurnEvent += () => order.Add("enemies " + turns.PlayerInputBlocker.Count);
        using var log = Log.Capture();

        turns.EndPlayerTurn();
        // Each handler notes the count as it runs. It is 1 in both phases, so the player stays
        // blocked from the environment's turn through the enemies' turn.
        Assert.Equal(new[] { "environment 1", "enemies 1" }, order);
        Assert.Equal(0, turns.PlayerInputBlocker.Count);
        Assert.True(turns.HasPlayerMoved);
        Assert.False(turns.IsTurnInProgress);
        // A second turn in the same frame is allowed because the first has already finished, hence
        // no error in the log.
        turns.EndPlayerTurn();
        Assert.Empty(log.OfLevel(LogLevel.Error));
    }

    [Fact]
    public void A_moving_environment_holds_the_enemies_and_the_turn_key_until_it_settles()
    {
        int enemyTurns = 0;
        // The blocker is added inside the environment's phase, as a tile that starts to move would
        // do, so the turn finds it there before it goes on to the enemies.
        turns.EnvironmentTurnEvent += () => turns.EnvironmentBlocker.Add("Moving Tile", null);
        turns.EnemyTurnEvent += () => enemyTurns++;
        turns.EndPlayerTurn();
        Assert.True(turns.IsTurnInProgress);
        for (int i = 0; i < 3; i++)
        {
            host.Step();
            Assert.Equal(0, enemyTurns);
            // The single count is the turn's own and is held for as long as it waits.
            Assert.Equal(1, turns.PlayerInputBlocker.Count);
        }
        turns.EnvironmentBlocker.Remove("Moving Tile", null);
        // One frame after the blocker goes, the waiting turn runs the enemies and returns its
        // count.
        host.Step();
        Assert.Equal(1, enemyTurns);
        Assert.Equal(0, turns.PlayerInputBlocker.Count);
        Assert.False(turns.IsTurnInProgress);
    }

    [Fact]
    public void A_second_turn_while_one_waits_is_an_error_but_both_run_to_their_end()
    {
        using var log = Log.Capture();
        int enemyTurns = 0;
        turns.EnemyTurnEvent += () => enemyTurns++;
        turns.EnvironmentBlocker.Add("Moving Tile", null);
        turns.EndPlayerTurn();
        turns.EndPlayerTurn();
        Assert.Equal("Starting 2 turns at the same time is not allowed!!", Assert.Single(log.OfLevel(LogLevel.Error)).Text);
        // The second turn is reported but not refused. Each turn holds its own count, so input
        // returns only when both have finished: 2 down to 0.
        Assert.Equal(2, turns.PlayerInputBlocker.Count);
        turns.EnvironmentBlocker.Remove("Moving Tile", null);
        host.Step();
        Assert.Equal(2, enemyTurns);
        Assert.Equal(0, turns.PlayerInputBlocker.Count);
    }

    /// <summary>
    /// A blocked player never has input, whatever the argument. A walking enemy takes input away
    /// only when the argument is false, which is why the second row is the one where the two
    /// answers differ.
    /// </summary>
    [Theory]
    [InlineData(false, false, true, true)]
    [InlineData(false, true, false, true)]
    [InlineData(true, false, false, false)]
    [InlineData(true, true, false, false)]
    public void Player_input_follows_the_player_and_enemy_blockers(bool playerBlocked, bool enemyWalking, bool expected, bool expectedIgnoringEnemies)
    {
        if (playerBlocked) turns.PlayerInputBlocker.Add("Dialogue Running", null);
        if (enemyWalking) turns.EnemyMovementInputBlocker.Add("Enemy Moving Patrol", null);
        Assert.Equal(expected, turns.HasPlayerInput(false));
        Assert.Equal(expectedIgnoringEnemies, turns.HasPlayerInput(true));
    }

    [Fact]
    public void A_reset_clears_every_blocker_and_stops_a_waiting_turn()
    {
        using var log = Log.Capture();
        int enemyTurns = 0, removes = 0;
        turns.EnemyTurnEvent += () => enemyTurns++;
        turns.PlayerInputBlocker.RemoveInputblockerEvent += _ => removes++;
        turns.EnvironmentBlocker.Add("Moving Tile", null);
        turns.EnemyMovementInputBlocker.Add("Enemy Moving Patrol", null);
        turns.PlayerMovementInputBlocker.Add("Walk Trigger", null);
        // The turn cannot finish while the environment is blocked, so it holds one count and
        // waits. Each of the four blockers now stands at 1.
        turns.EndPlayerTurn();

        Assert.True(director.ResetLevel(false));
        // Counts do not go below zero, so a sum of 0 means that each one is 0.
        Assert.Equal(0, turns.PlayerInputBlocker.Count + turns.PlayerMovementInputBlocker.Count
                        + turns.EnemyMovementInputBlocker.Count + turns.EnvironmentBlocker.Count);
        Assert.False(turns.HasPlayerMoved);
        Assert.False(turns.IsTurnInProgress);
        // The reset empties the blockers without raising their remove events, so listeners must
        // not rely on those events to notice a reset.
        Assert.Equal(0, removes);

        // If the old turn were still waiting, it would now go on and remove a count that belongs
        // to this key, leaving 0 and letting the player move during the intro.
        turns.PlayerInputBlocker.Add(Player.c_IntroBlockerKey, null); // the intro a reset starts
        host.Step(3);
        Assert.Equal(0, enemyTurns);                        // the old turn never reaches the enemies,
        Assert.Equal(1, turns.PlayerInputBlocker.Count);    // nor takes the intro's count
        Assert.Empty(log.OfLevel(LogLevel.Warning));
        Assert.False(director.ResetLevel(false));           // nothing moved since
    }
}

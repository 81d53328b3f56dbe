/*
 * Drives the whole demo level through virtual keyboard and mouse input and checks the outcome of
 * complete routes. The constructor loads the scene and waits out the intro; Walk and ClickOn then
 * turn input into steps, with CanAct deciding when the next key may be pressed. The tests cover
 * death and retry, victory along a clicked path, the developer keys, and money moving between a
 * pickup, the inventory, the counter and a toll. Routes start at tile (0,0), where D adds one to x
 * and W adds one to z. Static state touched by a test, such as the cheat switch and the analytics
 * event, is put back in a finally block.
 */
using System.Numerics;
using Engine.Input;
using Engine.Rendering;
using Engine.Runtime;
using Nimbrel.Core;
using Nimbrel.Demo;
using Nimbrel.Flow;
using Nimbrel.Input;

namespace Nimbrel.Tests.Core;

/// <summary>Scripted headless playthroughs of the demo level with the keyboard and the mouse.</summary>
public class DemoLevelTests
{
    private readonly HeadlessHost host = new();
    private readonly VirtualInput input;
    private readonly Player player;
    private readonly DemoLevelRunner runner;
    private readonly Guard guard;
    private readonly LevelDirector director;
    private readonly LevelTurnManager turns;

    public DemoLevelTests()
    {
        // The value is discarded; the access itself is what matters, and it precedes the use of
        // the virtual devices.
        _ = NBInput.Input;
        input = InputSystem.Instance.Virtual;
        DemoLevel.Register();
        host.World.SceneManager.LoadScene(DemoLevel.Key);
        // The singletons and named objects below are looked up only after the scene has had one
        // step.
        host.Step();
        player = Player.Instance!;
        director = LevelDirector.Instance!;
        turns = LevelTurnManager.Instance!;
        runner = GameObject.Find("Level")!.GetComponent<DemoLevelRunner>()!;
        guard = GameObject.Find("Guard")!.GetComponent<Guard>()!;
        Assert.True(host.StepUntil(CanAct, 300), "the intro never handed over");
    }

    /// <summary>
    /// Combines the turn manager's blockers with the player's own movement, so a key is pressed
    /// only when it can start a step.
    /// </summary>
    private bool CanAct() => turns.HasPlayerInput(player.CanIgnoreEnemyMovement()) && !player.IsMoving;

    private Node Tile(int x, int z) => runner.Nodes[(x, z)];

    /// <summary>One key step: press until the walk starts, release, wait for the arrival and the world's turn.</summary>
    private void Walk(Key key)
    {
        Assert.True(host.StepUntil(CanAct, 300), "the player never got its turn back");
        input.Press(key);
        host.Step();
        Assert.True(player.IsMoving, "the key did not start a step");
        // Letting go during the walk keeps the key from starting another step on arrival.
        input.Release(key);
        Assert.True(host.StepUntil(() => !player.IsMoving, 300));
        host.Step();
    }

    private void ClickOn(Node node)
    {
        // The tile's world position is projected through the main camera, so the click takes the
        // same route through screen coordinates as a real pointer.
        var p = Camera.Main!.WorldToScreenPoint(node.GetPosition());
        input.PointerMoved(new Vector2(p.X, p.Y));
        input.MouseButtonDown(MouseButton.Left);
        // Button down and button up fall in separate steps, so the level sees both the press and
        // the release.
        host.Step();
        input.MouseButtonUp(MouseButton.Left);
        host.Step();
    }

    [Fact]
    public void The_straight_route_runs_into_the_guard_and_a_retry_starts_at_the_checkpoint()
    {
        var sent = new List<(string Name, string Reason)>();
        // Kept in a variable so that exactly this delegate can be removed later. An event without
        // a reason field is recorded with an empty reason instead of throwing.
        AnalyticsDataSender.AnalyticsEventDelegate listener = (name, fields) => sent.Add((name, fields.GetValueOrDefault("reason", "")));
        AnalyticsDataSender.EventRaised += listener;
        var ends = new List<LevelDirector.LevelEndReason>();
        // Collects every end that is reported, so a death reported twice would fail the
        // single-element comparison below.
        director.OnLevelEndEvent += ends.Add;
        try
        {
            // The route is (0,1), (1,1), (1,2), (1,3). The player dies on the last tile and
            // returns to the one before it, the checkpoint.
            Walk(Key.W);
            Walk(Key.D);
            Walk(Key.W); // the checkpoint
            Walk(Key.W); // next to the guard, which steps onto the player in its turn
            // Leaves time for the guard's step, the death and the report of the level's end.
            host.Step(30);
        }
        finally { AnalyticsDataSender.EventRaised -= listener; }

        Assert.True(player.IsDead);
        Assert.Same(Tile(1, 3), player.CurrentNode);
        Assert.Equal(new[] { LevelDirector.LevelEndReason.Death }, ends);
        Assert.Equal(LevelDirector.LevelEndReason.Death, runner.EndReason);
        Assert.True(director.HasLevelEnded);
        Assert.Contains(("LEVELFAIL", "Death"), sent);
        // Passing true waives the wait for enemy movement, so input must be refused here for
        // another reason, the end of the level.
        Assert.False(turns.HasPlayerInput(true));

        input.Press(Key.Space); // any key retries
        host.Step();
        input.Release(Key.Space);
        host.Step();

        Assert.False(player.IsDead);
        Assert.False(director.HasLevelEnded);
        Assert.Same(Tile(1, 2), player.CurrentNode);
        // The guard goes back to (1,3), the very tile where the player died, while the player
        // restarts one tile south of it.
        Assert.Same(Tile(1, 3), guard.CurrentNode);
        Assert.False(turns.HasPlayerMoved);
        // Compares the whole key list: a key left over from the death would keep the player locked
        // even after the intro released its own.
        Assert.Equal(new[] { Player.c_IntroBlockerKey }, turns.PlayerInputBlocker.ActiveKeys); // the end keys are gone
        Assert.True(host.StepUntil(CanAct, 300));
        Assert.Equal(0, turns.PlayerInputBlocker.Count);
    }

    [Fact]
    public void A_detour_and_a_click_on_the_exit_win_the_level()
    {
        // Player steps and enemy turns are counted separately so that they can be compared at the
        // moment of victory. Four enemy turns after five steps would mean the win came before the
        // last turn was played.
        int victories = 0, steps = 0, enemyTurns = 0;
        var atVictory = new List<string>();
        director.LevelPlayerStartUpdateEvent += () => steps++;
        turns.EnemyTurnEvent += () => enemyTurns++;
        director.LevelEndVictoryEvent += () =>
        {
            victories++;
            // Reported only once the turn of the last step is over, the enemies' walks included.
            if (enemyTurns != steps) atVictory.Add($"{enemyTurns} enemy turns after {steps} steps");
            // Problems are gathered in a list and asserted after the walk, together with the
            // number of victories.
            if (guard.IsMoving || turns.EnemyMovementInputBlocker.IsBlocked || turns.IsTurnInProgress) atVictory.Add("still moving");
        };

        // The detour runs (1,0), (2,0), (2,1), (1,1), (1,2). It reaches the same checkpoint as the
        // straight route but two steps later, which changes where the guard is on its patrol.
        Walk(Key.D);
        Walk(Key.D);
        Walk(Key.W);
        Walk(Key.A);
        Walk(Key.W); // the checkpoint, with the guard two turns away from the crossing
        Assert.True(host.StepUntil(CanAct, 300));
        // The exit is one column and two rows from (1,2), so this one click has to produce a walk
        // of several steps.
        ClickOn(Tile(0, 4));
        // Either state proves the click was taken: a path may be waiting or its first step may
        // already be running.
        Assert.True(player.HasPath() || player.IsMoving);
        Assert.True(host.StepUntil(() => director.HasLevelEnded, 600), "the walk along the path never ended the level");

        Assert.Equal(1, victories);
        Assert.Empty(atVictory);
        Assert.False(player.IsDead);
        Assert.Same(Tile(0, 4), player.CurrentNode);
        Assert.Equal(LevelDirector.LevelEndReason.Victory, runner.EndReason);
        Assert.Contains(LevelDirector.c_PlayerVictoryKey, turns.PlayerInputBlocker.ActiveKeys);
        Assert.False(turns.HasPlayerInput(true));
    }

    [Fact]
    public void With_cheats_on_the_developer_keys_reach_the_level()
    {
        // The cheat switch is static and outlives this test, so its value is remembered here and
        // restored in the finally block.
        bool before = Quillon.SaveGame.OptionsSaveData.CheatsEnabled;
        Quillon.SaveGame.OptionsSaveData.ToggleCheats(true);
        try
        {
            // Gives the level one step with cheats enabled before the key combination arrives.
            host.Step();
            input.Press(Key.LeftCtrl, Key.K);
            host.Step();
            input.Release(Key.LeftCtrl, Key.K);
            host.Step();
            Assert.True(player.IsDead);
            Assert.Equal(LevelDirector.LevelEndReason.Death, runner.EndReason);
        }
        finally { Quillon.SaveGame.OptionsSaveData.ToggleCheats(before); }
    }

    [Fact]
    public void The_money_block_pays_into_the_saved_inventory_the_counter_counts_and_the_toll_takes_its_cost()
    {
        // Follows one balance through the level: 0 at the start, 10 after the money block, 5 after
        // the toll and 105 after the developer key adds 100.
        var label = GameObject.FindObjectOfType<HUDUIInventoryItemCounter>()!.Label!;
        var toll = GameObject.FindObjectOfType<Nimbrel.LevelObjects.LevelObjectTransactorGate>()!;
        Assert.IsType<PersistentInventory>(player.Inventory);
        Assert.Equal("0", label.Text);
        Assert.Equal(DemoItems.TollCost.ToString(System.Globalization.CultureInfo.InvariantCulture), toll.CostTextField!.Text);
        Walk(Key.D);
        // The inventory must be right as soon as the step is over, whereas the label gets up to
        // 300 steps to count its way to the same number.
        Assert.Equal(DemoItems.MoneyBlockAmount, player.Inventory!.GetItemAmount(Inventory.c_MoneyReferenceID));
        Assert.True(host.StepUntil(() => label.Text == "10", 300), "the counter shows " + label.Text);
        Walk(Key.D);
        Assert.Equal(DemoItems.MoneyBlockAmount - DemoItems.TollCost, player.Inventory.GetItemAmount(Inventory.c_MoneyReferenceID));
        Assert.True(host.StepUntil(() => label.Text == "5", 300), "the counter shows " + label.Text);
        // Steps back onto the money block's tile at (1,0). A block that paid twice would give 15
        // here.
        Walk(Key.A);
        Assert.Equal(5, player.Inventory.GetItemAmount(Inventory.c_MoneyReferenceID)); // collected: it pays once

        bool before = Quillon.SaveGame.OptionsSaveData.CheatsEnabled;
        Quillon.SaveGame.OptionsSaveData.ToggleCheats(true);
        try
        {
            host.Step();
            input.Press(Key.LeftCtrl, Key.M);
            host.Step();
            input.Release(Key.LeftCtrl, Key.M);
            host.Step();
            Assert.Equal(105, player.Inventory.GetItemAmount(Inventory.c_MoneyReferenceID));
        }
        finally { Quillon.SaveGame.OptionsSaveData.ToggleCheats(before); }
    }
}

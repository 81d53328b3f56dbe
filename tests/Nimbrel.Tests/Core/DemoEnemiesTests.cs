/*
 * Plays through the enemy sector of the demo level as a player would, using virtual key presses
 * and a host stepped by hand. The constructor loads the scene, collects the level's singletons and
 * cast, and waits until the intro gives the player control. The one test then walks a fixed route
 * with Walk, so the positions of the player, miner, bug and pawn depend on every earlier step. It
 * finishes with a death and a retry that must put the whole cast back.
 */
using Engine.Input;
using Engine.Runtime;
using Nimbrel.Core;
using Nimbrel.Demo;
using Nimbrel.Input;

namespace Nimbrel.Tests.Core;

/// <summary>A scripted headless playthrough of the demo level's enemy sector.</summary>
public class DemoEnemiesTests
{
    private readonly HeadlessHost host = new();
    private readonly VirtualInput input;
    private readonly Player player;
    private readonly DemoLevelRunner runner;
    private readonly LevelTurnManager turns;
    private readonly DemoEnemies.Cast cast;

    public DemoEnemiesTests()
    {
        // Read for its side effect and discarded; it comes before the virtual devices are taken
        // from the input system.
        _ = NBInput.Input;
        input = InputSystem.Instance.Virtual;
        DemoLevel.Register();
        host.World.SceneManager.LoadScene(DemoLevel.Key);
        // One step has to run the loaded scene before the singletons and the cast are read below.
        host.Step();
        player = Player.Instance!;
        turns = LevelTurnManager.Instance!;
        runner = GameObject.Find("Level")!.GetComponent<DemoLevelRunner>()!;
        cast = runner.Enemies!;
        Assert.True(host.StepUntil(CanAct, 300), "the intro never handed over");
    }

    /// <summary>
    /// Being given input is not enough: a walk still under way would make the next key press
    /// meaningless.
    /// </summary>
    private bool CanAct() => turns.HasPlayerInput(player.CanIgnoreEnemyMovement()) && !player.IsMoving;

    private void Walk(Key key)
    {
        Assert.True(host.StepUntil(CanAct, 300), "the player never got its turn back");
        input.Press(key);
        host.Step();
        Assert.True(player.IsMoving, "the key did not start a step");
        // Released as soon as the walk has begun, so a held key cannot start a second step on
        // arrival.
        input.Release(key);
        Assert.True(host.StepUntil(() => !player.IsMoving, 300));
        host.Step();
    }

    [Fact]
    public void The_enemy_sector_meets_a_miner_a_bug_and_a_hacker_whose_pawn_catches_the_player()
    {
        var miner = cast.Miner!;
        var backpack = miner.m_BackpackMoneyblock!;
        Walk(Key.D);
        Walk(Key.D);
        Walk(Key.D); // (3,0), not watched; the miner takes the data block
        Assert.Equal("demo_level_db_1", miner.ItemSaveGameVariable);
        Assert.True(backpack.ActiveSelf);
        Assert.False(cast.Pickup!.GameObject.ActiveSelf);
        Walk(Key.D);
        Walk(Key.D); // onto the bug's tile: it jumps onto the head and leaves
        Assert.True(host.StepUntil(() => !cast.Bug!.GameObject.ActiveSelf, 60));
        Assert.Equal(1, player.m_BugSwarm!.ActiveBugCount);
        Assert.True(miner.IsDead && !miner.GameObject.ActiveSelf, "the miner never left by its exit");

        // Back from the bug's tile (5,0) to (4,0), up to (4,1), then west to (3,1), where the
        // hacker sees the player.
        Walk(Key.A);
        Walk(Key.W);
        Walk(Key.A); // (3,1), watched by the hacker: the pawn is alerted and the player waits
        Assert.Same(player, cast.Pawn!.Target);
        Assert.Contains(HackPawn.AlertKey, turns.PlayerInputBlocker.ActiveKeys);
        Assert.False(CanAct());
        Assert.True(host.StepUntil(CanAct, 300));
        // The alerted pawn now stands one tile east of the player at (3,1), which is why the D
        // press below runs into it.
        Assert.Same(runner.Nodes[(4, 1)], cast.Pawn.CurrentNode);

        // Walk is not used here because it waits for an arrival and another turn, and this step
        // ends in death.
        input.Press(Key.D); // into the pawn
        host.Step();
        input.Release(Key.D);
        Assert.True(host.StepUntil(() => player.IsDead, 120));
        host.Step(5);
        Assert.Equal(LevelDirector.LevelEndReason.Death, runner.EndReason);

        input.Press(Key.Space); // retry: the sector is back as it started
        host.Step();
        input.Release(Key.Space);
        host.Step(20);
        Assert.False(player.IsDead);
        Assert.True(cast.Bug!.GameObject.ActiveSelf);
        Assert.Same(runner.Nodes[DemoEnemies.BugStart], cast.Bug.CurrentNode);
        Assert.True(miner.GameObject.ActiveSelf && !miner.IsDead);
        Assert.Same(runner.Nodes[DemoEnemies.MinerStart], miner.CurrentNode);
        Assert.False(backpack.ActiveSelf);
        Assert.True(cast.Pickup.GameObject.ActiveSelf);
        Assert.False(cast.Pawn.IsChasing());
        Assert.Same(runner.Nodes[DemoEnemies.PawnStart], cast.Pawn.CurrentNode);
        Assert.Equal(0, player.m_BugSwarm.ActiveBugCount);
    }
}

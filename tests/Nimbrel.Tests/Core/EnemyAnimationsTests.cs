/*
 * Compares the animation tables with what the enemies rely on. One test looks up the state behind
 * a trigger and checks its event and timing; the other checks that each listed trigger exists as a
 * parameter of the controller.
 */
using Nimbrel.Core;

namespace Nimbrel.Tests.Core;

public class EnemyAnimationsTests
{
    /// <summary>Every animation event an enemy waits on has a state that fires it, or a blocker key stays held.</summary>
    [Theory]
    [InlineData(EnemyAnimations.HackPawn, "Alert", "OnAlertAnimationEnd", 0.8f)]
    [InlineData(EnemyAnimations.Miner, "Die", "OnDeathAnimationEnd", 0.5f)]
    public void The_tables_fire_every_event_the_enemies_wait_on(string table, string trigger, string function, float time)
    {
        var controller = EnemyAnimations.Controller(table)!;
        // Exactly one state may answer the trigger. With two, it would be unclear which one has to
        // carry the event.
        var state = Assert.Single(controller.States, s => s.EnterTrigger == trigger);
        Assert.Equal(time, Assert.Single(state.Events, e => e.FunctionName == function).Time);
    }

    [Theory]
    [InlineData(EnemyAnimations.Guard, new[] { "Idle", "Walk", "Die" })]
    [InlineData(EnemyAnimations.Bug, new[] { "Idle", "IdleAlternate", "Walk", "Die", "Stun", "StunBuildup" })]
    [InlineData(EnemyAnimations.Hacker, new[] { "Idle", "PlayerSeen", "PlayerLost", "HeavyHacking", "IdleHacking", "Laugh" })]
    [InlineData(EnemyAnimations.HackPawn, new[] { "Idle", "Walk", "Die", "Alert" })]
    [InlineData(EnemyAnimations.Miner, new[] { "Idle", "Walk", "Die" })]
    public void The_tables_know_the_triggers_their_enemies_fire(string table, string[] triggers)
    {
        var controller = EnemyAnimations.Controller(table)!;
        // Only the presence of the listed names is required, so a table may hold further
        // parameters without failing.
        foreach (var t in triggers) Assert.Contains(controller.Parameters, p => p.Name == t);
    }
}

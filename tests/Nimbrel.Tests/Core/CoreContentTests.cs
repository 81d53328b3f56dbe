/*
 * Loads real definitions from the content and checks the facts that game code depends on: the
 * faction relations and the player's animator table.
 */
using Engine.Assets;
using Engine.Runtime;
using Nimbrel.Core;

namespace Nimbrel.Tests.Core;

public class CoreContentTests
{
    /// <summary>
    /// Runs before each test and each theory row. The definition types are registered before any
    /// test asks for a definition.
    /// </summary>
    public CoreContentTests()
    {
        World.CreateNew();
        DefinitionRegistry.RegisterAssembly(typeof(Node).Assembly);
    }

    [Fact]
    public void Player_and_enemies_are_each_others_enemies()
    {
        var player = Definitions.Get<FactionTypeDefinition>("definitions/factions/player_faction")!;
        var enemies = Definitions.Get<FactionTypeDefinition>("definitions/factions/enemies")!;
        // Each direction is checked, because a faction's enemy list binds only that faction.
        Assert.True(player.IsEnemy(enemies));
        Assert.True(enemies.IsEnemy(player));
        Assert.Equal("Player", player.FactionName);
    }

    [Theory]
    [InlineData("Intro", "OnIntroAnimationEnd", 0.8f)]
    [InlineData("Stomp", "OnJumpStompImpact", 0.3f)]
    public void The_player_table_has_every_event_the_player_waits_on(string trigger, string function, float time)
    {
        var table = Definitions.Get<AnimatorStateTableDefinition>("definitions/animation/player")!.Controller!;
        foreach (var name in Enum.GetNames<PlayerAnimations>())
            Assert.Contains(table.Parameters, p => p.Name == name);
        var state = Assert.Single(table.States, s => s.EnterTrigger == trigger);
        // Exactly one event may call the function, at exactly this time, so retiming the animation
        // means changing the row above.
        var e = Assert.Single(state.Events, e => e.FunctionName == function);
        Assert.Equal(time, e.Time);
    }
}

/*
 * Checks that setting the character model through the changer takes the player's intro key off the
 * input blocker when it is held and otherwise leaves the blocker as it was. The same changer is
 * called twice, first without the key and then with it.
 */
using Engine.Runtime;
using Nimbrel.LevelObjects;

namespace Nimbrel.Tests.LevelObjects;

public class PlayerAvatarChangerTests
{
    [Fact]
    public void The_changer_lets_go_of_the_intro_key_only_when_it_is_held()
    {
        var host = new HeadlessHost();
        var turns = Nimbrel.Tests.Core.EnemyFixture.TurnManager();
        var g = Nimbrel.Tests.Core.GraphFixture.Grid(1, 1);
        var player = Nimbrel.Tests.Core.EnemyFixture.MakePlayer(g[0, 0]!);
        host.Step();
        var changer = new GameObject("booth").AddComponent<LevelObjectPlayerAvatarChanger>();
        changer.m_SetPreventPlayerStompActionState = true;
        changer.m_PreventStompActionState = true;
        // An unrelated key shows whether a removal that finds no intro key lowers the count by
        // mistake.
        turns.PlayerInputBlocker.Add("Dialogue Running", null);
        changer.OnEventSetCharacterModel();
        Assert.Equal(new[] { "Dialogue Running" }, turns.PlayerInputBlocker.ActiveKeys);
        Assert.Equal(1, turns.PlayerInputBlocker.Count);
        Assert.True(player.m_PreventStompAction);

        turns.PlayerInputBlocker.Add(Nimbrel.Core.Player.c_IntroBlockerKey, player);
        // Two keys are held here, so a count of 1 afterwards means just the intro key went.
        changer.OnEventSetCharacterModel();
        Assert.Equal(new[] { "Dialogue Running" }, turns.PlayerInputBlocker.ActiveKeys);
        Assert.Equal(1, turns.PlayerInputBlocker.Count);
    }
}

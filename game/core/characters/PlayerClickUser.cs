/*
 * Hands the level object behind a clicked use collider to the player, with one overload per
 * collider type and a shared check that the turn manager allows it.
 */
namespace Nimbrel.Core;

/// <summary>Handles clicks on use targets for the click controller; the button does not matter.</summary>
public class PlayerClickUser
{
    protected Player? m_Player;

    public PlayerClickUser(Player? player) { m_Player = player; }

    private static bool MayUse()
    {
        var turns = LevelTurnManager.Instance;
        // Without a turn manager using is allowed; a click refused here is dropped, not kept for
        // later.
        return turns == null || (turns.HasPlayerInput(false) && !turns.IsPlayerMovementInputBlocked());
    }

    public void ClickedUseCollider(PlayerClickToUseCollider clickToUseCollider, int mouseButton)
    {
        if (!MayUse() || m_Player == null || clickToUseCollider?.LevelObject == null) return;
        m_Player.RegisteredUserOnScreenInput(clickToUseCollider.LevelObject);
    }

    public void ClickedUseCollider(LevelMakerPlayerClickToUseCollider clickToUseCollider, int mouseButton)
    {
        if (!MayUse() || m_Player == null || clickToUseCollider?.LevelObject == null) return;
        m_Player.RegisteredUserOnScreenInput(clickToUseCollider.LevelObject);
    }
}

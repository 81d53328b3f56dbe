namespace Nimbrel.Core;

/// <summary>
/// A pointer target that steps the player in a direction relative to its facing (on-screen arrows), when the
/// player may act.
/// </summary>
public class PlayerClickToMoveRelativeCollider : Component
{
    public Player? m_Player;
    public RelativeDirection m_RelativeDirection = RelativeDirection.None;

    public void OnPointerClick(object? eventData)
    {
        var turns = LevelTurnManager.Instance;
        if (turns != null && !turns.HasPlayerInput(false)) return;
        if (turns != null && turns.IsPlayerMovementInputBlocked()) return;
        m_Player?.Move(m_RelativeDirection);
    }
}

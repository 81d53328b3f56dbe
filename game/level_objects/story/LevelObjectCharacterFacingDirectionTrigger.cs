/*
 * Fetches the player at start and turns it to the authored direction on request; Direction.None
 * leaves its facing alone.
 */
using Nimbrel.Core;

namespace Nimbrel.LevelObjects;

/// <summary>Turns the player to face one side.</summary>
public class LevelObjectCharacterFacingDirectionTrigger : Component
{
    public Direction m_CharacterDirection = Direction.None;
    private Player? m_Player;

    protected override void OnStarted()
    {
        m_Player = Player.Instance;
        if (m_Player is null) Log.Error("Could not find Player Instance", this);
    }

    public void OnEventSetCharacterFacingDirection()
    {
        // Looks again, since the player may not have existed when this component started.
        m_Player ??= Player.Instance;
        if (m_CharacterDirection != Direction.None && m_Player is not null) m_Player.LookAt(m_CharacterDirection);
    }
}

namespace Nimbrel.Core;

/// <summary>Passes the animation events of the player's model on to the player.</summary>
public class PlayerAnimationEventForwarder : Component
{
    public Player? m_Player;
    public Component? m_DissolveEffect;

    protected override void OnStarted()
    {
        if (m_Player is null) m_Player = GetComponentInParent<Player>();
    }

    public void SetPlayer(Player? newPlayer) => m_Player = newPlayer;

    public void OnIntroAnimationEnd() { if (m_Player != null) m_Player.OnIntroAnimationEnd(); }

    public void OnJumpStompImpact() { if (m_Player != null) m_Player.OnPlayerActionJumpCompleted(); }
}

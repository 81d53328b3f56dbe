using System.Numerics;
using Nimbrel.Core;

namespace Nimbrel.LevelObjects;

/// <summary>Puts the player into another character model (or back into its own), with what it holds and its facing.</summary>
public class LevelObjectPlayerAvatarChanger : Component
{
    public GameObject? m_CharacterModelToPlayAs;
    public GameObject? m_HoldingObject;
    public Vector3 m_HoldingObjectOffset;
    public Direction m_CharacterDirection = Direction.None;
    public bool m_SetPreventPlayerStompActionState;
    public bool m_PreventStompActionState;
    private Player? m_Player;

    protected override void OnStarted()
    {
        m_Player = Player.Instance;
        if (m_Player is null) Log.Error("Could not find Player Instance", this);
    }

    public void OnEventSetCharacterModel()
    {
        m_Player ??= Player.Instance;
        var player = m_Player;
        if (player is null) return;
        if (m_CharacterModelToPlayAs is not null) player.SetCharacterModel(m_CharacterModelToPlayAs);
        else player.ResetCharacterModel();
        if (m_HoldingObject is not null) player.SetHolding(true, m_HoldingObjectOffset, m_HoldingObject);
        else player.SetHolding(false);
        if (m_CharacterDirection != Direction.None) player.LookAt(m_CharacterDirection);
        if (m_SetPreventPlayerStompActionState) player.SetPlayerPreventStompActionState(m_PreventStompActionState);
        // Only a held intro key is let go: removing one nobody holds would lower another key's count.
        var blocker = LevelTurnManager.Instance?.PlayerInputBlocker;
        if (blocker != null && blocker.ActiveKeys.Contains(Player.c_IntroBlockerKey)) blocker.Remove(Player.c_IntroBlockerKey, this);
    }
}

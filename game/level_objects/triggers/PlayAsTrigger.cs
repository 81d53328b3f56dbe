/*
 * Applies model, held object and facing in one pass to the character that sets it off, provided it
 * is a Player.
 */
using System.Numerics;
using Engine.Animation;
using Nimbrel.Core;

namespace Nimbrel.LevelObjects;

/// <summary>Gives the player another model (or its own back), something to hold and a facing.</summary>
public class PlayAsTrigger : BaseTrigger
{
    public bool m_ResetCharacterModel;
    public Animator? m_CharacterModelToPlayAs;
    public GameObject? m_HoldingObject;
    public Vector3 m_HoldingObjectOffset = Vector3.Zero;
    public Direction m_CharacterDirection = Direction.None;
    public Player? m_CurrentPlayer;

    public override void Trigger(Character character, bool snap, int numCharactersOnNode)
    {
        // Another kind of character gives null, which also clears the player remembered from an
        // earlier trigger.
        m_CurrentPlayer = character as Player;
        var player = m_CurrentPlayer;
        if (player == null) return;
        // A reset wins over a model that is set as well.
        if (m_ResetCharacterModel) player.ResetCharacterModel();
        else if (m_CharacterModelToPlayAs != null) player.SetCharacterModel(m_CharacterModelToPlayAs.GameObject);
        // Without an object set, the player ends up holding nothing.
        if (m_HoldingObject != null) player.SetHolding(true, m_HoldingObject, m_HoldingObjectOffset);
        else player.SetHolding(false);
        if (m_CharacterDirection != Direction.None) player.LookAt(m_CharacterDirection);
    }
}

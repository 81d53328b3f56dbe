/*
 * A teleport is started in OnEventExecuteTeleport and finished in OnTeleportEnd, which the
 * character's end event calls. The input hold taken at the start is released there, so that event
 * is what gives input back.
 */
using Nimbrel.Core;

namespace Nimbrel.LevelObjects;

/// <summary>Sends the character on its node (or the player) to a target node, holding the player's input meanwhile.</summary>
public class LevelObjectTeleporter : Component, IEventTargetFinder
{
    public const string c_BlockerKey = "CharacterTeleportingOnNode";

    public Node? m_Node;
    public Node? m_TargetNode;
    public Direction m_TargetDirection = Direction.None;
    public float m_TeleportDelay = 1f;
    public PlayerAnimationState? m_TeleportAnimation;
    public PlayerAnimationState? m_TeleportDownAnimation;

    private readonly BlockerKeyHold m_Hold = new();

    public Node? TargetNode => m_TargetNode;

    public void OnEventExecuteTeleport()
    {
        // An empty node yields null, and the player is then sent from wherever it stands.
        Character? character = m_Node is null ? null : m_Node.Characters.FirstOrDefault(c => EngineObject.IsAlive(c));
        character ??= Player.Instance;
        // Checked before the hold is taken, so a repeated call during a teleport changes nothing.
        if (character is null || character.IsTeleporting) return;
        // Once per character: a teleport a reset cut short never raised its end.
        character.OnTeleportEndEvent -= OnTeleportEnd;
        character.OnTeleportEndEvent += OnTeleportEnd;
        // Subscription and hold precede the teleport, so an end raised during the call itself
        // would still be handled.
        m_Hold.Add(LevelTurnManager.Instance?.PlayerInputBlocker, c_BlockerKey, this);
        character.TeleportToNode(m_TargetNode, m_TeleportDelay, Direction.None, m_TeleportAnimation, m_TeleportDownAnimation);
    }

    public void OnTeleportEnd(Character character)
    {
        character.OnTeleportEndEvent -= OnTeleportEnd;
        // The facing is applied here; the teleport itself is given Direction.None.
        character.LookAt(m_TargetDirection);
        m_Hold.Release(this);
    }

    public List<GameObject> GetAllEventTargetObjects() => m_TargetNode is null ? new() : new() { m_TargetNode.GameObject };

    public List<Transform>? GetAllEventTargetTransforms() => m_TargetNode is null ? null : new() { m_TargetNode.Transform };
}

/*
 * Listens to the nearest parent node while enabled and sets the local height of each character
 * that enters it. The node is looked up once, at creation, and without one every method here does
 * nothing.
 */
using Nimbrel.Core;

namespace Nimbrel.LevelObjects;

/// <summary>Characters entering its node stand at its height (on a box, a stage); a stomp makes them bounce.</summary>
public class LevelObjectCharacterHeightOffsetter : Component
{
    private Node? m_Node;
    public float m_HeightOffset = 1f;
    /// <summary>
    /// Keeps subscribing and unsubscribing paired, so a repeated enable cannot add the handler
    /// twice.
    /// </summary>
    private bool m_Listening;

    public Node? Node => m_Node;

    protected override void OnCreated() => m_Node = GetComponentInParent<Node>(includeInactive: true);

    protected override void OnEnabled()
    {
        if (m_Node is null || m_Listening) return;
        m_Node.CharacterEnterEvent += OnCharacterEnter;
        m_Listening = true;
    }

    protected override void OnDisabled()
    {
        if (m_Node is null || !m_Listening) return;
        m_Node.CharacterEnterEvent -= OnCharacterEnter;
        m_Listening = false;
    }

    private void OnCharacterEnter(Character character) => character.SetLocalHeightOnNode(m_HeightOffset);

    public void CharacterStompTween()
    {
        if (m_Node is null) return;
        // Loops over a copy, so the node's own collection may change during the bounces.
        foreach (var c in m_Node.Characters.ToArray()) if (EngineObject.IsAlive(c)) c.TweenBounceOnNode(1f);
    }
}

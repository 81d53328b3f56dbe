namespace Nimbrel.Core;

/// <summary>Marks a node's click collider.</summary>
public class PlayerClickToMoveCollider : Component
{
    public Node? m_Node;

    public Node? Node => m_Node;
}

/*
 * Keeps a node and a direction together; the empty constructor leaves the node null and the
 * direction at Center.
 */
using Nimbrel.Core;

namespace Nimbrel.LevelObjects;

/// <summary>A tile with a side.</summary>
public sealed class NodeDirectionPair
{
    public Node? m_Node;
    public Direction m_Direction = Direction.Center;

    public NodeDirectionPair() { }

    public NodeDirectionPair(Node? node, Direction direction)
    {
        m_Node = node;
        m_Direction = direction;
    }
}

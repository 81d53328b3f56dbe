/*
 * Adds or removes a direction blocker on the node of its level object; without a level object or
 * node, SetBlocked does nothing.
 */
using Nimbrel.Core;

namespace Nimbrel.LevelObjects;

/// <summary>Closes a side of its level object's node (Center: all sides) while blocked.</summary>
public class LevelObjectNodeBlocker : Component
{
    public BlockDirection m_BlockedDirection = BlockDirection.SameAsOrientation;
    public LevelObject? m_LevelObject;

    public BlockDirection BlockedDirection { get => m_BlockedDirection; set => m_BlockedDirection = value; }

    public Direction GetDirection(BlockDirection blockDirection)
    {
        if (blockDirection == BlockDirection.SameAsOrientation)
            return m_LevelObject is null ? Direction.Center : m_LevelObject.OrientationOnNode;
        // The cast needs both enums to use the same numbers for the same sides.
        return (Direction)(int)blockDirection;
    }

    /// <summary>
    /// Built anew on each read, so changing m_BlockedDirection does not alter a blocker already
    /// added to the node.
    /// </summary>
    public DirectionBlocker m_DirectionBlocker => new(GetDirection(m_BlockedDirection), this);

    public void SetBlocked(bool isBlocked)
    {
        var node = m_LevelObject is null ? null : m_LevelObject.Node;
        if (node is null) return;
        if (isBlocked) node.AddDirectionBlocker(m_DirectionBlocker);
        else node.RemoveDirectionBlocker(m_DirectionBlocker);
    }
}

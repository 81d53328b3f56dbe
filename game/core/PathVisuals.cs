/*
 * Keeps a node list and a start index into it, and redraws the line from that index to the end
 * whenever either changes. A list with fewer than two nodes empties the line and deactivates the
 * object until a longer list arrives.
 */
using System.Numerics;
using Engine.Rendering;

namespace Nimbrel.Core;

/// <summary>Draws the rest of a path as a line, 0.1 above the nodes.</summary>
public class PathVisuals : Component
{
    public LineRenderer? m_LineRenderer;
    protected List<Node>? m_PathNodes;
    protected int m_PathID;

    public void SetPathNodes(List<Node>? pathNodes)
    {
        m_PathNodes = pathNodes;
        m_PathID = 0;
        UpdateVisuals();
    }

    public void SetPathID(int pathID)
    {
        m_PathID = pathID;
        UpdateVisuals();
    }

    public void UpdateVisuals()
    {
        if (m_LineRenderer is null) return;
        if (m_PathNodes == null || m_PathNodes.Count < 2)
        {
            m_LineRenderer.PositionCount = 0;
            GameObject.SetActive(false);
            return;
        }
        GameObject.SetActive(true);
        if (m_PathID > m_PathNodes.Count) return;
        // With 5 nodes and index 2, three points are drawn, nodes 2 to 4; index 5 leaves none.
        int count = m_PathNodes.Count - m_PathID;
        m_LineRenderer.PositionCount = count;
        for (int i = 0; i < count; i++)
            m_LineRenderer.SetPosition(i, m_PathNodes[m_PathID + i].GetPosition() + new Vector3(0, 0.1f, 0));
    }
}

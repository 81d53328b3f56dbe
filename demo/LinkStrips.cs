/*
 * Checks the tile's four neighbours in each late update and builds a new strip mesh only when the
 * set of links has changed.
 */
using Engine.Rendering;
using Nimbrel.Core;

namespace Nimbrel.Demo;

/// <summary>Keeps a tile's direction strips in line with its links.</summary>
public sealed class LinkStrips : Component
{
    /// <summary>
    /// Real masks run from 0 to 15, so -1 forces the first build even without links.
    /// </summary>
    private int m_Mask = -1;

    public MeshRenderer? Strips { get; set; }

    protected override void OnLateUpdate()
    {
        var node = GetComponent<Node>();
        if (node is null || Strips is null) return;
        int mask = 0;
        for (int i = 0; i < 4; i++) if (node.GetNeighbour((Direction)i) is not null) mask |= 1 << i;
        if (mask == m_Mask) return;
        m_Mask = mask;
        Strips.Mesh = Mesh.DirectionStrips((mask & 1) != 0, (mask & 2) != 0, (mask & 4) != 0, (mask & 8) != 0);
    }
}

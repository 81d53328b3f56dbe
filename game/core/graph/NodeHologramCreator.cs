using Engine.Rendering;
using Nimbrel.Audio;

namespace Nimbrel.Core;

/// <summary>
/// On a real tile: shows its hologram while the tile is switched off, hides it when the tile comes back, and
/// re-links the neighbourhood each time.
/// </summary>
public class NodeHologramCreator : Component
{
    public Node? m_Node;
    public bool m_ExcludeHeightOnAssignNeighbour = true;
    public float m_AssignNeighbourRaycastHeight = 20.0f;
    public ParticleSystem? m_HologramAppearParticle;
    public SoundEffectTypeDefinition? m_HologramAppearSound;
    public NodeHologram? m_InstantiatedHologram;
    public bool m_AssignNeighboursOnEnable = true;

    protected override void OnEnabled()
    {
        var node = m_Node ?? GetComponent<Node>();
        if (m_InstantiatedHologram != null)
        {
            m_InstantiatedHologram.GameObject.SetActive(false);
            if (m_HologramAppearParticle != null) m_HologramAppearParticle.GameObject.SetActive(true);
            m_HologramAppearSound?.Play();
        }
        // Without a hologram, enabling relinks nothing even when the flag is set; OnDisabled has
        // no such condition.
        if (m_AssignNeighboursOnEnable && m_InstantiatedHologram != null && node != null)
            NodeUtility.AssignNeighbours(node, node, m_ExcludeHeightOnAssignNeighbour, m_AssignNeighbourRaycastHeight, 0, 2);
    }

    protected override void OnDisabled()
    {
        var node = m_Node ?? GetComponent<Node>();
        // With no level director or no tile, the hologram stays as it was and no links change.
        if (LevelDirector.Instance == null || node == null) return;
        if (m_InstantiatedHologram != null) m_InstantiatedHologram.GameObject.SetActive(true);
        // Copied before relinking, which may change the array in place: the visuals update needs
        // the former neighbours.
        var links = (Node?[])node.Neighbours.Clone();
        NodeUtility.AssignNeighbours(node, node, m_ExcludeHeightOnAssignNeighbour, m_AssignNeighbourRaycastHeight, 0, 2);
        NodeUtility.UpdateNeighbourVisuals(node, links, false);
    }

    public void RemoveHologramInstance()
    {
        if (m_InstantiatedHologram == null) return;
        GameObject.DestroyNow(m_InstantiatedHologram.GameObject);
        // Cleared before activation, so an OnEnabled triggered by it finds no hologram and skips
        // the effects and relinking.
        m_InstantiatedHologram = null;
        GameObject.SetActive(true);
    }
}

/*
 * Holds the mesh, material, sound and particle object that NodeVisuals.SetStyle applies when a
 * tile enters a state. SetStyle takes SelectedMaterial first and calls
 * GetSelectedMaterialFromNodeMeshPair only when that is null.
 */
using Engine.Rendering;
using Nimbrel.Audio;

namespace Nimbrel.Core;

/// <summary>How a tile looks in one state: mesh, material, sound and particle effect.</summary>
public class NodeStyle
{
    public NodeMeshPairEntry? m_SelectedNodeMeshPair;
    public List<NodeMeshPairEntry> m_NodeMeshPairs = new();
    public Quillon.General.RandomType m_RandomNodeMaterialPairType;
    public Material? m_SelectedMaterial;
    public Quillon.General.RandomType m_RandomMaterialType;
    public List<MaterialEntry> m_RandomMaterial = new();
    public SoundEffectTypeDefinition? m_SoundEffect;
    public GameObject? m_ParticleObject;

    public NodeMeshPairEntry? SelectedNodeMeshPair => m_SelectedNodeMeshPair;
    public Material? SelectedMaterial => m_SelectedMaterial;
    public SoundEffectTypeDefinition? SoundEffect => m_SoundEffect;
    public GameObject? ParticleObject => m_ParticleObject;

    /// <summary>
    /// List order decides, nothing is drawn at random: the first mesh pair with a material wins,
    /// then the first filled entry of m_RandomMaterial. A null result makes SetStyle leave the
    /// tile's material alone.
    /// </summary>
    public Material? GetSelectedMaterialFromNodeMeshPair()
    {
        var pair = m_NodeMeshPairs.FirstOrDefault(p => p.SelectedMaterial != null);
        if (pair != null) return pair.SelectedMaterial;
        var entry = m_RandomMaterial.FirstOrDefault(m => m.Material != null);
        if (entry != null) return entry.Material;
        Log.Warning("All SelectedMaterials are null");
        return null;
    }
}

/*
 * Plain data for one mesh: a selected material, a list of random ones and a weight, with no
 * selection logic of its own.
 */
using Engine.Rendering;

namespace Nimbrel.Core;

public class NodeMeshPairEntry
{
    public Mesh? m_Mesh;
    public Quillon.General.RandomType m_RandomMaterialType = Quillon.General.RandomType.None;
    public Material? m_SelectedMaterial;
    public List<MaterialEntry> m_RandomMaterials = new();
    public int m_Weight = 1;

    public NodeMeshPairEntry() { }

    /// <summary>
    /// Random type stays None, the list empty and the weight 1.
    /// </summary>
    public NodeMeshPairEntry(Mesh? mesh, Material? material)
    {
        m_Mesh = mesh;
        m_SelectedMaterial = material;
    }

    public Mesh? Mesh => m_Mesh;
    public Material? SelectedMaterial => m_SelectedMaterial;

    public void ReplaceMesh(Mesh? mesh) => m_Mesh = mesh;
}

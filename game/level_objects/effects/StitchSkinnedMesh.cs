using Engine.Rendering;

namespace Nimbrel.LevelObjects;

/// <summary>Shows another model on this object's renderer (the stand-ins have no bones: the whole model reference is taken).</summary>
public class StitchSkinnedMesh : Component
{
    public MeshRenderer? m_SkinnedMesh;

    protected override void OnCreated() => m_SkinnedMesh = GetComponent<MeshRenderer>();

    public void SetSkinnedMesh(MeshRenderer? source)
    {
        if (source is null || !IsAlive(source) || m_SkinnedMesh is null) return;
        m_SkinnedMesh.Mesh = source.Mesh;
        m_SkinnedMesh.SharedMaterials = source.SharedMaterials;
    }

    public void UnsetSkinnedMesh()
    {
        if (m_SkinnedMesh is not null) m_SkinnedMesh.Mesh = null;
    }
}

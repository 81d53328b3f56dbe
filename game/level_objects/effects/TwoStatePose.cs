using System.Numerics;
using Engine.Rendering;

namespace Nimbrel.LevelObjects;

/// <summary>
/// The two looks of a placed object's stand-in model (closed and open, off and on, up and down): each part takes
/// its pose and material for the state, so a state differs in shape as well as in colour.
/// </summary>
public sealed class TwoStatePose : Component
{
    // Parallel lists, one entry per part (object references in lists follow the model when it is copied).
    public List<Transform> m_Parts = new();
    public List<Vector3> m_OffPositions = new();
    public List<Vector3> m_OnPositions = new();
    public List<Quaternion> m_OffRotations = new();
    public List<Quaternion> m_OnRotations = new();
    public List<Material?> m_OffMaterials = new();
    public List<Material?> m_OnMaterials = new();

    public bool IsOn { get; private set; }

    public void Add(Transform part, Vector3 onPosition, Quaternion? onRotation = null, Material? offMaterial = null, Material? onMaterial = null)
    {
        m_Parts.Add(part);
        m_OffPositions.Add(part.LocalPosition);
        m_OnPositions.Add(onPosition);
        m_OffRotations.Add(part.LocalRotation);
        m_OnRotations.Add(onRotation ?? part.LocalRotation);
        m_OffMaterials.Add(offMaterial);
        m_OnMaterials.Add(onMaterial);
    }

    public void Show(bool on)
    {
        IsOn = on;
        for (int i = 0; i < m_Parts.Count; i++)
        {
            var part = m_Parts[i];
            if (part is null || !EngineObject.IsAlive(part)) continue;
            part.LocalPosition = on ? m_OnPositions[i] : m_OffPositions[i];
            part.LocalRotation = on ? m_OnRotations[i] : m_OffRotations[i];
            var material = on ? m_OnMaterials[i] : m_OffMaterials[i];
            if (material == null) continue;
            var renderer = part.GameObject.GetComponent<MeshRenderer>();
            if (renderer != null) renderer.SharedMaterial = material;
        }
    }
}

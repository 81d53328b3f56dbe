using Engine.Physics;

namespace Nimbrel.LevelObjects;

/// <summary>An object the telescope visits: its localized name and where the name label sits per zoom level.</summary>
public class TelescopeObject : Component
{
    public string m_ObjectName = "";
    public List<float> m_ZoomOffsets = new();
    public BoxCollider? m_Collider;
    public SceneEvent m_OnEnteredView = new();

    public string ObjectName => m_ObjectName;
    public List<float> ZoomOffsets => m_ZoomOffsets;
    public BoxCollider? ColliderComponent => m_Collider;
}

using Engine.Rendering;

namespace Nimbrel.Core;

/// <summary>A tile theme: the style of each node state, the direction-mesh material and the bounce strength.</summary>
public class NodeThemeDefinition
{
    public string m_Name = "";
    public Material? m_DirectionMeshMaterial;
    public Mesh? m_LevelObjectBaseMesh;
    public float m_BounceModifier = 1f;
    public List<NodeStateEntry> m_StateStyles = new();

    public Material? DirectionMeshMaterial => m_DirectionMeshMaterial;
    public Mesh? LevelObjectBaseMesh => m_LevelObjectBaseMesh;
    public float BounceModifier => m_BounceModifier;
    public List<NodeStateEntry> StateStyles => m_StateStyles;
}

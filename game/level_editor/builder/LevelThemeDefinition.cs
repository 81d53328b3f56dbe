using Engine.Mathematics;
using Engine.Rendering;
using Nimbrel.Audio;
using Nimbrel.Core;

namespace Nimbrel.LevelEditor;

/// <summary>A level theme: the tiles' look, the materials of tiles and objects, the link colours, the music and the background.</summary>
public class LevelThemeDefinition
{
    public const int CombinedMaterialCount = 103;
    public const string DiffuseColorProperty = "m_DiffuseColor";

    public string m_Name = "";
    public NodeThemeDefinition? m_NodeTheme;
    public Mesh? m_TileMesh;
    public Material? m_TileMaterial;
    public Material? m_EdgeMaterial;
    public Material? m_NodeMaterial;
    public List<Material> m_LevelObjectMaterials = new();
    public List<Material> m_InteractableMaterials = new();
    public AudioLoopTypeDefinition? m_AudioLoop;
    public Color m_BackgroundColor = new(0.05f, 0.066f, 0.328f, 1f);

    public string Name => m_Name;
    public NodeThemeDefinition? NodeTheme => m_NodeTheme;
    public Mesh? TileMesh => m_TileMesh;
    public Material? TileMaterial => m_TileMaterial;
    public Material? EdgeMaterial => m_EdgeMaterial;
    public Material? NodeMaterial => m_NodeMaterial;
    public List<Material> LevelObjectMaterials => m_LevelObjectMaterials;
    public List<Material> InteractableMaterials => m_InteractableMaterials;
    public AudioLoopTypeDefinition? Music => m_AudioLoop;
    public Color BackgroundColor => m_BackgroundColor;

    /// <summary>Slots 0-4 the level-object materials, 5-99 the interactable ones, then tile, edge and node material.</summary>
    public Material?[] GetCombinedMaterials()
    {
        var result = new Material?[CombinedMaterialCount];
        for (int i = 0; i < 5 && i < m_LevelObjectMaterials.Count; i++) result[i] = m_LevelObjectMaterials[i];
        for (int i = 0; i < 95 && i < m_InteractableMaterials.Count; i++) result[5 + i] = m_InteractableMaterials[i];
        result[100] = m_TileMaterial;
        result[101] = m_EdgeMaterial;
        result[102] = m_NodeMaterial;
        return result;
    }

    /// <summary>Link colour i: 0 is transparent (no link), i = 1..20 spreads round the colour wheel.</summary>
    public static Color LinkColor(int index)
    {
        if (index <= 0) return new Color(1f, 1f, 1f, 0f);
        float hue = (index - 1) * 137.5f % 360f / 360f;
        return Color.HSVToRGB(hue, 0.65f, 0.95f);
    }
}

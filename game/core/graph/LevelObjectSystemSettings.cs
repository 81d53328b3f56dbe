using Engine.Rendering;
using Nimbrel.LevelEditor;

namespace Nimbrel.Core;

/// <summary>Level-wide settings of the level objects: level themes, direction meshes and stair templates.</summary>
public class LevelObjectSystemSettings
{
    public List<LevelThemeDefinition> m_LevelThemes = new();
    public Mesh?[] m_DirectionMeshes = new Mesh?[5];
    public List<GameObject> m_StairTemplates = new();

    public float GridSize => NodeUtility.s_DefaultNodeGridSize;
    public List<GameObject> StairTemplates => m_StairTemplates;

    public LevelThemeDefinition? GetLevelTheme(int id) => id >= 0 && id < m_LevelThemes.Count ? m_LevelThemes[id] : null;

    public LevelThemeDefinition? GetLevelTheme(LevelMakerSettings.LevelTheme theme) => GetLevelTheme((int)theme);

    public int GetLevelThemeIndex(LevelThemeDefinition? theme)
    {
        int i = theme == null ? -1 : m_LevelThemes.IndexOf(theme);
        return i < 0 ? 0 : i;
    }

    public Mesh? GetDirectionMesh(DirectionConnection connection)
    {
        int i = (int)connection;
        return i >= 0 && i < m_DirectionMeshes.Length ? m_DirectionMeshes[i] : null;
    }

    /// <summary>Settings with the five direction meshes generated in code (one end, straight, corner, T, cross).</summary>
    public static LevelObjectSystemSettings WithGeneratedDirectionMeshes()
    {
        var settings = new LevelObjectSystemSettings();
        for (int i = 0; i < 5; i++) settings.m_DirectionMeshes[i] = DirectionMeshes.Generate((DirectionConnection)i);
        return settings;
    }
}

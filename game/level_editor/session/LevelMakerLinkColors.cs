using Engine.Mathematics;

namespace Nimbrel.LevelEditor;

/// <summary>The list of link display colours: entry 0 for None, then one per colour.</summary>
public class LevelMakerLinkColors
{
    public List<Color> m_LinkColorSettings = new();

    /// <summary>The content's colours, the same the themes' interactable materials carry.</summary>
    public static LevelMakerLinkColors CreateDefault()
    {
        var colors = new LevelMakerLinkColors();
        for (int i = 0; i <= (int)LevelObjectColor.Interactive20; i++) colors.m_LinkColorSettings.Add(LevelThemeDefinition.LinkColor(i));
        return colors;
    }

    public Color GetLinkColor(int index) => index >= 0 && index < m_LinkColorSettings.Count ? m_LinkColorSettings[index]
        : m_LinkColorSettings.Count > 0 ? m_LinkColorSettings[0] : new Color(1, 1, 1, 1);

    public Color[] GetColorArray() => m_LinkColorSettings.ToArray();
}

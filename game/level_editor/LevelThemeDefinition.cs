using Nimbrel.Core;

namespace Nimbrel.LevelEditor;

/// <summary>A level theme of the level maker: its name and the tile theme its tiles take.</summary>
public class LevelThemeDefinition
{
    public string m_Name = "";
    public NodeThemeDefinition? m_NodeTheme;
}

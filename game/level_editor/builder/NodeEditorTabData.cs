namespace Nimbrel.LevelEditor;

/// <summary>A tab of tile templates.</summary>
public class NodeEditorTabData
{
    public string m_TabName = "";
    public List<LevelMakerNode?> m_NodeData = new();

    public List<LevelMakerNode?> NodeData => m_NodeData;
}

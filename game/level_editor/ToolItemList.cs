namespace Nimbrel.LevelEditor;

/// <summary>Every tool item of the editor, in list order.</summary>
public class ToolItemList
{
    public List<ToolItem> m_ToolItems = new();

    public List<ToolItem> GetList() => m_ToolItems;
}

namespace Nimbrel.LevelEditor;

/// <summary>Tool items in list order; the editor holds one list of every item, and each tool draws from a list.</summary>
public class ToolItemList
{
    public List<ToolItem> m_ToolItems = new();

    public List<ToolItem> GetList() => m_ToolItems;

    public List<ToolItem> GetNodes() => Of(ToolItem.ToolItemType.Node);

    public List<ToolItem> GetCharacters() => Of(ToolItem.ToolItemType.Character);

    public List<ToolItem> GetLevelObjects() => Of(ToolItem.ToolItemType.LevelObject);

    private List<ToolItem> Of(ToolItem.ToolItemType type) => m_ToolItems.Where(i => i != null && i.ItemType == type).ToList();
}

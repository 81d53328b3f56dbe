using Engine.Mathematics;

namespace Nimbrel.Avatar;

/// <summary>A list of item kinds, looked up by reference id.</summary>
public class ItemTypeListDefinition
{
    public List<ItemTypeDefinition> m_Items = new();

    public ItemTypeDefinition? GetItem(string referenceID)
        => string.IsNullOrEmpty(referenceID) ? null : m_Items.FirstOrDefault(i => i != null && i.m_ReferenceID == referenceID);
}

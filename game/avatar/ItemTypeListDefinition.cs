/*
 * Holds the item types read from one JSON definition and answers lookups by reference id, index
 * and membership. FromJson fills the list, and a null list makes the lookups give null, zero or
 * false.
 */
using Engine.Assets;
using Protocol.Json;

namespace Nimbrel;

/// <summary>An ordered list of item types, looked up by key; the order decides every lookup.</summary>
[DefinitionKind("item_lists")]
public class ItemTypeListDefinition : Definition
{
    public bool m_Locked = true;
    public List<ItemTypeDefinition>? m_ItemTypeList = new();

    /// <summary>The item with the key as reference id, else the first one listing it as a legacy id.</summary>
    public ItemTypeDefinition? GetItem(string referenceID)
    {
        if (m_ItemTypeList == null) return null;
        foreach (var item in m_ItemTypeList)
            if (item != null && string.Equals(item.ReferenceID, referenceID, StringComparison.Ordinal)) return item;
        // A second pass, so a current id beats a legacy id wherever the two stand: if item 0 lists
        // an id as legacy and item 3 has it as its reference id, item 3 is returned.
        foreach (var item in m_ItemTypeList)
            if (item != null && item.m_LegacyReferenceIDs.Contains(referenceID, StringComparer.Ordinal)) return item;
        return null;
    }

    public ItemTypeDefinition? GetItem(int index)
        => m_ItemTypeList == null || index < 0 || index >= m_ItemTypeList.Count ? null : m_ItemTypeList[index];

    public int GetNumberOfItems() => m_ItemTypeList?.Count ?? 0;

    public bool HasItem(ItemTypeDefinition? itemType)
    {
        if (m_ItemTypeList == null) return false;
        // A null item type counts as held once a list exists, unlike in Contains, which answers
        // false for it.
        return itemType == null || m_ItemTypeList.Contains(itemType);
    }

    public bool Contains(ItemTypeDefinition? itemType) => itemType != null && m_ItemTypeList != null && m_ItemTypeList.Contains(itemType);

    public ItemTypeDefinition? GetRandom()
        => m_ItemTypeList == null || m_ItemTypeList.Count == 0 ? null : m_ItemTypeList[RandomSource.Shared.Range(0, m_ItemTypeList.Count)];

    protected override void FromJson(JsonNode json, DefinitionReader reader)
    {
        // Locked unless the JSON holds the boolean false; a missing or non-boolean value gives
        // true.
        m_Locked = !json["locked"].IsBool || json["locked"].AsBool;
        m_ItemTypeList = reader.References<ItemTypeDefinition>(json["items"]).ToList();
    }
}

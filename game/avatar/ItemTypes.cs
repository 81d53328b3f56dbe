using Engine.Mathematics;

namespace Nimbrel.Avatar;

/// <summary>An item kind by reference id. Prices, pictures and the rest come with the item code.</summary>
public class ItemTypeDefinition
{
    public string m_ReferenceID = "";

    public string ReferenceID => m_ReferenceID;
}

/// <summary>An item the avatar wears in one slot.</summary>
public class AvatarAttributeDefinition : ItemTypeDefinition
{
    public bool m_UnlockedByDefault;

    public bool UnlockedByDefault => m_UnlockedByDefault;
}

/// <summary>A list of item kinds, looked up by reference id.</summary>
public class ItemTypeListDefinition
{
    public List<ItemTypeDefinition> m_Items = new();

    public ItemTypeDefinition? GetItem(string referenceID)
        => string.IsNullOrEmpty(referenceID) ? null : m_Items.FirstOrDefault(i => i != null && i.m_ReferenceID == referenceID);
}

/// <summary>A place on the avatar (head, body, ...), named by its asset name.</summary>
public class AvatarAttributeSlotDefinition
{
    public string m_Name = "";

    public string Name => m_Name;
}

/// <summary>What one slot of an avatar holds: an attribute and its chosen colour.</summary>
public sealed class AvatarAttributeSlotPair
{
    public AvatarAttributeSlotDefinition? m_Slot;
    public AvatarAttributeDefinition? m_Attribute;
    public Color SelectedColor = Color.White;
}

/// <summary>An avatar's slots with what each holds.</summary>
public class AvatarAttributeSetDefinition
{
    public List<AvatarAttributeSlotPair> m_AttributeSlotPairs = new();

    public AvatarAttributeSlotPair? GetPair(AvatarAttributeSlotDefinition? slot)
        => slot == null ? null : m_AttributeSlotPairs.FirstOrDefault(p => ReferenceEquals(p.m_Slot, slot));

    private AvatarAttributeSlotPair Pair(AvatarAttributeSlotDefinition slot)
    {
        var pair = GetPair(slot);
        if (pair == null) m_AttributeSlotPairs.Add(pair = new AvatarAttributeSlotPair { m_Slot = slot });
        return pair;
    }

    public void SetAttributeColorData(AvatarAttributeSlotDefinition slot, Color color) => Pair(slot).SelectedColor = color;

    public void SetAvatarAttributeData(AvatarAttributeSlotDefinition slot, AvatarAttributeDefinition? attribute) => Pair(slot).m_Attribute = attribute;
}

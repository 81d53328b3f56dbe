using Engine.Mathematics;

namespace Nimbrel.Avatar;

/// <summary>An avatar's slots with what each holds.</summary>
public class AvatarAttributeSetDefinition
{
    public List<AvatarAttributeSlotPair> m_AttributeSlotPairs = new();

    public AvatarAttributeSlotPair? GetPair(AvatarAttributeSlotDefinition? slot)
        => slot == null ? null : m_AttributeSlotPairs.FirstOrDefault(p => ReferenceEquals(p.m_Slot, slot));

    /// <summary>The first assignment of the slot, or none.</summary>
    public AvatarAttributeSlotPair? GetSlotAssignment(AvatarAttributeSlotDefinition? slot) => GetPair(slot);

    private AvatarAttributeSlotPair Pair(AvatarAttributeSlotDefinition slot)
    {
        var pair = GetPair(slot);
        if (pair == null) m_AttributeSlotPairs.Add(pair = new AvatarAttributeSlotPair { m_Slot = slot });
        return pair;
    }

    public void SetAttributeColorData(AvatarAttributeSlotDefinition slot, Color color) => Pair(slot).SelectedColor = color;

    public void SetAvatarAttributeData(AvatarAttributeSlotDefinition slot, AvatarAttributeDefinition? attribute) => Pair(slot).m_Attribute = attribute;
}

/*
 * Swaps attributes on the avatar of the same game object and later restores what each slot wore
 * before its first swap. Both equip methods call Remember before OnEquip, because afterwards the
 * component would already report the new attribute. ResetAttribute consumes the remembered entry,
 * so the next swap of that slot starts a new history.
 */
namespace Nimbrel.Avatar;

/// <summary>Lets animation events swap an avatar's attributes and put back what each slot showed first.</summary>
public class AvatarAttributeEquipper : Component
{
    public AvatarAttributeDefinition? m_EmptyAttribute;
    private AvatarInstance? m_AvatarInstance;
    private readonly Dictionary<AvatarAttributeSlotDefinition, AvatarAttributeDefinition?> m_EquipHistory = new();

    protected override void OnStarted() => m_AvatarInstance = GetComponent<AvatarInstance>();

    private AvatarInstance? Avatar => m_AvatarInstance ??= GetComponent<AvatarInstance>();

    public void EquipAttribute(AvatarAttributeDefinition? attribute)
    {
        if (attribute is null)
        {
            Log.Error("AvatarAttributeDefinition is null, please set Object variable if called via animation event");
            return;
        }
        if (attribute.AttributeType == AttributeAssetType.EMPTY)
        {
            Log.Error("Can't equip Empty Attribute via EquipAttribute, use EquipEmptyAttribute instead.");
            return;
        }
        Remember(attribute.SlotDefinition);
        Avatar?.OnEquip(attribute, null, true);
    }

    public void EquipEmptyAttribute(AvatarAttributeSlotDefinition? slot)
    {
        if (slot is null)
        {
            Log.Error("slotDefinition is null, please set Object variable if called via animation event");
            return;
        }
        Remember(slot);
        Avatar?.OnEquip(m_EmptyAttribute, slot, true);
    }

    public void ResetAttribute(AvatarAttributeSlotDefinition? slot)
    {
        if (slot is null)
        {
            Log.Error("slotDefinition is null, please set Object variable if called via animation event");
            return;
        }
        // Removing the entry hands back the first attribute and forgets it in one step; a slot
        // that was not swapped here has no entry and stays as it is.
        if (!m_EquipHistory.Remove(slot, out var first)) return;
        // A slot that showed nothing at its first swap is emptied again.
        Avatar?.OnEquip(first ?? m_EmptyAttribute, slot, true);
    }

    private void Remember(AvatarAttributeSlotDefinition? slot)
    {
        // Only the first swap is kept: with A worn, equipping B and then C leaves A stored, so a
        // reset returns to A.
        if (slot is null || m_EquipHistory.ContainsKey(slot)) return;
        m_EquipHistory[slot] = Avatar?.GetEquippedAttribute(slot);
    }
}

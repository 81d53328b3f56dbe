using Engine.Mathematics;
using Engine.Runtime;

namespace Nimbrel.Avatar;

/// <summary>An avatar figure: its slot objects and its own copy of an attribute set, equipped and coloured by the avatar manager.</summary>
public class AvatarInstance : Component
{
    public delegate void AttributeEquipDelegate();

    public AvatarAttributeSetDefinition m_AttributeSet = new();
    private AvatarAttributeSlot[] m_Slots = Array.Empty<AvatarAttributeSlot>();

    public event AttributeEquipDelegate? m_OnAttributeEquip;

    public AvatarAttributeSetDefinition AttributeSet => m_AttributeSet;

    public void RaiseAttributeEquip() => m_OnAttributeEquip?.Invoke();

    protected override void OnCreated() => m_Slots = GetComponentsInChildren<AvatarAttributeSlot>(includeInactive: true);

    /// <summary>The slot object of a slot (by the slot asset's name).</summary>
    public AvatarAttributeSlot? GetSlot(AvatarAttributeSlotDefinition? slot)
    {
        if (slot is null) return null;
        if (m_Slots.Length == 0) m_Slots = GetComponentsInChildren<AvatarAttributeSlot>(includeInactive: true);
        return m_Slots.FirstOrDefault(s => s.m_AttributeSlotTypeDefinition?.Name == slot.Name);
    }

    public void OnEquip(AvatarAttributeDefinition? attribute, AvatarAttributeSlotDefinition? slot, bool serializeChange)
    {
        var target = GetSlot(slot);
        if (target is null || slot is null) return;
        target.Equip(attribute);
        if (serializeChange) m_AttributeSet.SetAvatarAttributeData(slot, attribute);
        RaiseAttributeEquip();
    }

    public void OnColor(AvatarAttributeSlotDefinition? slot, Color color, bool setInAttributeSetDefinition)
    {
        var target = GetSlot(slot);
        if (target is null || slot is null) return;
        target.SetColor(color);
        if (setInAttributeSetDefinition) m_AttributeSet.SetAttributeColorData(slot, color);
    }

    public AvatarAttributeDefinition? GetEquippedAttribute(AvatarAttributeSlotDefinition? slot) => GetSlot(slot)?.EquippedAttribute;
}

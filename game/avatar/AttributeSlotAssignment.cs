/*
 * Ties one avatar slot to the attribute worn there, with the colour and scale chosen for it. The
 * slot and slot list mark the place; attribute, colour and scale are the contents, which
 * CopyVariables can carry from one assignment to another. Definitions are held by reference, so
 * copies share them.
 */
using Engine.Mathematics;

namespace Nimbrel.Avatar;

/// <summary>What one slot of an avatar holds: an attribute with its chosen colour and scale.</summary>
public sealed class AttributeSlotAssignment
{
    public AvatarAttributeSlotDefinition? m_AvatarAttributeSlotDefinition;
    public AvatarAttributeDefinition? m_Attribute;
    public Color m_SelectedColor = Color.White;
    public int m_SelectedScale = 1;
    public AttributeSlotList? m_AttributeSlotList;

    public AvatarAttributeSlotDefinition? SlotDefinition => m_AvatarAttributeSlotDefinition;
    public AvatarAttributeDefinition? Attribute => m_Attribute;
    public Color SelectedColor => m_SelectedColor;
    public int SelectedScale => m_SelectedScale;

    public AttributeSlotAssignment() { }

    /// <summary>
    /// Takes no scale, so m_SelectedScale keeps its initial 1.
    /// </summary>
    public AttributeSlotAssignment(AvatarAttributeSlotDefinition? slot, AvatarAttributeDefinition? attribute, AttributeSlotList? slotList, Color color)
    {
        m_AvatarAttributeSlotDefinition = slot;
        m_Attribute = attribute;
        m_AttributeSlotList = slotList;
        m_SelectedColor = color;
    }

    /// <summary>A copy of another assignment (slot, slot list, attribute, colour and scale).</summary>
    public AttributeSlotAssignment(AttributeSlotAssignment source)
    {
        ArgumentNullException.ThrowIfNull(source);
        m_AvatarAttributeSlotDefinition = source.m_AvatarAttributeSlotDefinition;
        m_AttributeSlotList = source.m_AttributeSlotList;
        CopyVariables(source);
    }

    /// <summary>
    /// Overwrites the contents only: the slot and slot list stay, so this assignment keeps its
    /// place, and the copy constructor has to set those two itself.
    /// </summary>
    public void CopyVariables(AttributeSlotAssignment source)
    {
        m_Attribute = source.m_Attribute;
        m_SelectedColor = source.m_SelectedColor;
        m_SelectedScale = source.m_SelectedScale;
    }

    public void SetAttribute(AvatarAttributeDefinition? attribute) => m_Attribute = attribute;

    public void SetColor(Color color) => m_SelectedColor = color;
}

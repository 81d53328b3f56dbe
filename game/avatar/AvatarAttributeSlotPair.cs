using Engine.Mathematics;

namespace Nimbrel.Avatar;

/// <summary>What one slot of an avatar holds: an attribute and its chosen colour.</summary>
public sealed class AvatarAttributeSlotPair
{
    public AvatarAttributeSlotDefinition? m_Slot;
    public AvatarAttributeDefinition? m_Attribute;
    public Color SelectedColor = Color.White;

    public AvatarAttributeSlotPair() { }

    /// <summary>A copy of another slot's assignment (slot, attribute and colour).</summary>
    public AvatarAttributeSlotPair(AvatarAttributeSlotPair source)
    {
        ArgumentNullException.ThrowIfNull(source);
        m_Slot = source.m_Slot;
        m_Attribute = source.m_Attribute;
        SelectedColor = source.SelectedColor;
    }
}

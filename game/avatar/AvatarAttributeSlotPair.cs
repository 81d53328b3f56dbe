using Engine.Mathematics;

namespace Nimbrel.Avatar;

/// <summary>What one slot of an avatar holds: an attribute and its chosen colour.</summary>
public sealed class AvatarAttributeSlotPair
{
    public AvatarAttributeSlotDefinition? m_Slot;
    public AvatarAttributeDefinition? m_Attribute;
    public Color SelectedColor = Color.White;
}

using Engine.Mathematics;

namespace Nimbrel.Avatar;

/// <summary>An item the avatar wears in one slot.</summary>
public class AvatarAttributeDefinition : ItemTypeDefinition
{
    public bool m_UnlockedByDefault;

    public bool UnlockedByDefault => m_UnlockedByDefault;
}

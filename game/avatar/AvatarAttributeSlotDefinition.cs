using Engine.Mathematics;

namespace Nimbrel.Avatar;

/// <summary>A place on the avatar (head, body, ...), named by its asset name.</summary>
public class AvatarAttributeSlotDefinition
{
    public string m_Name = "";
    public List<AvatarAttributeDefinition> m_AvatarAttributeDefinitions = new();

    public string Name => m_Name;

    /// <summary>The attributes that fit, in the order the creator and the store show them.</summary>
    public IReadOnlyList<AvatarAttributeDefinition> AvatarAttributes => m_AvatarAttributeDefinitions;
}

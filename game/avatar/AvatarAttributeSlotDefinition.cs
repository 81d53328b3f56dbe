using Engine.Mathematics;

namespace Nimbrel.Avatar;

/// <summary>A place on the avatar (head, body, ...), named by its asset name.</summary>
public class AvatarAttributeSlotDefinition
{
    public string m_Name = "";

    public string Name => m_Name;
}

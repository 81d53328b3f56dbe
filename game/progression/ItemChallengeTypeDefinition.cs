namespace Nimbrel.Progression;

/// <summary>A challenge won by holding an amount of one item type.</summary>
public class ItemChallengeTypeDefinition : TrackingChallengeTypeDefinition
{
    public ItemTypeDefinition? m_ItemType;

    public ItemTypeDefinition? ItemType => m_ItemType;
}

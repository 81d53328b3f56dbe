using Nimbrel.Avatar;
using Protocol.Json;
using Quillon.SaveGame;

namespace Nimbrel.Flow;

/// <summary>The worn attributes of an older game version: ten positions, read once for the migration.</summary>
public class LegacyEquipmentSaveData : SaveData
{
    public const int Positions = 10;

    private readonly AvatarAttributeDefinition?[] m_Attributes = new AvatarAttributeDefinition?[Positions];

    public LegacyEquipmentSaveData(string categoryName) : base(categoryName) { }

    public IReadOnlyList<AvatarAttributeDefinition?> Attributes => m_Attributes;

    public override bool ReadFromJSON(JsonNode json)
    {
        if (AvatarManager.Instance?.PlayerInventory is not PersistentInventory { AllowedItems: { } allowed }) return false;
        int position = 0;
        foreach (var entry in json)
        {
            // An older file with more entries than positions: the extra ones have nowhere to go.
            if (position >= Positions) break;
            m_Attributes[position++] = allowed.GetItem(entry.AsString) as AvatarAttributeDefinition;
        }
        return true;
    }
}

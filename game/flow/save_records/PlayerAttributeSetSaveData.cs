using Engine.Mathematics;
using Engine.Platform;
using Nimbrel.Avatar;
using Protocol.Json;
using Quillon.SaveGame;

namespace Nimbrel.Flow;

/// <summary>The player's avatar: the portrait and what each slot wears, under "avatar_attributes".</summary>
public class PlayerAttributeSetSaveData : SaveData
{
    public const string Category = "avatar_attributes";

    private readonly AvatarAttributeSetDefinition? m_AttributeSet;
    private Image? m_Render;

    public PlayerAttributeSetSaveData(AvatarAttributeSetDefinition? avatarAttributeSet) : base(Category)
    {
        m_AttributeSet = avatarAttributeSet;
        SetDirty();
    }

    public override int Priority => 50;

    public Image? Render => m_Render;

    public AvatarAttributeDefinition? GetAttribute(AvatarAttributeSlotDefinition? slot) => m_AttributeSet?.GetPair(slot)?.m_Attribute;

    public Color GetAttributeSlotPairColor(AvatarAttributeSlotDefinition? slot) => m_AttributeSet?.GetPair(slot)?.SelectedColor ?? Color.White;

    public void SetRender(Image? texture)
    {
        m_Render = texture;
        SetDirty();
    }

    public override bool WriteToJSON(JsonNode json)
    {
        if (m_Render != null) json.Set("avatar_icon", Convert.ToBase64String(Png.Encode(m_Render)));
        var attributes = JsonNode.NewObject();
        json.Set("attributes", attributes);
        var edited = AvatarManager.Instance?.EditedAttributeSet;
        if (edited == null) return true;
        foreach (var pair in edited.m_AttributeSlotPairs)
        {
            if (pair.m_Slot == null) continue;
            var attribute = GetAttribute(pair.m_Slot);
            if (attribute == null) continue;
            var entry = JsonNode.NewObject();
            entry.Set("refID", attribute.ReferenceID);
            entry.Set("color", GetAttributeSlotPairColor(pair.m_Slot).ToHexRgba());
            attributes.Set(pair.m_Slot.Name.ToLowerInvariant(), entry);
        }
        return true;
    }

    public override bool ReadFromJSON(JsonNode json)
    {
        var manager = AvatarManager.Instance;
        // Without an avatar manager nothing can be resolved; the stored avatar must stay for a later read.
        if (manager == null) return true;
        if (m_AttributeSet == null) return true;
        var attributes = json["attributes"];
        foreach (var slot in manager.AllSlots)
        {
            if (slot == null) continue;
            var entry = attributes[slot.Name.ToLowerInvariant()];
            var refID = entry["refID"];
            if (!refID.IsString) continue;
            var attribute = Resolve(manager, refID.AsString);
            if (attribute == null) continue;
            if (Color.TryParseHex("#" + entry["color"].AsString, out var colour)) m_AttributeSet.SetAttributeColorData(slot, colour);
            m_AttributeSet.SetAvatarAttributeData(slot, attribute);
        }
        return true;
    }

    private static AvatarAttributeDefinition? Resolve(AvatarManager manager, string referenceID)
    {
        var inventory = manager.PlayerInventory;
        var allowed = (inventory as PersistentInventory)?.AllowedItems?.GetItem(referenceID);
        if (allowed is AvatarAttributeDefinition { UnlockedByDefault: true } free) return free;
        var held = inventory == null ? null : inventory.GetItem(referenceID);
        return held is { Amount: > 0 } ? held.ItemType as AvatarAttributeDefinition : null;
    }

    public override void ResetData() { }

    public override void OnPlayerNameChanged(string newName, string oldName) { }
}

/*
 * Saves the avatar's portrait and slot attributes, and restores the attributes by resolving their
 * stored ids through AvatarManager. Restoring changes the attribute set given to the constructor
 * in place, so its other holders see the result. Changes made directly to that set do not mark
 * this record; whoever makes them must call MarkChanged, while SetRender marks it itself.
 */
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
        // A new record starts dirty, so it is due for writing before any change is made.
        SetDirty();
    }

    public override int Priority => 50;

    public Image? Render => m_Render;

    public AvatarAttributeDefinition? GetAttribute(AvatarAttributeSlotDefinition? slot) => m_AttributeSet?.GetSlotAssignment(slot)?.m_Attribute;

    public Color GetAttributeSlotPairColor(AvatarAttributeSlotDefinition? slot) => m_AttributeSet?.GetSlotAssignment(slot)?.SelectedColor ?? Color.White;

    /// <summary>A recorded change of the look: written at the next save with or without a new portrait.</summary>
    public void MarkChanged() => SetDirty();

    public void SetRender(Image? texture)
    {
        m_Render = texture;
        SetDirty();
    }

    public override bool WriteToJSON(JsonNode json)
    {
        // With no portrait the key is left untouched rather than set to null or empty.
        if (m_Render != null) json.Set("avatar_icon", Convert.ToBase64String(Png.Encode(m_Render)));
        json.Set("attributes", AvatarManagerEditorUtilities.WriteAttributes(m_AttributeSet));
        return true;
    }

    public override bool ReadFromJSON(JsonNode json)
    {
        var manager = AvatarManager.Instance;
        // Without an avatar manager nothing can be resolved; the stored avatar must stay for a later read.
        if (manager == null) return true;
        if (m_AttributeSet == null) return true;
        var attributes = json["attributes"];
        // The avatar creator's slot list takes precedence over this set's own; with neither, the
        // loop runs over nothing.
        var slots = manager.AvatarCreatorInstance?.AvatarAttributeSetDefinition.AllSlots?.SlotsList ?? m_AttributeSet.AllSlots?.SlotsList;
        foreach (var slot in slots ?? Array.Empty<AvatarAttributeSlotDefinition?>())
        {
            if (slot == null) continue;
            // Entries are keyed by the slot's name in lower case, so a slot "Hat" is read from
            // "hat".
            var entry = attributes[slot.Name.ToLowerInvariant()];
            var refID = entry["refID"];
            // A slot without a text id, or whose id no longer resolves, is skipped and keeps its
            // current attribute and colour.
            if (!refID.IsString) continue;
            var attribute = AvatarManagerEditorUtilities.ResolveAttribute(manager, refID.AsString);
            if (attribute == null) continue;
            // The "#" is added for the parser, so the stored colour is expected without it. A
            // colour that fails to parse is skipped, and the attribute is still set.
            if (Color.TryParseHex("#" + entry["color"].AsString, out var colour)) m_AttributeSet.SetAttributeColorData(slot, colour);
            m_AttributeSet.SetAvatarAttributeData(slot, attribute);
        }
        return true;
    }

    public override void ResetData() { }

    public override void OnPlayerNameChanged(string newName, string oldName) { }
}

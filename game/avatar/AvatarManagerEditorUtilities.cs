using Engine.Mathematics;
using Engine.Platform;
using Protocol.Json;

namespace Nimbrel.Avatar;

/// <summary>The outfit document of the creator's avatar: written from its set and read back into a copy of it.</summary>
public static class AvatarManagerEditorUtilities
{
    public static string WriteCurrentAttributeSet()
    {
        var root = JsonNode.NewObject();
        root.Set("attributes", WriteAttributes(AvatarManager.Instance?.AvatarCreatorInstance?.AvatarAttributeSetDefinition));
        return JsonWriter.Write(root);
    }

    /// <summary>One member per assignment with an attribute, keyed by the slot name in lower case.</summary>
    public static JsonNode WriteAttributes(AvatarAttributeSetDefinition? set)
    {
        var attributes = JsonNode.NewObject();
        if (set == null) return attributes;
        foreach (var assignment in set.AttributeSlotAssignments)
        {
            if (assignment.SlotDefinition == null || assignment.Attribute == null) continue;
            var entry = JsonNode.NewObject();
            entry.Set("refID", assignment.Attribute.ReferenceID);
            entry.Set("color", assignment.SelectedColor.ToHexRgba());
            attributes.Set(assignment.SlotDefinition.Name.ToLowerInvariant(), entry);
        }
        return attributes;
    }

    public static AvatarAttributeSetDefinition? ReadAttributeSet(string text)
    {
        var manager = AvatarManager.Instance;
        var creatorSet = manager?.AvatarCreatorInstance?.AvatarAttributeSetDefinition;
        var json = JsonNode.Parse(text);
        if (manager == null || creatorSet == null || json == null) return null;
        var set = creatorSet.Copy("Set: " + Preferences.GetInt(AvatarManager.SelectedAttributeSetKey, 0));
        var attributes = json["attributes"];
        foreach (var slot in set.AllSlots?.SlotsList ?? Array.Empty<AvatarAttributeSlotDefinition?>())
        {
            if (slot == null) continue;
            string key = slot.Name.ToLowerInvariant();
            var refID = attributes[key]["refID"];
            if (!refID.IsString)
            {
                Log.Info("refID missing or not a string for " + key);
                continue;
            }
            if (ResolveAttribute(manager, refID.AsString) is not { } attribute) continue;
            // The colour goes first: a slot without an assignment then starts transparent black.
            if (Color.TryParseHex("#" + attributes[key]["color"].AsString, out var colour)) set.SetAttributeColorData(slot, colour);
            set.SetAvatarAttributeData(slot, attribute);
        }
        return set;
    }

    /// <summary>An attribute free for everyone, else one the player's inventory holds under that reference id.</summary>
    public static AvatarAttributeDefinition? ResolveAttribute(AvatarManager manager, string referenceID)
    {
        var inventory = manager.PlayerInventory;
        if ((inventory as PersistentInventory)?.AllowedItems?.GetItem(referenceID) is AvatarAttributeDefinition { IsUnlockedByDefault: true } free) return free;
        var held = inventory == null ? null : inventory.GetItem(referenceID);
        return held is { Amount: > 0 } ? held.ItemType as AvatarAttributeDefinition : null;
    }

    public static Color GetRandomColorFromColorPallete(int paletteIndex)
        => AvatarManager.Instance?.GetColorPalette(paletteIndex)?.GetRandomColor() ?? Color.White;
}

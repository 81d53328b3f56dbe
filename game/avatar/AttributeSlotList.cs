namespace Nimbrel.Avatar;

/// <summary>Every slot of an avatar model, in the order the save readers and the icon renderer visit them.</summary>
public sealed class AttributeSlotList
{
    public string m_Name = "";
    public GameObject? m_AvatarTemplate;
    public List<AvatarAttributeSlotDefinition?> m_SlotList = new();

    public string Name => m_Name;
    public IReadOnlyList<AvatarAttributeSlotDefinition?> SlotsList => m_SlotList;

    /// <summary>Drops missing slots and adds the model's slots the list lacks; true when the list changed.</summary>
    public bool ValidateListFromAvatar()
    {
        int before = m_SlotList.Count;
        m_SlotList.RemoveAll(s => s is null);
        bool changed = m_SlotList.Count < before;
        if (changed) Log.Info("Null objects removed from list");
        var avatar = m_AvatarTemplate?.GetComponentInChildren<AvatarInstance>(includeInactive: true);
        if (avatar is null) return changed;
        foreach (var slot in avatar.AttributeSlots)
        {
            var definition = slot.AttributetSlotDefinition;
            if (definition is null || m_SlotList.Contains(definition)) continue;
            m_SlotList.Add(definition);
            Log.Info("New AttributetSlotDefinition: " + definition.Name + " was added list of: " + m_Name);
            changed = true;
        }
        return changed;
    }
}

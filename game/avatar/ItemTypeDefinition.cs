using Engine.Runtime;

namespace Nimbrel.Avatar;

/// <summary>An item kind by reference id, with its names. Prices and pictures come with the item code.</summary>
public class ItemTypeDefinition
{
    public string m_ReferenceID = "";
    public string m_LocalizationID = "";
    public string m_LocalizationIDPlural = "";
    public bool m_CanOwnMultiple;

    public string ReferenceID => m_ReferenceID;

    public string GetLocalizationID(int amount)
        => (amount < -1 || amount > 1) && !string.IsNullOrEmpty(m_LocalizationIDPlural) ? m_LocalizationIDPlural : m_LocalizationID;

    /// <summary>Gives the player one of this item unless it already owns one and may not own several.</summary>
    public void AddToSaveFile()
    {
        var manager = AvatarManager.Instance;
        var inventory = manager is null ? null : manager.PlayerInventory;
        if (inventory is null || !EngineObject.IsAlive(inventory)) return;
        if (inventory.GetAmount(m_ReferenceID) < 1 || m_CanOwnMultiple) inventory.AddItem(m_ReferenceID, 1);
    }
}

/*
 * Tops up missing starter items when the component starts, reaching the player's inventory through
 * the avatar manager; if that inventory is absent or not initialized, it logs a warning and gives
 * up without a retry.
 */
namespace Nimbrel;

/// <summary>Gives the player every starter item it does not own yet, one each.</summary>
public class SetupStarterItems : Component
{
    public ItemTypeListDefinition? m_StarterItems;

    protected override void OnStarted()
    {
        if (m_StarterItems == null) return;
        var manager = Avatar.AvatarManager.Instance;
        var reference = manager == null ? null : manager.PlayerInventoryReference;
        var inventory = reference == null ? null : reference.Reference;
        if (inventory == null)
        {
            Log.Warning("Inventory not found", this);
            return;
        }
        if (!inventory.IsInitialized)
        {
            Log.Warning("Inventory not initialized", this);
            return;
        }
        for (int i = 0; i < m_StarterItems.GetNumberOfItems(); i++)
        {
            var itemType = m_StarterItems.GetItem(i);
            // The ownership check keeps a restored inventory from gaining a second unit at each
            // start; null list entries are skipped.
            if (itemType != null && !inventory.HasItem(itemType, 1)) inventory.AddItemInternal(itemType, 1);
        }
    }
}

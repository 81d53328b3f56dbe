using Nimbrel.Avatar;
using Nimbrel.Input;

namespace Nimbrel;

/// <summary>
/// The player's belongings among the global systems: the avatar manager with the reference to the persistent
/// inventory, the starter items and the money cheat.
/// </summary>
public static class PlayerInventorySetup
{
    public static AvatarManager Create(Transform parent)
    {
        var go = new GameObject("AvatarManager", parent);
        var manager = go.AddComponent<AvatarManager>();
        var inventory = new GameObject("PersistentInventory", go.Transform).AddComponent<PersistentInventory>();
        inventory.m_AllowedItems = ItemTypes.AllowedItems;
        manager.m_PlayerInventoryReference = PlayerInventoryReference.Create(go.Transform, inventory);
        // After the inventory's object, so that it starts once the inventory is initialized.
        new GameObject("SetupStarterItems", go.Transform).AddComponent<SetupStarterItems>().m_StarterItems = ItemTypes.StarterItems;
        var cheats = go.AddComponent<CheatsManager>();
        cheats.m_AddMoneyToPlayerInventoryCheatEvent = new EventChannel<int>("AddMoneyToPlayerInventoryCheat");
        cheats.m_AddMoneyToPlayerInventoryCheatEvent.Add(inventory.OnEventAddMoneyToPlayerInventoryCheat, inventory);
        AvatarSetup.Create(manager);
        return manager;
    }
}

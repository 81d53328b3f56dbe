using Nimbrel.Core;

namespace Nimbrel;

/// <summary>
/// Takes one list of items from an inventory and gives another when a level event fires; with a save key at most
/// once per level record (a toll, a trade, a reward).
/// </summary>
public class LevelObjectInventoryModifier : Component
{
    public bool m_UsePlayerInventory = true;
    public List<ItemAmountPair> m_ItemAmountPairsToRemove = new();
    public List<ItemAmountPair> m_ItemAmountPairsToAdd = new();
    public bool m_ItemsAreInterchangeable;
    public Inventory? m_Inventory;
    public Node? m_Node;
    public string m_SaveDataString = "";

    public IReadOnlyList<ItemAmountPair> ItemAmountPairsToRemove => m_ItemAmountPairsToRemove;

    protected override void OnCreated() => m_Node ??= GetComponentInParent<Node>(includeInactive: true);

    // Affordability is the caller's to check (a gate's item condition); this takes what it is told to.
    public void OnEventModifyItems()
    {
        if (!string.IsNullOrEmpty(m_SaveDataString))
        {
            var record = LevelDirector.Instance?.GetLevelSaveData();
            if (record != null)
            {
                if (record.IsPickupCollected(m_SaveDataString)) return;
                record.AddCollectedPickup(m_SaveDataString);
            }
        }
        RemoveItems();
        AddItems();
    }

    public void RemoveItems()
    {
        RefreshInventory();
        m_Inventory?.RemoveItems(m_ItemAmountPairsToRemove, m_ItemsAreInterchangeable);
    }

    public void AddItems()
    {
        RefreshInventory();
        m_Inventory?.AddItems(m_ItemAmountPairsToAdd);
    }

    public void RefreshInventory()
    {
        if (m_UsePlayerInventory)
        {
            var player = Player.Instance;
            if (player is not null) m_Inventory = player.Inventory;
            return;
        }
        var first = m_Node is null ? null : m_Node.Characters.FirstOrDefault(c => EngineObject.IsAlive(c));
        if (first is not null) m_Inventory = first.Inventory;
    }
}

using Engine.Runtime;

namespace Nimbrel.Avatar;

/// <summary>
/// The item inventory of a character: item amounts by id, and the items it goes back to on reset.
/// Only what characters need of it is here; items, prices and the persistent inventory live with the avatar code.
/// </summary>
public class Inventory : Component
{
    public delegate void ItemChangedDelegate(string itemSlot, ItemAmountPair itemAmountPair, int changedAmount);

    private List<ItemAmountPair> m_Items = new();
    public List<ItemAmountPair> m_ResetItems = new();

    public event ItemChangedDelegate? ItemChangedEvent;

    public IReadOnlyList<ItemAmountPair> Items => m_Items;

    public int GetAmount(string itemId) => m_Items.FirstOrDefault(p => p.m_ItemId == itemId)?.m_Amount ?? 0;

    public void AddItem(string itemId, int amount)
    {
        if (string.IsNullOrEmpty(itemId) || amount == 0) return;
        var pair = m_Items.FirstOrDefault(p => p.m_ItemId == itemId);
        if (pair == null) m_Items.Add(pair = new ItemAmountPair(itemId, 0));
        pair.m_Amount += amount;
        ItemChangedEvent?.Invoke(itemId, pair, amount);
    }

    /// <summary>Takes the amount (the held amount may go below zero; such a slot is dropped); returns what was really held of it.</summary>
    public int RemoveItem(string itemId, int amount)
    {
        var pair = m_Items.FirstOrDefault(p => p.m_ItemId == itemId);
        if (pair == null || amount <= 0) return 0;
        int removed = Math.Min(amount, pair.m_Amount);
        pair.m_Amount -= amount;
        if (pair.m_Amount <= 0) m_Items.Remove(pair);
        ItemChangedEvent?.Invoke(itemId, pair, -amount);
        return removed;
    }

    /// <summary>Every entry, or with interchangeable items only the first entry held in full.</summary>
    public void RemoveItems(IEnumerable<ItemAmountPair>? pairs, bool itemsAreInterchangeable)
    {
        if (pairs == null) return;
        foreach (var pair in pairs)
        {
            if (pair == null) continue;
            if (!itemsAreInterchangeable) RemoveItem(pair.m_ItemId, pair.m_Amount);
            else if (GetAmount(pair.m_ItemId) >= pair.m_Amount)
            {
                RemoveItem(pair.m_ItemId, pair.m_Amount);
                return;
            }
        }
    }

    public void AddItems(IEnumerable<ItemAmountPair>? pairs)
    {
        if (pairs == null) return;
        foreach (var pair in pairs) if (pair != null) AddItem(pair.m_ItemId, pair.m_Amount);
    }

    public void RemoveAllItems()
    {
        foreach (var pair in m_Items.ToArray())
        {
            int had = pair.m_Amount;
            pair.m_Amount = 0;
            m_Items.Remove(pair);
            ItemChangedEvent?.Invoke(pair.m_ItemId, pair, -had);
        }
    }

    /// <summary>Removes every item and puts back the reset items.</summary>
    public void Reset()
    {
        RemoveAllItems();
        foreach (var r in m_ResetItems) AddItem(r.m_ItemId, r.m_Amount);
    }

    /// <summary>Copies every item of the source into this inventory, then empties the source.</summary>
    public void TransferInventory(Inventory? source)
    {
        if (source is null || !EngineObject.IsAlive(source)) return;
        foreach (var pair in source.m_Items.ToArray()) AddItem(pair.m_ItemId, pair.m_Amount);
        source.RemoveAllItems();
    }

    public void OnEventAddMoneyToPlayerInventoryCheat(int amount) => AddItem("MONEY_DEBIT", amount);
}

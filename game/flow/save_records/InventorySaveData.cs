/*
 * Keeps the player's items in a list indexed by slot and converts it to and from a JSON array of
 * one-key objects, each mapping an item reference ID to an amount. Reading clears the list,
 * resolves each ID against the allowed items and fills the slots from 0 upward. IDs that can't be
 * resolved go to a separate list, which WriteToJSON appends after the known items. With
 * internalCall true, SetItem and ClearAllItems also raise the internal events, which is how a load
 * or reset reaches listeners.
 */
using System.Globalization;
using Protocol.Json;
using Quillon.SaveGame;

namespace Nimbrel.Flow;

/// <summary>The player's persistent items, under "inventory".</summary>
public class InventorySaveData : SaveData
{
    public const string Category = "inventory";

    public delegate void SlotDelegate(int slot, ItemAmountPair? pair);
    public delegate void ClearedDelegate();

    /// <summary>
    /// Null until the first SetItem with a valid slot; a null entry is a slot that was skipped
    /// over.
    /// </summary>
    private List<ItemAmountPair?>? m_Items;
    private readonly ItemTypeListDefinition? m_AllowedItems;
    // Entries this build does not know: kept as read and written back, so a newer game's items survive.
    private readonly List<(string ReferenceID, JsonNode Amount)> m_UnknownItems = new();

    public event SlotDelegate? InventoryChangedInternalEvent;
    public event ClearedDelegate? InventoryClearedInternalEvent;

    public InventorySaveData(ItemTypeListDefinition? allowedItems) : base(Category) { m_AllowedItems = allowedItems; }

    public IReadOnlyList<ItemAmountPair?> Items => (IReadOnlyList<ItemAmountPair?>?)m_Items ?? Array.Empty<ItemAmountPair?>();

    public IReadOnlyList<string> UnknownItemIDs => m_UnknownItems.Select(u => u.ReferenceID).ToList();

    /// <summary>
    /// Pads the list with nulls up to slotID, so slot 3 on an empty list makes four entries. A
    /// negative slot returns false before anything is touched.
    /// </summary>
    public bool SetItem(int slotID, ItemAmountPair? item, bool internalCall)
    {
        if (slotID < 0) return false;
        m_Items ??= new List<ItemAmountPair?>();
        while (m_Items.Count <= slotID) m_Items.Add(null);
        var current = m_Items[slotID];
        // The same type and amount counts as no change: no event, no dirty mark.
        if (current != null && item != null && current.m_ItemType == item.m_ItemType && current.m_Amount == item.m_Amount) return false;
        if (item?.m_ItemType == null) m_Items.RemoveAt(slotID);
        else m_Items[slotID] = new ItemAmountPair(item);
        if (internalCall) InventoryChangedInternalEvent?.Invoke(slotID, item);
        SetDirty();
        return true;
    }

    public void ClearAllItems(bool internalCall)
    {
        if (m_Items == null) return;
        m_Items.Clear();
        SetDirty();
        if (internalCall) InventoryClearedInternalEvent?.Invoke();
    }

    public override bool WriteToJSON(JsonNode json)
    {
        var items = JsonNode.NewArray();
        if (m_Items != null)
        {
            foreach (var pair in m_Items)
            {
                // Empty slots leave no entry and slot numbers aren't stored, so items in slots 0
                // and 2 are read back into 0 and 1.
                if (pair?.m_ItemType == null) continue;
                var entry = JsonNode.NewObject();
                entry.Set(pair.m_ItemType.ReferenceID, pair.m_Amount);
                items.Add(entry);
            }
        }
        foreach (var (id, amount) in m_UnknownItems)
        {
            var entry = JsonNode.NewObject();
            // A copy goes into the output, so the kept node stays separate from the written
            // document and can be written again at the next save.
            entry.Set(id, amount.DeepCopy());
            items.Add(entry);
        }
        json.Set("items", items);
        return true;
    }

    public override bool ReadFromJSON(JsonNode json)
    {
        ClearAllItems(true);
        m_UnknownItems.Clear();
        var items = json["items"];
        // The old items are already gone here, so a missing or non-array value leaves the
        // inventory empty and reports failure.
        if (!items.IsArray) return false;
        bool ok = true;
        int slot = 0;
        foreach (var element in items)
        {
            // Only the first key of an element counts; an element that is no object, or has no
            // key, is skipped and makes the result false.
            string id = element.IsObject ? element.Keys.FirstOrDefault() ?? "" : "";
            if (id.Length == 0)
            {
                Log.Warning("Item reference ID is null or empty.");
                ok = false;
                continue;
            }
            var value = element[id];
            int amount;
            // Both the number 5 and the text "5" give 5; anything else skips the entry and makes
            // the result false.
            if (value.IsNumber) amount = value.AsInt;
            else if (!(value.IsString && int.TryParse(value.AsString, NumberStyles.Integer, CultureInfo.InvariantCulture, out amount)))
            {
                Log.Warning("Item amount in" + id + " isn't a number.");
                ok = false;
                continue;
            }
            var itemType = m_AllowedItems?.GetItem(id);
            // This comes before the amount check, so an unknown item is kept even with amount 0.
            // It doesn't make the read fail. Without a list of allowed items every ID ends up
            // here.
            if (itemType == null)
            {
                Log.Warning("Item with reference id: " + id + " wasn't found in the itemlist.");
                m_UnknownItems.Add((id, value.DeepCopy()));
                continue;
            }
            if (amount <= 0)
            {
                Log.Warning("Item with reference id: " + id + " wants to add a weird amount: " + amount);
                continue;
            }
            // The slot advances only for accepted items, so skipped entries leave no gaps.
            SetItem(slot++, new ItemAmountPair(itemType, amount), true);
        }
        return ok;
    }

    public override void ResetData()
    {
        ClearAllItems(true);
        // The unknown entries go too, or the next write would bring them back after a reset.
        m_UnknownItems.Clear();
    }
}

/*
 * Holds item stacks in a list whose index is the slot number, and tells listeners how they change.
 * The public overloads turn a key, type, pair or other inventory into a slot or type and pass it
 * to a core, which edits the list and raises the events. A lookup that misses gives -1, which the
 * cores take as nothing to remove or as an item to add. At start the pre-start step, run at once
 * or on the director's event, stores the reset copy and sends the first amounts.
 */
using Nimbrel.Core;

namespace Nimbrel;

/// <summary>
/// Ordered item slots with a slot limit, announcing every change. Every addition, removal and replacement ends in
/// one of the three cores (<see cref="AddItemInternal"/>, <see cref="RemoveItemInternal"/>,
/// <see cref="SetItemInternal"/>). Takes a copy of its slots at level start and returns to it on reset.
/// </summary>
public class Inventory : InventoryReference, IResetable
{
    public delegate void InventoryDelegate();
    public delegate void ItemAddedRemovedDelegateSimple(ItemTypeDefinition? itemType, int amount);
    public delegate void ItemAddedRemovedDelegate(int itemSlot, ItemAmountPair itemAmountPair);
    public delegate void ItemChangedDelegate(int itemSlot, ItemAmountPair itemAmountPair, int changedAmount);

    public const string c_MoneyReferenceID = "MONEY_DEBIT";

    public List<ItemAmountPair>? m_Items = new();
    public List<ItemAmountPair> m_ResetItems = new();
    /// <summary>
    /// Limits the number of slots, not the amount in one; 0 means no limit.
    /// </summary>
    public int m_MaxItems;
    protected bool m_Initialized;
    private LevelDirector? m_SubscribedDirector;
    private SceneManager? m_SceneNotifications;

    public event InventoryDelegate? InventoryInitializedEvent;
    public event ItemAddedRemovedDelegateSimple? ItemAddedEvent;
    public event ItemAddedRemovedDelegateSimple? ItemRemovedEvent;
    public event ItemAddedRemovedDelegate? NewItemAddedEvent;
    public event ItemAddedRemovedDelegate? ItemFullyRemovedEvent;
    /// <summary>
    /// The changed amount is 0 when a slot is merely announced again or has shifted, so the current
    /// amount must be read from the pair.
    /// </summary>
    public event ItemChangedDelegate? ItemChangedEvent;

    public override Inventory? Reference => this;

    public bool IsInitialized => m_Initialized;

    // ---- the three cores ----

    public virtual void AddItemInternal(ItemTypeDefinition? itemType, int amount)
    {
        if (itemType == null || amount <= 0) return;
        // Raised before the list is touched, so a listener still reads the old amounts. The slot
        // is looked up afterwards, which takes in changes a listener made.
        ItemAddedEvent?.Invoke(itemType, amount);
        m_Items ??= new();
        int slot = GetItemSlot(itemType);
        if (slot >= 0) m_Items[slot].Add(amount);
        else
        {
            // A full inventory turns away new item types but still lets held ones grow, since
            // those take the branch above.
            if (m_MaxItems != 0 && m_Items.Count >= m_MaxItems) return;
            var pair = new ItemAmountPair(itemType, amount);
            m_Items.Add(pair);
            slot = m_Items.Count - 1;
            NewItemAddedEvent?.Invoke(slot, pair);
        }
        FireItemChangedEvent(slot, m_Items[slot], amount);
    }

    public virtual int RemoveItemInternal(int slot, int amount)
    {
        if (m_Items == null || slot < 0 || amount <= 0 || slot >= m_Items.Count) return 0;
        var pair = m_Items[slot];
        int removed = pair.Remove(amount);
        ItemRemovedEvent?.Invoke(pair.m_ItemType, removed);
        // The pair is still in its slot and keeps its type here, so listeners can tell which item
        // ran down, even when nothing is left.
        FireItemChangedEvent(slot, pair, -amount);
        if (pair.m_Amount > 0) return removed;
        m_Items.RemoveAt(slot);
        // Removal closes the gap, so later slots are announced under their new numbers and the
        // vacated last one as empty. With A, B, C and slot 0 used up, the events are 0 for B, 1
        // for C, 2 with a null type, then ItemFullyRemovedEvent for slot 0.
        for (int i = slot; i < m_Items.Count; i++) FireItemChangedEvent(i, m_Items[i], 0);
        FireItemChangedEvent(m_Items.Count, new ItemAmountPair(null, 0), -amount);
        ItemFullyRemovedEvent?.Invoke(slot, new ItemAmountPair(pair.m_ItemType, 0));
        return removed;
    }

    public virtual void SetItemInternal(int slot, ItemTypeDefinition? itemType, int amount)
    {
        if (amount <= 0)
        {
            // Zero or less empties the slot; for a slot outside the list GetItemAmount gives 0 and
            // nothing happens.
            RemoveItemInternal(slot, GetItemAmount(slot));
            return;
        }
        if (m_Items != null && slot >= 0 && slot < m_Items.Count)
        {
            var pair = m_Items[slot];
            if (pair.m_ItemType == itemType && pair.m_Amount == amount) return;
            int old = pair.m_Amount;
            pair.m_ItemType = itemType;
            pair.m_Amount = amount;
            // The stack is overwritten in place, so this event goes out but the added and removed
            // events do not. Going from 3 to 7 reports 4.
            FireItemChangedEvent(slot, pair, amount - old);
            return;
        }
        // With no such slot, the amount joins a stack of the same type or goes to the end of the
        // list, not to the slot number asked for.
        AddItemInternal(itemType, amount);
    }

    public virtual void FireItemChangedEvent(int slot, ItemAmountPair pair, int changedAmount) => ItemChangedEvent?.Invoke(slot, pair, changedAmount);

    // ---- additions ----

    public void AddItem(ItemTypeDefinition? itemType, int amount) => AddItemInternal(itemType, amount);

    /// <summary>A plain inventory adds by key only to an item it already holds.</summary>
    public virtual void AddItem(string referenceID, int amount)
    {
        var pair = GetItem(referenceID);
        if (pair != null) AddItemInternal(pair.m_ItemType, amount);
    }

    public void AddItem(ItemAmountPair? pair)
    {
        if (pair != null) AddItemInternal(pair.m_ItemType, pair.m_Amount);
    }

    public void AddItems(IEnumerable<ItemAmountPair?>? pairs)
    {
        if (pairs == null) return;
        // Walks a copy, because the sequence may be this inventory's own list, and changing a list
        // during its foreach throws.
        foreach (var pair in pairs.ToArray()) if (pair != null) AddItemInternal(pair.m_ItemType, pair.m_Amount);
    }

    // ---- removals ----

    public int RemoveItem(int slot, int amount) => RemoveItemInternal(slot, amount);

    public int RemoveItem(string referenceID, int amount) => RemoveItemInternal(GetItemSlot(referenceID), amount);

    public int RemoveItem(ItemTypeDefinition? itemType, int amount) => RemoveItemInternal(GetItemSlot(itemType), amount);

    public int RemoveItem(ItemAmountPair? pair) => pair == null ? 0 : RemoveItemInternal(GetItemSlot(pair.m_ItemType), pair.m_Amount);

    /// <summary>Every pair, or with interchangeable items only the first pair held in full.</summary>
    public void RemoveItems(IEnumerable<ItemAmountPair?>? pairs, bool itemsAreInterchangeable)
    {
        if (pairs == null) return;
        foreach (var pair in pairs.ToArray())
        {
            if (pair == null) continue;
            if (!itemsAreInterchangeable) RemoveItem(pair);
            else if (HasItem(pair.m_ItemType, pair.m_Amount))
            {
                // Interchangeable pairs are alternatives: with 5 wood or 2 stone asked for, and 3
                // wood and 2 stone held, the wood is passed over and the stone is taken.
                RemoveItem(pair);
                return;
            }
        }
    }

    public void RemoveAllItems()
    {
        if (m_Items == null) return;
        for (int i = m_Items.Count - 1; i >= 0; i--)
        {
            // Listeners run during RemoveItem and may shrink the list, so the index is checked
            // again.
            if (i >= m_Items.Count) continue;
            RemoveItem(m_Items[i]);
        }
        // Drops, without events, what RemoveItem could not find by type, such as a pair whose type
        // is null.
        m_Items.Clear();
    }

    // ---- replacements ----

    public void SetItem(int slot, ItemAmountPair? pair)
    {
        if (pair != null) SetItemInternal(slot, pair.m_ItemType, pair.m_Amount);
        else SetItemInternal(slot, null, 0);
    }

    public void SetItem(int slot, ItemTypeDefinition? itemType, int amount) => SetItemInternal(slot, itemType, amount);

    public void SetItem(ItemTypeDefinition? itemType, int amount)
    {
        if (itemType != null) SetItemInternal(GetItemSlot(itemType), itemType, amount);
    }

    public void SetItem(ItemAmountPair? pair)
    {
        if (pair?.m_ItemType != null) SetItemInternal(GetItemSlot(pair.m_ItemType), pair.m_ItemType, pair.m_Amount);
    }

    // ---- queries ----

    public int GetItemSlot(ItemTypeDefinition? itemType)
    {
        if (m_Items == null || itemType == null) return -1;
        for (int i = 0; i < m_Items.Count; i++) if (m_Items[i].m_ItemType == itemType) return i;
        return -1;
    }

    public int GetItemSlot(string referenceID)
    {
        if (m_Items == null) return -1;
        for (int i = 0; i < m_Items.Count; i++)
        {
            var type = m_Items[i].m_ItemType;
            if (type == null) continue;
            // Old keys listed on the type still find the item. Matching is exact, including case,
            // and the first matching slot wins.
            if (string.Equals(type.ReferenceID, referenceID, StringComparison.Ordinal) || type.m_LegacyReferenceIDs.Contains(referenceID, StringComparer.Ordinal)) return i;
        }
        return -1;
    }

    public ItemAmountPair? GetItem(int slot) => m_Items == null || slot < 0 || slot >= m_Items.Count ? null : m_Items[slot];

    public ItemAmountPair? GetItem(string referenceID) => GetItem(GetItemSlot(referenceID));

    public ItemAmountPair? GetItem(ItemTypeDefinition? itemType) => GetItem(GetItemSlot(itemType));

    public int GetItemAmount(int slot) => GetItem(slot)?.m_Amount ?? 0;

    public int GetItemAmount(ItemTypeDefinition? itemType) => GetItem(itemType)?.m_Amount ?? 0;

    public int GetItemAmount(string referenceID) => GetItem(referenceID)?.m_Amount ?? 0;

    /// <summary>
    /// A null type means no requirement, so it counts as met whatever the amount.
    /// </summary>
    public bool HasItem(ItemTypeDefinition? itemType, int amount) => itemType == null || GetItemAmount(itemType) >= amount;

    public bool HasItem(string referenceID, int amount) => string.IsNullOrEmpty(referenceID) || GetItemAmount(referenceID) >= amount;

    public bool HasItem(ItemAmountPair pair) => HasItem(pair.m_ItemType, pair.m_Amount);

    public bool HasItems(IEnumerable<ItemAmountPair> pairs) => pairs.All(HasItem);

    /// <summary>
    /// Hands out the live list: edits made through it change the inventory without an event.
    /// </summary>
    public List<ItemAmountPair>? GetItems() => m_Items;

    public int GetUniqueItemCount() => m_Items?.Count ?? 0;

    // ---- whole inventories ----

    public void CopyInventory(Inventory? other)
    {
        if (other == null || other.m_Items == null) return;
        // Going through the core lets amounts join stacks already held, and new pairs are made
        // from the values, so the two inventories share no pair.
        foreach (var pair in other.m_Items.ToArray()) AddItemInternal(pair.m_ItemType, pair.m_Amount);
    }

    public void TransferInventory(Inventory? other)
    {
        if (other == null) return;
        CopyInventory(other);
        other.RemoveAllItems();
    }

    public void OverrideInventory(Inventory? other)
    {
        if (other == null) return;
        RemoveAllItems();
        CopyInventory(other);
    }

    public void UpdateInventory()
    {
        if (m_Items == null) return;
        for (int i = 0; i < m_Items.Count; i++) FireItemChangedEvent(i, m_Items[i], 0);
    }

    /// <summary>
    /// Uses the key lookup, so a plain inventory that holds no money item ignores it.
    /// </summary>
    public void OnEventAddMoneyToPlayerInventoryCheat(int amount) => AddItem(c_MoneyReferenceID, amount);

    // ---- level start and reset ----

    protected override void OnStarted()
    {
        var director = LevelDirector.Instance;
        if (director == null || director.HasLevelStarted) OnLevelPreStart();
        else SubscribeToDirector(director);
        ListenForSceneChanges(true);
    }

    public virtual void OnLevelPreStart()
    {
        // The reference is announced before Initialize so that a listener which hooks onto
        // ItemChangedEvent in response also gets the starting amounts.
        FireReferenceFoundEvent();
        Initialize();
    }

    public void Initialize()
    {
        if (m_Items == null) return;
        // Copied before the events go out, so that what listeners add or remove does not enter the
        // reset state. A null list leaves the inventory uninitialized.
        FillResetItems();
        for (int i = 0; i < m_Items.Count; i++) FireItemChangedEvent(i, m_Items[i], 0);
        m_Initialized = true;
        InventoryInitializedEvent?.Invoke();
    }

    /// <summary>
    /// Copies the pairs as well as the list, because the cores change a pair in place and would
    /// otherwise alter the reset amounts.
    /// </summary>
    public void FillResetItems() => m_ResetItems = m_Items == null ? new() : m_Items.Select(p => new ItemAmountPair(p)).ToList();

    public virtual void PreReset() { }

    public virtual void PostReset() { }

    public virtual void Reset()
    {
        m_Items ??= new();
        for (int i = m_Items.Count - 1; i >= 0; i--)
        {
            if (i >= m_Items.Count) continue;
            RemoveItem(m_Items[i]);
        }
        // The core takes the values and not the pairs themselves, so m_ResetItems stays intact for
        // the next reset.
        foreach (var reset in m_ResetItems.ToArray()) AddItemInternal(reset.m_ItemType, reset.m_Amount);
    }

    /// <summary>On the first scene change the director may be a new one: be subscribed exactly once to the current one.</summary>
    protected virtual void FixLevelDirector()
    {
        var director = LevelDirector.Instance;
        if (director != null) SubscribeToDirector(director);
        ListenForSceneChanges(false);
    }

    protected void SubscribeToDirector(LevelDirector director)
    {
        if (m_SubscribedDirector != null) m_SubscribedDirector.LevelPreStartEvent -= OnLevelPreStart;
        // Removing a handler that is not there does nothing, so a repeated call for the same
        // director still ends with one subscription.
        director.LevelPreStartEvent -= OnLevelPreStart;
        director.LevelPreStartEvent += OnLevelPreStart;
        m_SubscribedDirector = director;
    }

    protected void ListenForSceneChanges(bool listen)
    {
        // Unhooks from the scene manager stored at subscription, since World.Current may lead to a
        // different one by now. This also keeps a second call from hooking twice.
        if (m_SceneNotifications != null)
        {
            m_SceneNotifications.SceneLoaded -= OnSceneChanged;
            m_SceneNotifications.SceneUnloaded -= OnSceneChanged;
            m_SceneNotifications = null;
        }
        if (!listen) return;
        m_SceneNotifications = World.Current.SceneManager;
        m_SceneNotifications.SceneLoaded += OnSceneChanged;
        m_SceneNotifications.SceneUnloaded += OnSceneChanged;
    }

    private void OnSceneChanged(Scene scene) => FixLevelDirector();

    protected override void OnDestroyed()
    {
        if (m_SubscribedDirector != null) m_SubscribedDirector.LevelPreStartEvent -= OnLevelPreStart;
        m_SubscribedDirector = null;
        ListenForSceneChanges(false);
    }
}

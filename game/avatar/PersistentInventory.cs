/*
 * Keeps the slots of an inventory and one shared save record in step, in both directions. Slot
 * changes reach the record through FireItemChangedEvent, and the record's events bring its changes
 * back into the slots. OnStarted creates or joins the record and subscribes to it; a completed
 * load ends in OnSaveDataDeserialized, which sorts out level-specific items, initializes the
 * inventory and announces it as found. OnDestroyed undoes the subscriptions to the record, while
 * the record itself stays for the next inventory.
 */
using Nimbrel.Core;
using Nimbrel.Flow;
using Quillon.SaveGame;

namespace Nimbrel;

/// <summary>
/// The player's saved inventory: every change is mirrored into the one shared "inventory" record, and the inventory
/// is rebuilt from that record at every level start and after every load of the save.
/// </summary>
public class PersistentInventory : Inventory
{
    public string m_ReferenceID = "";
    public ItemTypeListDefinition? m_AllowedItems;
    /// <summary>
    /// True only while ManuallyLoadInventory copies the record into the slots; FireItemChangedEvent
    /// then leaves the record alone, so entries being read are not written back.
    /// </summary>
    protected bool m_IsManuallyLoading;

    // One record for the whole run: inventories come and go with their scenes and attach to it when they start.
    private sealed class State
    {
        public InventorySaveData? Record;
    }

    private static readonly WorldLocal<State> s_State = StaticManagers.Register(() => new State());
    protected static InventorySaveData? s_InventorySaveData { get => s_State.Value.Record; set => s_State.Value.Record = value; }

    private LevelDirector? m_Director;
    /// <summary>
    /// The record this instance subscribed to, kept so that OnDestroyed detaches from that same
    /// object even if the shared one was replaced.
    /// </summary>
    private InventorySaveData? m_Record;
    private bool m_SubscribedToSave;

    public ItemTypeListDefinition? AllowedItems => m_AllowedItems;

    /// <summary>The shared record, once a persistent inventory started.</summary>
    public static InventorySaveData? InventorySaveData => s_InventorySaveData;

    public static PersistentInventory? FindInventory(string referenceID)
        => GameObject.FindObjectsOfType<PersistentInventory>().FirstOrDefault(i => i.m_ReferenceID == referenceID);

    protected override void OnStarted()
    {
        // The first inventory to start creates the record with its allowed items; a later one
        // joins it, and its own list is not passed on.
        s_InventorySaveData ??= new InventorySaveData(m_AllowedItems);
        m_Record = s_InventorySaveData;
        m_Record.InventoryChangedInternalEvent += OnInventorySaveDataChangedInternal;
        m_Record.InventoryClearedInternalEvent += OnInventorySaveDataClearedInternal;
        m_Record.DeserializeCompleteEvent += OnSaveDataDeserialized;
        var director = LevelDirector.Instance;
        // With no director there is no level event to wait for, so the else branch loads the
        // record at once.
        if (director != null)
        {
            SubscribeToDirector(director);
            director.LevelPreResetStartEvent += OnLevelPreResetStart;
            m_Director = director;
        }
        else OnLevelPreStart();
        ListenForSceneChanges(true);
        SaveGameManager.PreSaveToDiskEvent += OnPreSaveToDisk;
        m_SubscribedToSave = true;
    }

    /// <summary>Keeps listening for every scene change (the base stops after the first).</summary>
    protected override void FixLevelDirector()
    {
        var director = LevelDirector.Instance;
        if (director != null) SubscribeToDirector(director);
    }

    public override void OnLevelPreStart() => DeserializeSaveData();

    public void DeserializeSaveData() => s_InventorySaveData?.Deserialize();

    /// <summary>
    /// Passing false takes the manual path: a reset refills the slots from the record in memory
    /// without calling Deserialize.
    /// </summary>
    private void OnLevelPreResetStart() => OnSaveDataDeserialized(false);

    /// <summary>Unlike a plain inventory, adds an allowed item it does not hold yet.</summary>
    public override void AddItem(string referenceID, int amount)
    {
        var itemType = m_AllowedItems?.GetItem(referenceID);
        if (itemType != null) AddItemInternal(itemType, amount);
    }

    public void SetItem(int slot, string referenceID, int amount)
    {
        // An item already held supplies its own type, so the allowed list is asked only for one
        // that is not held.
        var pair = GetItem(GetItemSlot(referenceID));
        var itemType = pair != null ? pair.m_ItemType : m_AllowedItems?.GetItem(referenceID);
        SetItemInternal(slot, itemType, amount);
    }

    public override void FireItemChangedEvent(int slot, ItemAmountPair pair, int changedAmount)
    {
        base.FireItemChangedEvent(slot, pair, changedAmount);
        if (s_InventorySaveData != null && !m_IsManuallyLoading) s_InventorySaveData.SetItem(slot, pair, false);
    }

    public void OnInventorySaveDataChangedInternal(int slot, ItemAmountPair? pair)
    {
        if (s_InventorySaveData == null) return;
        // Pads with empty slots up to the index: with 2 slots present and slot 4 changed, three
        // are added, giving 5.
        m_Items ??= new();
        while (m_Items.Count <= slot) m_Items.Add(new ItemAmountPair(null, 0));
        SetItem(slot, pair);
    }

    public void OnInventorySaveDataClearedInternal()
    {
        if (s_InventorySaveData != null) RemoveAllItems();
    }

    public void OnSaveDataDeserialized(bool success)
    {
        // Level-specific items are dealt with before the found event fires, so its handlers see
        // the slots after that removal.
        if (!success) ManuallyLoadInventory();
        RemoveLevelSpecificItems();
        Initialize();
        FireReferenceFoundEvent();
    }

    public void ManuallyLoadInventory()
    {
        var record = s_InventorySaveData;
        if (record == null || record.Items.Count == 0) return;
        m_IsManuallyLoading = true;
        try
        {
            // Loops over a copy, so a slot update that alters the record's list cannot disturb the
            // loop.
            var places = record.Items.ToArray();
            for (int i = 0; i < places.Length; i++) OnInventorySaveDataChangedInternal(i, places[i]);
        }
        finally { m_IsManuallyLoading = false; }
    }

    public void RemoveLevelSpecificItems()
    {
        var director = LevelDirector.Instance;
        if (director == null || m_Items == null) return;
        // Runs from the end because a removal may shorten the list; the bounds check covers one
        // that drops more than the current slot.
        for (int slot = m_Items.Count - 1; slot >= 0; slot--)
        {
            if (slot >= m_Items.Count) continue;
            var pair = m_Items[slot];
            if (pair.m_ItemType is not { IsLevelSpecific: true } itemType) continue;
            // The item stays only when the level is the same as last session and not completed;
            // another level, or a completed one, loses it.
            if (director.IsLevelSameAsLastSession() && !director.HasLevelBeenCompleted()) continue;
            RemoveItemInternal(slot, pair.m_Amount);
            Log.Info("Removed " + itemType.ReferenceID + " as it was level specific and we loaded into a different level.", this);
        }
    }

    /// <summary>The record writes itself, and what was just saved becomes the level-start copy.</summary>
    public void OnPreSaveToDisk()
    {
        s_InventorySaveData?.Serialize();
        FillResetItems();
    }

    protected override void OnDestroyed()
    {
        if (m_Record != null)
        {
            m_Record.InventoryChangedInternalEvent -= OnInventorySaveDataChangedInternal;
            m_Record.InventoryClearedInternalEvent -= OnInventorySaveDataClearedInternal;
            m_Record.DeserializeCompleteEvent -= OnSaveDataDeserialized;
            m_Record = null;
        }
        if (m_Director != null) m_Director.LevelPreResetStartEvent -= OnLevelPreResetStart;
        m_Director = null;
        if (m_SubscribedToSave) SaveGameManager.PreSaveToDiskEvent -= OnPreSaveToDisk;
        m_SubscribedToSave = false;
        base.OnDestroyed();
    }
}

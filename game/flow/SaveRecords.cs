/*
 * Holds the records that carry a player's progress into the save document and back: level state,
 * last position, challenges, inventory and avatar, with two readers for older avatar data and an
 * in-memory question counter. In the records built on SaveData, setters change fields and mark the
 * record dirty, WriteToJSON and ReadFromJSON convert it, and some override ValidateData to add
 * conditions. Level and challenge records share a category with others of their kind and are told
 * apart by GetReferenceID. The avatar record resolves its items through AvatarManager, so its read
 * depends on the manager and the player's inventory being there.
 */
using System.Globalization;
using Engine.Json;
using Engine.Mathematics;
using Engine.Platform;
using Engine.Runtime;
using Nimbrel.Avatar;
using Quillon.SaveGame;

namespace Nimbrel.Flow;

/// <summary>
/// The numbers are what the save holds under "state", so changing them would change the meaning of
/// existing saves.
/// </summary>
public enum LevelState { None = 0, Started = 1, Completed = 2 }

/// <summary>The state of one campaign or class-quest level, stored under "leveldata" and the level's reference id.</summary>
public class LevelSaveData : SaveData
{
    public const string Category = "leveldata";

    public delegate void LevelStateDelegate(LevelState state);
    public delegate void PickupDelegate(string pickupReferenceID);

    private LevelState m_LevelState;
    private int m_CheckpointIndex;
    private List<string>? m_CollectedPickups;
    /// <summary>
    /// Tells this level's record apart from the others in the shared category; GetReferenceID hands
    /// it to the base class.
    /// </summary>
    private readonly string m_LevelReferenceID;

    public event LevelStateDelegate? LevelStateChangedEvent;
    public event PickupDelegate? RemovedPickupChangedEvent;

    public LevelSaveData(string levelReferenceID) : base(Category) { m_LevelReferenceID = levelReferenceID ?? ""; }

    public LevelState CurrentLevelState => m_LevelState;

    public int CheckpointIndex => m_CheckpointIndex;

    public IReadOnlyList<string> CollectedPickups => (IReadOnlyList<string>?)m_CollectedPickups ?? Array.Empty<string>();

    /// <summary>
    /// Returns whether the state changed. Listeners are called after the field is set but before
    /// the record is marked dirty, and setting the same state again does not call them.
    /// </summary>
    public bool SetState(LevelState state)
    {
        if (m_LevelState == state) return false;
        m_LevelState = state;
        LevelStateChangedEvent?.Invoke(state);
        SetDirty();
        return true;
    }

    /// <summary>Only ever raises the index; a raise is written into the save document at once.</summary>
    public void SetCheckpointIndex(int index)
    {
        // The index starts at 0, so 0 and negative values change nothing, and after checkpoint 3 a
        // return to checkpoint 2 is ignored. ReadFromJSON and ResetData set the field directly
        // because they may have to lower it.
        if (index <= m_CheckpointIndex) return;
        m_CheckpointIndex = index;
        SetDirty();
        Serialize();
    }

    public void AddCollectedPickup(string id)
    {
        // An empty id would make the record invalid and stop every later save of it.
        if (string.IsNullOrEmpty(id)) return;
        m_CollectedPickups ??= new List<string>();
        // A pickup is listed once, so collecting it again neither raises the event nor marks the
        // record dirty.
        if (m_CollectedPickups.Contains(id)) return;
        m_CollectedPickups.Add(id);
        RemovedPickupChangedEvent?.Invoke(id);
        SetDirty();
    }

    public void RemoveCollectedPickup(string id)
    {
        if (m_CollectedPickups == null || !m_CollectedPickups.Remove(id)) return;
        // The same event reports adding and removing; a listener that needs the direction has to
        // ask IsPickupCollected, which already gives the new answer.
        RemovedPickupChangedEvent?.Invoke(id);
        SetDirty();
    }

    public bool IsPickupCollected(string id) => m_CollectedPickups != null && m_CollectedPickups.Contains(id);

    /// <summary>
    /// A record still at None is not valid, whatever its checkpoint or pickups, so a level needs a
    /// state before its record counts.
    /// </summary>
    public override bool ValidateData()
        => base.ValidateData() && m_LevelState != LevelState.None && (m_CollectedPickups == null || !m_CollectedPickups.Any(string.IsNullOrEmpty));

    public override string GetReferenceID() => m_LevelReferenceID;

    public override bool WriteToJSON(JsonNode json)
    {
        json.Set("state", (int)m_LevelState);
        json.Set("checkpoint_index", m_CheckpointIndex);
        var list = JsonNode.NewArray();
        if (m_CollectedPickups != null)
        {
            foreach (var id in m_CollectedPickups)
            {
                if (!string.IsNullOrEmpty(id)) list.Add(id);
            }
        }
        // The array is written even when it is empty, so a document does not keep pickups that
        // have since been put back.
        json.Set("removed_pickups", list);
        return true;
    }

    public override bool ReadFromJSON(JsonNode json)
    {
        m_CollectedPickups?.Clear();
        var stateNode = json["state"];
        // Only the whole numbers 1 and 2 are accepted; 0, 3, 1.5, a text or a missing entry read
        // as None. The type checks come before AsInt is used in the comparison.
        var state = stateNode.IsNumber && stateNode.IsIntegerValued && stateNode.AsInt is 1 or 2 ? (LevelState)stateNode.AsInt : LevelState.None;
        // Listeners are told about a loaded state only when it differs from the one held, so
        // reading the same document twice raises the event once.
        if (state != m_LevelState)
        {
            m_LevelState = state;
            LevelStateChangedEvent?.Invoke(state);
        }
        // Without the key the current index stays as it is.
        if (json.ContainsKey("checkpoint_index")) m_CheckpointIndex = json["checkpoint_index"].AsInt;
        var pickups = json["removed_pickups"];
        if (pickups.IsArray)
        {
            // Using AddCollectedPickup drops empty and repeated ids. It also raises the pickup
            // event for each id taken in and marks the record dirty, so listeners learn of loaded
            // pickups the same way as of new ones.
            foreach (var id in pickups) AddCollectedPickup(id.AsString);
        }
        return true;
    }

    public override void ResetData()
    {
        // Each part is compared with its default first, so resetting a record whose state and
        // index are already at their defaults raises no event and does not mark it dirty.
        if (m_LevelState != LevelState.None)
        {
            m_LevelState = LevelState.None;
            LevelStateChangedEvent?.Invoke(LevelState.None);
            SetDirty();
        }
        if (m_CheckpointIndex != 0)
        {
            m_CheckpointIndex = 0;
            SetDirty();
        }
        m_CollectedPickups?.Clear();
    }
}

/// <summary>Where the player was last: level, checkpoint and question, under "lastsession".</summary>
public class LastSessionSaveData : SaveData
{
    public const string Category = "lastsession";

    private string m_LastLevelReferenceID = "";
    /// <summary>
    /// -1 means that no checkpoint was reached yet, and ValidateData rejects it. A new record
    /// therefore becomes valid only after both a level and a checkpoint are set, while the question
    /// is valid from the start at 0.
    /// </summary>
    private int m_LastCheckpointID = -1;
    private int m_LastQuestionID;

    public LastSessionSaveData() : base(Category) { }

    public string LastLevelReferenceID => m_LastLevelReferenceID;
    public int LastCheckpointID => m_LastCheckpointID;
    public int LastQuestionID => m_LastQuestionID;

    public bool SetLastLevel(string levelReferenceID)
    {
        // An empty id is refused, so a caller cannot erase the last level this way; ResetData does
        // that.
        if (string.IsNullOrEmpty(levelReferenceID) || levelReferenceID == m_LastLevelReferenceID) return false;
        m_LastLevelReferenceID = levelReferenceID;
        SetDirty();
        return true;
    }

    public bool SetLastCheckpoint(int checkpointID)
    {
        if (checkpointID == m_LastCheckpointID) return false;
        m_LastCheckpointID = checkpointID;
        SetDirty();
        return true;
    }

    public bool SetLastQuestion(int questionID)
    {
        if (questionID == m_LastQuestionID) return false;
        m_LastQuestionID = questionID;
        SetDirty();
        return true;
    }

    public override bool ValidateData()
        => base.ValidateData() && m_LastLevelReferenceID.Length > 0 && m_LastCheckpointID >= 0 && m_LastQuestionID >= 0;

    public override bool WriteToJSON(JsonNode json)
    {
        json.Set("level_id", m_LastLevelReferenceID);
        json.Set("checkpoint_id", m_LastCheckpointID);
        json.Set("question_id", m_LastQuestionID);
        return true;
    }

    public override bool ReadFromJSON(JsonNode json)
    {
        var level = json["level_id"];
        // Anything but text becomes an empty id, which SetLastLevel ignores, so the level held
        // before the read stays.
        SetLastLevel(level.IsString ? level.AsString : "");
        var checkpoint = json["checkpoint_id"];
        // A missing number reads as 0, not as the -1 of a new record, so a document that has only
        // a level still gives a valid position at its first checkpoint.
        m_LastCheckpointID = checkpoint.IsNumber ? checkpoint.AsInt : 0;
        var question = json["question_id"];
        m_LastQuestionID = question.IsNumber ? question.AsInt : 0;
        return true;
    }

    public override void ResetData()
    {
        if (m_LastLevelReferenceID.Length > 0) { m_LastLevelReferenceID = ""; SetDirty(); }
        if (m_LastCheckpointID != -1) { m_LastCheckpointID = -1; SetDirty(); }
        if (m_LastQuestionID != 0) { m_LastQuestionID = 0; SetDirty(); }
    }
}

/// <summary>The progress of one challenge (a shield), under "challenges" and the challenge's database token.</summary>
public class ChallengeSaveData : SaveData
{
    public const string Category = "challenges";
    public const string DateFormat = "yyyy-MM-dd HH:mm:ss";

    public delegate void CountDelegate(int value, bool whileLoading);

    private int m_CompletedCount;
    private DateTime m_CompletedAt = DateTime.MinValue;
    private int m_Progress;
    private readonly string m_ChallengeReferenceID;
    /// <summary>
    /// Stops the record from being written. The setters still work on a read-only record, so its
    /// values can change in memory.
    /// </summary>
    private readonly bool m_ReadOnly;

    public event CountDelegate? CompletedChangedEvent;
    public event CountDelegate? ProgressChangedEvent;

    public ChallengeSaveData(string challengeReferenceID, bool readOnly) : base(Category)
    {
        m_ChallengeReferenceID = challengeReferenceID ?? "";
        m_ReadOnly = readOnly;
    }

    public int CompletedCount => m_CompletedCount;
    public bool IsCompleted => m_CompletedCount > 0;
    public DateTime CompletedAt => m_CompletedAt;
    public int Progress => m_Progress;

    /// <summary>
    /// Counts one more completion, so a challenge can be completed repeatedly; IsCompleted only
    /// asks whether the count is above 0.
    /// </summary>
    public bool Complete()
    {
        m_CompletedCount++;
        CompletedChangedEvent?.Invoke(m_CompletedCount, false);
        SetDirty();
        return true;
    }

    public bool SetCompleted(int count) => SetCompleted(count, false);

    public bool SetCompleted(int count, bool whileLoading)
    {
        if (count == m_CompletedCount) return false;
        m_CompletedCount = count;
        // While loading, the change is kept quiet; ChallengesDoneInitializing later announces the
        // final values. The record is marked dirty in both cases.
        if (!whileLoading) CompletedChangedEvent?.Invoke(count, false);
        SetDirty();
        return true;
    }

    public bool SetProgress(int progress, bool whileLoading)
    {
        if (progress == m_Progress) return false;
        m_Progress = progress;
        if (!whileLoading) ProgressChangedEvent?.Invoke(progress, false);
        SetDirty();
        return true;
    }

    /// <summary>
    /// To be called once loading is over. ReadFromJSON and the setters in loading mode raise no
    /// events, so this is where listeners get the loaded values; the flag true lets them tell these
    /// from progress made in play.
    /// </summary>
    public void ChallengesDoneInitializing()
    {
        CompletedChangedEvent?.Invoke(m_CompletedCount, true);
        ProgressChangedEvent?.Invoke(m_Progress, true);
    }

    public override bool ValidateData() => base.ValidateData() && m_Progress >= 0;

    public override string GetReferenceID() => m_ChallengeReferenceID;

    public override bool WriteToJSON(JsonNode json)
    {
        if (m_ReadOnly) return false;
        // A challenge without progress takes up no room: its two keys are removed and false is
        // returned. With a count of 0 and a progress of 3 both keys are written.
        if (m_CompletedCount <= 0 && m_Progress == 0)
        {
            json.Remove("completed_count");
            json.Remove("progress");
            return false;
        }
        json.Set("completed_count", m_CompletedCount);
        json.Set("progress", m_Progress);
        return true;
    }

    public override bool ReadFromJSON(JsonNode json)
    {
        var count = json["completed_count"];
        // A missing or non-numeric entry reads as 0, and the fields are set without events.
        m_CompletedCount = count.IsNumber ? count.AsInt : 0;
        var progress = json["progress"];
        m_Progress = progress.IsNumber ? progress.AsInt : 0;
        var at = json["last_completed_at"];
        if (at.IsString)
        {
            // The text must match DateFormat exactly, in the invariant culture, so the result does
            // not depend on the machine's settings. A text that does not match gives
            // DateTime.MinValue and a warning, and the rest of the record is still used.
            if (DateTime.TryParseExact(at.AsString, DateFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var time)) m_CompletedAt = time;
            else
            {
                m_CompletedAt = DateTime.MinValue;
                Log.Warning("Shield " + m_ChallengeReferenceID + " last completed at not a valid date: " + at.AsString);
            }
        }
        // The values are read in either case; the result is false for a read-only record even
        // though its fields are now filled.
        return !m_ReadOnly;
    }

    public override void ResetData()
    {
        if (m_CompletedCount != 0)
        {
            m_CompletedCount = 0;
            CompletedChangedEvent?.Invoke(0, false);
            SetDirty();
        }
        if (m_Progress != 0)
        {
            m_Progress = 0;
            ProgressChangedEvent?.Invoke(0, false);
            SetDirty();
        }
    }
}

/// <summary>The player's persistent items, under "inventory".</summary>
public class InventorySaveData : SaveData
{
    public const string Category = "inventory";

    public delegate void SlotDelegate(int slot, ItemAmountPair? pair);
    public delegate void ClearedDelegate();

    private List<ItemAmountPair?>? m_Items;
    /// <summary>
    /// Decides which ids ReadFromJSON recognises. Without a list no id is known, so well-formed
    /// entries land in m_UnknownItems.
    /// </summary>
    private readonly ItemTypeListDefinition? m_AllowedItems;
    // Entries this build does not know: kept as read and written back, so a newer game's items survive.
    private readonly List<(string ReferenceID, JsonNode Amount)> m_UnknownItems = new();

    public event SlotDelegate? InventoryChangedInternalEvent;
    public event ClearedDelegate? InventoryClearedInternalEvent;

    public InventorySaveData(ItemTypeListDefinition? allowedItems) : base(Category) { m_AllowedItems = allowedItems; }

    /// <summary>
    /// This is a view of the live list, not a copy, and it can hold null for empty slots.
    /// </summary>
    public IReadOnlyList<ItemAmountPair?> Items => (IReadOnlyList<ItemAmountPair?>?)m_Items ?? Array.Empty<ItemAmountPair?>();

    public IReadOnlyList<string> UnknownItemIDs => m_UnknownItems.Select(u => u.ReferenceID).ToList();

    /// <summary>
    /// Puts an item into a slot and returns whether the call was carried out; a negative slot or an
    /// identical item gives false. The event is raised only for internal calls, so another caller
    /// has to tell its own listeners.
    /// </summary>
    public bool SetItem(int slotID, ItemAmountPair? item, bool internalCall)
    {
        if (slotID < 0) return false;
        // The list is filled with nulls up to the wanted slot, so setting slot 2 of an empty
        // inventory leaves slots 0 and 1 empty and gives a count of 3.
        m_Items ??= new List<ItemAmountPair?>();
        while (m_Items.Count <= slotID) m_Items.Add(null);
        var current = m_Items[slotID];
        if (current != null && item != null && current.m_ItemId == item.m_ItemId && current.m_Amount == item.m_Amount) return false;
        // Clearing a slot removes its entry, so the items behind it move down by one: after slot 0
        // of [a, b] is cleared, b is in slot 0. Callers must not keep slot numbers across a
        // removal.
        if (item == null || string.IsNullOrEmpty(item.m_ItemId)) m_Items.RemoveAt(slotID);
        else m_Items[slotID] = new ItemAmountPair(item.m_ItemId, item.m_Amount);
        if (internalCall) InventoryChangedInternalEvent?.Invoke(slotID, item);
        SetDirty();
        return true;
    }

    public void ClearAllItems(bool internalCall)
    {
        // No list means that nothing was ever set, so there is no event and no dirty mark.
        // m_UnknownItems is left alone here; the read and the reset clear it themselves.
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
                // Empty slots are skipped and no slot number is stored, so the items close up when
                // they are read again: [a, null, b] comes back as [a, b].
                if (pair == null || string.IsNullOrEmpty(pair.m_ItemId)) continue;
                var entry = JsonNode.NewObject();
                entry.Set(pair.m_ItemId, pair.m_Amount);
                items.Add(entry);
            }
        }
        foreach (var (id, amount) in m_UnknownItems)
        {
            var entry = JsonNode.NewObject();
            // The copy keeps the held amount separate from the document being written, so the same
            // entry can be written again at the next save.
            entry.Set(id, amount.DeepCopy());
            items.Add(entry);
        }
        json.Set("items", items);
        return true;
    }

    public override bool ReadFromJSON(JsonNode json)
    {
        // Both lists are emptied before the check below, so a document without an items array
        // leaves the inventory empty and returns false.
        ClearAllItems(true);
        m_UnknownItems.Clear();
        var items = json["items"];
        if (!items.IsArray) return false;
        bool ok = true;
        int slot = 0;
        foreach (var element in items)
        {
            // An entry is an object whose first key is the item id and whose value is the amount,
            // as WriteToJSON writes it. Anything else gives an empty id and is reported.
            string id = element.IsObject ? element.Keys.FirstOrDefault() ?? "" : "";
            if (id.Length == 0)
            {
                Log.Warning("Item reference ID is null or empty.");
                ok = false;
                continue;
            }
            var value = element[id];
            int amount;
            // An amount may be a number or a whole number as text, so 3 and "3" are both read as
            // 3.
            if (value.IsNumber) amount = value.AsInt;
            else if (!(value.IsString && int.TryParse(value.AsString, NumberStyles.Integer, CultureInfo.InvariantCulture, out amount)))
            {
                Log.Warning("Item amount in" + id + " isn't a number.");
                ok = false;
                continue;
            }
            if (m_AllowedItems?.GetItem(id) == null)
            {
                Log.Warning("Item with reference id: " + id + " wasn't found in the itemlist.");
                // An unknown id does not make the read fail. It takes no slot, and its value is
                // kept in its stored form, so an amount given as text is written back as text.
                m_UnknownItems.Add((id, value.DeepCopy()));
                continue;
            }
            if (amount <= 0)
            {
                Log.Warning("Item with reference id: " + id + " wants to add a weird amount: " + amount);
                continue;
            }
            // The slot advances only for accepted items, so they fill the inventory without gaps.
            // If x is unknown, [a, x, b] puts a in slot 0 and b in slot 1, and x is written after
            // them at the next save.
            SetItem(slot++, new ItemAmountPair(id, amount), true);
        }
        return ok;
    }

    public override void ResetData()
    {
        ClearAllItems(true);
        m_UnknownItems.Clear();
    }
}

/// <summary>The player's avatar: the portrait and what each slot wears, under "avatar_attributes".</summary>
public class PlayerAttributeSetSaveData : SaveData
{
    public const string Category = "avatar_attributes";

    private readonly AvatarAttributeSetDefinition? m_AttributeSet;
    private Image? m_Render;

    public PlayerAttributeSetSaveData(AvatarAttributeSetDefinition? avatarAttributeSet) : base(Category)
    {
        m_AttributeSet = avatarAttributeSet;
        // The record starts out dirty, before any change has been made to it.
        SetDirty();
    }

    public override int Priority => 50;

    public Image? Render => m_Render;

    /// <summary>
    /// Gives null when there is no set, no pair for the slot or nothing worn in it, which
    /// WriteToJSON uses to skip the slot.
    /// </summary>
    public AvatarAttributeDefinition? GetAttribute(AvatarAttributeSlotDefinition? slot) => m_AttributeSet?.GetPair(slot)?.m_Attribute;

    public Color GetAttributeSlotPairColor(AvatarAttributeSlotDefinition? slot) => m_AttributeSet?.GetPair(slot)?.SelectedColor ?? Color.White;

    public void SetRender(Image? texture)
    {
        m_Render = texture;
        SetDirty();
    }

    public override bool WriteToJSON(JsonNode json)
    {
        // The portrait is stored as a PNG in base64 and only when there is one. ReadFromJSON does
        // not load it back, so Render holds just what SetRender was given.
        if (m_Render != null) json.Set("avatar_icon", Convert.ToBase64String(Png.Encode(m_Render)));
        var attributes = JsonNode.NewObject();
        json.Set("attributes", attributes);
        var edited = AvatarManager.Instance?.EditedAttributeSet;
        if (edited == null) return true;
        // The edited set supplies only the list of slots; the attribute and colour written for
        // each come from this record's own set.
        foreach (var pair in edited.m_AttributeSlotPairs)
        {
            if (pair.m_Slot == null) continue;
            var attribute = GetAttribute(pair.m_Slot);
            if (attribute == null) continue;
            var entry = JsonNode.NewObject();
            entry.Set("refID", attribute.ReferenceID);
            entry.Set("color", GetAttributeSlotPairColor(pair.m_Slot).ToHexRgba());
            // The lower-case slot name is the key that ReadFromJSON looks up, so both sides must
            // build it the same way, and renaming a slot would lose its stored entry.
            attributes.Set(pair.m_Slot.Name.ToLowerInvariant(), entry);
        }
        return true;
    }

    public override bool ReadFromJSON(JsonNode json)
    {
        var manager = AvatarManager.Instance;
        // Without an avatar manager nothing can be resolved; the stored avatar must stay for a later read.
        if (manager == null) return true;
        if (m_AttributeSet == null) return true;
        var attributes = json["attributes"];
        foreach (var slot in manager.AllSlots)
        {
            if (slot == null) continue;
            var entry = attributes[slot.Name.ToLowerInvariant()];
            var refID = entry["refID"];
            // A slot that is not in the document, or whose item cannot be resolved, keeps what it
            // wears now.
            if (!refID.IsString) continue;
            var attribute = Resolve(manager, refID.AsString);
            if (attribute == null) continue;
            // The stored colour is read as hex digits without the "#", which is added here for the
            // parser. A colour that does not parse is passed over, and the attribute is still put
            // on.
            if (Color.TryParseHex("#" + entry["color"].AsString, out var colour)) m_AttributeSet.SetAttributeColorData(slot, colour);
            m_AttributeSet.SetAvatarAttributeData(slot, attribute);
        }
        return true;
    }

    /// <summary>
    /// Finds the attribute for an id if the player may wear it. One unlocked by default is returned
    /// at once; another needs an amount above 0 in the player's inventory at the time of the call,
    /// so that has to be filled before the avatar is read. Otherwise the result is null.
    /// </summary>
    private static AvatarAttributeDefinition? Resolve(AvatarManager manager, string referenceID)
    {
        var allowed = manager.AllowedItems?.GetItem(referenceID);
        if (allowed is AvatarAttributeDefinition { UnlockedByDefault: true } free) return free;
        if (manager.PlayerInventory != null && manager.PlayerInventory.GetAmount(referenceID) > 0) return allowed as AvatarAttributeDefinition;
        return null;
    }

    /// <summary>
    /// A reset leaves the worn attributes and the portrait as they are.
    /// </summary>
    public override void ResetData() { }

    public override void OnPlayerNameChanged(string newName, string oldName) { }
}

/// <summary>The avatar look of an older game version, read once for the migration; never written.</summary>
public class LegacyAppearanceSaveData : SaveData
{
    public LegacyAppearanceSaveData(string categoryName) : base(categoryName) { }

    public string Gender { get; private set; } = "";
    public string ExtraColor { get; private set; } = "";
    public string SkinColor { get; private set; } = "";

    public override bool ReadFromJSON(JsonNode json)
    {
        Gender = json["gender"].AsString;
        // The older data has its colours without "#", so "ff8800" becomes "#FF8800".
        ExtraColor = "#" + json["extracolor"].AsString.ToUpperInvariant();
        SkinColor = "#" + json["skincolor"].AsString.ToUpperInvariant();
        return true;
    }
}

/// <summary>The worn attributes of an older game version: ten positions, read once for the migration.</summary>
public class LegacyEquipmentSaveData : SaveData
{
    public const int Positions = 10;

    private readonly AvatarAttributeDefinition?[] m_Attributes = new AvatarAttributeDefinition?[Positions];

    public LegacyEquipmentSaveData(string categoryName) : base(categoryName) { }

    public IReadOnlyList<AvatarAttributeDefinition?> Attributes => m_Attributes;

    public override bool ReadFromJSON(JsonNode json)
    {
        var allowed = AvatarManager.Instance?.AllowedItems;
        // Without the item list no id can be looked up, so the read reports failure and leaves the
        // positions untouched.
        if (allowed == null) return false;
        int position = 0;
        foreach (var entry in json)
        {
            // An older file with more entries than positions: the extra ones have nowhere to go.
            if (position >= Positions) break;
            // The position advances even when an id is not found or is no avatar attribute, which
            // leaves null there. Later entries thus keep their place, and the place is what tells
            // the slots apart.
            m_Attributes[position++] = allowed.GetItem(entry.AsString) as AvatarAttributeDefinition;
        }
        return true;
    }
}

/// <summary>How often one quiz question was answered; lives only while the question is loaded.</summary>
public class QuestionSaveData
{
    public const string Category = "questions";

    public delegate void TimesAnsweredDelegate(int timesAnswered);

    private int m_TimesAnswered;
    private bool m_IsDirty = true;

    public event TimesAnsweredDelegate? TimesAnsweredChangedEvent;

    public int TimesAnswered => m_TimesAnswered;

    public bool IsDirty => m_IsDirty;

    public bool SetTimesAnswered(int count)
    {
        // An unchanged count ends here, so listeners are called only for a real change, and then
        // with the new count already stored.
        if (count == m_TimesAnswered) return false;
        m_TimesAnswered = count;
        TimesAnsweredChangedEvent?.Invoke(count);
        m_IsDirty = true;
        return true;
    }

    public void Serialize(string referenceID) { }

    public void Deserialize(string referenceID) { }
}

/*
 * Tracks one level's state, furthest checkpoint index and collected pickup IDs, and converts them
 * to and from JSON. SetState and the pickup methods raise an event and mark the record dirty when
 * something really changes; a higher checkpoint index raises no event but is serialized straight
 * away. ReadFromJSON replaces the state and pickups and takes the stored index as it is. The
 * level's reference ID, fixed at construction, tells apart the records that share the category.
 */
using Protocol.Json;
using Quillon.SaveGame;

namespace Nimbrel.Flow;

/// <summary>The state of one campaign or class-quest level, stored under "leveldata" and the level's reference id.</summary>
public class LevelSaveData : SaveData
{
    public const string Category = "leveldata";

    public delegate void LevelStateDelegate(LevelState state);
    public delegate void PickupDelegate(string pickupReferenceID);

    private LevelState m_LevelState;
    private int m_CheckpointIndex;
    /// <summary>
    /// Null until the first pickup. AddCollectedPickup is the only way in, so the list holds no
    /// empty or duplicate IDs.
    /// </summary>
    private List<string>? m_CollectedPickups;
    private readonly string m_LevelReferenceID;

    public event LevelStateDelegate? LevelStateChangedEvent;
    /// <summary>
    /// Raised for an added ID as well as a removed one. The list is already updated by then, so a
    /// handler can call IsPickupCollected to learn which it was.
    /// </summary>
    public event PickupDelegate? RemovedPickupChangedEvent;

    public LevelSaveData(string levelReferenceID) : base(Category) { m_LevelReferenceID = levelReferenceID ?? ""; }

    public LevelState CurrentLevelState => m_LevelState;

    public int CheckpointIndex => m_CheckpointIndex;

    public IReadOnlyList<string> CollectedPickups => (IReadOnlyList<string>?)m_CollectedPickups ?? Array.Empty<string>();

    public bool SetState(LevelState state)
    {
        if (m_LevelState == state) return false;
        m_LevelState = state;
        // The field is set first, so a handler that reads CurrentLevelState sees the new state.
        LevelStateChangedEvent?.Invoke(state);
        SetDirty();
        return true;
    }

    /// <summary>Only ever raises the index; a raise is written into the save document at once.</summary>
    public void SetCheckpointIndex(int index)
    {
        // Going back to an earlier checkpoint loses nothing: after index 3, a call with 2 returns
        // here and 3 stays.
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
        // Collecting the same pickup again raises no event and leaves the record as it was.
        if (m_CollectedPickups.Contains(id)) return;
        m_CollectedPickups.Add(id);
        RemovedPickupChangedEvent?.Invoke(id);
        SetDirty();
    }

    public void RemoveCollectedPickup(string id)
    {
        // An ID that isn't in the list ends here, so the event follows only a real removal.
        if (m_CollectedPickups == null || !m_CollectedPickups.Remove(id)) return;
        RemovedPickupChangedEvent?.Invoke(id);
        SetDirty();
    }

    public bool IsPickupCollected(string id) => m_CollectedPickups != null && m_CollectedPickups.Contains(id);

    /// <summary>
    /// A level whose state is still None is not valid, even if it already has a checkpoint index or
    /// pickups.
    /// </summary>
    public override bool ValidateData()
        => base.ValidateData() && m_LevelState != LevelState.None && (m_CollectedPickups == null || !m_CollectedPickups.Any(string.IsNullOrEmpty));

    public override string GetReferenceID() => m_LevelReferenceID;

    public override bool WriteToJSON(JsonNode json)
    {
        // The state is stored as its number, and ReadFromJSON accepts only 1 and 2, so a
        // renumbered or added LevelState member needs a change there too.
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
        // The collected pickups are stored under this key, which ReadFromJSON looks up by the same
        // name; changing one alone would lose them on loading.
        json.Set("removed_pickups", list);
        return true;
    }

    public override bool ReadFromJSON(JsonNode json)
    {
        m_CollectedPickups?.Clear();
        var stateNode = json["state"];
        // Only a whole 1 or 2 is taken over; 1.5, 7, text or a missing value all become None.
        var state = stateNode.IsNumber && stateNode.IsIntegerValued && stateNode.AsInt is 1 or 2 ? (LevelState)stateNode.AsInt : LevelState.None;
        if (state != m_LevelState)
        {
            m_LevelState = state;
            LevelStateChangedEvent?.Invoke(state);
        }
        // Assigned directly, because SetCheckpointIndex would refuse a lower stored index and
        // would serialize in the middle of the load. Without the key the current index stays.
        if (json.ContainsKey("checkpoint_index")) m_CheckpointIndex = json["checkpoint_index"].AsInt;
        var pickups = json["removed_pickups"];
        if (pickups.IsArray)
        {
            // Going through AddCollectedPickup filters out empty and duplicate IDs and raises the
            // pickup event for each one accepted.
            foreach (var id in pickups) AddCollectedPickup(id.AsString);
        }
        return true;
    }

    public override void ResetData()
    {
        // The event and the dirty mark follow only if the state wasn't None already.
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

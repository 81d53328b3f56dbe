/*
 * Describes a premade level and keeps its progress, along with a record of where the player was
 * last. LevelDataDefinition passes its calls on to a LevelSaveData record, which holds the state
 * and the collected pickups and converts them to and from JSON. Initialize has to run first, since
 * without a record the other calls do nothing or answer false. StartLevel then hooks the record to
 * the save manager's pre-save event, so that progress made during play is serialized before a
 * save. LastSessionSaveData stands apart and announces its changes through ChangeEvent.
 */
using Engine.Json;
using Nimbrel.Audio;
using Nimbrel.Progression;
using Quillon.SaveGame;

namespace Nimbrel.Flow;

/// <summary>A premade level: its id, name, challenges, music and its save record.</summary>
public class LevelDataDefinition
{
    public LevelSaveData? m_LevelSaveData;
    public string m_SaveGameVariableName = "";
    public string m_LevelNameLocalizationID = "";
    public List<ChallengeTypeDefinition> m_ChallengeRewardedOnCompletion = new();
    public AudioLoopTypeDefinition? m_AudioLoop;

    public LevelSaveData? LevelSaveData => m_LevelSaveData;

    /// <summary>Creates the level's record when missing and reads it from the save document.</summary>
    public void Initialize()
    {
        // The record is created once and reused, so a repeated call reads the document into the
        // same object and its subscribers stay attached.
        m_LevelSaveData ??= new LevelSaveData(m_SaveGameVariableName);
        m_LevelSaveData.Deserialize();
    }

    /// <summary>The record becomes Started (unless further on) and is written with every save.</summary>
    public void StartLevel()
    {
        if (m_LevelSaveData == null) return;
        // The enum values are ordered by progress, so this comparison keeps a Completed level
        // Completed when it is played again.
        if (m_LevelSaveData.State < LevelSaveData.LevelState.Started) m_LevelSaveData.SetState(LevelSaveData.LevelState.Started);
        // Removing the handler first keeps it subscribed once however often the level is started;
        // removing one that is not there does nothing.
        SaveGameManager.PreSaveToDiskEvent -= SerializeRecord;
        SaveGameManager.PreSaveToDiskEvent += SerializeRecord;
    }

    private void SerializeRecord() => m_LevelSaveData?.Serialize();

    public void CompleteLevel() => m_LevelSaveData?.SetState(LevelSaveData.LevelState.Completed);

    public bool HasLevelBeenCompleted() => m_LevelSaveData != null && m_LevelSaveData.State == LevelSaveData.LevelState.Completed;

    /// <summary>
    /// A pickup removed from the level is one the player has collected, so removing adds the id to
    /// the record and undoing takes it out again.
    /// </summary>
    public void RemovePickup(string id) => m_LevelSaveData?.AddCollectedPickup(id);

    public void UndoRemovePickup(string id) => m_LevelSaveData?.RemoveCollectedPickup(id);

    public bool HasPickupBeenRemoved(string id) => m_LevelSaveData != null && m_LevelSaveData.IsPickupCollected(id);
}

/// <summary>The save record of one premade level (category = the level's id): its state and collected pickups.</summary>
public class LevelSaveData : SaveData
{
    /// <summary>
    /// The numbers are written to the save and compared by size in StartLevel, so both their values
    /// and their order matter.
    /// </summary>
    public enum LevelState { None = 0, Started = 1, Completed = 2 }

    public delegate void PickupDelegate(string id);

    private LevelState m_State;
    private List<string>? m_CollectedPickups;

    public event PickupDelegate? PickupChangedEvent;

    public LevelSaveData(string levelId) : base(levelId) { }

    public LevelState State => m_State;

    public void SetState(LevelState state)
    {
        if (m_State == state) return;
        m_State = state;
        SetDirty();
    }

    public void AddCollectedPickup(string id)
    {
        // An empty id would make the record invalid and stop every later save of it.
        if (string.IsNullOrEmpty(id)) return;
        // The list stays null until the first pickup. WriteToJSON leaves out "pickups" while it is
        // null, but writes an empty array once a list exists and has been emptied.
        m_CollectedPickups ??= new List<string>();
        if (m_CollectedPickups.Contains(id)) return;
        m_CollectedPickups.Add(id);
        PickupChangedEvent?.Invoke(id);
        SetDirty();
    }

    public bool IsPickupCollected(string id) => m_CollectedPickups != null && m_CollectedPickups.Contains(id);

    public void RemoveCollectedPickup(string id)
    {
        // An id that was not collected ends here, so listeners hear only of real removals. They
        // get the id alone and must ask IsPickupCollected which way it changed.
        if (m_CollectedPickups == null || !m_CollectedPickups.Remove(id)) return;
        PickupChangedEvent?.Invoke(id);
        SetDirty();
    }

    public override bool ValidateData() => base.ValidateData() && (m_CollectedPickups == null || !m_CollectedPickups.Any(string.IsNullOrEmpty));

    public override bool WriteToJSON(JsonNode json)
    {
        json.Set("state", JsonNode.From((int)m_State));
        if (m_CollectedPickups != null)
        {
            var list = JsonNode.NewArray();
            foreach (var id in m_CollectedPickups) list.Add(JsonNode.From(id));
            json.Set("pickups", list);
        }
        return true;
    }

    public override bool ReadFromJSON(JsonNode json)
    {
        // A number outside the enum is pulled to its nearest end: 7 reads as Completed and -1 as
        // None.
        m_State = (LevelState)Math.Clamp(json["state"].AsInt, 0, 2);
        // Starting from null discards the pickups held before, so the result mirrors the document
        // instead of merging with it. Fields are set directly here, without PickupChangedEvent.
        m_CollectedPickups = null;
        var list = json["pickups"];
        if (list.IsArray)
        {
            m_CollectedPickups = new List<string>();
            for (int i = 0; i < list.Count; i++)
            {
                string id = list[i].AsString;
                if (!string.IsNullOrEmpty(id)) m_CollectedPickups.Add(id);
            }
        }
        return true;
    }

    public override void ResetData()
    {
        m_State = LevelState.None;
        m_CollectedPickups = null;
    }
}

/// <summary>The record of category "lastsession": where the player was last.</summary>
public class LastSessionSaveData : SaveData
{
    public delegate void ChangeDelegate();

    private string m_LastLevelID = "";
    /// <summary>
    /// -1 stands for no checkpoint or question yet. ReadFromJSON and ResetData use the same value,
    /// so 0 remains a usable id.
    /// </summary>
    private int m_LastCheckpointID = -1;
    private int m_LastQuestionID = -1;

    public event ChangeDelegate? ChangeEvent;

    public LastSessionSaveData() : base("lastsession") { }

    public string LastLevelID => m_LastLevelID;
    public int LastCheckpointID => m_LastCheckpointID;
    public int LastQuestionID => m_LastQuestionID;

    public void SetLastLevel(string id)
    {
        // An empty id is ignored rather than stored, so the last known level can be cleared only
        // by ResetData or a read.
        if (string.IsNullOrEmpty(id) || id == m_LastLevelID) return;
        m_LastLevelID = id;
        Changed();
    }

    public void SetLastCheckpoint(int id)
    {
        if (id == m_LastCheckpointID) return;
        m_LastCheckpointID = id;
        Changed();
    }

    public void SetLastQuestion(int id)
    {
        if (id == m_LastQuestionID) return;
        m_LastQuestionID = id;
        Changed();
    }

    private void Changed()
    {
        // Listeners run before the record is marked dirty, but the new value is already in place
        // when they read it.
        ChangeEvent?.Invoke();
        SetDirty();
    }

    public override bool WriteToJSON(JsonNode json)
    {
        json.Set("level", JsonNode.From(m_LastLevelID));
        json.Set("checkpoint", JsonNode.From(m_LastCheckpointID));
        json.Set("question", JsonNode.From(m_LastQuestionID));
        return true;
    }

    public override bool ReadFromJSON(JsonNode json)
    {
        m_LastLevelID = json["level"].AsString;
        // The key is tested first so that a document without it gives -1, not a number that looks
        // like a real checkpoint.
        m_LastCheckpointID = json.ContainsKey("checkpoint") ? json["checkpoint"].AsInt : -1;
        m_LastQuestionID = json.ContainsKey("question") ? json["question"].AsInt : -1;
        return true;
    }

    public override void ResetData()
    {
        m_LastLevelID = "";
        m_LastCheckpointID = -1;
        m_LastQuestionID = -1;
    }
}

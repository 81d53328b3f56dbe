/*
 * Holds one mission's flags and progress and moves them to and from a JSON node. Setters, loading
 * and resetting all store a value before raising its event, so a listener that reads the property
 * back sees the new value. Loading and resetting raise the same events as play does, and the
 * handlers get no sign of which one caused them.
 */
using Protocol.Json;
using Quillon.SaveGame;

namespace Nimbrel.Progression;

/// <summary>
/// The state of one mission (completed, claimed, progress) under "missions" and the mission's id. The frequency is
/// written with it for the backend, which clears records of ended periods; it is never read back.
/// </summary>
public class MissionSaveData : SaveData
{
    public const string Category = "missions";

    public delegate void BoolDelegate(bool value);
    public delegate void ProgressDelegate(int progress);

    public static readonly string s_CompletedVariableName = "completed";
    public static readonly string s_ClaimedVariableName = "claimed";
    public static readonly string s_ProgressVariableName = "progress";
    public static readonly string s_FrequencyVariableName = "mission_frequency";

    private readonly string m_MissionID = "";
    private readonly MissionTypeDefinition.Frequency m_Frequency;
    private bool m_Completed;
    private bool m_Claimed;
    private int m_Progress;

    public event BoolDelegate? CompletedChangedEvent;
    public event BoolDelegate? ClaimedChanged;
    public event ProgressDelegate? ProgressChangedEvent;

    public MissionSaveData(string missionID, MissionTypeDefinition.Frequency frequency) : base(Category)
    {
        m_MissionID = missionID ?? "";
        m_Frequency = frequency;
    }

    public bool IsCompleted => m_Completed;
    public bool Claimed => m_Claimed;
    public int Progress => m_Progress;
    public MissionTypeDefinition.Frequency Frequency => m_Frequency;

    /// <summary>
    /// There is no check for an unchanged value, unlike in SetProgress: setting true twice raises
    /// the event twice, so listeners must cope with repeats.
    /// </summary>
    public void SetCompleted(bool value)
    {
        m_Completed = value;
        CompletedChangedEvent?.Invoke(value);
        SetDirty();
    }

    public void SetClaimed(bool value)
    {
        m_Claimed = value;
        ClaimedChanged?.Invoke(value);
        SetDirty();
    }

    /// <summary>
    /// Returns whether the value changed; setting 3 over 3 gives false, with no event and no dirty
    /// mark.
    /// </summary>
    public bool SetProgress(int value)
    {
        if (value == m_Progress) return false;
        m_Progress = value;
        ProgressChangedEvent?.Invoke(value);
        SetDirty();
        return true;
    }

    public override bool ValidateData() => base.ValidateData() && m_Progress >= 0;

    public override bool WriteToJSON(JsonNode json)
    {
        if (json is null) return false;
        // A mission in its starting state is not stored. The keys are removed so that values from
        // an earlier write can't be loaded again, and false tells the caller that nothing was
        // written. Progress of 1 alone is enough to write the whole record.
        if (!m_Completed && m_Progress == 0 && !m_Claimed)
        {
            json.Remove(s_CompletedVariableName);
            json.Remove(s_ProgressVariableName);
            json.Remove(s_ClaimedVariableName);
            return false;
        }
        json.Set(s_CompletedVariableName, m_Completed);
        json.Set(s_ProgressVariableName, m_Progress);
        json.Set(s_ClaimedVariableName, m_Claimed);
        json.Set(s_FrequencyVariableName, (int)m_Frequency);
        return true;
    }

    public override bool ReadFromJSON(JsonNode json)
    {
        // Without a stored node, the fields stay as they are and no event is raised.
        if (json is null || json.IsMissing) return false;
        m_Completed = Flag(json[s_CompletedVariableName]);
        // Raised before the other fields are read, so a listener that looks at Claimed or Progress
        // here still sees the values from before the load.
        CompletedChangedEvent?.Invoke(m_Completed);
        m_Claimed = Flag(json[s_ClaimedVariableName]);
        ClaimedChanged?.Invoke(m_Claimed);
        var progress = json[s_ProgressVariableName];
        // Progress that is absent or not a number loads as 0.
        int stored = progress.IsNumber ? progress.AsInt : 0;
        // The flag events are raised on every load, this one only on a difference.
        if (stored != m_Progress)
        {
            m_Progress = stored;
            ProgressChangedEvent?.Invoke(stored);
        }
        SetDirty();
        return true;
    }

    // Older saves wrote the flags as numbers.
    private static bool Flag(JsonNode node) => node.IsBool ? node.AsBool : node.IsNumber && node.AsDouble > 0;

    public override void ResetData()
    {
        m_Completed = false;
        CompletedChangedEvent?.Invoke(false);
        m_Claimed = false;
        ClaimedChanged?.Invoke(false);
        SetDirty();
        // The dirty mark is set above this return so that a reset with no progress still gets it.
        if (m_Progress == 0) return;
        m_Progress = 0;
        ProgressChangedEvent?.Invoke(0);
    }

    public override string GetReferenceID() => m_MissionID;
}

/*
 * Holds one challenge's completion count, progress and completion date, and moves them between
 * memory and a JSON node. SetCompleted and SetProgress ignore an unchanged value, otherwise they
 * store it, raise the matching event and mark the record dirty. ReadFromJSON fills the fields
 * without raising events, so listeners learn the loaded values from a later call to
 * ChallengesDoneInitializing.
 */
using System.Globalization;
using Protocol.Json;
using Quillon.SaveGame;

namespace Nimbrel.Flow;

/// <summary>The progress of one challenge (a shield), under "challenges" and the challenge's database token.</summary>
public class ChallengeSaveData : SaveData
{
    public const string Category = "challenges";
    public const string DateFormat = "yyyy-MM-dd HH:mm:ss";

    /// <summary>
    /// whileLoading is true only in the calls from ChallengesDoneInitializing, so a listener can
    /// tell a loaded value from a change.
    /// </summary>
    public delegate void CountDelegate(int value, bool whileLoading);

    private int m_CompletedCount;
    private DateTime m_CompletedAt = DateTime.MinValue;
    private int m_Progress;
    private readonly string m_ChallengeReferenceID;
    /// <summary>
    /// When set, WriteToJSON leaves the node alone, and both it and ReadFromJSON return false;
    /// values can still be read and changed in memory.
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

    public bool Complete()
    {
        // Every call counts, so a challenge completed twice holds 2. The field changes before the
        // event, so handlers that read CompletedCount see the new number.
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
        // With whileLoading set the value is stored silently, to be announced by
        // ChallengesDoneInitializing once loading is over.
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
    /// Announces both values even when they are 0, so listeners can set their starting state from
    /// it.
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
        // A challenge without completions or progress takes up no space: old keys are removed and
        // false is returned. Count 0 with progress 3 still writes both keys.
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
        // A missing or non-numeric count reads as 0, and so does the progress below.
        m_CompletedCount = count.IsNumber ? count.AsInt : 0;
        var progress = json["progress"];
        m_Progress = progress.IsNumber ? progress.AsInt : 0;
        var at = json["last_completed_at"];
        if (at.IsString)
        {
            // Only text in exactly DateFormat is accepted, whatever the machine's culture. Other
            // text gives MinValue and a warning but doesn't fail the read.
            if (DateTime.TryParseExact(at.AsString, DateFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var time)) m_CompletedAt = time;
            else
            {
                m_CompletedAt = DateTime.MinValue;
                Log.Warning("Shield " + m_ChallengeReferenceID + " last completed at not a valid date: " + at.AsString);
            }
        }
        return !m_ReadOnly;
    }

    public override void ResetData()
    {
        // Each value is compared with 0 first, so resetting an untouched challenge raises no event
        // and doesn't mark the record dirty.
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

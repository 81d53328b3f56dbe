/*
 * Remembers the player's last level, checkpoint and question, and moves them to and from JSON.
 * Each setter returns false and leaves the dirty flag alone when the value is unchanged, so
 * reporting the same position repeatedly causes no extra saving. A new record is invalid until
 * both a level and a checkpoint are set.
 */
using Protocol.Json;
using Quillon.SaveGame;

namespace Nimbrel.Flow;

/// <summary>Where the player was last: level, checkpoint and question, under "lastsession".</summary>
public class LastSessionSaveData : SaveData
{
    public const string Category = "lastsession";

    private string m_LastLevelReferenceID = "";
    /// <summary>
    /// -1 stands for no checkpoint yet, because 0 is a valid one.
    /// </summary>
    private int m_LastCheckpointID = -1;
    private int m_LastQuestionID;

    public LastSessionSaveData() : base(Category) { }

    public string LastLevelReferenceID => m_LastLevelReferenceID;
    public int LastCheckpointID => m_LastCheckpointID;
    public int LastQuestionID => m_LastQuestionID;

    public bool SetLastLevel(string levelReferenceID)
    {
        // An empty ID is refused, so a level once set is cleared only by ResetData.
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

    /// <summary>
    /// A level with checkpoint 0 and question 0 passes; the starting checkpoint of -1 doesn't.
    /// </summary>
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
        SetLastLevel(level.IsString ? level.AsString : "");
        var checkpoint = json["checkpoint_id"];
        // A missing or non-numeric checkpoint reads as 0, not -1, so a stored level without one
        // still meets the checkpoint rule in ValidateData.
        m_LastCheckpointID = checkpoint.IsNumber ? checkpoint.AsInt : 0;
        var question = json["question_id"];
        m_LastQuestionID = question.IsNumber ? question.AsInt : 0;
        return true;
    }

    public override void ResetData()
    {
        // Each field is compared with its starting value, so resetting a fresh record doesn't mark
        // it dirty.
        if (m_LastLevelReferenceID.Length > 0) { m_LastLevelReferenceID = ""; SetDirty(); }
        if (m_LastCheckpointID != -1) { m_LastCheckpointID = -1; SetDirty(); }
        if (m_LastQuestionID != 0) { m_LastQuestionID = 0; SetDirty(); }
    }
}

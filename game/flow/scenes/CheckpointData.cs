using Engine.UI;
using Nimbrel.Flow;

namespace Nimbrel.UI;

/// <summary>A checkpoint row of a level definition: its index, title and card picture for the level select.</summary>
public sealed class CheckpointData
{
    public int m_CheckpointIndex;
    public string m_LocalizationID = "";
    public Sprite? m_CheckpointSprite;

    public int CheckpointIndex => m_CheckpointIndex;
    public string LocalizationID => m_LocalizationID;
    public Sprite? Thumbnail => m_CheckpointSprite;

    /// <summary>Reached checkpoints are passed or current; later ones open once the level is done, and always in class quests.</summary>
    public CheckpointState GetCheckpointState(LevelDataDefinition level)
    {
        int last = level.LastReachedCheckpoint;
        if (m_CheckpointIndex == last) return CheckpointState.current;
        if (m_CheckpointIndex < last) return CheckpointState.passed;
        return m_CheckpointIndex == 0 || level.HasLevelBeenCompleted() || level.GameModeType == GameMode.ClassQuest
            ? CheckpointState.unlocked
            : CheckpointState.locked;
    }
}

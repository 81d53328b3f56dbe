using Nimbrel.Core;
using Quillon.General;

namespace Nimbrel.LevelObjects;

/// <summary>The level's checkpoints in order, the level maker's checkpoints, and the one reached last.</summary>
public class CheckpointSystem : Singleton<CheckpointSystem>
{
    public delegate void CheckpointDelegate(Checkpoint checkpoint);

    public List<Checkpoint> m_Checkpoints = new();
    public List<LevelMakerCheckpoint> m_LevelMakerCheckpoints = new();

    public List<Checkpoint> Checkpoints => m_Checkpoints;

    public List<LevelMakerCheckpoint> LevelMakerCheckpoints => m_LevelMakerCheckpoints;

    /// <summary>Forgets the level maker's checkpoints (the builder empties the list before each import).</summary>
    public void ClearCheckpoints() => m_LevelMakerCheckpoints.Clear();

    public void AddLevelMakerCheckpoint(LevelMakerCheckpoint checkpoint)
    {
        if (checkpoint != null && !m_LevelMakerCheckpoints.Contains(checkpoint)) m_LevelMakerCheckpoints.Add(checkpoint);
    }

    public int CurrentCheckpointID { get; set; }

    /// <summary>The checkpoint at the index, or none when out of range.</summary>
    public Checkpoint? GetCheckpoint(int index) => index >= 0 && index < m_Checkpoints.Count ? m_Checkpoints[index] : null;

    /// <summary>The warp cheat: selects the given checkpoint, the first when out of range.</summary>
    public void OnEventSetCheckpointCheat(int checkpointID) => CurrentCheckpointID = checkpointID >= 0 && checkpointID < m_Checkpoints.Count ? checkpointID : 0;
}

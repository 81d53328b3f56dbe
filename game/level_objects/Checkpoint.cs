using Nimbrel.Core;
using Quillon.General;

namespace Nimbrel.LevelObjects;

/// <summary>
/// A checkpoint on a node: where the player starts when the level opens there, and where a reset returns it once
/// it has been reached. It triggers when the player steps onto its node.
/// </summary>
public class Checkpoint : LevelObject
{
    public Direction m_PlayerDirection = Direction.North;

    public event CheckpointSystem.CheckpointDelegate? CheckpointTriggeredEvent;


    public Direction PlayerDirection => m_PlayerDirection;

    /// <summary>The name of the sector the checkpoint is in, or "Null" outside any sector.</summary>
    public string LevelSectorName => GetComponentInParent<LevelSector>() is { } sector ? sector.Name : "Null";

    public override void OnCharacterEnter(LevelObjectActionConditionData? conditions, Character? character)
    {
        base.OnCharacterEnter(conditions, character);
        var director = LevelDirector.Instance;
        if (character is Player && (director == null || !director.IsLevelResetting)) TriggerCheckpoint();
    }

    public void TriggerCheckpoint()
    {
        var system = CheckpointSystem.Instance;
        if (system != null)
        {
            int index = system.Checkpoints.IndexOf(this);
            if (index >= 0) system.CurrentCheckpointID = index;
        }
        CheckpointTriggeredEvent?.Invoke(this);
    }
}

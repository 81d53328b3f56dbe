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
}

/// <summary>Scene object with click events: press (a click), down and up of the left button.</summary>
public class EventOnClick : Engine.Runtime.Component
{
    public event Action? MousePressedEvent;
    public event Action? MouseDownEvent;
    public event Action? MouseUpEvent;

    public void OnMousePressed() => MousePressedEvent?.Invoke();

    public void OnMouseDown() => MouseDownEvent?.Invoke();

    public void OnMouseUp() => MouseUpEvent?.Invoke();
}

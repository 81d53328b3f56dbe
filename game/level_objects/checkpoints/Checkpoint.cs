using Nimbrel.Core;

namespace Nimbrel.LevelObjects;

/// <summary>
/// A checkpoint of a story level. It sits beside the level object whose node is where the player starts, and it
/// starts and stops its level sector. Scene bindings call <see cref="OnEventCheckpointTriggered"/> when the player
/// takes it.
/// </summary>
public class Checkpoint : Component, IResetable
{
    public delegate void CheckpointDelegate(Checkpoint checkpoint);

    public const string c_NoSectorName = "Null";

    public bool m_HasBeenEntered;
    public LevelObjectVisual? m_LevelObjectVisual;
    public LevelObject? m_LevelObject;
    public string m_CheckpointLID = "";
    public Direction m_PlayerDirection = Direction.None;
    public LevelSector? m_LevelSector;
    private LevelDirector? m_Director;

    public event CheckpointDelegate? CheckpointTriggeredEvent;

    public LevelObject? LevelObject => m_LevelObject;
    public string CheckpointLID => m_CheckpointLID;
    public Direction PlayerDirection => m_PlayerDirection;
    public bool HasBeenEntered => m_HasBeenEntered;
    public LevelSector? LevelSector => m_LevelSector;

    /// <summary>Where the player starts here: the node of the level object.</summary>
    public Node? Node => m_LevelObject != null ? m_LevelObject.m_Node : null;

    /// <summary>The sector's object name, "Null" without a sector (shown by the warp widget).</summary>
    public string LevelSectorName => m_LevelSector != null ? m_LevelSector.GameObject.Name : c_NoSectorName;

    public Direction GetPlayerDirection() => m_PlayerDirection;

    public void SetPlayerDirection(Direction direction) => m_PlayerDirection = direction;

    /// <summary>Fills an unset level object from this scene object and an unset sector from the nearest parent.</summary>
    public void UpdateSectorData()
    {
        if (m_LevelObject == null) m_LevelObject = GetComponent<LevelObject>();
        if (m_LevelSector == null) m_LevelSector = GetComponentInParent<LevelSector>(true);
    }

    protected override void OnStarted()
    {
        m_Director = LevelDirector.Instance;
        if (m_Director != null) m_Director.LevelPreResetEvent += PreReset;
    }

    protected override void OnDestroyed()
    {
        if (m_Director != null && EngineObject.IsAlive(m_Director)) m_Director.LevelPreResetEvent -= PreReset;
        m_Director = null;
    }

    /// <summary>Taken at most once per attempt.</summary>
    public void OnEventCheckpointTriggered()
    {
        if (m_HasBeenEntered) return;
        CheckpointTriggeredEvent?.Invoke(this);
        m_HasBeenEntered = true;
    }

    public void StopSector()
    {
        if (m_LevelSector != null) m_LevelSector.StopSector();
        m_HasBeenEntered = false;
    }

    public void StartCheckpointSector()
    {
        if (m_LevelSector != null) m_LevelSector.StartSector();
    }

    public void ResetSector()
    {
        if (m_LevelSector != null) m_LevelSector.ResetLevelSector();
    }

    public virtual void PreReset() => m_HasBeenEntered = false;

    public virtual void Reset() { }

    public virtual void PostReset() { }
}

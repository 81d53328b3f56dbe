/*
 * Keeps one index, CurrentCheckpointID, that serves both the story list and the custom-level list,
 * and drives sectors from it. The director's pre-start event picks an index from a requested
 * checkpoint or the last session, and LoadCurrent then starts that entry and stops the others.
 * When a story checkpoint is taken, OnCheckpointTriggered goes through SetCheckpointID, which
 * moves the index and records progress. The Set methods refuse an index that is out of range or
 * already current, while the Load methods apply an index again even when it has not changed.
 */
using Nimbrel.Core;
using Nimbrel.Flow;
using Quillon.General;
using Quillon.SaveGame;

namespace Nimbrel.LevelObjects;

/// <summary>
/// The level's checkpoint keeper: it chooses where a level starts, runs only the current checkpoint's sectors,
/// moves on when the player takes a checkpoint, and records the progress in the save records and analytics.
/// </summary>
public class CheckpointSystem : Singleton<CheckpointSystem>
{
    public delegate void CheckpointDelegate(Checkpoint checkpoint);
    public delegate void LevelMakerCheckpointDelegate(LevelMakerCheckpoint checkpoint);
    public delegate void CheckpointsClearedDelegate();

    public const string c_OutOfBoundsWarning = "Cannot set the CurrentCheckpointID to a checkpointID that's out of bounds. Returning...";
    public const string c_NoCheckpointsError = "This story level has no checkpoints: it starts without a sector switch.";

    public List<Checkpoint> m_Checkpoints = new();
    public List<LevelMakerCheckpoint> m_LevelMakerCheckpoints = new();

    /// <summary>
    /// Holds what the static members expose: the published list and the handlers of the static
    /// event. The empty default lets readers enumerate without a null check when no keeper has
    /// published a list.
    /// </summary>
    private sealed class State
    {
        public IReadOnlyList<Checkpoint> Checkpoints = Array.Empty<Checkpoint>();
        public CheckpointDelegate? CheckpointTriggered;
    }

    private static readonly WorldLocal<State> s_State = StaticManagers.Register(() => new State());

    /// <summary>The current level's story checkpoints, published when its keeper is created.</summary>
    public static IReadOnlyList<Checkpoint> Checkpoints => s_State.Value.Checkpoints;

    /// <summary>Raised after a story checkpoint was taken (the HUD and the pause screen listen).</summary>
    public static event CheckpointDelegate? CheckpointTriggeredEvent
    {
        add => s_State.Value.CheckpointTriggered += value;
        remove => s_State.Value.CheckpointTriggered -= value;
    }

    public event CheckpointsClearedDelegate? CheckpointsClearedEvent;
    public event CheckpointDelegate? CheckpointAddedEvent;
    public event LevelMakerCheckpointDelegate? CheckpointAddedLevelMakerEvent;

    private LevelDirector? m_Director;
    /// <summary>
    /// The checkpoints whose event was really hooked. m_Checkpoints can be cleared or pruned during
    /// play, so OnDestroyed unhooks from this list instead.
    /// </summary>
    private readonly List<Checkpoint> m_Subscribed = new();

    /// <summary>Index of the checkpoint the level continues from; -1 until one is loaded.</summary>
    public int CurrentCheckpointID { get; private set; } = -1;

    public List<LevelMakerCheckpoint> LevelMakerCheckpoints => m_LevelMakerCheckpoints;

    public bool LevelMakerHasCheckpoints => m_LevelMakerCheckpoints.Count > 0;

    /// <summary>
    /// Without a GameSceneManager the mode is null, which matches neither pattern, so the level
    /// counts as a story level.
    /// </summary>
    private static bool IsCustomMode
        => GameSceneManager.Instance?.CurrentGameMode is GameMode.CustomLevel or GameMode.LevelEditor;

    protected override void OnCreated()
    {
        base.OnCreated();
        // Publishes the list itself, not a copy, so later additions and an in-place clear show
        // through the static property.
        s_State.Value.Checkpoints = m_Checkpoints;
    }

    protected override void OnStarted()
    {
        // Kept in a field so that OnDestroyed unhooks from the same director that was hooked here.
        m_Director = LevelDirector.Instance;
        if (m_Director != null)
        {
            m_Director.LevelPreStartEvent += OnEventLevelPreStart;
            m_Director.LevelPreResetEvent += OnEventLevelPreReset;
            m_Director.LevelPreResetStartEvent += OnEventLevelResetToStart;
            m_Director.LevelEndPostVictoryEvent += OnEventLevelEndPostVictory;
        }
        // Hooks the entries that are in the list and alive at this moment, and notes each one for
        // OnDestroyed.
        foreach (var checkpoint in m_Checkpoints)
        {
            if (!EngineObject.IsAlive(checkpoint)) continue;
            checkpoint.CheckpointTriggeredEvent += OnCheckpointTriggered;
            m_Subscribed.Add(checkpoint);
        }
    }

    protected override void OnDestroyed()
    {
        if (m_Director != null && EngineObject.IsAlive(m_Director))
        {
            m_Director.LevelPreStartEvent -= OnEventLevelPreStart;
            m_Director.LevelPreResetEvent -= OnEventLevelPreReset;
            m_Director.LevelPreResetStartEvent -= OnEventLevelResetToStart;
            m_Director.LevelEndPostVictoryEvent -= OnEventLevelEndPostVictory;
        }
        m_Director = null;
        foreach (var checkpoint in m_Subscribed) checkpoint.CheckpointTriggeredEvent -= OnCheckpointTriggered;
        m_Subscribed.Clear();
        // Withdraws the list only while it is still the published one. If another keeper has
        // published its own in the meantime, that one stays.
        if (ReferenceEquals(s_State.Value.Checkpoints, m_Checkpoints)) s_State.Value.Checkpoints = Array.Empty<Checkpoint>();
        base.OnDestroyed();
    }

    // ---- ids ----

    public bool IsCheckpointIDOutOfBounds(int id) => id < 0 || id >= m_Checkpoints.Count;

    public bool IsLevelMakerCheckpointIDOutOfBounds(int id) => id < 0 || id >= m_LevelMakerCheckpoints.Count;

    /// <summary>
    /// Turns an unusable index into the first entry. With three entries, -1 and 3 both give 0,
    /// while 2 stays 2. An empty list also gives 0, so the Load methods still check the range
    /// before they start anything.
    /// </summary>
    public int GetNormalizedCheckpointID(int id, bool isLevelMaker)
        => (isLevelMaker ? IsLevelMakerCheckpointIDOutOfBounds(id) : IsCheckpointIDOutOfBounds(id)) ? 0 : id;

    /// <summary>
    /// A checkpoint that is not in the list also gives 0, so the result does not tell it apart from
    /// the first entry.
    /// </summary>
    public int GetCheckpointID(Checkpoint checkpoint)
    {
        int i = m_Checkpoints.IndexOf(checkpoint);
        return i < 0 ? 0 : i;
    }

    /// <summary>The story checkpoint at the index, or none when out of range.</summary>
    public Checkpoint? GetCheckpoint(int index) => IsCheckpointIDOutOfBounds(index) ? null : m_Checkpoints[index];

    // ---- loads ----

    /// <summary>Runs only the sector of entry id; a load resets that sector. Nothing is saved.</summary>
    public void LoadGameToCheckpoint(int id)
    {
        // The others stop before the chosen one starts, so a sector shared by two checkpoints ends
        // up running. An id outside the list stops them all and starts none.
        for (int i = 0; i < m_Checkpoints.Count; i++)
        {
            if (i != id && EngineObject.IsAlive(m_Checkpoints[i])) m_Checkpoints[i].StopSector();
        }
        if (!IsCheckpointIDOutOfBounds(id) && EngineObject.IsAlive(m_Checkpoints[id])) m_Checkpoints[id].StartCheckpointSector();
        // The sector above is started even for an unchanged id; only the analytics report is
        // skipped. A load that directly follows SetCheckpointID with the same id is therefore not
        // reported twice.
        if (id == CurrentCheckpointID) return;
        CurrentCheckpointID = id;
        if (GameSceneManager.HasInstance && !IsCustomMode) AnalyticsDataSender.LevelSectorLoadedEvent(id);
    }

    /// <summary>
    /// Deactivates every other live entry, including the previous one that
    /// SetCustomLevelCheckpointID leaves active. It reports nothing to analytics.
    /// </summary>
    public void LoadGameToLevelMakerCheckpoint(int id)
    {
        for (int i = 0; i < m_LevelMakerCheckpoints.Count; i++)
        {
            if (i != id && EngineObject.IsAlive(m_LevelMakerCheckpoints[i])) m_LevelMakerCheckpoints[i].Deactivate();
        }
        if (!IsLevelMakerCheckpointIDOutOfBounds(id) && EngineObject.IsAlive(m_LevelMakerCheckpoints[id])) m_LevelMakerCheckpoints[id].Activate();
        CurrentCheckpointID = id;
    }

    public void LoadGameToCurrentCheckpoint() => LoadGameToCheckpoint(GetNormalizedCheckpointID(CurrentCheckpointID, false));

    public void LoadGameToCurrentLevelMakerCheckpoint() => LoadGameToLevelMakerCheckpoint(GetNormalizedCheckpointID(CurrentCheckpointID, true));

    // ---- moving on ----

    public bool SetCheckpointID(int id)
    {
        if (IsCheckpointIDOutOfBounds(id))
        {
            Log.Warning(c_OutOfBoundsWarning, this);
            return false;
        }
        // Returning to the current checkpoint neither restarts its sector nor saves again; false
        // tells the caller that nothing moved.
        if (id == CurrentCheckpointID) return false;
        // Works on a copy, so a change to the list while a sector stops cannot break the loop.
        // StopSector also clears each entered flag; a checkpoint that is just being taken sets its
        // own again once its event returns.
        foreach (var checkpoint in m_Checkpoints.ToArray()) if (EngineObject.IsAlive(checkpoint)) checkpoint.StopSector();
        CurrentCheckpointID = id;
        AnalyticsDataSender.LevelSectorLoadedEvent(id);
        if (EngineObject.IsAlive(m_Checkpoints[id])) m_Checkpoints[id].StartCheckpointSector();
        // A practice run moves through checkpoints without touching the recorded progress.
        if (!NimbrelPlayerSaveData.s_CurrentClassquestPlayData.IsPracticing) SaveCheckpointProgress(id);
        return true;
    }

    /// <summary>The custom-level form: the old checkpoint stays active beside the new one.</summary>
    public bool SetCustomLevelCheckpointID(int id)
    {
        if (IsLevelMakerCheckpointIDOutOfBounds(id))
        {
            Log.Warning(c_OutOfBoundsWarning, this);
            return false;
        }
        if (id == CurrentCheckpointID) return false;
        // Must run before the index changes, since it spares the old entry. Moving from 1 to 2
        // among four entries deactivates 0, 2 and 3, then activates 2, so 1 and 2 are both live.
        // While the index is still -1 there is no old entry and nothing is deactivated.
        if (!IsLevelMakerCheckpointIDOutOfBounds(CurrentCheckpointID))
        {
            for (int i = 0; i < m_LevelMakerCheckpoints.Count; i++)
            {
                if (i != CurrentCheckpointID && EngineObject.IsAlive(m_LevelMakerCheckpoints[i])) m_LevelMakerCheckpoints[i].Deactivate();
            }
        }
        CurrentCheckpointID = id;
        AnalyticsDataSender.LevelSectorLoadedEvent(id);
        if (EngineObject.IsAlive(m_LevelMakerCheckpoints[id])) m_LevelMakerCheckpoints[id].Activate();
        SaveCheckpointProgress(id);
        return true;
    }

    public void SaveCheckpointProgress(int id)
    {
        var director = LevelDirector.Instance;
        if (director == null) return;
        director.SetLastCheckpointSaveData(id);
        // The index is raised before the save: the backup sent now is what the next login restores, and a
        // raise after it would reach the server only with some later save.
        director.LevelData?.LevelSaveData?.SetCheckpointIndex(id);
        // Before the level has started, and in custom levels, the values are set above but no save
        // is requested here.
        if (director.HasLevelStarted && director.CustomLevelData == null) SaveGameManager.SaveToFileAndDatabase();
    }

    // ---- the lists ----

    public void ClearCheckpoints()
    {
        m_Checkpoints ??= new List<Checkpoint>();
        m_Checkpoints.Clear();
        CheckpointsClearedEvent?.Invoke();
    }

    /// <summary>
    /// A checkpoint already in the list is not added twice, but the event is raised for it all the
    /// same.
    /// </summary>
    public void AddCheckpoint(Checkpoint checkpoint)
    {
        if (!m_Checkpoints.Contains(checkpoint)) m_Checkpoints.Add(checkpoint);
        CheckpointAddedEvent?.Invoke(checkpoint);
    }

    public void AddLevelMakerCheckpoint(LevelMakerCheckpoint checkpoint)
    {
        m_LevelMakerCheckpoints ??= new List<LevelMakerCheckpoint>();
        m_LevelMakerCheckpoints.Add(checkpoint);
        CheckpointAddedLevelMakerEvent?.Invoke(checkpoint);
    }

    /// <summary>
    /// Appends only, so entries already listed keep their index, which is the id that the progress
    /// records hold.
    /// </summary>
    public void FindCheckpoints()
    {
        foreach (var checkpoint in GameObject.FindObjectsOfType<Checkpoint>())
        {
            if (!m_Checkpoints.Contains(checkpoint)) m_Checkpoints.Add(checkpoint);
        }
    }

    public void FindLevelMakerCheckpoints()
    {
        // Destroyed entries go first, so the newly found ones are appended to a list of live
        // checkpoints.
        RemoveEmptyCheckpoints();
        foreach (var checkpoint in GameObject.FindObjectsOfType<LevelMakerCheckpoint>())
        {
            if (!m_LevelMakerCheckpoints.Contains(checkpoint)) m_LevelMakerCheckpoints.Add(checkpoint);
        }
    }

    public void RemoveEmptyCheckpoints()
    {
        // Walks from the end because RemoveAt shifts the later entries down; going forwards would
        // skip the entry after each removed one.
        for (int i = m_Checkpoints.Count - 1; i >= 0; i--) if (!EngineObject.IsAlive(m_Checkpoints[i])) m_Checkpoints.RemoveAt(i);
        for (int i = m_LevelMakerCheckpoints.Count - 1; i >= 0; i--) if (!EngineObject.IsAlive(m_LevelMakerCheckpoints[i])) m_LevelMakerCheckpoints.RemoveAt(i);
    }

    // ---- the level's events ----

    public void OnEventLevelPreStart()
    {
        bool custom = IsCustomMode;
        // Every authored story level has a checkpoint; one without starts as it stands.
        if (!custom && m_Checkpoints.Count == 0)
        {
            Log.Error(c_NoCheckpointsError, this);
            return;
        }
        var director = LevelDirector.Instance;
        if (director != null)
        {
            // -1 means that no checkpoint was requested. A requested one takes precedence over the
            // progress of the last session.
            int toLoad = GameSceneManager.Instance?.CheckpointToLoad ?? -1;
            if (toLoad != -1) SetCheckpointID(toLoad);
            else if (director.IsLevelSameAsLastSession())
            {
                // A negative stored index is read as the first checkpoint.
                int last = Math.Max(0, director.GetLastCheckpointID());
                if (custom) SetCustomLevelCheckpointID(last);
                else SetCheckpointID(last);
            }
        }
        // Needed even when nothing was chosen above: on a fresh level the index is -1, which is
        // normalized to 0, so the first checkpoint starts and becomes current.
        LoadCurrent(custom);
    }

    /// <summary>
    /// Loads the current checkpoint again without moving the index. In a custom level this also
    /// ends the overlap in which the previous checkpoint was still active.
    /// </summary>
    public void OnEventLevelPreReset()
    {
        bool custom = IsCustomMode;
        if (!custom && m_Checkpoints.Count == 0) return;
        LoadCurrent(custom);
    }

    private void LoadCurrent(bool custom)
    {
        if (custom) LoadGameToLevelMakerCheckpoint(GetNormalizedCheckpointID(CurrentCheckpointID, true));
        else LoadGameToCheckpoint(GetNormalizedCheckpointID(CurrentCheckpointID, false));
    }

    public void OnEventLevelResetToStart()
    {
        if (IsCustomMode)
        {
            SetCustomLevelCheckpointID(0);
            return;
        }
        // Every sector is reset first because SetCheckpointID(0) does nothing when the first
        // checkpoint is already current.
        foreach (var checkpoint in m_Checkpoints.ToArray()) if (EngineObject.IsAlive(checkpoint)) checkpoint.ResetSector();
        SetCheckpointID(0);
    }

    public void OnCheckpointTriggered(Checkpoint checkpoint)
    {
        // Gives -1 for a checkpoint outside the list; SetCheckpointID then warns and keeps the
        // current index.
        int index = m_Checkpoints.FindIndex(c => ReferenceEquals(c, checkpoint));
        SetCheckpointID(index);
        // Raised after the move, so listeners already see the new CurrentCheckpointID. It is
        // raised even when SetCheckpointID returned false.
        s_State.Value.CheckpointTriggered?.Invoke(checkpoint);
    }

    /// <summary>After a victory the next visit starts at the beginning.</summary>
    public void OnEventLevelEndPostVictory()
    {
        if (!IsCheckpointIDOutOfBounds(CurrentCheckpointID) && EngineObject.IsAlive(m_Checkpoints[CurrentCheckpointID]))
            m_Checkpoints[CurrentCheckpointID].StopSector();
        // Only the recorded progress goes back to 0; CurrentCheckpointID keeps its value.
        SaveCheckpointProgress(0);
    }

    /// <summary>
    /// The custom-level counterpart: it deactivates the current entry, which also resets its look,
    /// and records 0 as the progress.
    /// </summary>
    public void OnEventCustomLevelEndPostVictory()
    {
        if (!IsLevelMakerCheckpointIDOutOfBounds(CurrentCheckpointID) && EngineObject.IsAlive(m_LevelMakerCheckpoints[CurrentCheckpointID]))
            m_LevelMakerCheckpoints[CurrentCheckpointID].Deactivate();
        SaveCheckpointProgress(0);
    }

    // ---- developer cheats ----

    public void OnEventIncrementCheckpointCheat()
    {
        // Wraps around at the end: with three checkpoints, 2 leads to 3, which is out of range and
        // becomes 0. From -1 it also leads to 0.
        int next = CurrentCheckpointID + 1;
        SetCheckpointID(IsCheckpointIDOutOfBounds(next) ? 0 : next);
    }

    /// <summary>
    /// An id out of range goes to the first checkpoint instead of being refused with a warning.
    /// </summary>
    public void OnEventSetCheckpointCheat(int checkpointID) => SetCheckpointID(IsCheckpointIDOutOfBounds(checkpointID) ? 0 : checkpointID);
}

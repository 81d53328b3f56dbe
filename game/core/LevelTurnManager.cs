using System.Collections;
using Engine.Runtime;
using Quillon.General;

namespace Nimbrel.Core;

/// <summary>
/// A named, counted blocker: any holder adds and removes a key; the count alone decides. The active keys are kept
/// in the order added; in debug builds each also leaves an empty marker object named after it under the blocker's
/// holder, so the holders can be seen in the scene. Release builds make no markers: a step costs no objects.
/// </summary>
[Serializable]
public class InputBlocker
{
    public delegate void InputBlockerDelegate(int count);

#if DEBUG
    private const bool c_MarkersInScene = true;
#else
    private const bool c_MarkersInScene = false;
#endif

    private readonly string m_Name;
    public bool m_DebugInputBlockersLogs;
    private Transform? m_InputBlockerParent;
    private readonly List<string> m_ActiveKeys = new();
    private readonly List<GameObject?> m_InstancedInputBlockers = new();
    private int m_Blockers;
    private int m_Generation;

    public InputBlocker(string name) { m_Name = name; }

    public string Name => m_Name;

    public bool IsBlocked => m_Blockers > 0;

    public int Count => m_Blockers;

    /// <summary>Goes up with every <see cref="Reset"/>: a holder whose add is older no longer counts in the blocker.</summary>
    public int Generation => m_Generation;

    /// <summary>The keys of the active adds, in the order added.</summary>
    public IReadOnlyList<string> ActiveKeys => m_ActiveKeys;

    public Transform? InputBlockerParent => m_InputBlockerParent;

    public event InputBlockerDelegate? AddInputblockerEvent;
    public event InputBlockerDelegate? RemoveInputblockerEvent;

    public void Initialize(Transform? parent)
    {
        var holder = new GameObject(m_Name + "_InputBlocker", parent);
        m_InputBlockerParent = holder.Transform;
    }

    public void Add(string key, EngineObject? caller)
    {
        key ??= "";
        m_Blockers++;
        AddInputblockerEvent?.Invoke(m_Blockers);
        if (m_DebugInputBlockersLogs) Log.Info(m_Name + ": Adding InputBlocker (" + m_Blockers + ") " + key, caller);
        m_ActiveKeys.Add(key);
        // Made straight under the holder: a marker never passes through the scene's roots.
        m_InstancedInputBlockers.Add(c_MarkersInScene ? new GameObject(key, m_InputBlockerParent) : null);
    }

    public void Remove(string key, EngineObject? caller)
    {
        m_Blockers--;
        if (m_Blockers < 0)
        {
            m_Blockers = 0;
            Log.Warning("Input Blocker below zero, this should never happen. Key is " + key, caller);
            return;
        }
        RemoveInputblockerEvent?.Invoke(m_Blockers);
        if (m_DebugInputBlockersLogs) Log.Info(m_Name + ": Removing InputBlocker (" + m_Blockers + ") " + key, caller);
        int index = m_ActiveKeys.Count - 1;
        while (index >= 0 && !string.Equals(m_ActiveKeys[index], key, StringComparison.Ordinal)) index--;
        if (index < 0)
        {
            Log.Warning("InputBlocker not found: " + key, m_InputBlockerParent);
            return;
        }
        var marker = m_InstancedInputBlockers[index];
        m_ActiveKeys.RemoveAt(index);
        m_InstancedInputBlockers.RemoveAt(index);
        if (EngineObject.IsAlive(marker)) GameObject.Destroy(marker);
    }

    /// <summary>Count 0 and no markers; raises nothing.</summary>
    public void Reset()
    {
        m_Blockers = 0;
        m_Generation++;
        foreach (var marker in m_InstancedInputBlockers)
        {
            if (EngineObject.IsAlive(marker)) GameObject.Destroy(marker);
        }
        m_InstancedInputBlockers.Clear();
        m_ActiveKeys.Clear();
    }
}

/// <summary>
/// The per-level turn loop: every ended player turn runs the environment, waits for it to settle, then runs the
/// enemies, all behind the player-input blocker. Owns the four blockers everything else raises and lowers.
/// </summary>
public class LevelTurnManager : Singleton<LevelTurnManager>
{
    public delegate void LevelTurnManagerDelegate();

    public const string c_EventInputBlockerKey = "External Event";
    public const string c_TurnInProgressKey = "Level Turn Manager: Turn In Progress";

    public InputBlocker PlayerInputBlocker = new("PlayerInputBlocker");
    public InputBlocker PlayerMovementInputBlocker = new("PlayerMovementInputBlocker");
    public InputBlocker EnemyMovementInputBlocker = new("EnemyMovementInputBlocker");
    public InputBlocker EnvironmentBlocker = new("EnvironmentBlocker");

    private bool m_HasPlayerMoved;
    private Routine? m_TurnRoutine;
    private LevelDirector? m_SubscribedDirector;

    public event LevelTurnManagerDelegate? EnvironmentTurnEvent;
    public event LevelTurnManagerDelegate? EnemyTurnEvent;

    public bool HasPlayerMoved => m_HasPlayerMoved;

    public bool IsTurnInProgress => m_TurnRoutine != null;

    protected override void OnStarted()
    {
        var director = LevelDirector.Instance;
        if (director != null)
        {
            director.LevelPreResetEvent -= OnReset;
            director.LevelPreResetEvent += OnReset;
            m_SubscribedDirector = director;
        }
        PlayerInputBlocker.Initialize(Transform);
        PlayerMovementInputBlocker.Initialize(Transform);
        EnemyMovementInputBlocker.Initialize(Transform);
        EnvironmentBlocker.Initialize(Transform);
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        if (EngineObject.IsAlive(m_SubscribedDirector)) m_SubscribedDirector!.LevelPreResetEvent -= OnReset;
        m_SubscribedDirector = null;
    }

    public void EndPlayerTurn()
    {
        if (m_TurnRoutine != null) Log.Error("Starting 2 turns at the same time is not allowed!!", this);
        // The turn's first part runs at once: with nothing moving the whole turn is over when this returns, and
        // only a turn that has to wait for the environment needs a routine.
        PlayerInputBlocker.Add(c_TurnInProgressKey, this);
        EnvironmentTurnEvent?.Invoke();
        if (EnvironmentBlocker.IsBlocked)
        {
            var routine = StartRoutine(AfterEnvironment());
            m_TurnRoutine = routine.IsRunning ? routine : null;
        }
        else
        {
            EndTurn();
        }
        m_HasPlayerMoved = true;
    }

    private IEnumerator AfterEnvironment()
    {
        while (EnvironmentBlocker.IsBlocked) yield return null;
        EndTurn();
    }

    private void EndTurn()
    {
        EnemyTurnEvent?.Invoke();
        PlayerInputBlocker.Remove(c_TurnInProgressKey, this);
        m_TurnRoutine = null;
    }

    public bool HasPlayerInput(bool ignoreEnemyMovement)
    {
        if (PlayerInputBlocker.IsBlocked) return false;
        return ignoreEnemyMovement || !EnemyMovementInputBlocker.IsBlocked;
    }

    public bool IsPlayerMovementInputBlocked() => PlayerMovementInputBlocker.IsBlocked;

    public bool IsEnvironmentMoving() => EnvironmentBlocker.IsBlocked;

    public void AddPlayerInputBlocker() => PlayerInputBlocker.Add(c_EventInputBlockerKey, null);

    public void RemovePlayerInputBlocker() => PlayerInputBlocker.Remove(c_EventInputBlockerKey, null);

    public void AddEnemyBlocker() => EnemyMovementInputBlocker.Add(c_EventInputBlockerKey, null);

    public void RemoveEnemyBlocker() => EnemyMovementInputBlocker.Remove(c_EventInputBlockerKey, null);

    /// <summary>
    /// On the level's pre-reset: every blocker back to zero and no move recorded. A turn still waiting on the
    /// environment is stopped too, so it cannot run the enemies afterwards or take a key it no longer holds.
    /// </summary>
    public void OnReset()
    {
        if (m_TurnRoutine != null)
        {
            StopRoutine(m_TurnRoutine);
            m_TurnRoutine = null;
        }
        PlayerInputBlocker.Reset();
        PlayerMovementInputBlocker.Reset();
        EnemyMovementInputBlocker.Reset();
        EnvironmentBlocker.Reset();
        m_HasPlayerMoved = false;
    }
}

using System.Collections;
using Quillon.General;

namespace Nimbrel.Core;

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

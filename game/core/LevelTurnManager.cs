using Engine.Runtime;
using Quillon.General;

namespace Nimbrel.Core;

/// <summary>A named, counted blocker: any holder adds and removes a key; the count alone decides.</summary>
[Serializable]
public class InputBlocker
{
    public delegate void InputBlockerDelegate(int count);

    private readonly string m_Name;
    private int m_Blockers;

    public InputBlocker(string name) { m_Name = name; }

    public string Name => m_Name;

    public bool IsBlocked => m_Blockers > 0;

    public int Count => m_Blockers;

    public event InputBlockerDelegate? AddInputblockerEvent;
    public event InputBlockerDelegate? RemoveInputblockerEvent;

    public void Add(string key, EngineObject? caller)
    {
        m_Blockers++;
        AddInputblockerEvent?.Invoke(m_Blockers);
    }

    public void Remove(string key, EngineObject? caller)
    {
        if (m_Blockers <= 0)
        {
            Log.Warning($"{m_Name}: '{key}' was removed while nothing blocks.", caller);
            m_Blockers = 0;
        }
        else m_Blockers--;
        RemoveInputblockerEvent?.Invoke(m_Blockers);
    }

    public void Reset() => m_Blockers = 0;
}

/// <summary>The per-level turn loop: its four blockers and the environment and enemy phases of a turn.</summary>
public class LevelTurnManager : Singleton<LevelTurnManager>
{
    public delegate void LevelTurnManagerDelegate();

    public InputBlocker PlayerInputBlocker = new("PlayerInputBlocker");
    public InputBlocker PlayerMovementInputBlocker = new("PlayerMovementInputBlocker");
    public InputBlocker EnemyMovementInputBlocker = new("EnemyMovementInputBlocker");
    public InputBlocker EnvironmentBlocker = new("EnvironmentBlocker");

    public event LevelTurnManagerDelegate? EnvironmentTurnEvent;
    public event LevelTurnManagerDelegate? EnemyTurnEvent;

    /// <summary>Runs one world turn at once: the environment, then the enemies.</summary>
    public virtual void EndPlayerTurn()
    {
        EnvironmentTurnEvent?.Invoke();
        EnemyTurnEvent?.Invoke();
    }
}

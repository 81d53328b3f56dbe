namespace Nimbrel.Core;

/// <summary>
/// The enemy base as the sectors see it: initialised or not, and one turn at a time. The kinds and their
/// movement behaviours are built on this.
/// </summary>
public class Enemy : Character
{
    public enum EnemyTypes { Guard = 0, Hacker = 1, HackPawn = 2, Miner = 3, BugEnemy = 4 }

    public bool m_IsInitialized;
    public bool m_IsStompable;

    public bool IsInitialized => m_IsInitialized;

    /// <summary>The player lands on this enemy with a stomp instead of walking onto it.</summary>
    public bool IsStompable => m_IsStompable;

    public virtual void Initialize() => m_IsInitialized = true;

    public virtual void Deinitialize() => m_IsInitialized = false;

    public virtual void DoEnemyTurn() { }
}

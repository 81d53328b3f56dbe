using Quillon.General;

namespace Nimbrel.Core;

/// <summary>
/// The level's director. What the node graph and characters read of it: whether a reset is running, and the level
/// end. The level flow itself (start, update, victory, defeat, reset) is built on this.
/// </summary>
public class LevelDirector : Singleton<LevelDirector>
{
    public enum LevelEndReason { None = 0, Victory = 1, Death = 2, Reset = 3, Quit = 4 }

    public delegate void LevelDirectorDelegate();
    public delegate void LevelDefeatDelegate(LevelEndReason reason);

    protected bool m_IsLevelResetting;

    public bool IsLevelResetting => m_IsLevelResetting;

    public event LevelDefeatDelegate? OnLevelEndEvent;
    public event LevelDirectorDelegate? LevelUpdateEvent;

    /// <summary>Marks the level as resetting while the action runs (what the reset passes see).</summary>
    public void RunWhileResetting(Action action)
    {
        bool was = m_IsLevelResetting;
        m_IsLevelResetting = true;
        try { action(); }
        finally { m_IsLevelResetting = was; }
    }

    protected void RaiseLevelEnd(LevelEndReason reason) => OnLevelEndEvent?.Invoke(reason);

    protected void RaiseLevelUpdate() => LevelUpdateEvent?.Invoke();
}

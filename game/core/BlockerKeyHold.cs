namespace Nimbrel.Core;

/// <summary>
/// One key that one timed action added to a blocker. A level reset empties the blockers: a key added before it no
/// longer counts there, so releasing it afterwards removes nothing (another holder's count stays whole).
/// </summary>
public sealed class BlockerKeyHold
{
    private InputBlocker? m_Blocker;
    private string? m_Key;
    private int m_Generation;

    /// <summary>The key was added and still counts in its blocker.</summary>
    public bool IsHeld => m_Blocker != null && m_Blocker.Generation == m_Generation;

    /// <summary>Adds the key unless this hold already counts in a blocker.</summary>
    public void Add(InputBlocker? blocker, string key, EngineObject? caller)
    {
        if (IsHeld || blocker == null) return;
        blocker.Add(key, caller);
        m_Blocker = blocker;
        m_Key = key;
        m_Generation = blocker.Generation;
    }

    /// <summary>Removes the key when it still counts; forgets it either way.</summary>
    public void Release(EngineObject? caller)
    {
        bool counted = IsHeld;
        var blocker = m_Blocker;
        string? key = m_Key;
        m_Blocker = null;
        m_Key = null;
        if (counted) blocker!.Remove(key!, caller);
    }
}

using Engine.Runtime;

namespace Nimbrel.Core;

/// <summary>The bugs sitting on the player's head, as the player adds and clears them.</summary>
public class BugHeadSwarm : Component
{
    private int m_BugCount;

    public int BugCount => m_BugCount;

    public void AddBug() => m_BugCount++;

    /// <summary>Removes one bug, or all of them.</summary>
    public void RemoveBug(bool all) => m_BugCount = all ? 0 : Math.Max(0, m_BugCount - 1);
}

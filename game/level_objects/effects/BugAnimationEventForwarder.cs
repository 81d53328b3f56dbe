using Nimbrel.Core;

namespace Nimbrel.LevelObjects;

/// <summary>Passes the end of the bug's move animation on to the bug, without snapping it.</summary>
public class BugAnimationEventForwarder : Component
{
    public BugEnemy? m_Bug;

    protected override void OnStarted() => m_Bug = GetComponentInParent<BugEnemy>();

    public void OnMoveAnimationEnd()
    {
        if (m_Bug is not null && IsAlive(m_Bug)) m_Bug.OnMoveEnd(false);
    }
}

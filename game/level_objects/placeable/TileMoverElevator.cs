/*
 * Extends the tile mover's start and end hooks with a gate: after the base work, the animator and
 * the pose, both optional, are switched for the ride and switched back on arrival.
 */
using Engine.Animation;

namespace Nimbrel.LevelObjects;

/// <summary>A tile mover whose corner bars rise while it rides.</summary>
public class TileMoverElevator : TileMover
{
    public Animator? m_GateAnimator;
    public TwoStatePose? m_GatePose;

    public override void OnNodeStartMove()
    {
        base.OnNodeStartMove();
        if (m_GateAnimator != null) m_GateAnimator.SetTrigger("Close");
        if (m_GatePose != null) m_GatePose.Show(true);
    }

    public override void OnNodeEndMove()
    {
        base.OnNodeEndMove();
        if (m_GateAnimator != null) m_GateAnimator.SetTrigger("Open");
        if (m_GatePose != null) m_GatePose.Show(false);
    }
}

using System.Numerics;
using System.Text;
using Engine.Animation;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.Runtime;
using Engine.Tweening;
using Nimbrel.Audio;
using Nimbrel.Core;
using Nimbrel.LevelEditor;
using Quillon.Utilities;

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

using System.Numerics;
using Engine.Tweening;

namespace Nimbrel.LevelObjects;

/// <summary>
/// An authored tween on a scene object: its local position, rotation or scale to an end value, with delay,
/// ease and loops. It is built once, when it starts or is first restarted; rewinding puts the start values back.
/// </summary>
public class TweenAnimation : Component
{
    public enum AnimationKind { LocalPosition = 0, LocalEulerAngles = 1, LocalScale = 2 }

    public Transform? m_Target;
    public AnimationKind m_Kind = AnimationKind.LocalPosition;
    public Vector3 m_EndValue;
    public float m_Duration = 1f;
    public float m_Delay;
    public Ease m_Ease = Ease.OutQuad;
    public int m_Loops = 1;
    public LoopType m_LoopType = LoopType.Restart;
    public bool m_PlayOnStart = true;
    private Tween? m_Tween;

    public Tween? Tween => m_Tween;

    protected override void OnStarted()
    {
        if (m_PlayOnStart) Restart();
    }

    private Tween Build()
    {
        var target = m_Target ?? Transform;
        Tween tween = m_Kind switch
        {
            AnimationKind.LocalEulerAngles => target.TweenLocalRotation(m_EndValue, m_Duration),
            AnimationKind.LocalScale => target.TweenScale(m_EndValue, m_Duration),
            _ => target.TweenLocalPosition(m_EndValue, m_Duration),
        };
        return tween.SetDelay(m_Delay).SetEase(m_Ease).SetLoops(m_Loops, m_LoopType).SetAutoKill(false);
    }

    public void Restart()
    {
        if (m_Tween == null || !m_Tween.IsActive) m_Tween = Build();
        else m_Tween.Restart();
    }

    /// <summary>Builds the tween again from the current end value (a changed target).</summary>
    public void Rebuild()
    {
        m_Tween?.Kill();
        m_Tween = Build();
    }

    public void Rewind()
    {
        if (m_Tween != null && m_Tween.IsActive) m_Tween.Rewind();
    }
}

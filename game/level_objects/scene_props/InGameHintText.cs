/*
 * Runs a hint through an idle spin, a disappearing and an appearing animation, driven by the
 * events of a trigger found among its parents on start. The flag isVisible links the steps: Toggle
 * reads it to choose the animation and then flips it, while Reset returns it to m_StartVisible.
 * Each animation first kills the transform's running tweens, so that two do not fight over it.
 * OnDisabled drops the subscriptions that OnStarted made.
 */
using System.Numerics;
using Engine.Tweening;

namespace Nimbrel.LevelObjects;

/// <summary>
/// A floating hint under a trigger: it spins while shown, hops and shrinks away when the trigger fires, pops back
/// when it fires again or is left (for a trigger that stays enabled), and returns to its start on the trigger's reset.
/// </summary>
public class InGameHintText : Component
{
    public bool m_StartVisible = true;
    public BaseTrigger? m_ParentTrigger;
    public Vector3 m_StartPosition;
    public Vector3 m_StartScale = Vector3.One;
    public bool isVisible = true;
    private BaseTrigger? m_Subscribed;
    private bool m_SubscribedLeave;
    private RandomSource m_Random = RandomSource.Shared;

    public void UseRandom(RandomSource random) => m_Random = random;

    protected override void OnStarted()
    {
        m_ParentTrigger = GetComponentInParent<BaseTrigger>();
        m_StartPosition = Transform.Position;
        m_StartScale = Transform.LocalScale;
        if (m_ParentTrigger is not null)
        {
            m_ParentTrigger.TriggerEvent += Toggle;
            m_ParentTrigger.PreResetEvent += Reset;
            // The choice is remembered so that OnDisabled removes exactly what was added, even if
            // the trigger's setting has changed since.
            m_SubscribedLeave = !m_ParentTrigger.DisableAfterTrigger;
            if (m_SubscribedLeave) m_ParentTrigger.TriggerLeaveEvent += Toggle;
            m_Subscribed = m_ParentTrigger;
        }
        Reset();
    }

    protected override void OnDisabled()
    {
        if (m_Subscribed is null) return;
        m_Subscribed.TriggerEvent -= Toggle;
        m_Subscribed.PreResetEvent -= Reset;
        if (m_SubscribedLeave) m_Subscribed.TriggerLeaveEvent -= Toggle;
        m_Subscribed = null;
    }

    public void Reset()
    {
        isVisible = m_StartVisible;
        // Tweens must go first, or a running one would overwrite the position and scale restored
        // below.
        Transform.KillTweens(false);
        Transform.Position = m_StartPosition;
        Transform.TweenScale(m_StartScale, 0f);
        Transform.LocalScale = m_StartScale;
        if (isVisible) IdleAnimation();
    }

    public void IdleAnimation()
    {
        Transform.KillTweens(true);
        float d = m_Random.Range(2f, 3f);
        // An additive full turn ends facing the way it began, so the endless restart shows no
        // jump; linear easing keeps the speed even across the seam.
        Transform.TweenLocalRotation(new Vector3(0, 360f, 0), d, RotateMode.Additive).SetEase(Ease.Linear).SetLoops(-1, LoopType.Restart);
    }

    public void Toggle()
    {
        if (isVisible) OnEventDissapear();
        else OnEventAppear();
        isVisible = !isVisible;
    }

    public void OnEventDissapear()
    {
        Transform.KillTweens(true);
        var s = Tween.Sequence();
        // Append queues a step and Join runs beside the last one: rise and spins start at 0 s, the
        // swell runs from 0.5 to 0.6 s and the shrink from 0.6 to 1.1 s.
        s.Append(Transform.TweenLocalPositionY(m_StartPosition.Y + 2f, 0.5f));
        s.Join(QuickSpins());
        s.Append(Transform.TweenScale(1.2f, 0.1f));
        s.Append(Transform.TweenScale(0f, 0.5f));
        s.SetTarget(Transform);
    }

    public void OnEventAppear()
    {
        Transform.KillTweens(true);
        // The disappearing animation leaves the hint raised, so it is put back before it grows
        // again.
        Transform.Position = m_StartPosition;
        var s = Tween.Sequence();
        s.Append(Transform.TweenScale(Vector3.One, 0.8f));
        s.Join(QuickSpins());
        s.Append(Transform.Jump(m_StartPosition, 0.5f, 1, 0.5f));
        // The idle spin waits for the whole sequence, because IdleAnimation kills the transform's
        // tweens when it starts.
        s.SetTarget(Transform).OnComplete(IdleAnimation);
    }

    private Sequence QuickSpins() => Tween.Sequence()
        .Append(Transform.TweenLocalRotation(new Vector3(0, 360f, 0), 0.1f, RotateMode.Additive))
        .Append(Transform.TweenLocalRotation(new Vector3(0, 360f, 0), 0.1f, RotateMode.Additive));
}

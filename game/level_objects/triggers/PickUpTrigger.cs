/*
 * Keeps the object at zero scale from the start and, on Trigger, schedules the scene event,
 * activates the object and plays the disappear animation. m_DelayTimer holds the pending call so
 * that a new trigger or destruction can cancel it.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Tweening;
using Nimbrel.Core;

namespace Nimbrel.LevelObjects;

/// <summary>Plays a pick-up: the animator disappears it and a scene event follows after the delay.</summary>
public class PickUpTrigger : BaseTrigger
{
    public float m_Delay;
    public SceneEvent? m_OnPickUpEvent;
    public Animator? m_Animator;
    public TimerHandle? m_DelayTimer;

    protected override void OnStarted()
    {
        SetScale(0f, 0f);
        if (m_Animator != null) m_Animator.SetTrigger("Idle");
    }

    public void SetScale(float setTo, float duration)
    {
        // Stops a running scale tween, which would otherwise overwrite the new size. A duration of
        // zero or less sets the size at once.
        Transform.KillTweens();
        if (duration <= 0f) Transform.LocalScale = new Vector3(setTo);
        else Transform.TweenScale(setTo, duration);
    }

    protected override void OnEnabled() => SetEnabled(true);

    protected override void OnDisabled() => SetScale(0f, 0f);

    protected override void OnDestroyed() => Timers.Cancel(m_DelayTimer);

    public override void Reset()
    {
        base.Reset();
        if (m_Animator != null) m_Animator.SetTrigger("Idle");
    }

    public override void Trigger(Character character, bool snap, int numCharactersOnNode)
    {
        var scene = m_OnPickUpEvent;
        if (scene != null)
        {
            // A second trigger within the delay restarts the wait, so the event follows once,
            // after the last one.
            Timers.Cancel(m_DelayTimer);
            m_DelayTimer = Timers.Schedule(m_Delay, scene.Invoke, this);
        }
        GameObject.SetActive(true);
        if (m_Animator != null) m_Animator.SetTrigger("Disappear");
    }
}

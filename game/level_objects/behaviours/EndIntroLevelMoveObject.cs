/*
 * OnEventMove waits m_Delay and then runs Move, which plays the sound and starts a tween for each
 * of the three transforms that is set. The tweens are kept in fields so that KillTweens can stop
 * them. OnReset stops them and restores Ravir's rotation, but leaves the positions where they are.
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.Tweening;
using Nimbrel.Audio;
using Nimbrel.Core;

namespace Nimbrel.LevelObjects;

/// <summary>The figures that move off at the end of the intro level: the player, Reviz, and Ravir spinning as he goes.</summary>
public class EndIntroLevelMoveObject : Component, IResetableEvents
{
    public float m_Delay;
    public float m_Duration = 3f;
    public Transform? m_PlayerTransform;
    public Transform? m_RevizTransform;
    public Transform? m_RavirTransform;
    public Quaternion m_RavirCachedRotation = Quaternion.Identity;
    /// <summary>
    /// The three destinations are in local space, so they depend on each figure's parent.
    /// </summary>
    public Vector3 m_PlayerLocalPosition = new(-359.22f, 98.9f, -136.3f);
    public Vector3 m_RevizLocalPosition = new(96.3f, 94.7f, -66.7f);
    public Vector3 m_RavirLocalPosition = new(84.7f, 91.2f, -68.5f);
    public PlaySFX? m_PlaySFX;
    private Tween? m_PlayerTween;
    private Tween? m_RevizTween;
    private Tween? m_RavirTween;
    private Tween? m_RavirRotateTween;

    protected override void OnStarted()
    {
        if (m_RavirTransform is not null) m_RavirCachedRotation = m_RavirTransform.Rotation;
    }

    public void OnEventMove() => Timers.Schedule(m_Delay, Move, this);

    public void Move()
    {
        if (m_PlaySFX is not null && IsAlive(m_PlaySFX)) m_PlaySFX.PlayAudio();
        if (m_PlayerTransform is not null) m_PlayerTween = m_PlayerTransform.TweenLocalPosition(m_PlayerLocalPosition, m_Duration);
        if (m_RevizTransform is not null) m_RevizTween = m_RevizTransform.TweenLocalPosition(m_RevizLocalPosition, m_Duration);
        if (m_RavirTransform is not null)
        {
            // Read before the spin starts, so that OnReset returns to the resting pose and not to
            // an angle in mid-turn.
            m_RavirCachedRotation = m_RavirTransform.Rotation;
            var start = Rotation.ToEuler(m_RavirTransform.LocalRotation);
            // The goal is the current angles plus a full turn, for instance from 30 to 390 degrees
            // in Y. Linear easing and endless restarts join the turns into a steady 240 degrees a
            // second.
            m_RavirRotateTween = m_RavirTransform.TweenLocalRotation(start + new Vector3(0, 360f, 0), 1.5f, RotateMode.Beyond360)
                .SetEase(Ease.Linear).SetLoops(-1, LoopType.Restart);
            m_RavirTween = m_RavirTransform.TweenLocalPosition(m_RavirLocalPosition, m_Duration);
        }
    }

    public void KillTweens()
    {
        m_PlayerTween?.Kill();
        m_RevizTween?.Kill();
        m_RavirTween?.Kill();
        // The moves end by themselves after m_Duration, but the spin loops until it is killed
        // here.
        m_RavirRotateTween?.Kill();
    }

    public void OnReset()
    {
        // The kill comes first, as a live spin would overwrite the restored rotation.
        KillTweens();
        if (m_RavirTransform is not null) m_RavirTransform.Rotation = m_RavirCachedRotation;
    }
}

/*
 * Plays a hit reaction in one call: it fires the animator trigger, tweens the figure to local
 * scale one and position zero, shakes the root and plays the particles, with no step waiting for
 * another.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Rendering;
using Engine.Tweening;

namespace Nimbrel.LevelObjects;

/// <summary>The dark hacker's reaction to a hit: the hit animation, a shake, and back into place.</summary>
public class KR_RuzoRerovoBossFight : Component
{
    public Animator? m_RuzoRerovoAnimator;
    public Transform? m_RuzoRerovoRootTransform;
    public Transform? m_RuzoRerovoTransform;
    public ParticleSystem? m_DamagedParticle;
    public string m_HitAnimationTrigger = "";
    /// <summary>
    /// Passed as the duration of both tweens and the shake, so a larger value makes the reaction
    /// slower.
    /// </summary>
    public float m_LerpSpeed = 1f;

    public void AnimateRuzoRerovoOnDamaged()
    {
        m_RuzoRerovoAnimator?.SetTrigger(m_HitAnimationTrigger);
        if (m_RuzoRerovoTransform is not null)
        {
            m_RuzoRerovoTransform.TweenScale(Vector3.One, m_LerpSpeed);
            m_RuzoRerovoTransform.TweenLocalPosition(Vector3.Zero, m_LerpSpeed);
        }
        m_RuzoRerovoRootTransform?.ShakePosition(m_LerpSpeed, Vector3.One, 10, 90f, fadeOut: true);
        m_DamagedParticle?.Play();
    }
}

/*
 * Counts the time a character stands still and able to move, and once a randomly drawn wait has
 * passed sets one animator trigger and draws the next wait. ResetIdleVariationTime renews count
 * and wait together, at creation and after each trigger, while movement only zeroes the count.
 */
using Engine.Animation;

namespace Nimbrel.Core;

/// <summary>Plays an idle variation on a character now and then while it stands.</summary>
public class IdleVariationBehaviour : Component
{
    public Character? m_Character;
    public Animator? m_CharacterAnimator;
    public string m_IdleVariationTriggerName = "";
    public float m_MinIdleVariationTime = 10f;
    public float m_MaxIdleVariationTime = 25f;
    protected float m_IdleVariationTime;
    protected float m_CurrentIdleVariationTime;
    private RandomSource m_Random = new(unchecked((int)TextHash.Fnv1a("IdleVariationBehaviour")));

    public float IdleVariationTime => m_IdleVariationTime;
    public float CurrentIdleVariationTime => m_CurrentIdleVariationTime;

    /// <summary>
    /// Affects later draws only; the wait already drawn stays until the next reset.
    /// </summary>
    public void UseRandom(RandomSource random) => m_Random = random;

    protected override void OnCreated() => ResetIdleVariationTime();

    public void ResetIdleVariationTime()
    {
        m_IdleVariationTime = 0f;
        m_CurrentIdleVariationTime = m_Random.Range(m_MinIdleVariationTime, m_MaxIdleVariationTime);
    }

    protected override void OnUpdate()
    {
        if (m_Character == null || m_Character.IsDead) return;
        // Movement restarts the count, whereas standing without being able to move only pauses it:
        // at 8 of 12 seconds it later goes on from 8.
        if (m_Character.IsMoving) m_IdleVariationTime = 0f;
        if (string.IsNullOrEmpty(m_IdleVariationTriggerName) || !m_Character.CanMove() || m_Character.IsMoving) return;
        m_IdleVariationTime += Time.DeltaTime;
        if (m_IdleVariationTime < m_CurrentIdleVariationTime) return;
        if (m_CharacterAnimator != null) m_CharacterAnimator.SetTrigger(m_Random.Range(0, 2) == 1 ? "Idle" : m_IdleVariationTriggerName);
        ResetIdleVariationTime();
    }
}

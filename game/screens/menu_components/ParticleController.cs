/*
 * Switches a particle system on and off for event handlers. The timed methods share one timer
 * slot, which they clear before scheduling, and each ends in OnEventShowParticles, which does
 * nothing without a particle system.
 */
using Engine.Rendering;

namespace Nimbrel.UI;

/// <summary>Plays and stops a particle system, at once or after a delay; a new timed request replaces the pending one.</summary>
public class ParticleController : Component
{
    public bool m_StartWhenCreated;

    private ParticleSystem? m_ParticleSystem;
    private TimerHandle? m_ParticleTimer;

    protected override void OnCreated()
    {
        m_ParticleSystem = GetComponent<ParticleSystem>() ?? GetComponentInChildren<ParticleSystem>(true);
        if (m_ParticleSystem == null) Log.Warning("Particle Controller attached to object without Particle System!", this);
        OnEventShowParticles(m_StartWhenCreated);
    }

    /// <summary>
    /// Acts at once and leaves a pending timer alone, so a scheduled show or hide still fires
    /// afterwards.
    /// </summary>
    public void OnEventShowParticles(bool show)
    {
        if (m_ParticleSystem == null) return;
        if (show) m_ParticleSystem.Play();
        else m_ParticleSystem.Stop();
    }

    public void OnEventShowAndHideParticles(float customDuration)
    {
        // Without this, the hide left from an earlier call would cut the new showing short.
        CancelTimer();
        OnEventShowParticles(true);
        m_ParticleTimer = Timers.Schedule(customDuration, () => OnEventShowParticles(false), this);
    }

    /// <summary>
    /// Shows the particles for the system's own duration, or 0 seconds when there is no system.
    /// </summary>
    public void OnEventShowAndHideParticles() => OnEventShowAndHideParticles(m_ParticleSystem?.Duration ?? 0f);

    public void OnEventShowParticlesWithDelay(float delay)
    {
        CancelTimer();
        m_ParticleTimer = Timers.Schedule(delay, () => OnEventShowParticles(true), this);
    }

    public void OnEventHideWithDelayParticles(float delay)
    {
        CancelTimer();
        m_ParticleTimer = Timers.Schedule(delay, () => OnEventShowParticles(false), this);
    }

    private void CancelTimer()
    {
        m_ParticleTimer?.Cancel();
        m_ParticleTimer = null;
    }

    /// <summary>
    /// Drops the pending callback along with the component it would act on.
    /// </summary>
    protected override void OnDestroyed() => CancelTimer();
}

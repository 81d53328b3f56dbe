using Engine.Rendering;

namespace Nimbrel.LevelObjects;

/// <summary>Switches its object off a while after each time it is switched on (an effect that cleans itself up).</summary>
public class DeActivateOnCountdown : Component
{
    public bool m_AdoptFromParticles;
    public float m_Duration = 1f;
    private TimerHandle? m_DeActivateTimer;

    protected override void OnCreated()
    {
        if (m_AdoptFromParticles && GetComponent<ParticleSystem>() is { } particles) m_Duration = particles.Duration;
    }

    protected override void OnEnabled()
    {
        if (m_DeActivateTimer is not null) return;
        m_DeActivateTimer = Timers.Schedule(m_Duration, () => GameObject.SetActive(false), this);
    }

    protected override void OnDisabled()
    {
        Timers.Cancel(m_DeActivateTimer);
        m_DeActivateTimer = null;
    }
}

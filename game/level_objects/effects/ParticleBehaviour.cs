using Engine.Rendering;

namespace Nimbrel.LevelObjects;

/// <summary>Plays and stops a particle system from scene events; it starts stopped.</summary>
public class ParticleBehaviour : Component
{
    public ParticleSystem? m_Particles;

    protected override void OnStarted() => m_Particles?.Stop();

    public void PlayParticle() => m_Particles?.Play();

    public void StopParticle() => m_Particles?.Stop();
}

/*
 * Plays a confetti sound and switches on the particle objects chosen by an index. Effects start by
 * activating their objects and stay active until OnReset, the one place here that deactivates
 * them.
 */
using Engine.Rendering;
using Nimbrel.Audio;
using Nimbrel.Core;

namespace Nimbrel.LevelObjects;

/// <summary>Confetti on demand: the spray, the first firework or all of them; a reset puts them away.</summary>
public class LevelObjectParticleSpray : Component, IResetableEvents
{
    public ParticleSystem? m_SprayParticle;
    public List<ParticleSystem> m_FireWorkParticles = new();
    public SoundEffectTypeDefinition? m_SFX_Confetti;
    private RandomSource m_Random = RandomSource.Shared;

    public void UseRandom(RandomSource random) => m_Random = random;

    public void OnEventPlayParticles(int particleTypeIndex)
    {
        if (m_SFX_Confetti != null) m_SFX_Confetti.Play();
        // An index of -1 asks for a random choice; every other value is used as given.
        if (particleTypeIndex == -1) particleTypeIndex = m_Random.Range(0, 3);
        // 0 is the spray, 1 the first firework and 2 all fireworks. Another index, such as 5,
        // plays only the sound.
        switch (particleTypeIndex)
        {
            case 0:
                if (m_SprayParticle is not null) m_SprayParticle.GameObject.SetActive(true);
                break;
            case 1:
                if (m_FireWorkParticles.Count > 0 && m_FireWorkParticles[0] is not null) m_FireWorkParticles[0].GameObject.SetActive(true);
                break;
            case 2:
                foreach (var p in m_FireWorkParticles) if (p is not null) p.GameObject.SetActive(true);
                break;
        }
    }

    public virtual void OnReset()
    {
        if (m_SprayParticle is not null) m_SprayParticle.GameObject.SetActive(false);
        foreach (var p in m_FireWorkParticles) if (p is not null) p.GameObject.SetActive(false);
    }
}

using Engine.Rendering;
using Nimbrel.Audio;

namespace Nimbrel.Core;

/// <summary>The stand-in tile shown while its real tile is off; its appearance plays an effect and a sound.</summary>
public class NodeHologram : Component
{
    public ParticleSystem? m_OriginalNodeAppearParticle;
    public SoundEffectTypeDefinition? m_OriginalNodeAppearSound;
    public NodeHologramCreator? m_OriginalNode;

    protected override void OnEnabled()
    {
        if (m_OriginalNodeAppearParticle != null) m_OriginalNodeAppearParticle.GameObject.SetActive(true);
        m_OriginalNodeAppearSound?.Play();
    }
}

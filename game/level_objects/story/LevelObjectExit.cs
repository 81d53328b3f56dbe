/*
 * Reports the victory to the level director, if there is one, then plays the optional particle
 * effect either way.
 */
using Engine.Rendering;
using Nimbrel.Core;

namespace Nimbrel.LevelObjects;

/// <summary>The victory exit of a story level.</summary>
public class LevelObjectExit : Component
{
    public ParticleSystem? m_ParticleEffect;

    public void OnEventTriggerVictory()
    {
        LevelDirector.Instance?.PlayerVictory();
        if (m_ParticleEffect is not null) m_ParticleEffect.Play();
    }
}

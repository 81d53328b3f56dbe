/*
 * Keeps a hologram in the opposite state to this object: enabling hides the hologram and turns the
 * particle object on, disabling does the reverse, and a reset sets both from m_ActiveOnReset.
 */
using Engine.Rendering;
using Nimbrel.Core;

namespace Nimbrel.LevelObjects;

/// <summary>A hologram placeholder that gives way to the real object when it appears, and comes back when it goes.</summary>
public class ObjectHologramCreator : Component, IResetableEvents
{
    public ParticleSystem? m_AppearParticle;
    public GameObject? m_InstantiatedForeshadowHologram;
    public bool m_ActiveOnReset;

    public virtual void OnReset()
    {
        GameObject.SetActive(m_ActiveOnReset);
        // Set directly too, because an object already in the wanted state gets no enable or
        // disable callback that would do it.
        if (m_InstantiatedForeshadowHologram is not null) m_InstantiatedForeshadowHologram.SetActive(!m_ActiveOnReset);
    }

    protected override void OnEnabled()
    {
        if (m_InstantiatedForeshadowHologram is not null) m_InstantiatedForeshadowHologram.SetActive(false);
        if (m_AppearParticle is not null) m_AppearParticle.GameObject.SetActive(true);
    }

    protected override void OnDisabled()
    {
        if (m_InstantiatedForeshadowHologram is not null && EngineObject.IsAlive(m_InstantiatedForeshadowHologram)) m_InstantiatedForeshadowHologram.SetActive(true);
        if (m_AppearParticle is not null && EngineObject.IsAlive(m_AppearParticle)) m_AppearParticle.GameObject.SetActive(false);
    }
}

using Engine.Rendering;

namespace Nimbrel.LevelObjects;

/// <summary>The loot box's animation hooks: hide the box, show what was inside with a burst.</summary>
public class LootboxAnimationEvents : Component
{
    public GameObject? m_VisualSceneObject;
    public GameObject? m_ObjectInsideLootbox;
    public ParticleSystem? m_SpawnParticles;

    public void DisableVisual() => m_VisualSceneObject?.SetActive(false);

    public void SpawnObjectInside()
    {
        m_ObjectInsideLootbox?.SetActive(true);
        m_SpawnParticles?.Play();
    }
}

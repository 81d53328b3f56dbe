/*
 * Ties a clickable collider to the level object it stands for, and restores on reset the enabled
 * state that the collider had when the component was created.
 */
using Engine.Physics;
using Nimbrel.LevelObjects;

namespace Nimbrel.Core;

/// <summary>Marks a usable level object of story levels; its collider's enabled state returns on reset.</summary>
public class PlayerClickToUseCollider : Component, IResetableEvents
{
    public LevelObject? m_LevelObject;
    public BoxCollider? m_Collider;
    protected bool m_ColliderEnabledReset;
    public Component? m_LevelObjectStateManager;

    public BoxCollider? Collider => m_Collider;
    public LevelObject? LevelObject => m_LevelObject;
    public bool ColliderEnabled => m_Collider != null && m_Collider.Enabled;
    public bool m_ColliderEnabled => ColliderEnabled;

    protected override void OnCreated()
    {
        if (m_Collider == null) m_Collider = GetComponent<BoxCollider>();
        // Taken after the lookup above, so a collider found on the object counts too; with no
        // collider the stored state is false.
        m_ColliderEnabledReset = m_Collider != null && m_Collider.Enabled;
    }

    public void SetColliderEnabled(bool enabled)
    {
        if (m_Collider != null) m_Collider.Enabled = enabled;
    }

    public void OnReset() => SetColliderEnabled(m_ColliderEnabledReset);
}

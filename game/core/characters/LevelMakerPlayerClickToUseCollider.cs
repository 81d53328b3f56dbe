/*
 * Switches the box collider on and off with the level-maker object by listening to that object's
 * enabled and disabled events between start and destruction.
 */
using Engine.Physics;
using Nimbrel.LevelObjects;

namespace Nimbrel.Core;

/// <summary>Marks a usable level-maker object of custom levels; a disabled object cannot be clicked for use.</summary>
public class LevelMakerPlayerClickToUseCollider : Component
{
    public LevelMakerObject? m_LevelObject;
    public BoxCollider? m_Collider;
    private LevelMakerObject? m_Subscribed;

    public LevelMakerObject? LevelObject => m_LevelObject;
    public BoxCollider? Collider => m_Collider;

    protected override void OnStarted()
    {
        if (m_Collider == null) m_Collider = GetComponent<BoxCollider>();
        if (m_LevelObject == null) return;
        m_LevelObject.EnabledEvent += OnObjectEnabled;
        m_LevelObject.DisabledEvent += OnObjectDisabled;
        // m_LevelObject is public and may be reassigned, so the object actually listened to is
        // remembered for OnDestroyed to let go of.
        m_Subscribed = m_LevelObject;
    }

    protected override void OnDestroyed()
    {
        if (m_Subscribed is null) return;
        m_Subscribed.EnabledEvent -= OnObjectEnabled;
        m_Subscribed.DisabledEvent -= OnObjectDisabled;
        m_Subscribed = null;
    }

    private void OnObjectEnabled(LevelMakerObject o) { if (m_Collider != null) m_Collider.Enabled = true; }

    private void OnObjectDisabled(LevelMakerObject o) { if (m_Collider != null) m_Collider.Enabled = false; }
}

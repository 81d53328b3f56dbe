namespace Nimbrel.Progression;

/// <summary>
/// Switches scene objects (decorations, event music) on while a running promotional event carries one of its tags,
/// and off again when none does or the object goes.
/// </summary>
public class PromoEventTagObject : Component
{
    public List<string> m_ActivationTags = new();
    public List<SceneEvent> m_ActivationEvents = new();
    public List<SceneEvent> m_DeactivationEvents = new();
    public bool m_Activated;

    public bool Activated => m_Activated;

    protected override void OnDestroyed() => ToggleActivation(false);

    /// <summary>Active exactly when one of the incoming tags equals one of this object's tags.</summary>
    public void OnTagsChangedEvent(IReadOnlyList<string> tags)
    {
        bool active = false;
        foreach (string tag in tags)
            if (m_ActivationTags.Contains(tag, StringComparer.Ordinal)) active = true;
        ToggleActivation(active);
    }

    public void ToggleActivation(bool active)
    {
        if (active == m_Activated) return;
        m_Activated = active;
        foreach (var e in active ? m_ActivationEvents : m_DeactivationEvents) e.Invoke();
    }
}

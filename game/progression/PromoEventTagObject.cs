namespace Nimbrel.Progression;

/// <summary>
/// Switches scene objects (decorations, event music) on while a running promotional event carries one of its tags,
/// and off again when none does or the object goes.
/// </summary>
public class PromoEventTagObject : Component
{
    public List<string> m_ActivationTags = new();
    public List<Action> m_ActivationEvents = new();
    public List<Action> m_DeactivationEvents = new();
    private bool m_Activated;

    public bool IsActivated => m_Activated;

    protected override void OnDestroyed() => ToggleActivation(false);

    /// <summary>Active exactly when one of the incoming tags equals one of this object's tags.</summary>
    public void OnTagsChangedEvent(List<string> tags) => ToggleActivation(tags != null && tags.Any(t => m_ActivationTags.Contains(t, StringComparer.Ordinal)));

    public void ToggleActivation(bool active)
    {
        if (active == m_Activated) return;
        m_Activated = active;
        foreach (var action in active ? m_ActivationEvents : m_DeactivationEvents) action();
    }
}

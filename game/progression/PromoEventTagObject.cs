namespace Nimbrel.Progression;

/// <summary>Switches scene objects on while a running event carries one of its tags (decorations, event music, entries).</summary>
public class PromoEventTagObject : Component
{
    public List<string> m_ActivationTags = new();
    public List<Action> m_ActivationEvents = new();
    public List<Action> m_DeactivationEvents = new();
    private bool m_Activated;

    public bool IsActivated => m_Activated;

    protected override void OnCreated()
    {
        PromoEventsManager.OnTagsChangedEvent += OnTagsChangedEvent;
        OnTagsChangedEvent(PromoEventsManager.GetEventTags());
    }

    protected override void OnDestroyed()
    {
        PromoEventsManager.OnTagsChangedEvent -= OnTagsChangedEvent;
        ToggleActivation(false);
    }

    public void OnTagsChangedEvent(List<string> tags) => ToggleActivation(tags != null && tags.Any(t => m_ActivationTags.Contains(t, StringComparer.Ordinal)));

    public void ToggleActivation(bool active)
    {
        if (active == m_Activated) return;
        m_Activated = active;
        foreach (var action in active ? m_ActivationEvents : m_DeactivationEvents)
        {
            try { action(); }
            catch (Exception e) { Log.Exception("Promo event tag object " + Name, e); }
        }
    }
}

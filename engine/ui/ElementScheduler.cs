/*
 * Hands an element's scheduled actions to its panel's scheduler, or keeps them in a pending list
 * until OnAttached passes them on.
 */
namespace Engine.UI;

/// <summary>The scheduler of one element (<see cref="VisualElement.Schedule"/>).</summary>
public sealed class ElementScheduler
{
    private readonly VisualElement m_Owner;
    private List<ScheduledItem>? m_Pending;

    internal ElementScheduler(VisualElement owner) { m_Owner = owner; }

    public ScheduledItem Execute(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        var item = new ScheduledItem(m_Owner, action);
        if (m_Owner.Panel != null) m_Owner.Panel.Scheduler.Add(item);
        else (m_Pending ??= new()).Add(item);
        return item;
    }

    internal void OnAttached(UIPanel panel)
    {
        if (m_Pending == null) return;
        // Items removed while waiting are skipped; clearing the list afterwards keeps a later
        // attach from adding the others twice.
        foreach (var i in m_Pending) if (!i.Removed) panel.Scheduler.Add(i);
        m_Pending = null;
    }

    internal void Park(ScheduledItem item) => (m_Pending ??= new()).Add(item);
}

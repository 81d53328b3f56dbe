namespace Engine.UI;

/// <summary>
/// Work scheduled on an element: runs on the panel's scheduler ticks (once per UI update) while the element
/// is in a panel. Execute alone runs once on the next tick; StartingIn delays, Every repeats.
/// </summary>
public sealed class ScheduledItem
{
    internal readonly VisualElement Element;
    internal readonly Action Action;
    internal long DelayMs;
    internal long IntervalMs = -1;   // −1 once; 0 every tick
    internal Func<bool>? StopCondition;
    internal long DurationMs = -1;
    internal double StartTime = double.NaN;   // panel time when registered
    internal double NextTime;
    internal bool Removed;
    internal bool Parked;
    internal long CreatedTick;

    internal ScheduledItem(VisualElement element, Action action) { Element = element; Action = action; }

    public bool IsActive { get; private set; } = true;

    /// <summary>First run after this many milliseconds.</summary>
    public ScheduledItem StartingIn(long delayMs)
    {
        DelayMs = Math.Max(0, delayMs);
        if (!double.IsNaN(StartTime)) NextTime = StartTime + DelayMs;
        return this;
    }

    /// <summary>Repeat every this many milliseconds (0: every tick).</summary>
    public ScheduledItem Every(long intervalMs)
    {
        IntervalMs = Math.Max(0, intervalMs);
        return this;
    }

    /// <summary>Stop repeating once the condition holds (tested before each run).</summary>
    public ScheduledItem Until(Func<bool> stop)
    {
        StopCondition = stop;
        return this;
    }

    /// <summary>Stop repeating after this many milliseconds from the start.</summary>
    public ScheduledItem ForDuration(long durationMs)
    {
        DurationMs = durationMs;
        return this;
    }

    public void Pause() => IsActive = false;

    public void Resume() => IsActive = true;

    /// <summary>Cancels the item for good.</summary>
    public void Cancel()
    {
        Removed = true;
        IsActive = false;
    }
}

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
        foreach (var i in m_Pending) if (!i.Removed) panel.Scheduler.Add(i);
        m_Pending = null;
    }

    internal void Park(ScheduledItem item) => (m_Pending ??= new()).Add(item);
}

internal sealed class PanelScheduler
{
    private readonly List<ScheduledItem> m_Items = new();
    private readonly UIPanel m_Panel;
    private long m_Tick;

    public PanelScheduler(UIPanel panel) { m_Panel = panel; }

    public double TimeMs { get; private set; }

    public int Count => m_Items.Count;

    public void Add(ScheduledItem item)
    {
        item.Parked = false;
        if (double.IsNaN(item.StartTime)) item.StartTime = TimeMs;
        item.NextTime = item.StartTime + item.DelayMs;
        item.CreatedTick = m_Tick;
        m_Items.Add(item);
    }

    public void Tick(double dtMs)
    {
        m_Tick++;
        TimeMs += dtMs;
        // Items added during this tick (by the items themselves) wait for the next one.
        int count = m_Items.Count;
        for (int i = 0; i < count; i++)
        {
            var item = m_Items[i];
            if (item.Removed) continue;
            if (item.Element.Panel != m_Panel)
            {
                // The element left the panel: the item waits on it and starts afresh when it is back.
                item.Parked = true;
                item.StartTime = double.NaN;
                item.Element.Schedule.Park(item);
                continue;
            }
            if (!item.IsActive || item.CreatedTick == m_Tick || TimeMs + 1e-6 < item.NextTime) continue;
            if (item.StopCondition != null && item.StopCondition()) { item.Removed = true; continue; }
            if (item.DurationMs >= 0 && TimeMs - item.StartTime > item.DurationMs + item.DelayMs) { item.Removed = true; continue; }
            try { item.Action(); }
            catch (Exception ex) { m_Panel.ReportError(ex); }
            if (item.IntervalMs < 0) item.Removed = true;
            else item.NextTime = item.IntervalMs == 0 ? TimeMs : Math.Max(item.NextTime + item.IntervalMs, TimeMs);
        }
        m_Items.RemoveAll(x => x.Removed || x.Parked);
    }
}

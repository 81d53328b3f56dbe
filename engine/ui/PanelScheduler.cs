/*
 * Runs the timed work of one panel. Tick advances a private millisecond clock and a tick counter,
 * then walks the list and runs what is due. Add stamps each item with both, which fixes its first
 * run time and keeps it from running in the tick that added it. Items whose element left the panel
 * are handed back to that element's scheduler.
 */
namespace Engine.UI;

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
            // A 100 ms repeat due at 200 but run at 230 is next due at 300, keeping its rhythm;
            // run at 350 it is due at 350, so missed runs are not made up one by one.
            if (item.IntervalMs < 0) item.Removed = true;
            else item.NextTime = item.IntervalMs == 0 ? TimeMs : Math.Max(item.NextTime + item.IntervalMs, TimeMs);
        }
        m_Items.RemoveAll(x => x.Removed || x.Parked);
    }
}

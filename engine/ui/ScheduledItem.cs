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

namespace Engine.Runtime;

/// <summary>The timer service: one-shot callbacks after a delay in game (or unscaled) time.</summary>
public static class Timers
{
    /// <summary>
    /// Calls <paramref name="callback"/> after <paramref name="delay"/> seconds, never inside this call (0 s fires in the
    /// next timers step). An owner that is gone drops the timer; an inactive owner still fires.
    /// </summary>
    public static TimerHandle Schedule(float delay, Action callback, EngineObject? owner = null, bool unscaled = false, Action<float>? onUpdate = null)
        => World.Current.Timers.Schedule(delay, callback, owner, unscaled, onUpdate);

    public static void Cancel(TimerHandle? handle) => handle?.Cancel();
}

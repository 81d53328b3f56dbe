namespace Engine.Runtime;

/// <summary>A one-shot timer; cancel it to drop the callback.</summary>
public sealed class TimerHandle
{
    internal readonly Action m_Callback;
    internal readonly Action<float>? m_OnUpdate;
    internal readonly EngineObject? m_Owner;
    internal readonly bool m_HasOwner;
    internal readonly bool m_Unscaled;
    internal readonly double m_Start;
    internal readonly double m_Due;
    internal readonly long m_Sequence;
    internal readonly long m_RegisteredFrame;
    internal readonly bool m_RegisteredInTimersStep;

    internal TimerHandle(Action callback, Action<float>? onUpdate, EngineObject? owner, bool unscaled, double start, double due, long sequence, long frame, bool inStep)
    {
        m_Callback = callback;
        m_OnUpdate = onUpdate;
        m_Owner = owner;
        m_HasOwner = owner is not null;
        m_Unscaled = unscaled;
        m_Start = start;
        m_Due = due;
        m_Sequence = sequence;
        m_RegisteredFrame = frame;
        m_RegisteredInTimersStep = inStep;
    }

    /// <summary>True until the timer fired, was cancelled or its owner was destroyed.</summary>
    public bool IsActive { get; internal set; } = true;

    public float Duration => (float)(m_Due - m_Start);

    public void Cancel() => IsActive = false;
}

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

internal sealed class TimerService
{
    private readonly World m_World;
    private readonly List<TimerHandle> m_Timers = new();
    private long m_Sequence;

    public TimerService(World world) { m_World = world; }

    public int ActiveCount => m_Timers.Count(t => t.IsActive);

    public TimerHandle Schedule(float delay, Action callback, EngineObject? owner, bool unscaled, Action<float>? onUpdate)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (!float.IsFinite(delay) || delay < 0f) delay = 0f;
        double now = unscaled ? m_World.Clock.UnscaledTime : m_World.Clock.GameTime;
        var t = new TimerHandle(callback, onUpdate, owner, unscaled, now, now + delay, m_Sequence++, m_World.Clock.FrameCount, m_World.CurrentPhase == FramePhase.Timers);
        m_Timers.Add(t);
        return t;
    }

    public void Step()
    {
        if (m_Timers.Count == 0) return;
        m_Timers.RemoveAll(t => !t.IsActive);
        var batch = m_Timers.ToArray();
        Array.Sort(batch, (a, b) => a.m_Due != b.m_Due ? a.m_Due.CompareTo(b.m_Due) : a.m_Sequence.CompareTo(b.m_Sequence));
        long frame = m_World.Clock.FrameCount;
        foreach (var t in batch)
        {
            if (!t.IsActive) continue;
            if (t.m_HasOwner && !EngineObject.IsAlive(t.m_Owner)) { t.IsActive = false; continue; }
            if (t.m_RegisteredInTimersStep && t.m_RegisteredFrame == frame) continue;
            double now = t.m_Unscaled ? m_World.Clock.UnscaledTime : m_World.Clock.GameTime;
            if (now >= t.m_Due - 1e-6)
            {
                t.IsActive = false;
                try { t.m_Callback(); }
                catch (Exception e) { Log.Error($"Timer callback failed: {e}"); }
            }
            else if (t.m_OnUpdate != null)
            {
                try { t.m_OnUpdate((float)(now - t.m_Start)); }
                catch (Exception e) { Log.Error($"Timer update failed: {e}"); }
            }
        }
        m_Timers.RemoveAll(t => !t.IsActive);
    }

    /// <summary>A single scene load drops every timer that does not belong to a persistent object.</summary>
    public void CancelForSingleLoad()
    {
        foreach (var t in m_Timers)
        {
            var scene = t.m_Owner switch { GameObject g => g.Scene, Component c => c.GameObject?.Scene, _ => null };
            if (scene == null || !scene.IsPersistent) t.IsActive = false;
        }
        m_Timers.RemoveAll(t => !t.IsActive);
    }
}

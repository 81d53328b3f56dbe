/*
 * Keeps the timers of one world: Schedule adds a handle, and Step fires the due ones and reports
 * elapsed time to the rest. Fired and cancelled timers are only flagged at first; Step and
 * CancelForSingleLoad then remove them from the list.
 */
namespace Engine.Runtime;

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
        // Array.Sort is not stable, so the sequence number keeps timers with equal due times in
        // scheduling order.
        Array.Sort(batch, (a, b) => a.m_Due != b.m_Due ? a.m_Due.CompareTo(b.m_Due) : a.m_Sequence.CompareTo(b.m_Sequence));
        long frame = m_World.Clock.FrameCount;
        foreach (var t in batch)
        {
            if (!t.IsActive) continue;
            if (t.m_HasOwner && !EngineObject.IsAlive(t.m_Owner)) { t.IsActive = false; continue; }
            // The snapshot already leaves out timers added by callbacks; this also holds them back
            // if Step runs again in the same frame.
            if (t.m_RegisteredInTimersStep && t.m_RegisteredFrame == frame) continue;
            double now = t.m_Unscaled ? m_World.Clock.UnscaledTime : m_World.Clock.GameTime;
            // The tolerance lets a clock that lands just short, such as 0.9999995 for a due time
            // of 1, still fire.
            if (now >= t.m_Due - 1e-6)
            {
                // Cleared before the call, so a callback that throws is not run again.
                t.IsActive = false;
                try { t.m_Callback(); }
                catch (Exception e) { Log.Exception("Timer callback", e); }
            }
            else if (t.m_OnUpdate != null)
            {
                try { t.m_OnUpdate((float)(now - t.m_Start)); }
                catch (Exception e) { Log.Exception("Timer update", e); }
            }
        }
        m_Timers.RemoveAll(t => !t.IsActive);
    }

    /// <summary>A single scene load drops every timer that does not belong to a persistent object.</summary>
    public void CancelForSingleLoad()
    {
        foreach (var t in m_Timers)
        {
            // An ownerless timer gives null here and is cancelled too.
            var scene = t.m_Owner switch { GameObject g => g.Scene, Component c => c.GameObject?.Scene, _ => null };
            if (scene == null || !scene.IsPersistent) t.IsActive = false;
        }
        m_Timers.RemoveAll(t => !t.IsActive);
    }
}

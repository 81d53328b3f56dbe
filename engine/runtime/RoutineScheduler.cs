/*
 * Resumes a world's routines in two passes: Step for ordinary waits, StepEndOfFrame for
 * WaitForEndOfFrame. Start runs a routine at once, up to its first wait. Stopped routines stay in
 * m_Running until Step sweeps them after its loop.
 */
namespace Engine.Runtime;

/// <summary>Keeps the running routines of a world in start order.</summary>
internal sealed class RoutineScheduler
{
    private readonly World m_World;
    private readonly List<Routine> m_Running = new();
    private readonly List<Routine> m_EndOfFrame = new();

    public RoutineScheduler(World world) { m_World = world; }

    public int Count => m_Running.Count(r => r.IsRunning);

    public void Start(Routine r)
    {
        m_Running.Add(r);
        r.Advance(m_World);
    }

    public void AddEndOfFrame(Routine r)
    {
        if (r.m_InEndOfFrameList) return;
        r.m_InEndOfFrameList = true;
        m_EndOfFrame.Add(r);
    }

    public void Step()
    {
        // Routines started by a body during this pass land beyond count; Start has already
        // advanced them.
        int count = m_Running.Count;
        for (int i = 0; i < count && i < m_Running.Count; i++)
        {
            var r = m_Running[i];
            if (!r.IsRunning) continue;
            if (r.ReadyInRoutinesStep(m_World)) r.Advance(m_World);
        }
        m_Running.RemoveAll(r => !r.IsRunning);
    }

    public void StepEndOfFrame()
    {
        if (m_EndOfFrame.Count == 0) return;
        var batch = m_EndOfFrame.ToArray();
        m_EndOfFrame.Clear();
        foreach (var r in batch)
        {
            // Cleared before Advance, or a body yielding WaitForEndOfFrame again would not be
            // queued again.
            r.m_InEndOfFrameList = false;
            if (!r.IsRunning) continue;
            if (r.ReadyInEndOfFrameStep(m_World)) r.Advance(m_World);
            else AddEndOfFrame(r);
        }
    }
}

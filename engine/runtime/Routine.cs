using System.Collections;

namespace Engine.Runtime;

/// <summary>A cooperative routine owned by a component; resumed once per frame in start order.</summary>
public sealed class Routine : IKeepWaiting
{
    // The enumerator running now, and the ones it was nested in (made only when one nests: most never do).
    private IEnumerator? m_Top;
    private Stack<IEnumerator>? m_Outer;
    internal object? m_Wait;
    internal long m_WaitFrame;
    internal bool m_WaitMadeBeforeEndOfFrame;
    internal double m_WaitUntil;
    internal bool m_InEndOfFrameList;

    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        m_Top = body;
    }

    public Component Owner { get; }

    /// <summary>True until the body ends or the routine is stopped.</summary>
    public bool IsRunning { get; private set; } = true;

    /// <summary>True when the body ran to its end (not when stopped).</summary>
    public bool IsCompleted { get; private set; }

    public bool KeepWaiting => IsRunning;

    public void Stop()
    {
        if (!IsRunning) return;
        MarkStopped();
        Owner.ForgetRoutine(this);
    }

    internal void MarkStopped()
    {
        IsRunning = false;
        m_Top = null;
        m_Outer?.Clear();
        m_Wait = null;
    }

    /// <summary>Runs the body until it waits or ends. Nested enumerators run at once; when one ends the outer continues.</summary>
    internal void Advance(World world)
    {
        while (IsRunning)
        {
            if (m_Top is not { } top) { Finish(); return; }
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                Log.Exception($"Routine on '{Owner.Name}'", e, Owner);
                Stop();
                return;
            }
            if (!IsRunning) return;
            if (!moved)
            {
                m_Top = m_Outer is { Count: > 0 } outer ? outer.Pop() : null;
                continue;
            }
            var y = top.Current;
            if (y is IEnumerator nested)
            {
                (m_Outer ??= new Stack<IEnumerator>()).Push(top);
                m_Top = nested;
                continue;
            }
            if (y is Routine other && !other.IsRunning) continue;
            SetWait(world, y);
            return;
        }
    }

    private void SetWait(World world, object? y)
    {
        m_Wait = y;
        m_WaitFrame = world.Clock.FrameCount;
        m_WaitMadeBeforeEndOfFrame = world.CurrentPhase < FramePhase.EndOfFrame;
        m_WaitUntil = y switch
        {
            WaitForSeconds s => world.Clock.GameTime + s.Seconds,
            WaitForSecondsRealtime r => world.Clock.UnscaledTime + r.Seconds,
            _ => 0,
        };
        if (y is WaitForEndOfFrame) world.Routines.AddEndOfFrame(this);
    }

    /// <summary>Whether the current wait is over in a routines step.</summary>
    internal bool ReadyInRoutinesStep(World world)
    {
        if (m_Wait is WaitForEndOfFrame) return false;
        if (world.Clock.FrameCount <= m_WaitFrame) return false;
        return m_Wait switch
        {
            null => true,
            WaitForSeconds => world.Clock.GameTime >= m_WaitUntil - 1e-6,
            WaitForSecondsRealtime => world.Clock.UnscaledTime >= m_WaitUntil - 1e-6,
            IKeepWaiting k => !k.KeepWaiting,
            _ => true,
        };
    }

    internal bool ReadyInEndOfFrameStep(World world)
        => m_Wait is WaitForEndOfFrame && (world.Clock.FrameCount > m_WaitFrame || m_WaitMadeBeforeEndOfFrame);

    private void Finish()
    {
        IsRunning = false;
        IsCompleted = true;
        Owner.ForgetRoutine(this);
    }
}

namespace Engine.Runtime;

/// <summary>An object a routine can yield: the routine waits while <see cref="KeepWaiting"/> is true (first tested next frame).</summary>
public interface IKeepWaiting
{
    bool KeepWaiting { get; }
}

/// <summary>Resumes in the end-of-frame step (of this frame when made before it, else of the next).</summary>
public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame Instance = new();
}

/// <summary>Resumes at the first routines step whose game time is at least the start plus the seconds (time scale 0 holds it).</summary>
public sealed class WaitForSeconds
{
    public WaitForSeconds(float seconds) { Seconds = seconds; }
    public float Seconds { get; }
}

/// <summary>Like <see cref="WaitForSeconds"/> in unscaled time.</summary>
public sealed class WaitForSecondsRealtime
{
    public WaitForSecondsRealtime(float seconds) { Seconds = seconds; }
    public float Seconds { get; }
}

public sealed class WaitUntil : IKeepWaiting
{
    private readonly Func<bool> m_Predicate;
    public WaitUntil(Func<bool> predicate) { m_Predicate = predicate; }
    public bool KeepWaiting => !m_Predicate();
}

public sealed class WaitWhile : IKeepWaiting
{
    private readonly Func<bool> m_Predicate;
    public WaitWhile(Func<bool> predicate) { m_Predicate = predicate; }
    public bool KeepWaiting => m_Predicate();
}

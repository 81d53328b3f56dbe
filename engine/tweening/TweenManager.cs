using Engine.Runtime;

namespace Engine.Tweening;

/// <summary>
/// The tweens of one world, stepped once a frame in the tweens phase in creation order, on game
/// time unless a tween runs on unscaled time. Callbacks may make and kill tweens while it steps:
/// tweens made during a step wait for the next frame.
/// </summary>
public sealed class TweenManager
{
    private readonly List<Tween> m_Tweens = new();
    private readonly WorldClock? m_Clock;
    private bool m_Stepping;
    private ShakeRandom m_ShakeSeeds = new(0x7EE1);

    internal TweenManager(WorldClock clock) { m_Clock = clock; }

    /// <summary>The current world's manager, made on first use and hooked into its frame.</summary>
    public static TweenManager Instance => World.Current.Service<TweenManager>();

    /// <summary>Tweens alive (playing, paused or finished but kept), sequences counted once.</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            foreach (var t in m_Tweens) if (IsRootLive(t)) n++;
            return n;
        }
    }

    /// <summary>Steps every tween by one frame; what the world's tweens phase runs with the frame's deltas.</summary>
    public void Step(float scaledDelta, float unscaledDelta) => StepCore(scaledDelta, unscaledDelta, -1);

    internal void StepFrame() => StepCore(Time.DeltaTime, Time.UnscaledDeltaTime, m_Clock?.FrameCount ?? -1);

    private void StepCore(float scaledDelta, float unscaledDelta, long frame)
    {
        if (m_Stepping) throw new InvalidOperationException("The tween manager cannot step inside its own step.");
        double scaled = float.IsFinite(scaledDelta) && scaledDelta > 0 ? scaledDelta : 0;
        double unscaled = float.IsFinite(unscaledDelta) && unscaledDelta > 0 ? unscaledDelta : 0;
        m_Stepping = true;
        try
        {
            // Tweens added during this step sit beyond the count and wait for the next frame.
            int count = m_Tweens.Count;
            for (int i = 0; i < count; i++)
            {
                var tween = m_Tweens[i];
                if (!IsRootLive(tween)) continue;
                if (frame >= 0 && tween.m_BornFrame == frame) continue;
                if (tween.HasGoneTarget())
                {
                    tween.KillSilently();
                    continue;
                }
                if (!tween.m_Playing || tween.m_Completed) continue;
                try
                {
                    tween.Advance(tween.m_Unscaled ? unscaled : scaled);
                }
                catch (Exception ex)
                {
                    ReportError(tween, ex);
                    tween.KillSilently();
                }
            }
        }
        finally
        {
            m_Stepping = false;
            m_Tweens.RemoveAll(t => !IsRootLive(t));
        }
    }

    internal long CurrentFrame => m_Clock?.FrameCount ?? -2;

    internal T Add<T>(T tween) where T : Tween
    {
        tween.m_Manager = this;
        tween.m_BornFrame = m_Clock?.FrameCount ?? -2;
        m_Tweens.Add(tween);
        return tween;
    }

    internal int NextShakeSeed() => unchecked((int)m_ShakeSeeds.NextULong());

    private static bool IsRootLive(Tween t) => !t.m_Killed && t.m_Parent is null;

    private List<Tween> Snapshot(Func<Tween, bool> predicate)
    {
        var list = new List<Tween>();
        foreach (var t in m_Tweens) if (IsRootLive(t) && predicate(t)) list.Add(t);
        return list;
    }

    /// <summary>Kills every tween on <paramref name="target"/> (sequences holding a tween on it included); returns how many.</summary>
    public int KillTweensOf(object? target, bool complete = false)
    {
        if (target is null) return 0;
        // Objects are torn down and reset by the hundred, nearly all without a tween: find the first match before
        // taking a snapshot (and making a closure) at all.
        int first = -1;
        for (int i = 0; i < m_Tweens.Count; i++)
        {
            var t = m_Tweens[i];
            if (IsRootLive(t) && t.Matches(target)) { first = i; break; }
        }
        if (first < 0) return 0;
        // A snapshot, as kill callbacks may make and kill tweens; the list is lent out, so a kill from a callback
        // takes a new one.
        var matches = m_SpareMatches ?? new List<Tween>();
        m_SpareMatches = null;
        try
        {
            for (int i = first; i < m_Tweens.Count; i++)
            {
                var t = m_Tweens[i];
                if (IsRootLive(t) && t.Matches(target)) matches.Add(t);
            }
            return KillEach(matches, complete);
        }
        finally
        {
            matches.Clear();
            m_SpareMatches = matches;
        }
    }

    private List<Tween>? m_SpareMatches;

    public int KillById(object? id, bool complete = false)
    {
        if (id is null) return 0;
        return KillEach(Snapshot(t => Equals(t.Id, id)), complete);
    }

    public int KillAll(bool complete = false) => KillEach(Snapshot(_ => true), complete);

    private static int KillEach(List<Tween> tweens, bool complete)
    {
        int n = 0;
        foreach (var t in tweens)
        {
            if (t.m_Killed) continue;
            t.Kill(complete);
            n++;
        }
        return n;
    }

    /// <summary>True while a tween on <paramref name="target"/> is alive and not finished.</summary>
    public bool IsTweening(object? target)
    {
        if (target is null) return false;
        foreach (var t in m_Tweens)
        {
            if (IsRootLive(t) && !t.m_Completed && !t.HasGoneTarget() && t.Matches(target)) return true;
        }
        return false;
    }

    /// <summary>The alive tweens on <paramref name="target"/>, in creation order.</summary>
    public IReadOnlyList<Tween> TweensOf(object? target)
    {
        if (target is null) return Array.Empty<Tween>();
        return Snapshot(t => t.Matches(target));
    }

    internal static void ReportError(Tween tween, Exception ex)
    {
        string on = tween.Target is null ? "" : $" on {tween.Target}";
        Log.Error($"Tween{on} stopped after an error: {ex}", tween.Target as EngineObject);
    }
}

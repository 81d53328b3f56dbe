namespace Engine.Tweening;

/// <summary>A tween of one value from its start (read when it starts, or set by <see cref="From"/>) to an end value.</summary>
public sealed class Tweener<T> : Tween
{
    private readonly Func<T> m_Getter;
    private readonly Action<T> m_Setter;
    private readonly ITweenMath<T> m_Math;
    private T m_EndValue;
    private bool m_Relative;
    private bool m_HasFrom;
    private T m_From = default!;
    private T m_Start = default!;
    private T m_End = default!;
    private T m_Change = default!;
    // Start of loop m_CachedLoop for incremental loops.
    private int m_CachedLoop;
    private T m_CachedLoopStart = default!;

    internal Tweener(Func<T> getter, Action<T> setter, T end, double duration, ITweenMath<T> math)
        : base(duration, Easing.DefaultEase)
    {
        m_Getter = getter ?? throw new ArgumentNullException(nameof(getter));
        m_Setter = setter ?? throw new ArgumentNullException(nameof(setter));
        m_Math = math ?? throw new ArgumentNullException(nameof(math));
        m_EndValue = end;
    }

    /// <summary>The start value, known once the tween has started.</summary>
    public T StartValue => m_Start;
    /// <summary>The end value, known once the tween has started (relative ends are resolved then).</summary>
    public T EndValue => m_Begun ? m_End : m_EndValue;

    /// <summary>
    /// Plays a kept tween (<c>SetAutoKill(false)</c>) again from the current value towards <paramref name="end"/>,
    /// with its settings and callbacks, instead of making a new tween. False (and nothing changes) for a killed
    /// tween or one inside a sequence.
    /// </summary>
    public bool RestartTowards(T end)
    {
        if (m_Killed || m_Parent is not null) return false;
        m_EndValue = end;
        Replay();
        return true;
    }

    /// <summary>The end value counts from the start value: end = start + given value.</summary>
    public Tweener<T> SetRelative(bool relative = true)
    {
        if (m_Begun) throw new InvalidOperationException("A tween cannot become relative after it started.");
        m_Relative = relative;
        return this;
    }

    /// <summary>Starts from <paramref name="start"/> instead of the current value, which is set to it at once.</summary>
    public Tweener<T> From(T start)
    {
        if (m_Begun) throw new InvalidOperationException("A tween's start cannot change after it started.");
        m_HasFrom = true;
        m_From = start;
        m_Setter(start);
        return this;
    }

    private protected override void Begin()
    {
        m_Start = m_HasFrom ? m_From : m_Getter();
        m_End = m_Relative ? m_Math.Add(m_Start, m_EndValue) : m_EndValue;
        m_Change = m_Math.Subtract(m_End, m_Start);
        m_CachedLoop = 0;
        m_CachedLoopStart = m_Start;
    }

    private protected override void Apply(float eased, int loop)
    {
        T a = m_Start, b = m_End;
        if (m_LoopType == LoopType.Incremental && loop > 0)
        {
            a = LoopStart(loop);
            b = m_Math.Add(a, m_Change);
        }
        T value = eased == 0f ? a : eased == 1f ? b : m_Math.Lerp(a, b, eased);
        m_Setter(value);
    }

    private T LoopStart(int loop)
    {
        if (loop < m_CachedLoop) { m_CachedLoop = 0; m_CachedLoopStart = m_Start; }
        while (m_CachedLoop < loop)
        {
            m_CachedLoopStart = m_Math.Add(m_CachedLoopStart, m_Change);
            m_CachedLoop++;
        }
        return m_CachedLoopStart;
    }
}

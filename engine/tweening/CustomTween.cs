namespace Engine.Tweening;

/// <summary>
/// A tween whose value is computed from its start value and eased progress by a function
/// (punch, shake, jump). At progress 1 the function gives the end value.
/// </summary>
public sealed class CustomTween<T> : Tween
{
    private readonly Func<T> m_Getter;
    private readonly Action<T> m_Setter;
    private readonly Func<T, float, T> m_Evaluate;
    private T m_Start = default!;
    private int m_CachedLoop;
    private T m_CachedLoopStart = default!;

    internal CustomTween(Func<T> getter, Action<T> setter, Func<T, float, T> evaluate, double duration, Ease ease)
        : base(duration, ease)
    {
        m_Getter = getter ?? throw new ArgumentNullException(nameof(getter));
        m_Setter = setter ?? throw new ArgumentNullException(nameof(setter));
        m_Evaluate = evaluate;
    }

    public T StartValue => m_Start;

    private protected override void Begin()
    {
        m_Start = m_Getter();
        m_CachedLoop = 0;
        m_CachedLoopStart = m_Start;
    }

    private protected override void Apply(float eased, int loop)
    {
        T start = m_LoopType == LoopType.Incremental && loop > 0 ? LoopStart(loop) : m_Start;
        m_Setter(m_Evaluate(start, eased));
    }

    private T LoopStart(int loop)
    {
        if (loop < m_CachedLoop) { m_CachedLoop = 0; m_CachedLoopStart = m_Start; }
        while (m_CachedLoop < loop)
        {
            m_CachedLoopStart = m_Evaluate(m_CachedLoopStart, 1f);
            m_CachedLoop++;
        }
        return m_CachedLoopStart;
    }
}

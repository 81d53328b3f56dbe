using System.Numerics;
using Engine.Mathematics;

namespace Engine.Tweening;

/// <summary>
/// The arithmetic a tween needs of its value type. Modules that tween their own types (colours and
/// the like) implement this and call <see cref="Tween.To{T}(Func{T}, Action{T}, T, float, ITweenMath{T})"/>.
/// </summary>
public interface ITweenMath<T>
{
    /// <summary>Interpolates; t may leave 0..1 for overshooting eases.</summary>
    T Lerp(T a, T b, float t);
    T Add(T a, T b);
    /// <summary>The change that <see cref="Add"/> turns <paramref name="b"/> into <paramref name="a"/>.</summary>
    T Subtract(T a, T b);
}

/// <summary>The value types the engine tweens out of the box.</summary>
public static class TweenMath
{
    public static readonly ITweenMath<float> Float = new FloatMath();
    public static readonly ITweenMath<Vector2> Vector2 = new Vector2Math();
    public static readonly ITweenMath<Vector3> Vector3 = new Vector3Math();
    public static readonly ITweenMath<Vector4> Vector4 = new Vector4Math();
    /// <summary>Spherical, the short way; changes compose in local axes.</summary>
    public static readonly ITweenMath<Quaternion> Quaternion = new QuaternionMath();
    /// <summary>Channel by channel, not clamped (overshooting eases may leave 0..1 for a moment).</summary>
    public static readonly ITweenMath<Color> Color = new ColorMath();

    private sealed class ColorMath : ITweenMath<Color>
    {
        public Color Lerp(Color a, Color b, float t) =>
            new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
        public Color Add(Color a, Color b) => new(a.R + b.R, a.G + b.G, a.B + b.B, a.A + b.A);
        public Color Subtract(Color a, Color b) => new(a.R - b.R, a.G - b.G, a.B - b.B, a.A - b.A);
    }

    private sealed class FloatMath : ITweenMath<float>
    {
        public float Lerp(float a, float b, float t) => a + (b - a) * t;
        public float Add(float a, float b) => a + b;
        public float Subtract(float a, float b) => a - b;
    }

    private sealed class Vector2Math : ITweenMath<Vector2>
    {
        public Vector2 Lerp(Vector2 a, Vector2 b, float t) => a + (b - a) * t;
        public Vector2 Add(Vector2 a, Vector2 b) => a + b;
        public Vector2 Subtract(Vector2 a, Vector2 b) => a - b;
    }

    private sealed class Vector3Math : ITweenMath<Vector3>
    {
        public Vector3 Lerp(Vector3 a, Vector3 b, float t) => a + (b - a) * t;
        public Vector3 Add(Vector3 a, Vector3 b) => a + b;
        public Vector3 Subtract(Vector3 a, Vector3 b) => a - b;
    }

    private sealed class Vector4Math : ITweenMath<Vector4>
    {
        public Vector4 Lerp(Vector4 a, Vector4 b, float t) => a + (b - a) * t;
        public Vector4 Add(Vector4 a, Vector4 b) => a + b;
        public Vector4 Subtract(Vector4 a, Vector4 b) => a - b;
    }

    private sealed class QuaternionMath : ITweenMath<Quaternion>
    {
        public Quaternion Lerp(Quaternion a, Quaternion b, float t) => System.Numerics.Quaternion.Slerp(a, b, t);
        public Quaternion Add(Quaternion a, Quaternion b) => System.Numerics.Quaternion.Normalize(a * b);
        public Quaternion Subtract(Quaternion a, Quaternion b) => System.Numerics.Quaternion.Normalize(System.Numerics.Quaternion.Inverse(b) * a);
    }
}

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

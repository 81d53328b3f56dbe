namespace Engine.Mathematics;

/// <summary>A key of a curve: value at time, with the slopes coming in and going out.</summary>
public readonly record struct Keyframe(float Time, float Value, float InTangent = 0f, float OutTangent = 0f);

/// <summary>
/// A curve through keyframes, cubic Hermite between neighbours (linear when the tangents equal the slope).
/// Before the first key it holds the first value, after the last the last value; no keys gives 0.
/// </summary>
public sealed class AnimationCurve
{
    private readonly List<Keyframe> m_Keys = new();

    public AnimationCurve(params Keyframe[] keys)
    {
        m_Keys.AddRange(keys);
        m_Keys.Sort((a, b) => a.Time.CompareTo(b.Time));
    }

    public IReadOnlyList<Keyframe> Keys => m_Keys;

    public int Length => m_Keys.Count;

    /// <summary>Adds a key in time order; a key at an existing time replaces it.</summary>
    public void AddKey(Keyframe key)
    {
        int i = m_Keys.FindIndex(k => k.Time >= key.Time);
        if (i < 0) m_Keys.Add(key);
        else if (m_Keys[i].Time == key.Time) m_Keys[i] = key;
        else m_Keys.Insert(i, key);
    }

    public float Evaluate(float time)
    {
        int n = m_Keys.Count;
        if (n == 0) return 0f;
        if (time <= m_Keys[0].Time) return m_Keys[0].Value;
        if (time >= m_Keys[n - 1].Time) return m_Keys[n - 1].Value;
        int i = 1;
        while (m_Keys[i].Time < time) i++;
        Keyframe a = m_Keys[i - 1], b = m_Keys[i];
        float dt = b.Time - a.Time;
        if (dt <= 0f) return b.Value;
        if (float.IsInfinity(a.OutTangent) || float.IsInfinity(b.InTangent)) return a.Value; // stepped
        float t = (time - a.Time) / dt;
        float t2 = t * t, t3 = t2 * t;
        float h00 = 2 * t3 - 3 * t2 + 1, h10 = t3 - 2 * t2 + t, h01 = -2 * t3 + 3 * t2, h11 = t3 - t2;
        return h00 * a.Value + h10 * dt * a.OutTangent + h01 * b.Value + h11 * dt * b.InTangent;
    }

    /// <summary>A straight line from (timeStart, valueStart) to (timeEnd, valueEnd).</summary>
    public static AnimationCurve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        float slope = timeEnd == timeStart ? 0f : (valueEnd - valueStart) / (timeEnd - timeStart);
        return new AnimationCurve(new Keyframe(timeStart, valueStart, 0f, slope), new Keyframe(timeEnd, valueEnd, slope, 0f));
    }

    /// <summary>An S curve with flat ends.</summary>
    public static AnimationCurve EaseInOut(float timeStart, float valueStart, float timeEnd, float valueEnd) =>
        new(new Keyframe(timeStart, valueStart), new Keyframe(timeEnd, valueEnd));

    public static AnimationCurve Constant(float timeStart, float timeEnd, float value) =>
        new(new Keyframe(timeStart, value), new Keyframe(timeEnd, value));
}

using System.Numerics;
using Engine.Mathematics;

namespace Engine.Tweening;

public abstract partial class Tween
{
    // ---- value tweens -------------------------------------------------------------------------

    public static Tweener<float> To(Func<float> getter, Action<float> setter, float end, float duration) =>
        To(getter, setter, end, duration, TweenMath.Float);

    public static Tweener<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) =>
        To(getter, setter, end, duration, TweenMath.Vector2);

    public static Tweener<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) =>
        To(getter, setter, end, duration, TweenMath.Vector3);

    /// <summary>Four components at once, e.g. an RGBA colour.</summary>
    public static Tweener<Vector4> To(Func<Vector4> getter, Action<Vector4> setter, Vector4 end, float duration) =>
        To(getter, setter, end, duration, TweenMath.Vector4);

    public static Tweener<Color> To(Func<Color> getter, Action<Color> setter, Color end, float duration) =>
        To(getter, setter, end, duration, TweenMath.Color);

    /// <summary>A rotation the short way.</summary>
    public static Tweener<Quaternion> To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion end, float duration) =>
        To(getter, setter, end, duration, TweenMath.Quaternion);

    /// <summary>A tween of any value type the given arithmetic knows.</summary>
    public static Tweener<T> To<T>(Func<T> getter, Action<T> setter, T end, float duration, ITweenMath<T> math) =>
        TweenManager.Instance.Add(new Tweener<T>(getter, setter, end, duration, math));

    /// <summary>A number from <paramref name="from"/> to <paramref name="to"/> handed to <paramref name="onValue"/>, with no object behind it.</summary>
    public static Tweener<float> Value(float from, float to, float duration, Action<float> onValue)
    {
        ArgumentNullException.ThrowIfNull(onValue);
        float current = from; // only the tween writes it, so the tween starts from `from`
        return To(() => current, v => { current = v; onValue(v); }, to, duration);
    }

    /// <summary>A rotation towards Euler angles in degrees.</summary>
    public static RotationTween Rotate(Func<Quaternion> getter, Action<Quaternion> setter, Vector3 endEuler, float duration, RotateMode mode = RotateMode.Shortest) =>
        TweenManager.Instance.Add(new RotationTween(getter, setter, endEuler, duration, mode));

    /// <summary>An empty sequence, playing once built.</summary>
    public static Sequence Sequence() => TweenManager.Instance.Add(new Sequence());

    // ---- punch, shake, jump -------------------------------------------------------------------

    /// <summary>
    /// Pushes the value by <paramref name="punch"/> and lets it spring back to where it was, swinging
    /// <paramref name="vibrato"/> times; <paramref name="elasticity"/> 0..1 scales the swings past the start.
    /// </summary>
    public static CustomTween<Vector3> Punch(Func<Vector3> getter, Action<Vector3> setter, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f)
    {
        int halfWaves = Math.Max(1, vibrato);
        float elastic = Math.Clamp(float.IsFinite(elasticity) ? elasticity : 1f, 0f, 1f);
        return TweenManager.Instance.Add(new CustomTween<Vector3>(getter, setter,
            (start, t) => start + punch * PunchWave(t, halfWaves, elastic), duration, Easing.DefaultEase));
    }

    /// <summary>A punch of a rotation by Euler angles in degrees.</summary>
    public static CustomTween<Quaternion> PunchRotation(Func<Quaternion> getter, Action<Quaternion> setter, Vector3 punchEuler, float duration, int vibrato = 10, float elasticity = 1f)
    {
        int halfWaves = Math.Max(1, vibrato);
        float elastic = Math.Clamp(float.IsFinite(elasticity) ? elasticity : 1f, 0f, 1f);
        return TweenManager.Instance.Add(new CustomTween<Quaternion>(getter, setter, (start, t) =>
        {
            float w = PunchWave(t, halfWaves, elastic);
            return w == 0f ? start : Quaternion.Normalize(start * Rotation.Euler(punchEuler * w));
        }, duration, Easing.DefaultEase));
    }

    /// <summary>
    /// Shakes the value around where it was and ends there. <paramref name="vibrato"/> is shakes per second,
    /// <paramref name="randomness"/> (0..180°) how far each shake may turn away from the opposite of the previous
    /// one, <paramref name="fadeOut"/> lets the shakes die down. The same seed gives the same shake; without
    /// one the world's tween manager draws a seed from its own seeded source.
    /// </summary>
    public static CustomTween<Vector3> Shake(Func<Vector3> getter, Action<Vector3> setter, float duration, Vector3 strength,
        int vibrato = 10, float randomness = 90f, bool fadeOut = true, int? seed = null)
    {
        var manager = TweenManager.Instance;
        var path = ShakePath.Create(duration, strength, vibrato, randomness, fadeOut, seed ?? manager.NextShakeSeed());
        return manager.Add(new CustomTween<Vector3>(getter, setter, (start, t) => start + path.Offset(t), duration, Easing.DefaultEase));
    }

    /// <summary>A shake with the same strength on every axis.</summary>
    public static CustomTween<Vector3> Shake(Func<Vector3> getter, Action<Vector3> setter, float duration, float strength,
        int vibrato = 10, float randomness = 90f, bool fadeOut = true, int? seed = null) =>
        Shake(getter, setter, duration, new Vector3(strength), vibrato, randomness, fadeOut, seed);

    /// <summary>A shake of a rotation; <paramref name="strength"/> in Euler degrees.</summary>
    public static CustomTween<Quaternion> ShakeRotation(Func<Quaternion> getter, Action<Quaternion> setter, float duration, Vector3 strength,
        int vibrato = 10, float randomness = 90f, bool fadeOut = true, int? seed = null)
    {
        var manager = TweenManager.Instance;
        var path = ShakePath.Create(duration, strength, vibrato, randomness, fadeOut, seed ?? manager.NextShakeSeed());
        return manager.Add(new CustomTween<Quaternion>(getter, setter, (start, t) =>
        {
            var offset = path.Offset(t);
            return offset == Vector3.Zero ? start : Quaternion.Normalize(start * Rotation.Euler(offset));
        }, duration, Easing.DefaultEase));
    }

    /// <summary>
    /// Moves to <paramref name="end"/> while hopping <paramref name="jumps"/> times: x and z (and the base line
    /// of y) go straight, y adds an arc whose top lies <paramref name="jumpPower"/> above the base line.
    /// </summary>
    public static CustomTween<Vector3> Jump(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float jumpPower, int jumps, float duration)
    {
        int count = Math.Max(1, jumps);
        float power = float.IsFinite(jumpPower) ? jumpPower : 0f;
        return TweenManager.Instance.Add(new CustomTween<Vector3>(getter, setter, (start, t) =>
        {
            if (t == 1f) return end;
            if (t == 0f) return start;
            var p = start + (end - start) * t;
            double hop = t * count;
            double phase = hop - Math.Floor(hop);
            p.Y += (float)(power * 4 * phase * (1 - phase));
            return p;
        }, duration, Easing.DefaultEase));
    }

    /// <summary>A decaying wave: 0 at both ends, first swing +1 towards the punch.</summary>
    internal static float PunchWave(float t, int halfWaves, float elasticity)
    {
        if (!(t > 0f) || t >= 1f) return 0f;
        double wave = Math.Sin(Math.PI * halfWaves * t);
        if (wave < 0) wave *= elasticity;
        return (float)(wave * (1 - t));
    }
}

/// <summary>The precomputed offsets of one shake, interpolated linearly; starts and ends at zero.</summary>
internal sealed class ShakePath
{
    private readonly Vector3[] m_Points;

    private ShakePath(Vector3[] points) { m_Points = points; }

    public static ShakePath Create(float duration, Vector3 strength, int vibrato, float randomness, bool fadeOut, int seed)
    {
        double d = Tween.SanitizeDuration(duration);
        int count = Math.Max(1, (int)Math.Round(Math.Max(0, vibrato) * d, MidpointRounding.ToEven));
        float spread = Math.Clamp(float.IsFinite(randomness) ? randomness : 90f, 0f, 180f) * MathF.PI / 180f;
        var random = new ShakeRandom(seed);
        var points = new Vector3[count + 2];
        Vector3 direction = Vector3.Zero;
        for (int i = 0; i < count; i++)
        {
            if (i == 0)
            {
                direction = random.UnitVector();
            }
            else
            {
                // Away from the last shake, turned by up to the randomness about a random perpendicular axis.
                var back = -direction;
                var axis = Vector3.Cross(back, random.UnitVector());
                if (axis.LengthSquared() < 1e-6f) axis = Vector3.Cross(back, MathF.Abs(back.X) < 0.9f ? Vector3.UnitX : Vector3.UnitY);
                axis = Vector3.Normalize(axis);
                float angle = random.NextFloat() * spread;
                direction = Vector3.Normalize(Vector3.Transform(back, Quaternion.CreateFromAxisAngle(axis, angle)));
            }
            float amplitude = fadeOut ? (count - i) / (float)count : 1f;
            points[i + 1] = direction * strength * amplitude;
        }
        return new ShakePath(points);
    }

    public Vector3 Offset(float t)
    {
        if (!(t > 0f) || t >= 1f) return Vector3.Zero;
        double x = t * (m_Points.Length - 1);
        int i = (int)x;
        float f = (float)(x - i);
        return m_Points[i] + (m_Points[i + 1] - m_Points[i]) * f;
    }
}

/// <summary>A small seeded generator (SplitMix64) so shakes repeat exactly for a seed.</summary>
internal struct ShakeRandom
{
    private ulong m_State;

    public ShakeRandom(int seed) { m_State = unchecked((ulong)seed * 0x9E3779B97F4A7C15UL + 0x632BE59BD9B4E019UL); }

    public ulong NextULong()
    {
        ulong z = m_State += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>Uniform in [0, 1).</summary>
    public float NextFloat() => (NextULong() >> 40) / (float)(1UL << 24);

    public Vector3 UnitVector()
    {
        float z = NextFloat() * 2f - 1f;
        float a = NextFloat() * 2f * MathF.PI;
        float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
    }
}

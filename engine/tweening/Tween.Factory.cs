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

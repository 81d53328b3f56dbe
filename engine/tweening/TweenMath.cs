/*
 * Supplies the add, subtract and interpolate arithmetic that lets one generic tween animate
 * floats, vectors, quaternions and colours. Each static field holds one stateless instance that
 * tweens can share. A Tweener takes its change as Subtract(end, start) when it begins, calls Lerp
 * for progress between the ends, and calls Add for relative ends and incremental loops. Add(a,
 * Subtract(b, a)) must therefore lead back to b, apart from rounding.
 */
using System.Numerics;
using Engine.Mathematics;

namespace Engine.Tweening;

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
        /// <summary>
        /// t is not clamped, so an overshooting ease extrapolates: from 0 to 10, t = 1.1 gives 11.
        /// </summary>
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
        /// <summary>
        /// The full name is needed because plain Quaternion in an expression here finds the static
        /// field above, not the type.
        /// </summary>
        public Quaternion Lerp(Quaternion a, Quaternion b, float t) => System.Numerics.Quaternion.Slerp(a, b, t);
        /// <summary>
        /// The change goes on the right, so it turns about a's own axes; normalizing keeps rounding
        /// from building up over many loops.
        /// </summary>
        public Quaternion Add(Quaternion a, Quaternion b) => System.Numerics.Quaternion.Normalize(a * b);
        /// <summary>
        /// Order matters: b * (Inverse(b) * a) gives a, which matches Add putting the change on the
        /// right.
        /// </summary>
        public Quaternion Subtract(Quaternion a, Quaternion b) => System.Numerics.Quaternion.Normalize(System.Numerics.Quaternion.Inverse(b) * a);
    }
}

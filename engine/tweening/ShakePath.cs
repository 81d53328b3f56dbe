/*
 * Builds a list of offsets for a shake up front and reads between them by progress. Create draws
 * the directions from a seeded generator, so equal arguments give an equal path, and Offset only
 * looks up the result and can be called for any progress in any order.
 */
using System.Numerics;

namespace Engine.Tweening;

/// <summary>The precomputed offsets of one shake, interpolated linearly; starts and ends at zero.</summary>
internal sealed class ShakePath
{
    private readonly Vector3[] m_Points;

    private ShakePath(Vector3[] points) { m_Points = points; }

    public static ShakePath Create(float duration, Vector3 strength, int vibrato, float randomness, bool fadeOut, int seed)
    {
        double d = Tween.SanitizeDuration(duration);
        // Vibrato counts per second: 10 over 0.25 s is 2.5, which rounds to 2. At least one shake
        // remains.
        int count = Math.Max(1, (int)Math.Round(Math.Max(0, vibrato) * d, MidpointRounding.ToEven));
        float spread = Math.Clamp(float.IsFinite(randomness) ? randomness : 90f, 0f, 180f) * MathF.PI / 180f;
        var random = new ShakeRandom(seed);
        // The two extra points stay zero and form the ends.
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
                // A random vector nearly parallel to back gives no usable axis, so a coordinate
                // axis that is not parallel replaces it.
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
        // The negated test also catches NaN, and t below 1 keeps i + 1 inside the array.
        if (!(t > 0f) || t >= 1f) return Vector3.Zero;
        double x = t * (m_Points.Length - 1);
        int i = (int)x;
        float f = (float)(x - i);
        return m_Points[i] + (m_Points[i + 1] - m_Points[i]) * f;
    }
}

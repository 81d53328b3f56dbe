/*
 * Steps, normalises, blends and compares 2D vectors, with guards for lengths too small to divide
 * by.
 */
using System.Numerics;

namespace Engine.Mathematics;

/// <summary>2D vector helpers beyond System.Numerics.</summary>
public static class Vec2
{
    public static Vector2 MoveTowards(Vector2 current, Vector2 target, float maxDistance)
    {
        Vector2 d = target - current;
        float len = d.Length();
        // The zero test matters when maxDistance is negative: without it, equal points would
        // divide 0 by 0 and return NaN.
        if (len <= maxDistance || len == 0f) return target;
        return current + d / len * maxDistance;
    }

    public static Vector2 Normalized(this Vector2 v)
    {
        float len = v.Length();
        return len > 1e-5f ? v / len : Vector2.Zero;
    }

    public static Vector2 Lerp(Vector2 a, Vector2 b, float t) => Vector2.Lerp(a, b, Maths.Clamp01(t));

    /// <summary>The unsigned angle in degrees between two directions (0 when either is zero).</summary>
    public static float Angle(Vector2 from, Vector2 to)
    {
        float denom = MathF.Sqrt(from.LengthSquared() * to.LengthSquared());
        if (denom < 1e-15f) return 0f;
        // Rounding can push the ratio slightly past 1, where Acos would return NaN.
        return MathF.Acos(System.Math.Clamp(Vector2.Dot(from, to) / denom, -1f, 1f)) * Maths.Rad2Deg;
    }
}

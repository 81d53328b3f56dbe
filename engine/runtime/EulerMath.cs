using System.Numerics;

namespace Engine.Runtime;

/// <summary>Euler angles in degrees, turned about z, then x, then y, read back in [0, 360).</summary>
internal static class EulerMath
{
    private const float Deg2Rad = MathF.PI / 180f;
    private const float Rad2Deg = 180f / MathF.PI;

    public static Quaternion FromEuler(Vector3 degrees)
        => Quaternion.CreateFromYawPitchRoll(degrees.Y * Deg2Rad, degrees.X * Deg2Rad, degrees.Z * Deg2Rad);

    /// <summary>
    /// Pitch comes from an arcsine, so it reads back within 90 degrees of level: (100, 0, 0)
    /// returns as (80, 180, 180), the same rotation.
    /// </summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        Vector3 f = Vector3.Transform(Vector3.UnitZ, q);
        Vector3 r = Vector3.Transform(Vector3.UnitX, q);
        Vector3 u = Vector3.Transform(Vector3.UnitY, q);
        float x, y, z;
        // Within about 0.8 degrees of straight up or down, yaw and roll turn about nearly the same
        // axis; roll is set to 0 and yaw takes the whole turn from the right axis.
        if (MathF.Abs(f.Y) > 0.9999f)
        {
            x = MathF.Asin(Math.Clamp(-f.Y, -1f, 1f));
            z = 0f;
            y = MathF.Atan2(-r.Z, r.X);
        }
        else
        {
            x = MathF.Asin(Math.Clamp(-f.Y, -1f, 1f));
            y = MathF.Atan2(f.X, f.Z);
            z = MathF.Atan2(r.Y, u.Y);
        }
        return new Vector3(Wrap(x * Rad2Deg), Wrap(y * Rad2Deg), Wrap(z * Rad2Deg));
    }

    public static float Wrap(float degrees)
    {
        float w = degrees % 360f;
        // The remainder keeps the sign of its input: -450 gives -90, then 270.
        if (w < 0f) w += 360f;
        // Values that round to 360 read as 0.
        if (w >= 359.9999f) w = 0f;
        return w;
    }
}

using System.Numerics;

namespace Engine.Mathematics;

/// <summary>
/// Quaternion helpers for the world frame: left-handed, y up, x East, z North; a positive turn about y takes
/// forward (+z) towards right (+x), a positive turn about x tips forward down.
/// </summary>
public static class Rotation
{
    private const double EulerEps = 1e-4; // degrees just below 360 that are noise around 0

    /// <summary>Euler angles in degrees: turn about z, then x, then y (Ry·Rx·Rz).</summary>
    public static Quaternion Euler(float x, float y, float z) =>
        Quaternion.CreateFromYawPitchRoll(y * Maths.Deg2Rad, x * Maths.Deg2Rad, z * Maths.Deg2Rad);

    public static Quaternion Euler(Vector3 degrees) => Euler(degrees.X, degrees.Y, degrees.Z);

    /// <summary>
    /// Reads Euler angles back, each in [0, 360): x = asin(-f.y), y = atan2(f.x, f.z), z = atan2(r.y, u.y)
    /// from the rotated forward, right and up; near straight up or down (|f.y| &gt; 0.9999) z is 0 and
    /// y = atan2(-r.z, r.x). Round trips hold for x in (-90, 90).
    /// </summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        double len = System.Math.Sqrt((double)q.X * q.X + (double)q.Y * q.Y + (double)q.Z * q.Z + (double)q.W * q.W);
        if (len < 1e-12) return Vector3.Zero;
        double qx = q.X / len, qy = q.Y / len, qz = q.Z / len, qw = q.W / len;

        // Columns of the rotation matrix: images of +x (right), +y (up), +z (forward).
        double rx = 1 - 2 * (qy * qy + qz * qz), ry = 2 * (qx * qy + qw * qz), rz = 2 * (qx * qz - qw * qy);
        double uy = 1 - 2 * (qx * qx + qz * qz);
        double fx = 2 * (qx * qz + qw * qy), fy = 2 * (qy * qz - qw * qx), fz = 1 - 2 * (qx * qx + qy * qy);

        double ex = System.Math.Asin(System.Math.Clamp(-fy, -1.0, 1.0));
        double ey, ez;
        if (System.Math.Abs(fy) > 0.9999)
        {
            ez = 0;
            ey = System.Math.Atan2(-rz, rx);
        }
        else
        {
            ey = System.Math.Atan2(fx, fz);
            ez = System.Math.Atan2(ry, uy);
        }
        return new Vector3(Wrap(ex), Wrap(ey), Wrap(ez));
    }

    private static float Wrap(double radians)
    {
        double d = radians * (180.0 / System.Math.PI) % 360.0;
        if (d < 0) d += 360.0;
        if (d >= 360.0 - EulerEps) d = 0;
        float f = (float)d;
        return f >= 360f ? 0f : f + 0f;
    }

    /// <summary>A turn of angle degrees about axis.</summary>
    public static Quaternion AngleAxis(float degrees, Vector3 axis)
    {
        if (axis.LengthSquared() < 1e-12f) return Quaternion.Identity;
        return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * Maths.Deg2Rad);
    }

    /// <summary>
    /// The rotation whose forward points along forward and whose up lies in the plane of forward and up.
    /// A zero forward gives identity; a forward parallel to up gives the shortest turn from +z.
    /// </summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        if (forward.LengthSquared() < 1e-12f) return Quaternion.Identity;
        Vector3 f = Vector3.Normalize(forward);
        Vector3 r = Vector3.Cross(up, f);
        if (r.LengthSquared() < 1e-12f) return FromToRotation(Vec3.Forward, f);
        r = Vector3.Normalize(r);
        Vector3 u = Vector3.Cross(f, r);
        // Row-vector convention: the rows are the images of +x, +y, +z.
        var m = new Matrix4x4(
            r.X, r.Y, r.Z, 0,
            u.X, u.Y, u.Z, 0,
            f.X, f.Y, f.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Vec3.Up);

    /// <summary>The shortest turn that takes direction from onto direction to.</summary>
    public static Quaternion FromToRotation(Vector3 from, Vector3 to)
    {
        if (from.LengthSquared() < 1e-12f || to.LengthSquared() < 1e-12f) return Quaternion.Identity;
        Vector3 a = Vector3.Normalize(from), b = Vector3.Normalize(to);
        float dot = Vector3.Dot(a, b);
        if (dot < -0.999999f)
        {
            // Opposite: half a turn about any axis at right angles to a.
            Vector3 axis = Vector3.Cross(Vec3.Right, a);
            if (axis.LengthSquared() < 1e-6f) axis = Vector3.Cross(Vec3.Up, a);
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }
        Vector3 c = Vector3.Cross(a, b);
        return Quaternion.Normalize(new Quaternion(c.X, c.Y, c.Z, 1f + dot));
    }

    /// <summary>The angle in degrees between two rotations.</summary>
    public static float Angle(Quaternion a, Quaternion b)
    {
        float dot = MathF.Min(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))), 1f);
        return dot > 1f - 1e-6f ? 0f : 2f * MathF.Acos(dot) * Maths.Rad2Deg;
    }

    /// <summary>Turns from towards to by at most maxDegrees.</summary>
    public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegrees)
    {
        float angle = Angle(from, to);
        if (angle == 0f) return to;
        return Quaternion.Slerp(from, to, MathF.Min(1f, maxDegrees / angle));
    }

    /// <summary>The direction v turned by q.</summary>
    public static Vector3 Rotate(this Quaternion q, Vector3 v) => Vector3.Transform(v, q);

    public static Vector3 Forward(this Quaternion q) => Vector3.Transform(Vec3.Forward, q);
    public static Vector3 Right(this Quaternion q) => Vector3.Transform(Vec3.Right, q);
    public static Vector3 Up(this Quaternion q) => Vector3.Transform(Vec3.Up, q);
}

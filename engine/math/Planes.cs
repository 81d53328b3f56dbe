using System.Numerics;

namespace Engine.Mathematics;

/// <summary>Helpers on System.Numerics.Plane (points p with Dot(Normal, p) + D = 0).</summary>
public static class Planes
{
    /// <summary>The plane through point with the given normal.</summary>
    public static Plane FromNormalAndPoint(Vector3 normal, Vector3 point)
    {
        Vector3 n = normal.Normalized();
        return new Plane(n, -Vector3.Dot(n, point));
    }

    /// <summary>Signed distance of point from the plane (positive on the normal's side).</summary>
    public static float GetDistanceToPoint(this Plane plane, Vector3 point) => Vector3.Dot(plane.Normal, point) + plane.D;

    /// <summary>True when point is on the normal's side.</summary>
    public static bool GetSide(this Plane plane, Vector3 point) => plane.GetDistanceToPoint(point) > 0f;

    public static Vector3 ClosestPointOnPlane(this Plane plane, Vector3 point) =>
        point - plane.Normal * plane.GetDistanceToPoint(point);

    /// <summary>
    /// Where the ray meets the plane: true with enter = distance along the ray when it meets it ahead of the
    /// origin; false with enter 0 when parallel, or with the (negative) distance when the plane is behind.
    /// </summary>
    public static bool Raycast(this Plane plane, Ray ray, out float enter)
    {
        float denom = Vector3.Dot(ray.Direction, plane.Normal);
        if (MathF.Abs(denom) < 1e-7f)
        {
            enter = 0f;
            return false;
        }
        enter = -(Vector3.Dot(ray.Origin, plane.Normal) + plane.D) / denom;
        return enter > 0f;
    }
}

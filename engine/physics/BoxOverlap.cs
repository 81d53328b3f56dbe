/*
 * Decides whether two oriented boxes overlap by looking for an axis along which their projections
 * stay apart. Of turns a collider into a world-space box, Axes gives a box's face directions, and
 * Separates tests one candidate. The first separating axis ends the search with false.
 */
using System.Numerics;

namespace Engine.Physics;

/// <summary>Separating-axis test of two oriented boxes; boxes that only touch do not overlap.</summary>
internal static class BoxOverlap
{
    private const float c_Touch = 1e-4f;

    public readonly record struct Box(Vector3 Center, Quaternion Rotation, Vector3 HalfExtents);

    public static Box Of(BoxCollider c)
    {
        var t = c.Transform;
        var scale = t.LossyScale;
        // Abs keeps a mirrored scale from giving negative extents, which would shrink the
        // projected radius.
        return new Box(t.TransformPoint(c.Center), t.Rotation, Vector3.Abs(c.Size * 0.5f * scale));
    }

    public static bool Overlaps(BoxCollider a, BoxCollider b) => Overlaps(Of(a), Of(b));

    public static bool Overlaps(in Box a, in Box b)
    {
        Span<Vector3> ax = stackalloc Vector3[3];
        Span<Vector3> bx = stackalloc Vector3[3];
        Axes(a.Rotation, ax);
        Axes(b.Rotation, bx);
        var d = b.Center - a.Center;
        for (int i = 0; i < 3; i++)
        {
            if (Separates(ax[i], d, a, ax, b, bx)) return false;
            if (Separates(bx[i], d, a, ax, b, bx)) return false;
        }
        for (int i = 0; i < 3; i++)
        {
            for (int j = 0; j < 3; j++)
            {
                // Boxes can pass edge to edge with a gap that no face axis shows, so edge pairs
                // are tried too.
                var axis = Vector3.Cross(ax[i], bx[j]);
                float len = axis.Length();
                // Parallel edges give no new axis; the face axes already cover them.
                if (len < 1e-5f) continue;
                // Unit length matters because c_Touch is a distance.
                if (Separates(axis / len, d, a, ax, b, bx)) return false;
            }
        }
        return true;
    }

    private static void Axes(Quaternion r, Span<Vector3> axes)
    {
        axes[0] = Vector3.Transform(Vector3.UnitX, r);
        axes[1] = Vector3.Transform(Vector3.UnitY, r);
        axes[2] = Vector3.Transform(Vector3.UnitZ, r);
    }

    private static bool Separates(Vector3 axis, Vector3 d, in Box a, ReadOnlySpan<Vector3> ax, in Box b, ReadOnlySpan<Vector3> bx)
    {
        // Half the box's reach along axis: half extents of 1 turned 45 degrees about y give 0.707
        // + 0 + 0.707 = 1.414 along world x.
        float ra = a.HalfExtents.X * MathF.Abs(Vector3.Dot(ax[0], axis)) + a.HalfExtents.Y * MathF.Abs(Vector3.Dot(ax[1], axis)) + a.HalfExtents.Z * MathF.Abs(Vector3.Dot(ax[2], axis));
        float rb = b.HalfExtents.X * MathF.Abs(Vector3.Dot(bx[0], axis)) + b.HalfExtents.Y * MathF.Abs(Vector3.Dot(bx[1], axis)) + b.HalfExtents.Z * MathF.Abs(Vector3.Dot(bx[2], axis));
        // Half extents of 0.5 with centres 1 apart give 1 >= 0.9999, so touching boxes count as
        // separate.
        return MathF.Abs(Vector3.Dot(d, axis)) >= ra + rb - c_Touch;
    }
}

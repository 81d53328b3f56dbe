using System.Numerics;
using Engine.Mathematics;
using Engine.Runtime;

namespace Engine.Physics;

/// <summary>
/// An oriented box in the object's local frame (centre and size are local, scaled and turned by the transform).
/// Only enabled colliders on objects active in the hierarchy take part in queries.
/// </summary>
public sealed class BoxCollider : Component
{
    internal long m_Sequence = -1;

    public Vector3 Center { get; set; }

    public Vector3 Size { get; set; } = Vector3.One;

    /// <summary>Trigger volumes are hit by queries unless a query leaves triggers out.</summary>
    public bool IsTrigger { get; set; }

    /// <summary>The object's layer; queries filter on it with a layer mask.</summary>
    public int Layer => GameObject.Layer;

    /// <summary>The world-space box around the collider (axis aligned, grown to hold the turned box).</summary>
    public Bounds Bounds
    {
        get
        {
            var t = Transform;
            var half = Size * 0.5f * Vector3.Abs(t.LossyScale);
            var rot = t.Rotation;
            var ax = Vector3.Abs(Vector3.Transform(new Vector3(half.X, 0, 0), rot));
            var ay = Vector3.Abs(Vector3.Transform(new Vector3(0, half.Y, 0), rot));
            var az = Vector3.Abs(Vector3.Transform(new Vector3(0, 0, half.Z), rot));
            return new Bounds(t.TransformPoint(Center), (ax + ay + az) * 2f);
        }
    }

    /// <summary>The body this collider moves with: the nearest one on its object or its parents.</summary>
    public Rigidbody? AttachedRigidbody => PhysicsWorld.AttachedBody(this);

    protected override void OnCreated() => PhysicsWorld.Instance.Register(this);

    protected override void OnDestroyed() => PhysicsWorld.Instance.Unregister(this);

    /// <summary>
    /// Distance along the ray to the box's surface, or false. A ray that starts inside the box misses it.
    /// </summary>
    public bool Raycast(Ray ray, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        var t = Transform;
        var scale = t.LossyScale;
        if (scale.X == 0 || scale.Y == 0 || scale.Z == 0) return false;
        var inv = Quaternion.Inverse(t.Rotation);
        // Local coordinates with the ray parameter kept in world units.
        var o = Vector3.Transform(ray.Origin - t.Position, inv) / scale - Center;
        var d = Vector3.Transform(ray.Direction, inv) / scale;
        var h = Size * 0.5f;
        float tMin = float.NegativeInfinity, tMax = float.PositiveInfinity;
        int axisIn = -1;
        for (int a = 0; a < 3; a++)
        {
            float oa = a == 0 ? o.X : a == 1 ? o.Y : o.Z;
            float da = a == 0 ? d.X : a == 1 ? d.Y : d.Z;
            float ha = a == 0 ? h.X : a == 1 ? h.Y : h.Z;
            if (MathF.Abs(da) < 1e-12f)
            {
                if (oa < -ha || oa > ha) return false;
                continue;
            }
            float t1 = (-ha - oa) / da, t2 = (ha - oa) / da;
            if (t1 > t2) (t1, t2) = (t2, t1);
            if (t1 > tMin) { tMin = t1; axisIn = a; }
            if (t2 < tMax) tMax = t2;
            if (tMin > tMax) return false;
        }
        if (tMin < 0f || axisIn < 0) return false; // starts inside, or the box lies behind
        if (tMin > maxDistance) return false;
        var localNormal = axisIn switch
        {
            0 => new Vector3(-MathF.Sign(d.X), 0, 0),
            1 => new Vector3(0, -MathF.Sign(d.Y), 0),
            _ => new Vector3(0, 0, -MathF.Sign(d.Z)),
        };
        var normal = Vector3.Normalize(Vector3.Transform(localNormal / scale, t.Rotation));
        hit = new RaycastHit(ray.GetPoint(tMin), normal, tMin, this);
        return true;
    }
}

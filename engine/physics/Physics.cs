using System.Numerics;
using Engine.Mathematics;

namespace Engine.Physics;

/// <summary>Ray queries against box colliders.</summary>
public static class Physics
{
    public const int AllLayers = ~0;

    /// <summary>The pull on free bodies that use gravity, per world.</summary>
    public static Vector3 Gravity
    {
        get => PhysicsWorld.Instance.Gravity;
        set => PhysicsWorld.Instance.Gravity = value;
    }

    /// <summary>Every enabled collider on an active object that overlaps the given box (touching is not overlapping), in creation order.</summary>
    public static BoxCollider[] OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion rotation, int layerMask = AllLayers, bool includeTriggers = true)
    {
        var box = new BoxOverlap.Box(center, rotation, Vector3.Abs(halfExtents));
        var found = new List<BoxCollider>();
        foreach (var c in PhysicsWorld.Instance.Colliders)
        {
            if (!c.IsActiveAndEnabled) continue;
            if (!includeTriggers && c.IsTrigger) continue;
            if ((layerMask & (1 << (c.Layer & 31))) == 0) continue;
            if (BoxOverlap.Overlaps(box, BoxOverlap.Of(c))) found.Add(c);
        }
        return found.ToArray();
    }

    /// <summary>Every hit along the ray within maxDistance, nearest first; equal distances keep collider creation order.</summary>
    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers, bool includeTriggers = true)
    {
        var hits = new List<(RaycastHit hit, long seq)>();
        if (ray.Direction.LengthSquared() < 1e-12f) return Array.Empty<RaycastHit>();
        foreach (var c in PhysicsWorld.Instance.Colliders)
        {
            if (!c.IsActiveAndEnabled) continue;
            if (!includeTriggers && c.IsTrigger) continue;
            if ((layerMask & (1 << (c.Layer & 31))) == 0) continue;
            if (c.Raycast(ray, maxDistance, out var hit)) hits.Add((hit, c.m_Sequence));
        }
        hits.Sort(static (a, b) =>
        {
            int d = a.hit.Distance.CompareTo(b.hit.Distance);
            return d != 0 ? d : a.seq.CompareTo(b.seq);
        });
        var result = new RaycastHit[hits.Count];
        for (int i = 0; i < result.Length; i++) result[i] = hits[i].hit;
        return result;
    }

    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers, bool includeTriggers = true)
        => RaycastAll(new Ray(origin, direction), maxDistance, layerMask, includeTriggers);

    /// <summary>The nearest hit, if any.</summary>
    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers, bool includeTriggers = true)
    {
        var all = RaycastAll(ray, maxDistance, layerMask, includeTriggers);
        hit = all.Length > 0 ? all[0] : default;
        return all.Length > 0;
    }

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers, bool includeTriggers = true)
        => Raycast(new Ray(origin, direction), out hit, maxDistance, layerMask, includeTriggers);

    /// <summary>The first hit under a screen point (pixels, bottom left origin) through the camera, within its far clip.</summary>
    public static bool RaycastFromScreen(Engine.Rendering.Camera camera, Vector2 screenPoint, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers)
    {
        ArgumentNullException.ThrowIfNull(camera);
        return Raycast(camera.ScreenPointToRay(screenPoint), out hit, Math.Min(maxDistance, camera.FarClip), layerMask);
    }
}

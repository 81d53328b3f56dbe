/*
 * Carries the result of a ray query as an immutable value, reading object and transform through
 * the collider.
 */
using System.Numerics;
using Engine.Runtime;

namespace Engine.Physics;

/// <summary>One hit of a ray query.</summary>
public readonly struct RaycastHit
{
    public RaycastHit(Vector3 point, Vector3 normal, float distance, BoxCollider collider)
    {
        Point = point;
        Normal = normal;
        Distance = distance;
        Collider = collider;
    }

    public Vector3 Point { get; }
    public Vector3 Normal { get; }
    public float Distance { get; }
    public BoxCollider Collider { get; }
    /// <summary>
    /// A default hit has a null Collider: this and Transform throw on it, while ToString does not.
    /// </summary>
    public GameObject GameObject => Collider.GameObject;
    public Transform Transform => Collider.Transform;

    public override string ToString() => $"Hit({Collider?.Name}, {Distance})";
}

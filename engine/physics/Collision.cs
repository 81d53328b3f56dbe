using System.Numerics;
using Engine.Runtime;

namespace Engine.Physics;

/// <summary>A solid contact as one side sees it: the other collider with its object, name, tag and body.</summary>
public sealed class Collision
{
    public Collision(BoxCollider other, Rigidbody? otherBody, Vector3 relativeVelocity)
    {
        Collider = other;
        Rigidbody = otherBody;
        RelativeVelocity = relativeVelocity;
    }

    public BoxCollider Collider { get; }

    public Rigidbody? Rigidbody { get; }

    /// <summary>The other's velocity minus this side's.</summary>
    public Vector3 RelativeVelocity { get; }

    public GameObject GameObject => Collider.GameObject;

    public Transform Transform => Collider.Transform;

    public string Name => Collider.Name;

    public string Tag => Collider.GameObject.Tag;
}

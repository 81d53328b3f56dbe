namespace Engine.Physics;

/// <summary>
/// Components on a collider's object (or on the object of the body it belongs to) that hear its overlaps. A pair
/// counts when at least one side belongs to a <see cref="Rigidbody"/>; a pair with a trigger collider is a trigger
/// overlap, otherwise a solid contact. Enter comes in the first fixed step of an overlap, stay in every later one,
/// exit in the first step without it (also when the other side was disabled, deactivated or destroyed). Only
/// enabled components on active objects hear them. Implement only the calls you need.
/// </summary>
public interface IPhysicsContactReceiver
{
    void OnCollisionEnter(Collision collision) { }

    void OnCollisionStay(Collision collision) { }

    void OnCollisionExit(Collision collision) { }

    void OnTriggerEnter(BoxCollider other) { }

    void OnTriggerStay(BoxCollider other) { }

    void OnTriggerExit(BoxCollider other) { }
}

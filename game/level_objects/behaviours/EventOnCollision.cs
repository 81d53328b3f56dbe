/*
 * Each physics callback hands its own event list and the other object's name to Raise, which
 * checks the name and invokes the list in order.
 */
using Engine.Physics;

namespace Nimbrel.LevelObjects;

/// <summary>Raises scene events on physics contacts and trigger overlaps with objects whose name contains a filter.</summary>
public class EventOnCollision : Component, IPhysicsContactReceiver
{
    /// <summary>
    /// Matched as a case-sensitive part of the name: "Box" accepts "Box (2)" but not "box". Null
    /// counts as empty text, which every name contains.
    /// </summary>
    public string m_CollidingObject = "";
    public List<SceneEvent> m_OnCollisionEnter = new();
    public List<SceneEvent> m_OnCollisionExit = new();
    public List<SceneEvent> m_OnCollisionStay = new();
    public List<SceneEvent> m_OnTriggerEnter = new();
    public List<SceneEvent> m_OnTriggerExit = new();
    public List<SceneEvent> m_OnTriggerStay = new();

    public void OnCollisionEnter(Collision collision) => Raise(m_OnCollisionEnter, collision.Name);

    public void OnCollisionStay(Collision collision) => Raise(m_OnCollisionStay, collision.Name);

    public void OnCollisionExit(Collision collision) => Raise(m_OnCollisionExit, collision.Name);

    public void OnTriggerEnter(BoxCollider other) => Raise(m_OnTriggerEnter, other.Name);

    public void OnTriggerStay(BoxCollider other) => Raise(m_OnTriggerStay, other.Name);

    public void OnTriggerExit(BoxCollider other) => Raise(m_OnTriggerExit, other.Name);

    private void Raise(List<SceneEvent> events, string otherName)
    {
        if (events.Count == 0) return;
        if (!otherName.Contains(m_CollidingObject ?? "", StringComparison.Ordinal)) return;
        // Loops over a copy, so an event may add or remove list entries while it runs. Null
        // entries are skipped.
        foreach (var e in events.ToArray()) e?.Invoke();
    }
}

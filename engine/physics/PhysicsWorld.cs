/*
 * Moves the bodies once per fixed step, tests the colliders of each active body against the whole
 * collider list, and tells receivers on both sides whether a contact began, lasts or ended. Step
 * drives this: it integrates, FindPairs fills m_NextPairs, then Report swaps that with m_Pairs and
 * sends the differences. Pairs are keyed by the sequence numbers that Register hands out. Two
 * colliders without a body are never tested against each other.
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.Runtime;

namespace Engine.Physics;

/// <summary>The per-world set of colliders and bodies, in creation order, and the overlap pairs of the last step.</summary>
internal sealed class PhysicsWorld
{
    private readonly List<BoxCollider> m_Colliders = new();
    // Membership beside the ordered list; removals are compacted lazily, since a level teardown removes thousands.
    private readonly HashSet<BoxCollider> m_Registered = new(EngineObjectIdentity<BoxCollider>.Instance);
    /// <summary>
    /// True while m_Colliders may still list colliders that have left m_Registered.
    /// </summary>
    private bool m_HasRemoved;
    private long m_NextSequence;
    private readonly List<Rigidbody> m_Bodies = new();
    private long m_NextBodySequence;
    private Dictionary<(long, long), ContactPair> m_Pairs = new();
    private Dictionary<(long, long), ContactPair> m_NextPairs = new();

    public static PhysicsWorld Instance => World.Current.Service<PhysicsWorld>();

    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    public IReadOnlyList<BoxCollider> Colliders
    {
        get
        {
            Compact();
            return m_Colliders;
        }
    }

    public IReadOnlyList<Rigidbody> Bodies => m_Bodies;

    private void Compact()
    {
        if (!m_HasRemoved) return;
        m_HasRemoved = false;
        m_Colliders.RemoveAll(c => !m_Registered.Contains(c));
    }

    public void Register(BoxCollider c)
    {
        if (m_Registered.Contains(c)) return;
        // A collider that was removed and comes back may still have its old entry in the list.
        // Once it is in m_Registered again, that entry would survive compaction and the collider
        // would be listed twice.
        Compact();
        c.m_Sequence = m_NextSequence++;
        m_Registered.Add(c);
        m_Colliders.Add(c);
    }

    public void Unregister(BoxCollider c)
    {
        if (m_Registered.Remove(c)) m_HasRemoved = true;
    }

    public void Register(Rigidbody body)
    {
        // A negative number marks a body that was never registered; Unregister leaves the number
        // as it is.
        if (body.m_Sequence >= 0) return;
        body.m_Sequence = m_NextBodySequence++;
        m_Bodies.Add(body);
    }

    public void Unregister(Rigidbody body) => m_Bodies.Remove(body);

    /// <summary>One fixed step: free bodies move, then overlaps are compared with the step before.</summary>
    public void Step()
    {
        float dt = Time.FixedDeltaTime;
        // Both loops of the step walk this copy, so a change to m_Bodies meanwhile cannot break
        // them; a body added then waits for the next step.
        var bodies = m_Bodies.ToArray();
        foreach (var body in bodies)
        {
            if (!body.IsActiveAndEnabled) continue;
            try { body.Integrate(dt, Gravity); }
            catch (Exception e) { Log.Exception("Rigidbody on '" + body.Name + "'", e, body); }
        }
        FindPairs(bodies);
        Report();
    }

    private void FindPairs(Rigidbody[] bodies)
    {
        m_NextPairs.Clear();
        // m_NextPairs is already empty here, so Report ends every pair of the step before.
        if (bodies.Length == 0) return;
        var all = Colliders;
        foreach (var body in bodies)
        {
            if (!body.IsActiveAndEnabled) continue;
            foreach (var own in body.GetComponentsInChildren<BoxCollider>())
            {
                // A child collider attached to another body is left to that body's turn.
                if (!own.IsActiveAndEnabled || !ReferenceEquals(AttachedBody(own), body)) continue;
                var ownBounds = own.Bounds;
                for (int i = 0; i < all.Count; i++)
                {
                    var other = all[i];
                    if (ReferenceEquals(other, own) || !other.IsActiveAndEnabled) continue;
                    // Lower number first: colliders 7 and 3 give (3, 7) from either side, so two
                    // active bodies that meet yield one pair.
                    var key = own.m_Sequence < other.m_Sequence ? (own.m_Sequence, other.m_Sequence) : (other.m_Sequence, own.m_Sequence);
                    if (m_NextPairs.ContainsKey(key)) continue;
                    // The cheap bounds test spares most candidates the body lookup and the box
                    // test.
                    if (!BoundsOverlap(ownBounds, other.Bounds)) continue;
                    var otherBody = AttachedBody(other);
                    if (ReferenceEquals(otherBody, body)) continue;
                    if (!BoxOverlap.Overlaps(own, other)) continue;
                    var pair = own.m_Sequence < other.m_Sequence
                        ? new ContactPair(own, body, other, otherBody)
                        : new ContactPair(other, otherBody, own, body);
                    m_NextPairs[key] = pair;
                }
            }
        }
    }

    private void Report()
    {
        var previous = m_Pairs;
        var current = m_NextPairs;
        // The swap reuses both dictionaries; the old pairs stay readable until the next FindPairs
        // clears them.
        m_Pairs = current;
        m_NextPairs = previous;
        // Ended pairs first, then begun and lasting ones, each in the order the pairs were found.
        foreach (var (key, pair) in previous)
            if (!current.ContainsKey(key)) Send(pair, ContactPhase.Exit);
        foreach (var (key, pair) in current)
            Send(pair, previous.ContainsKey(key) ? ContactPhase.Stay : ContactPhase.Enter);
    }

    private static void Send(ContactPair pair, ContactPhase phase)
    {
        // One trigger makes the contact a trigger for both sides. It is read at each send, so a
        // changed flag takes effect on a lasting pair.
        bool trigger = pair.A.IsTrigger || pair.B.IsTrigger;
        SendTo(pair.A, pair.BodyA, pair.B, pair.BodyB, phase, trigger);
        SendTo(pair.B, pair.BodyB, pair.A, pair.BodyA, phase, trigger);
    }

    private static void SendTo(BoxCollider self, Rigidbody? selfBody, BoxCollider other, Rigidbody? otherBody, ContactPhase phase, bool trigger)
    {
        // An ended pair dates from the last step, and an earlier receiver may have destroyed a
        // collider; then neither side is told.
        if (!EngineObject.IsAlive(self) || !EngineObject.IsAlive(other)) return;
        Collision? collision = null;
        if (!trigger)
        {
            var mine = selfBody is not null && EngineObject.IsAlive(selfBody) ? selfBody.Velocity : Vector3.Zero;
            var theirs = otherBody is not null && EngineObject.IsAlive(otherBody) ? otherBody.Velocity : Vector3.Zero;
            // Velocity of the other side as seen from this one: own (2, 0, 0) against a still wall
            // gives (-2, 0, 0). A missing or destroyed body counts as still.
            collision = new Collision(other, otherBody is not null && EngineObject.IsAlive(otherBody) ? otherBody : null, theirs - mine);
        }
        Deliver(self.GameObject, other, collision, phase);
        // A body above its collider's object hears of the contact too; on the same object it would
        // be told twice.
        if (selfBody is not null && EngineObject.IsAlive(selfBody) && !ReferenceEquals(selfBody.GameObject, self.GameObject))
            Deliver(selfBody.GameObject, other, collision, phase);
    }

    private static void Deliver(GameObject target, BoxCollider other, Collision? collision, ContactPhase phase)
    {
        foreach (var receiver in target.GetComponents<IPhysicsContactReceiver>())
        {
            if (receiver is Component c && !c.IsActiveAndEnabled) continue;
            // Caught per receiver, so one that throws does not keep the others from being told.
            try
            {
                if (collision is null)
                {
                    if (phase == ContactPhase.Enter) receiver.OnTriggerEnter(other);
                    else if (phase == ContactPhase.Stay) receiver.OnTriggerStay(other);
                    else receiver.OnTriggerExit(other);
                }
                else if (phase == ContactPhase.Enter) receiver.OnCollisionEnter(collision);
                else if (phase == ContactPhase.Stay) receiver.OnCollisionStay(collision);
                else receiver.OnCollisionExit(collision);
            }
            catch (Exception e) { Log.Exception("Contact " + phase + " on '" + target.Name + "'", e, receiver as EngineObject); }
        }
    }

    /// <summary>
    /// Inactive bodies count, so a collider under a switched-off body still belongs to it.
    /// </summary>
    internal static Rigidbody? AttachedBody(BoxCollider collider) => collider.GetComponentInParent<Rigidbody>(includeInactive: true);

    private static bool BoundsOverlap(Bounds a, Bounds b)
    {
        var d = Vector3.Abs(a.Center - b.Center);
        var e = a.Extents + b.Extents;
        // Strict, so touching is no overlap: centers 2 apart with extents 1 and 1 give 2 < 2,
        // false.
        return d.X < e.X && d.Y < e.Y && d.Z < e.Z;
    }

    private enum ContactPhase { Enter, Stay, Exit }

    private readonly record struct ContactPair(BoxCollider A, Rigidbody? BodyA, BoxCollider B, Rigidbody? BodyB);
}

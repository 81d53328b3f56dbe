using System.Numerics;
using Engine.Mathematics;
using Engine.Runtime;

namespace Engine.Physics;

/// <summary>The per-world set of colliders, in creation order.</summary>
internal sealed class PhysicsWorld
{
    private readonly List<BoxCollider> m_Colliders = new();
    // Membership beside the ordered list; removals are compacted lazily, since a level teardown removes thousands.
    private readonly HashSet<BoxCollider> m_Registered = new(ReferenceEqualityComparer.Instance);
    private bool m_HasRemoved;
    private long m_NextSequence;

    public static PhysicsWorld Instance => World.Current.Service<PhysicsWorld>();

    public IReadOnlyList<BoxCollider> Colliders
    {
        get
        {
            Compact();
            return m_Colliders;
        }
    }

    private void Compact()
    {
        if (!m_HasRemoved) return;
        m_HasRemoved = false;
        m_Colliders.RemoveAll(c => !m_Registered.Contains(c));
    }

    public void Register(BoxCollider c)
    {
        if (m_Registered.Contains(c)) return;
        Compact();
        c.m_Sequence = m_NextSequence++;
        m_Registered.Add(c);
        m_Colliders.Add(c);
    }

    public void Unregister(BoxCollider c)
    {
        if (m_Registered.Remove(c)) m_HasRemoved = true;
    }
}

using System.Numerics;
using Engine.Mathematics;
using Engine.Runtime;

namespace Engine.Physics;

/// <summary>The per-world set of colliders, in creation order.</summary>
internal sealed class PhysicsWorld
{
    private readonly List<BoxCollider> m_Colliders = new();
    private long m_NextSequence;

    public static PhysicsWorld Instance => World.Current.Service<PhysicsWorld>();

    public IReadOnlyList<BoxCollider> Colliders => m_Colliders;

    public void Register(BoxCollider c)
    {
        if (c.m_Sequence >= 0 && m_Colliders.Contains(c)) return;
        c.m_Sequence = m_NextSequence++;
        m_Colliders.Add(c);
    }

    public void Unregister(BoxCollider c) => m_Colliders.Remove(c);
}

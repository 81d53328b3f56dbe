using System.Numerics;
using Engine.Physics;
using Nimbrel.Core;

namespace Nimbrel.LevelObjects;

/// <summary>A plug held by its hinges that pops off with a random spin when pulled, and is held again after a reset.</summary>
public class LevelObjectPlug : Component, IResetableEvents
{
    public Vector3 m_PopForce = new(0, 10, 0);
    public Rigidbody? m_RB;
    public List<HingeJoint> m_HingeJoints = new();
    private RandomSource m_Random = RandomSource.Shared;

    /// <summary>Replaces the generator of the spin (tests seed their own).</summary>
    public void UseRandom(RandomSource random) => m_Random = random;

    /// <summary>The torque of the last pop.</summary>
    public Vector3 LastTorque { get; private set; }

    public void OnEventPopPlug()
    {
        foreach (var hinge in m_HingeJoints) if (hinge is not null) hinge.UseLimits = false;
        if (m_RB is null) return;
        m_RB.IsKinematic = false;
        LastTorque = new Vector3(m_Random.Range(-75, 75), m_Random.Range(-75, 75), m_Random.Range(-75, 75));
        m_RB.AddTorque(LastTorque, ForceMode.Impulse);
        m_RB.AddForce(m_PopForce, ForceMode.Impulse);
    }

    public virtual void OnReset()
    {
        foreach (var hinge in m_HingeJoints) if (hinge is not null) hinge.UseLimits = true;
        if (m_RB is not null) m_RB.IsKinematic = true;
    }
}

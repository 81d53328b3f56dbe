/*
 * Throws a rigidbody found on this object or below it when AddForceToObject is called. OnStarted
 * has to run first, as it finds the body and sets its kinematic state.
 */
using System.Numerics;
using Engine.Physics;

namespace Nimbrel.LevelObjects;

/// <summary>Launches a physics prop with a force and a random spin, starting its particles.</summary>
public class AddForceToBody : Component
{
    public Vector3 force;
    public float addRandomTorqueRange = 75f;
    public Vector3 minimumTorqueRange;
    /// <summary>Read inverted, as the scenes were authored: true starts the body non-kinematic.</summary>
    public bool startAsKinematic;
    public GameObject? particleEffect;
    public Rigidbody? _rb;
    private RandomSource m_Random = RandomSource.Shared;

    public void UseRandom(RandomSource random) => m_Random = random;

    protected override void OnStarted()
    {
        _rb = GetComponentInChildren<Rigidbody>(includeInactive: true);
        if (_rb is not null) _rb.IsKinematic = !startAsKinematic;
    }

    public void AddForceToObject()
    {
        // Does nothing when no body was found or it has since been destroyed.
        if (_rb is null || !IsAlive(_rb)) return;
        // A kinematic body ignores forces, so this comes before them.
        _rb.IsKinematic = false;
        // Each axis is drawn separately: a range of 75 with a minimum of 10 gives 10 to 85.
        var torque = new Vector3(
            m_Random.Range(0f, addRandomTorqueRange) + minimumTorqueRange.X,
            m_Random.Range(0f, addRandomTorqueRange) + minimumTorqueRange.Y,
            m_Random.Range(0f, addRandomTorqueRange) + minimumTorqueRange.Z);
        _rb.AddTorque(torque, ForceMode.Impulse);
        _rb.AddForce(force, ForceMode.Impulse);
        if (particleEffect is not null && IsAlive(particleEffect)) particleEffect.SetActive(true);
    }
}

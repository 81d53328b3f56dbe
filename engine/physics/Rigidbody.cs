using System.Numerics;
using Engine.Runtime;

namespace Engine.Physics;

/// <summary>
/// A stand-in physics body: no solver and no collision response. Each fixed step a free body falls by gravity,
/// moves by its velocity and turns by its angular velocity; a kinematic body, or one held by a hinge, stays where
/// its transform puts it. Overlaps of its colliders with others are reported to both sides (see
/// <see cref="IPhysicsContactReceiver"/>).
/// </summary>
public sealed class Rigidbody : Component
{
    private bool m_IsKinematic;
    internal long m_Sequence = -1;

    public float Mass { get; set; } = 1f;

    public bool UseGravity { get; set; } = true;

    /// <summary>World velocity in units per second.</summary>
    public Vector3 Velocity { get; set; }

    /// <summary>World angular velocity in radians per second (axis times rate).</summary>
    public Vector3 AngularVelocity { get; set; }

    /// <summary>Spin is capped at this rate, so a hard push spins rather than blurs.</summary>
    public float MaxAngularVelocity { get; set; } = 7f;

    /// <summary>Share of the velocity lost per second.</summary>
    public float Drag { get; set; }

    public float AngularDrag { get; set; } = 0.05f;

    /// <summary>A kinematic body is moved by its transform only; forces and torques given to it are ignored.</summary>
    public bool IsKinematic
    {
        get => m_IsKinematic;
        set
        {
            m_IsKinematic = value;
            if (value) { Velocity = Vector3.Zero; AngularVelocity = Vector3.Zero; }
        }
    }

    /// <summary>True while an enabled hinge with its limits on holds the body in place.</summary>
    public bool IsHeld
    {
        get
        {
            foreach (var hinge in GetComponents<HingeJoint>())
                if (hinge.Enabled && hinge.UseLimits) return true;
            return false;
        }
    }

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (m_IsKinematic) return;
        Velocity += Change(force, mode);
    }

    /// <summary>Torque about a world axis; the stand-in treats the body's inertia as its mass about every axis.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (m_IsKinematic) return;
        AngularVelocity = CapSpin(AngularVelocity + Change(torque, mode));
    }

    private Vector3 Change(Vector3 amount, ForceMode mode)
    {
        float mass = Mass > 0f ? Mass : 1f;
        return mode switch
        {
            ForceMode.Impulse => amount / mass,
            ForceMode.VelocityChange => amount,
            ForceMode.Acceleration => amount * Time.FixedDeltaTime,
            _ => amount / mass * Time.FixedDeltaTime,
        };
    }

    private Vector3 CapSpin(Vector3 spin)
    {
        float max = MaxAngularVelocity;
        float rate = spin.Length();
        return max >= 0f && rate > max ? spin * (max / rate) : spin;
    }

    protected override void OnCreated() => PhysicsWorld.Instance.Register(this);

    protected override void OnDestroyed() => PhysicsWorld.Instance.Unregister(this);

    internal void Integrate(float dt, Vector3 gravity)
    {
        if (m_IsKinematic) return;
        if (IsHeld)
        {
            Velocity = Vector3.Zero;
            AngularVelocity = Vector3.Zero;
            return;
        }
        var v = Velocity;
        if (UseGravity) v += gravity * dt;
        if (Drag > 0f) v *= 1f / (1f + Drag * dt);
        Velocity = v;
        var t = Transform;
        t.Position += v * dt;
        var w = AngularVelocity;
        if (AngularDrag > 0f) w *= 1f / (1f + AngularDrag * dt);
        AngularVelocity = w = CapSpin(w);
        float rate = w.Length();
        if (rate > 1e-9f) t.Rotation = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(w / rate, rate * dt) * t.Rotation);
    }
}

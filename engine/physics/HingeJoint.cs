using System.Numerics;
using Engine.Runtime;

namespace Engine.Physics;

/// <summary>
/// A stand-in hinge on a body's object. With its limits on it holds the body in place (the stand-in has no swing);
/// switching the limits off releases it to move freely.
/// </summary>
public sealed class HingeJoint : Component
{
    /// <summary>The body the hinge ties this one to; none = the world.</summary>
    public Rigidbody? ConnectedBody { get; set; }

    /// <summary>Local point and axis of the hinge (kept for authoring; the stand-in does not swing about them).</summary>
    public Vector3 Anchor { get; set; }

    public Vector3 Axis { get; set; } = Vector3.UnitX;

    public bool UseLimits { get; set; } = true;

    /// <summary>Angle limits in degrees (kept for authoring).</summary>
    public float MinAngle { get; set; }

    public float MaxAngle { get; set; }

    public Rigidbody? Body => GetComponent<Rigidbody>();
}

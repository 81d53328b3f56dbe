/*
 * Each frame turns m_Transform, or its own object if none is set, toward the target's horizontal
 * direction.
 */
using System.Numerics;
using Engine.Mathematics;

namespace Nimbrel.LevelObjects;

/// <summary>Turns a transform about the vertical axis to face a target, at once or smoothly.</summary>
public class LookAtTarget : Component
{
    public Transform? m_FollowTarget;
    public Transform? m_Transform;
    public float m_FollowLerpSpeed = 5f;

    protected override void OnUpdate() => LookAtFollowTarget();

    public void LookAtFollowTarget()
    {
        var turned = m_Transform ?? Transform;
        if (m_FollowTarget is null || !IsAlive(m_FollowTarget)) return;
        var d = m_FollowTarget.Position - turned.Position;
        d.Y = 0f;
        // A target straight above or below gives no direction, and normalizing a zero vector would
        // yield NaN.
        if (d.LengthSquared() < 1e-12f) return;
        var goal = Rotation.LookRotation(Vector3.Normalize(d));
        // At speed 5, a frame of 0.1 seconds closes half the angle and one of 0.2 or more closes
        // all of it.
        turned.Rotation = m_FollowLerpSpeed <= 0f ? goal : Quaternion.Slerp(turned.Rotation, goal, Math.Clamp(Engine.Runtime.Time.DeltaTime * m_FollowLerpSpeed, 0f, 1f));
    }
}

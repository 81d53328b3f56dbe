/*
 * Turns the orbit transforms and the earth model a little about their local Y axis each frame,
 * scaling speed by frame time so the pace does not depend on the frame rate. RotateToAngle works
 * apart from this, tweening the system and satellite transforms.
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.Tweening;

namespace Nimbrel.LevelObjects;

/// <summary>A turning globe with orbiting satellites that can be turned to face an angle.</summary>
public class GlobeSatelliteController : Component
{
    public float m_SatelliteSpeed = 20f;
    public List<Transform> m_Orbit = new();
    public float m_EarthRotationSpeed = 5f;
    public Transform? m_EarthModel;
    public Transform? m_EarthSystem;
    public Transform? m_Satellites;
    public float m_RotateTime = 1f;
    public Ease m_RotationEase = Ease.Linear;

    protected override void OnUpdate()
    {
        float dt = Engine.Runtime.Time.DeltaTime;
        foreach (var orbit in m_Orbit) if (IsAlive(orbit)) orbit.LocalRotation *= Rotation.AngleAxis(m_SatelliteSpeed * dt, Vector3.UnitY);
        if (m_EarthModel is not null) m_EarthModel.LocalRotation *= Rotation.AngleAxis(m_EarthRotationSpeed * dt, Vector3.UnitY);
    }

    /// <summary>
    /// The angle is an absolute local Y rotation, with X and Z brought to 0, so repeating a call
    /// does not add up. Both tweens share duration and ease, which keeps them in step.
    /// </summary>
    public void RotateToAngle(float angle)
    {
        m_EarthSystem?.TweenLocalRotation(new Vector3(0, angle, 0), m_RotateTime).SetEase(m_RotationEase);
        m_Satellites?.TweenLocalRotation(new Vector3(0, angle, 0), m_RotateTime).SetEase(m_RotationEase);
    }
}

/*
 * Looks the camera up once at creation, if the automatic search is on, and then turns a little
 * toward it every frame. RotateToFaceTarget reads only targetCameraTransform, which
 * SetTargetCameraReferencesUsingTag derives from m_TargetCamera.
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.Rendering;

namespace Nimbrel.LevelObjects;

/// <summary>Turns about the vertical axis to face a camera found by tag or name.</summary>
public class FaceCameraAtAllTimes : Component
{
    public bool m_findTargetCameraAutomaticallyOnAwake = true;
    public string m_TargetCameraTag = "";
    public string m_TargetCameraName = "";
    public Camera? m_TargetCamera;
    public float m_RotateSpeed = 5f;
    public Transform? targetCameraTransform;
    public Vector3 m_DeltaPosition;
    public Quaternion m_NewRotation = Quaternion.Identity;

    protected override void OnCreated()
    {
        if (!m_findTargetCameraAutomaticallyOnAwake) return;
        SetTargetCameraReferencesUsingTag();
        if (AreThereMissingReferences())
            Log.Error("Can't track camera to face it because its reference is missing! Fix it in the inspector of " + GameObject.Name, this);
    }

    public void SetTargetCameraReferencesUsingTag()
    {
        GameObject? found = null;
        // The name is tried only when the tag is empty, not when the tag finds nothing.
        if (!string.IsNullOrEmpty(m_TargetCameraTag)) found = GameObject.FindWithTag(m_TargetCameraTag);
        else if (!string.IsNullOrEmpty(m_TargetCameraName)) found = GameObject.Find(m_TargetCameraName);
        // A search without result leaves a camera that was assigned beforehand in place, and the
        // transform is then taken from that one.
        if (found?.GetComponent<Camera>() is { } camera) m_TargetCamera = camera;
        targetCameraTransform = m_TargetCamera is not null && IsAlive(m_TargetCamera) ? m_TargetCamera.Transform : null;
    }

    public bool AreThereMissingReferences() => m_TargetCamera is null || !IsAlive(m_TargetCamera) || targetCameraTransform is null;

    protected override void OnUpdate() => RotateToFaceTarget();

    public void RotateToFaceTarget()
    {
        if (targetCameraTransform is null || !IsAlive(targetCameraTransform)) return;
        m_DeltaPosition = targetCameraTransform.Position - Transform.Position;
        // Ignoring the height difference keeps the object upright.
        m_DeltaPosition.Y = 0f;
        // Straight above or below the camera there is no horizontal direction to face.
        if (m_DeltaPosition == Vector3.Zero) return;
        m_NewRotation = Rotation.LookRotation(m_DeltaPosition);
        // The exponential share makes the turn independent of the frame rate. At speed 5, one
        // frame of 0.1 seconds closes about 39% of the angle, the same as two frames of 0.05.
        Transform.Rotation = Quaternion.Slerp(Transform.Rotation, m_NewRotation, 1f - MathF.Exp(-Engine.Runtime.Time.DeltaTime * m_RotateSpeed));
    }
}

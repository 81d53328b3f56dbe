/*
 * Step asks the registry for the live virtual camera and writes its pose and lens to the Camera on
 * the same object. Enabling only registers the brain; CameraBrains.StepBrains then calls Step with
 * the frame's delta. When the live camera changes, Step snapshots the real camera and restarts the
 * blend clock, and later steps mix from that snapshot towards the live state, read afresh.
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.Runtime;

namespace Engine.Rendering;

/// <summary>
/// Writes the live virtual camera into the camera on its object, in the camera-brain step after the late
/// callbacks; a change of live camera blends over <see cref="DefaultBlend"/> from where the camera was.
/// </summary>
public sealed class CameraBrain : Component
{
    public CameraBlendDefinition DefaultBlend { get; set; } = new(2f, AnimationCurve.EaseInOut(0, 0, 1, 1));

    private VirtualCamera? m_Live;
    private Vector3 m_FromPosition;
    private Quaternion m_FromRotation;
    private CameraLens m_FromLens;
    private float m_BlendElapsed;
    private float m_BlendTime;

    public VirtualCamera? ActiveVirtualCamera => m_Live;

    public bool IsBlending => m_BlendTime > 0f && m_BlendElapsed < m_BlendTime;

    protected override void OnEnabled() => CameraBrains.Registry.AddBrain(this);

    protected override void OnDisabled() => CameraBrains.Registry.RemoveBrain(this);

    internal void Step(float delta)
    {
        var camera = GetComponent<Camera>();
        if (camera == null) return;
        var live = CameraBrains.Registry.Live;
        if (live is null) return;
        if (!ReferenceEquals(live, m_Live))
        {
            bool first = m_Live is null;
            m_Live = live;
            // Taken from the real camera, not the previous virtual one, so a change in mid-blend
            // carries on from the pose last written.
            m_FromPosition = camera.Transform.Position;
            m_FromRotation = camera.Transform.Rotation;
            m_FromLens = new CameraLens { FieldOfView = camera.FieldOfView, OrthographicSize = camera.OrthographicSize, NearClip = camera.NearClip, FarClip = camera.FarClip };
            // The first live camera is cut to. A time of 0 keeps IsBlending false, so the division
            // below never sees a zero divisor.
            m_BlendTime = first ? 0f : Math.Max(0f, DefaultBlend.Time);
            m_BlendElapsed = 0f;
        }
        else if (IsBlending) m_BlendElapsed += delta;
        var position = live.StatePosition;
        var rotation = live.StateRotation;
        var lens = live.StateLens;
        if (IsBlending)
        {
            // With a time of 2 and 0.5 elapsed the curve gets 0.25.
            float t = DefaultBlend.Evaluate(Maths.Clamp01(m_BlendElapsed / m_BlendTime));
            position = Vector3.Lerp(m_FromPosition, position, t);
            rotation = Quaternion.Slerp(m_FromRotation, rotation, t);
            lens.FieldOfView = Maths.LerpUnclamped(m_FromLens.FieldOfView, lens.FieldOfView, t);
            lens.OrthographicSize = Maths.LerpUnclamped(m_FromLens.OrthographicSize, lens.OrthographicSize, t);
        }
        camera.Transform.Position = position;
        camera.Transform.Rotation = rotation;
        camera.FieldOfView = lens.FieldOfView;
        camera.OrthographicSize = lens.OrthographicSize;
        // Clip planes are not mixed; they switch on the step that changes camera.
        camera.NearClip = lens.NearClip;
        camera.FarClip = lens.FarClip;
    }
}

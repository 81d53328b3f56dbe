using Engine.Rendering;

namespace Nimbrel.Avatar;

/// <summary>One of the creator's camera views: the camera, what it looks at and how the avatar is turned.</summary>
public sealed class CameraSettings
{
    public VirtualCamera? m_CameraSettings;
    public CameraTarget m_Target = CameraTarget.None;
    public float m_AvatarAngle;

    public VirtualCamera? VirtualCamera => m_CameraSettings;
    public CameraTarget Target => m_Target;
    public float AvatarAngle => m_AvatarAngle;
}

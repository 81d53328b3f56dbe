using Engine.Mathematics;
using Engine.Rendering;

namespace Nimbrel.Avatar;

/// <summary>The icon camera and the stage it looks at; the camera clears to transparent so icons have no background.</summary>
public sealed class AttributeCameraSetup
{
    private readonly Camera m_ItemRenderCamera;
    private readonly Transform m_RenderedObjectPositionTarget;

    public AttributeCameraSetup(Camera camera, Transform target)
    {
        m_ItemRenderCamera = camera ?? throw new ArgumentNullException(nameof(camera));
        m_RenderedObjectPositionTarget = target ?? throw new ArgumentNullException(nameof(target));
        m_ItemRenderCamera.ClearColor = new Color(0, 0, 0, 0);
    }

    public Camera ItemRenderCamera => m_ItemRenderCamera;
    public Transform RenderedObjectPositionTarget => m_RenderedObjectPositionTarget;
}

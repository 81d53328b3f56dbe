using System.Numerics;
using Engine.Runtime;

namespace Quillon.General;

/// <summary>Marks a model template and the camera placement that suits it.</summary>
public sealed class ModelTemplate : Component
{
    public Vector3 m_RenderCameraPositionOffset;
    public Vector3 m_RenderCameraRotation;

    public Vector3 RenderCameraPositionOffset => m_RenderCameraPositionOffset;
    public Vector3 RenderCameraRotation => m_RenderCameraRotation;
}

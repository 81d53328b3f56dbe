using System.Numerics;

namespace Nimbrel.Avatar;

/// <summary>How the icon camera frames a slot's attributes.</summary>
public sealed class AttributeRenderTransforms
{
    /// <summary>Degrees about x, y and z.</summary>
    public Vector3 m_Rotation;
    public Vector3 m_Position;
    public float m_OrthographicSizeOffset;
}

using System.Numerics;
using Engine.Runtime;

namespace Quillon.General;

/// <summary>Spins a transform about the vertical axis while the user drags, and slowly by itself otherwise.</summary>
public sealed class DragRotate : Component
{
    public Transform? m_RotatingTransform;
    public float m_DragSpeed = 10f;
    public bool m_IsDragging;
    public float m_AutoSpeed = 10f;

    public void OnPointerDown() => m_IsDragging = true;
    public void OnBeginDrag() => m_IsDragging = true;
    public void OnPointerUp() => m_IsDragging = false;
    public void OnEndDrag() => m_IsDragging = false;
    public void OnPointerExit() => m_IsDragging = false;

    /// <summary>A drag event with the pointer's movement since the last one.</summary>
    public void OnDrag(Vector2 delta)
    {
        if (!m_IsDragging || !IsAlive(m_RotatingTransform)) return;
        AutoRotate.RotateWorld(m_RotatingTransform!, new Vector3(0, -delta.X * m_DragSpeed * Time.DeltaTime, 0));
    }

    protected override void OnUpdate()
    {
        if (m_IsDragging || !IsAlive(m_RotatingTransform)) return;
        AutoRotate.RotateWorld(m_RotatingTransform!, new Vector3(0, m_AutoSpeed * Time.DeltaTime, 0));
    }
}

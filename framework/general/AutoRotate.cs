/*
 * Adds a small world-axis turn to a target's rotation in OnUpdate; RotateWorld does the maths, and
 * DragRotate calls it too.
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.Runtime;

namespace Quillon.General;

/// <summary>Turns a transform steadily about world axes.</summary>
public sealed class AutoRotate : Component
{
    public Transform? m_RotatingTransform;
    public float m_Speed = 1f;
    public Vector3 m_Axis = new(0, 1, 0);

    protected override void OnUpdate()
    {
        if (!IsAlive(m_RotatingTransform)) return;
        RotateWorld(m_RotatingTransform!, m_Axis * m_Speed * Time.DeltaTime);
    }

    /// <summary>
    /// The new turn multiplies from the left, so its axes are the world's, not the object's.
    /// </summary>
    internal static void RotateWorld(Transform t, Vector3 eulerDegrees) => t.Rotation = Rotation.Euler(eulerDegrees) * t.Rotation;
}

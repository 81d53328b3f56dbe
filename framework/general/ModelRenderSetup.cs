/*
 * Swaps the model under a root and places root and camera relative to their starting positions.
 * Initialize records those positions once; SetModel replaces the child, then resets the root and
 * applies the template's camera offset. PlayDiscoverAnimation grows and spins the root, whichever
 * model is under it, and reuses its sequence on later calls.
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.Runtime;
using Engine.Tweening;

namespace Quillon.General;

/// <summary>A preview stage: one model under a root, shown to its own camera, with a discover animation.</summary>
public sealed class ModelRenderSetup : Component
{
    public Transform? m_ModelRoot;
    public Vector3 m_OriginalModelRootPosition;
    public ModelTemplate? m_LastModelTemplate;
    public Camera? m_Camera;
    public Vector3 m_OriginalCameraPosition;
    public Sequence? m_DiscoverAnimationSequence;
    public bool m_IsInitialized;

    public void Initialize()
    {
        // Recording again after a move would take an already offset position as the base, and
        // offsets would add up.
        if (m_IsInitialized) return;
        if (IsAlive(m_ModelRoot)) m_OriginalModelRootPosition = m_ModelRoot!.LocalPosition;
        if (IsAlive(m_Camera)) m_OriginalCameraPosition = m_Camera!.Transform.LocalPosition;
        m_IsInitialized = true;
    }

    public void SetModel(ModelTemplate? template)
    {
        if (!IsAlive(m_ModelRoot) || !IsAlive(template) || template == m_LastModelTemplate) return;
        // Counts down so that the remaining indexes stay valid whether or not a destroyed child
        // leaves the list at once.
        for (int i = m_ModelRoot!.ChildCount - 1; i >= 0; i--) GameObject.Destroy(m_ModelRoot.GetChild(i).GameObject);
        GameObject.Instantiate(template!.GameObject, m_ModelRoot);
        // Must come before the camera call: it runs Initialize, which records the camera position
        // that the offset is added to.
        SetModelTransform(Vector3.Zero, Vector3.Zero, Vector3.One);
        SetRenderCameraTransform(template.RenderCameraPositionOffset, template.RenderCameraRotation);
        m_LastModelTemplate = template;
    }

    public void SetModelTransform(Vector3 positionOffset, Vector3 rotation, Vector3 scale)
    {
        if (!IsAlive(m_ModelRoot)) return;
        Initialize();
        m_ModelRoot!.LocalPosition = m_OriginalModelRootPosition + positionOffset;
        m_ModelRoot.LocalRotation = Rotation.Euler(rotation);
        m_ModelRoot.LocalScale = scale;
    }

    public void SetRenderCameraTransform(Vector3 positionOffset, Vector3 rotation)
    {
        if (!IsAlive(m_Camera)) return;
        m_Camera!.Transform.LocalPosition = m_OriginalCameraPosition + positionOffset;
        m_Camera.Transform.LocalRotation = Rotation.Euler(rotation);
    }

    public void PlayDiscoverAnimation()
    {
        // Scale zero is the starting point from which the tween grows the model to full size.
        SetModelTransform(Vector3.Zero, Vector3.Zero, Vector3.Zero);
        if (m_DiscoverAnimationSequence != null && m_DiscoverAnimationSequence.IsActive)
        {
            m_DiscoverAnimationSequence.Restart();
            return;
        }
        if (!IsAlive(m_ModelRoot)) return;
        var root = m_ModelRoot!;
        var seq = Tween.Sequence();
        seq.Insert(0f, root.TweenScale(Vector3.One, 1f));
        // 1080 degrees is three full turns in one second, played together with the growth since
        // both start at 0.
        seq.Insert(0f, root.TweenLocalRotation(new Vector3(0, 1080, 0), 1f, RotateMode.Beyond360));
        // Keeps the finished sequence, so that the next call can restart it instead of building
        // another.
        seq.SetAutoKill(false);
        m_DiscoverAnimationSequence = seq;
    }
}

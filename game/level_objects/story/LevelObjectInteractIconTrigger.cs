/*
 * Keeps a hint icon moving and turned with the camera. OnStarted picks the icon and its platform
 * material, stores the starting rotations and begins the bob; the events then replace that motion
 * through tweens on the icon's transform. Each new motion first kills the running tweens, so two
 * never drive the height together. Without an icon transform only the turning of this object
 * remains.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Tweening;
using Nimbrel.Core;

namespace Nimbrel.LevelObjects;

/// <summary>A floating hint icon over an object that can be used: it bobs, faces the camera, rises, sinks and hides on events.</summary>
public class LevelObjectInteractIconTrigger : Component, IResetableEvents
{
    public Material? m_IconTap;
    public Material? m_IconClick;
    public Transform? m_IconTransform;
    public float m_IdleLocalPosition = 3.5f;
    public float m_MoveUpLocalPosition = 7f;
    private Quaternion m_IconStartRotation = Quaternion.Identity;
    private Quaternion m_StartRotation = Quaternion.Identity;

    protected override void OnStarted()
    {
        m_IconTransform ??= Transform.ChildCount > 0 ? Transform.GetChild(0) : null;
        m_StartRotation = Transform.LocalRotation;
        if (m_IconTransform is not null)
        {
            m_IconStartRotation = m_IconTransform.LocalRotation;
            var renderer = m_IconTransform.GameObject.GetComponent<MeshRenderer>();
            var icon = Application.IsMobilePlatform ? m_IconTap : m_IconClick;
            if (renderer is not null && icon is not null) renderer.SharedMaterial = icon;
        }
        IdleBob();
    }

    /// <summary>
    /// Bobs from the height the icon has now, not from m_IdleLocalPosition.
    /// </summary>
    private void IdleBob()
    {
        if (m_IconTransform is null) return;
        m_IconTransform.KillTweens();
        Bob(m_IconTransform.LocalPosition.Y, -1);
    }

    /// <summary>
    /// Swings between the given height and 0.6 above it, 0.8 seconds each way: from 3.5 up to 4.1
    /// and back. Callers must have checked the icon for null.
    /// </summary>
    private Tweener<float> Bob(float from, int loops)
        => m_IconTransform!.TweenLocalPositionY(from + 0.6f, 0.8f).SetEase(Ease.InOutSine).SetLoops(loops, LoopType.Yoyo);

    protected override void OnLateUpdate()
    {
        var camera = Camera.Main;
        if (camera is null) return;
        var cameraForward = camera.Transform.Forward;
        // Takes X and Z from the camera but keeps this object's own Y. A vector of almost no
        // length gives no direction, so the rotation is then left alone.
        var forward = new Vector3(cameraForward.X, Transform.Forward.Y, cameraForward.Z);
        if (forward.LengthSquared() > 1e-8f) Transform.Forward = forward;
    }

    public void OnEventHide()
    {
        if (m_IconTransform is null) return;
        m_IconTransform.KillTweens(true);
        // Hides by squashing the width to zero while the object stays active; OnReset restores the
        // scale.
        m_IconTransform.TweenScaleX(0f, 0.1f);
    }

    public void OnEventMoveUp() => MoveTo(m_MoveUpLocalPosition);

    public void OnEventMoveDown() => MoveTo(m_IdleLocalPosition);

    private void MoveTo(float height)
    {
        if (m_IconTransform is null) return;
        m_IconTransform.KillTweens();
        var sequence = Tween.Sequence();
        sequence.Append(m_IconTransform.TweenLocalPositionY(height, 0.8f));
        // Here the bob is one step of a sequence, so it gets a huge finite loop count instead of
        // the -1 used by IdleBob.
        sequence.Append(Bob(height, int.MaxValue));
        // Ties the sequence to the icon, so a later KillTweens on the icon can reach it.
        sequence.SetTarget(m_IconTransform);
    }

    public virtual void OnReset()
    {
        Transform.LocalRotation = m_StartRotation;
        if (m_IconTransform is null) return;
        m_IconTransform.LocalScale = Vector3.One;
        m_IconTransform.LocalRotation = m_IconStartRotation;
        IdleBob();
    }
}

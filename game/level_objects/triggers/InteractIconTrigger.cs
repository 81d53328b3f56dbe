/*
 * Drives the icon held by the first child through a cycle of bobbing, rising or sinking as
 * characters come and go, and shrinking away. OnStarted records the rest pose and starts the bob,
 * each rise hands back to the bob when done, and Trigger leads through OnEventHide to Hidden.
 * m_isActive gates all of this: once Hidden clears it, the icon neither turns, moves nor hides
 * again until PreReset restores the pose and sets it back.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Tweening;
using Nimbrel.Core;
using Nimbrel.Input;

namespace Nimbrel.LevelObjects;

/// <summary>
/// A bobbing icon above the tile that tells the player to use it: it rises while someone stands on the tile,
/// shows the keyboard or the click (tap) icon by the input last used, and vanishes when the trigger acts.
/// </summary>
public class InteractIconTrigger : BaseTrigger
{
    public const float c_BobHeight = 0.6f;
    public const float c_BobSeconds = 0.8f;
    public const float c_RiseHeight = 3.4f;
    public const float c_RiseSeconds = 0.4f;
    public const float c_HideSeconds = 0.1f;

    public Material? m_IconTap;
    public Material? m_IconClick;
    public Material? m_IconKeyboard;
    public Transform? m_IconTransform;
    public bool m_isActive = true;
    public Quaternion m_IconStartRotation = Quaternion.Identity;
    public Quaternion m_StartRotation = Quaternion.Identity;
    public Vector3 m_IconStartPosition;
    public Material? m_DefaultIcon;
    private bool m_Listening;

    public bool IsActive => m_isActive;

    protected override void OnStarted()
    {
        // Child order matters: the first child is taken as the icon. Without one the trigger still
        // works, but hiding skips the animation.
        m_IconTransform = Transform.ChildCount > 0 ? Transform.GetChild(0) : null;
        m_StartRotation = Transform.LocalRotation;
        if (m_IconTransform != null)
        {
            m_IconStartRotation = m_IconTransform.LocalRotation;
            // The pose must be read before StartIdle, or the bob would already have shifted the
            // height that PreReset returns to.
            m_IconStartPosition = m_IconTransform.LocalPosition;
        }
        m_DefaultIcon = Application.IsMobilePlatform ? m_IconTap : m_IconClick;
        ShowIcon(m_DefaultIcon);
        StartIdle();
        NBInput.OnPlayerInputIsKeyboard += OnKeyboardOrPointer;
        // Records that the subscription was made, so OnDestroyed undoes it only for a trigger that
        // has started. Left subscribed, the static event would go on calling a destroyed trigger.
        m_Listening = true;
    }

    protected override void OnDestroyed()
    {
        if (m_Listening) NBInput.OnPlayerInputIsKeyboard -= OnKeyboardOrPointer;
        m_Listening = false;
        m_IconTransform?.KillTweens();
    }

    private void ShowIcon(Material? icon)
    {
        var renderer = m_IconTransform?.GameObject.GetComponent<MeshRenderer>();
        // A missing material keeps the icon shown before.
        if (renderer != null && icon != null) renderer.SharedMaterial = icon;
    }

    public void OnKeyboardOrPointer(bool usingKeyboard) => ShowIcon(usingKeyboard ? m_IconKeyboard : m_DefaultIcon);

    private void StartIdle()
    {
        if (m_IconTransform == null) return;
        // The bob is relative to the current height, so the same code serves the resting and the
        // raised icon: from 2.6 it swings between 2.6 and 3.2.
        m_IconTransform.TweenLocalPositionY(m_IconTransform.LocalPosition.Y + c_BobHeight, c_BobSeconds)
            .SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
    }

    // Faces the camera once the frame's moves are done.
    protected override void OnLateUpdate()
    {
        var camera = Camera.Main;
        if (!m_isActive || camera == null) return;
        var cameraForward = camera.Transform.Forward;
        // Takes the camera's horizontal direction but keeps its own vertical part, so the icon
        // turns with the camera without copying its pitch. A vector of almost no length has no
        // direction and is skipped.
        var forward = new Vector3(cameraForward.X, Transform.Forward.Y, cameraForward.Z);
        if (forward.LengthSquared() > 1e-8f) Transform.Forward = forward;
    }

    private void Rise(float height)
    {
        if (!m_isActive || m_IconTransform == null) return;
        m_IconTransform.KillTweens(complete: true);
        // The move is relative too, and a leave passes the negative height to undo an enter. An
        // icon at 2.6 rises to 6.0, and the bob then starts again from there.
        m_IconTransform.TweenLocalPositionY(m_IconTransform.LocalPosition.Y + height, c_RiseSeconds).OnComplete(StartIdle);
    }

    public override void OnCharacterEnter(Character character, Direction direction, bool snap, int numCharactersOnNode) => Rise(c_RiseHeight);

    public override void OnCharacterLeave(Character character, Direction direction, bool snap, int numCharactersOnNode) => Rise(-c_RiseHeight);

    public override void Trigger(Character character, bool snap, int numCharactersOnNode) => OnEventHide();

    public void OnEventHide()
    {
        if (!m_isActive) return;
        if (m_IconTransform == null)
        {
            Hidden();
            return;
        }
        m_IconTransform.KillTweens(complete: true);
        // Only the width shrinks. The icon counts as active until the tween ends and Hidden runs.
        m_IconTransform.TweenScaleX(0f, c_HideSeconds).OnComplete(Hidden);
    }

    private void Hidden()
    {
        m_isActive = false;
        for (int i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).GameObject.SetActive(false);
        if (m_DisableAfterTrigger) SetEnabled(false);
    }

    public override void PreReset()
    {
        base.PreReset();
        if (m_IconTransform != null)
        {
            // Running tweens have to stop before the pose is restored, or they would go on moving
            // the icon away from it.
            m_IconTransform.KillTweens();
            m_IconTransform.LocalScale = Vector3.One;
            m_IconTransform.LocalRotation = m_IconStartRotation;
            m_IconTransform.LocalPosition = m_IconStartPosition;
        }
        Transform.LocalRotation = m_StartRotation;
        m_isActive = true;
        for (int i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).GameObject.SetActive(true);
        // Comes last because the bob starts from the height just restored.
        StartIdle();
    }
}

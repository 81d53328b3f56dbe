/*
 * Keeps a panel's canvas group, its visible flag and an optional attached canvas in step.
 * OnCreated records the resting position and OnStarted the slide distance, both of which Show
 * hands to the slide transitions. Show starts the transition, updates the flag and raises OnOpen
 * or OnClose without waiting for the transition to end; only switching the canvas off is delayed,
 * by a timer that a later call withdraws. ShowImmediately and the hiding at creation or start skip
 * both transition and events.
 */
using System.Numerics;
using Engine.Tweening;
using Engine.UI;
using Quillon.General;

namespace Nimbrel;

/// <summary>
/// Shows and hides a canvas panel by fading it or sliding it in from the top, left or right, and switches an
/// attached canvas on while shown and off (after the transition) while hidden.
/// </summary>
public sealed class CanvasGroupController : Component
{
    public enum TransitionType { Fade = 0, LerpFromTop = 1, LerpFromLeft = 2, LerpFromRight = 3, None = 4 }

    public TransitionType m_TransitionType = TransitionType.Fade;
    public Ease m_TransitionEasingInType = Ease.OutExpo;
    public Ease m_TransitionEasingOutType = Ease.OutExpo;
    public float m_TransitionSpeed = 0.3f;
    public bool m_TransitionBasedOnOwnSize;
    public bool m_HideOnStart;
    public bool m_ShowOnCreated;
    public bool m_HideOnCreated;
    public Canvas? m_AttachedCanvas;

    /// <summary>Slide distance per axis; set before the first frame from the panel or the reference resolution.</summary>
    public Vector2 LerpOffset;

    public UIEvent OnOpen { get; } = new();
    public UIEvent OnClose { get; } = new();

    /// <summary>
    /// Holds the requested state, not the progress of the transition: it turns false as soon as a
    /// hide begins.
    /// </summary>
    private bool m_IsVisible = true;
    private CanvasGroup? m_CanvasGroup;
    private Vector2 m_InitialPos;
    /// <summary>
    /// The pending switch-off of the attached canvas; null when none is waiting.
    /// </summary>
    private TimerHandle? m_SwitchOff;

    public bool IsVisible => m_IsVisible;
    public float TransitionSpeed => m_TransitionSpeed;
    public CanvasGroup? CanvasGroup => m_CanvasGroup;
    public Vector2 InitialPosition => m_InitialPos;

    protected override void OnCreated()
    {
        m_CanvasGroup = GameObject.GetComponent<CanvasGroup>();
        if (m_CanvasGroup != null && m_ShowOnCreated) m_CanvasGroup.Alpha = 1f;
        // Slides are given this as the panel's resting place, so it is read before any transition
        // can move the panel.
        m_InitialPos = GameObject.GetComponent<RectTransform>()?.AnchoredPosition ?? Vector2.Zero;
        if (m_HideOnCreated) HideAtOnce();
    }

    /// <summary>
    /// Comes after OnCreated, so m_HideOnStart also hides a panel that was shown in between. If no
    /// rect or parent scaler is found, LerpOffset keeps the value it had.
    /// </summary>
    protected override void OnStarted()
    {
        if (m_HideOnStart) HideAtOnce();
        if (m_TransitionBasedOnOwnSize)
        {
            if (GameObject.GetComponent<RectTransform>() is { } rect) LerpOffset = rect.Size;
        }
        else if (Transform.Parent?.GameObject.GetComponentInParent<CanvasScaler>() is { } scaler)
        {
            LerpOffset = scaler.ReferenceResolution;
        }
    }

    protected override void OnDestroyed() => m_SwitchOff?.Cancel();

    private void HideAtOnce()
    {
        m_CanvasGroup?.Show(false, 0f);
        m_IsVisible = false;
        if (m_AttachedCanvas != null) m_AttachedCanvas.Enabled = false;
    }

    public void SetTransitionType(TransitionType type) => m_TransitionType = type;

    /// <summary>
    /// Goes by the group's alpha rather than by IsVisible: at 0.3, halfway through a fade, it shows
    /// the panel, and at 0.8 it hides it.
    /// </summary>
    public void Toggle()
    {
        if (m_CanvasGroup == null) return;
        Show(m_CanvasGroup.Alpha <= 0.5f);
    }

    public void ShowImmediately(bool show)
    {
        if (m_CanvasGroup == null) return;
        // A hide still waiting on its timer would otherwise switch the canvas off after this call
        // had shown it.
        CancelSwitchOff();
        m_CanvasGroup.Show(show, 0f);
        m_IsVisible = show;
        if (m_AttachedCanvas != null) m_AttachedCanvas.Enabled = show;
    }

    /// <summary>
    /// Without a canvas group nothing happens, and neither event is raised. Repeating the current
    /// state is not filtered out: the transition is requested again and the event raised again.
    /// </summary>
    public void Show(bool show)
    {
        var group = m_CanvasGroup;
        if (group == null) return;
        switch (m_TransitionType)
        {
            case TransitionType.Fade:
                group.Show(show, m_TransitionSpeed);
                break;
            case TransitionType.LerpFromTop:
                group.LerpIn(show, m_InitialPos, LerpOffset, new Vector2(0, 1), m_TransitionSpeed, m_TransitionEasingInType, m_TransitionEasingOutType);
                break;
            case TransitionType.LerpFromLeft:
                group.LerpIn(show, m_InitialPos, LerpOffset, new Vector2(-1, 0), m_TransitionSpeed, m_TransitionEasingInType, m_TransitionEasingOutType);
                break;
            case TransitionType.LerpFromRight:
                group.LerpIn(show, m_InitialPos, LerpOffset, new Vector2(1, 0), m_TransitionSpeed, m_TransitionEasingInType, m_TransitionEasingOutType);
                break;
            // None lands here and changes the group with zero duration.
            default:
                group.Show(show, 0f);
                break;
        }

        // A show withdraws the switch-off of an earlier hide, or it would turn the canvas off under a visible panel.
        CancelSwitchOff();
        // With no canvas to switch there is nothing to delay, so the flag and event follow at
        // once.
        if (m_AttachedCanvas == null)
        {
            m_IsVisible = show;
            (show ? OnOpen : OnClose).Invoke();
            return;
        }
        if (show)
        {
            m_AttachedCanvas.Enabled = true;
            m_IsVisible = true;
            OnOpen.Invoke();
            return;
        }
        var canvas = m_AttachedCanvas;
        // The canvas stays on for m_TransitionSpeed seconds so that the outgoing transition can be
        // seen; 0.3 by default. The callback uses the local copy, so assigning another canvas
        // meanwhile does not redirect it, and it checks that the canvas still lives, since it may
        // be destroyed during the wait.
        m_SwitchOff = Timers.Schedule(m_TransitionSpeed, () =>
        {
            m_SwitchOff = null;
            if (EngineObject.IsAlive(canvas)) canvas.Enabled = false;
        }, owner: this);
        m_IsVisible = false;
        OnClose.Invoke();
    }

    private void CancelSwitchOff()
    {
        m_SwitchOff?.Cancel();
        m_SwitchOff = null;
    }
}

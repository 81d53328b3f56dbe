/*
 * Switches a panel between shown and hidden by changing its canvas group and, for the slide
 * transition, its local position. Initialize must run first, while the panel rests in its proper
 * place, because Show returns to the position recorded there. IsShowing flips as soon as a
 * transition begins, and both directions stop running tweens first, so a new transition can take
 * over from an unfinished one.
 */
using System.Numerics;
using Engine.Tweening;
using Engine.UI;
using Nimbrel.Core;

namespace Nimbrel.Progression;

/// <summary>
/// One panel of an in-game slideshow: shown and hidden at once, by a fade of its canvas group or by sliding one
/// panel width sideways. A hidden slide stays in place, transparent and not clickable.
/// </summary>
public class InGameSlideshowSlide : Component, IResetableEvents
{
    public CanvasGroup? m_CanvasGroup;
    public InGameSlideshow.TransitionType m_TransitionType = InGameSlideshow.TransitionType.Fade;
    public float m_TransitionDuration = 1f;
    public float m_SlideDistance = 5f;
    public Vector3 m_InitialPosition;

    public bool IsShowing { get; private set; }

    public virtual void OnReset() { }

    protected override void OnCreated()
    {
        m_CanvasGroup = GetComponent<CanvasGroup>() ?? GameObject.AddComponent<CanvasGroup>();
    }

    protected virtual void OnShow() { }

    protected virtual void OnHide() { }

    public void Initialize(InGameSlideshow.TransitionType transition, float duration, float distance)
    {
        m_TransitionType = transition;
        m_TransitionDuration = duration;
        m_InitialPosition = Transform.LocalPosition;
        // The given distance serves a panel without a RectTransform; otherwise the measured width
        // replaces it below.
        m_SlideDistance = distance;
        // The panel's bottom edge: its width as the level sees it.
        var rect = GetComponent<RectTransform>();
        if (rect == null) return;
        var corners = new Vector3[4];
        rect.GetWorldCorners(corners);
        m_SlideDistance = Vector3.Distance(corners[0], corners[3]);
    }

    public void Show(bool forceInstant, bool slideRight)
    {
        if (IsShowing) return;
        OnShow();
        IsShowing = true;
        // An unfinished hide would otherwise end in FinishHiding and blank the slide that was just
        // shown.
        StopTweens();
        var group = Group;
        group.Interactable = true;
        group.BlocksRaycasts = true;
        // The full shown state is set before the transition is chosen, so an instant show needs no
        // more and leftovers of an interrupted one are gone.
        group.Alpha = 1f;
        Transform.LocalPosition = m_InitialPosition;
        if (forceInstant) return;
        switch (m_TransitionType)
        {
            case InGameSlideshow.TransitionType.Slide:
                float side = slideRight ? 1f : -1f;
                // Starts on the side opposite to the movement: with X 2, distance 5 and
                // slideRight, the panel goes from -3 to 2.
                Transform.LocalPosition = m_InitialPosition - Vector3.UnitX * m_SlideDistance * side;
                Transform.TweenLocalPositionX(m_InitialPosition.X, m_TransitionDuration);
                break;
            case InGameSlideshow.TransitionType.Fade:
                group.Alpha = 0f;
                // Naming the group as target lets StopTweens find this fade, which the transform's
                // own tweens don't include.
                Tween.To(() => group.Alpha, a => group.Alpha = a, 1f, m_TransitionDuration).SetTarget(group);
                break;
        }
    }

    public void Hide(bool forceInstant, bool slideRight)
    {
        if (!IsShowing)
        {
            // IsShowing starts false even if the panel is visible in the scene, so an instant hide
            // still applies the hidden state; OnHide is not called.
            if (forceInstant) FinishHiding();
            return;
        }
        OnHide();
        IsShowing = false;
        StopTweens();
        if (forceInstant)
        {
            FinishHiding();
            return;
        }
        var group = Group;
        switch (m_TransitionType)
        {
            case InGameSlideshow.TransitionType.Slide:
                Transform.LocalPosition = m_InitialPosition;
                // Leaves in the direction of movement: with X 2 and distance 5 it ends at 7 to the
                // right or -3 to the left, and stays there until Show puts it back.
                float to = m_InitialPosition.X + (slideRight ? m_SlideDistance : -m_SlideDistance);
                Transform.TweenLocalPositionX(to, m_TransitionDuration).OnComplete(FinishHiding);
                break;
            case InGameSlideshow.TransitionType.Fade:
                Tween.To(() => group.Alpha, a => group.Alpha = a, 0f, m_TransitionDuration).SetTarget(group).OnComplete(FinishHiding);
                break;
            default:
                FinishHiding();
                break;
        }
    }

    /// <summary>
    /// Ends every kind of hide; until it runs, a slide in transition keeps its clickable state.
    /// </summary>
    public void FinishHiding()
    {
        var group = Group;
        group.Alpha = 0f;
        group.Interactable = false;
        group.BlocksRaycasts = false;
    }

    /// <summary>
    /// Finds or adds the group on first use, so Show and Hide don't depend on OnCreated having run.
    /// </summary>
    private CanvasGroup Group => m_CanvasGroup ??= GetComponent<CanvasGroup>() ?? GameObject.AddComponent<CanvasGroup>();

    private void StopTweens()
    {
        Transform.KillTweens();
        if (m_CanvasGroup != null) Tween.KillTweensOf(m_CanvasGroup);
    }
}

/*
 * Plays a short ripple at the mouse position on each left click. Enabling the component creates
 * and listens to an input action; a click finds the ripple element through the open page, then
 * starts a routine that places it and adds a style class for a fixed time. Clicks during a running
 * ripple are ignored.
 */
using System.Collections;
using Engine.Input;
using Engine.UI;

namespace Nimbrel.UI;

/// <summary>A ripple where the player clicks, on the menu controller's document.</summary>
public class PlayerInputFeedbackUI : Component
{
    public const float s_AnimationSeconds = 0.4f;

    public MenuController? m_MenuController;
    protected InputAction? m_LeftMouseClick;
    protected VisualElement? m_PlayerInputFeedback;
    protected bool m_Animating;

    public bool IsAnimating => m_Animating;
    public VisualElement? FeedbackElement => m_PlayerInputFeedback;

    protected override void OnEnabled()
    {
        m_LeftMouseClick = new InputAction("LeftMouseClick", InputActionType.Value, "<Mouse>/leftButton");
        m_LeftMouseClick.Started += OnLeftMouseClick;
        m_LeftMouseClick.Enable();
    }

    protected override void OnDisabled()
    {
        if (m_LeftMouseClick == null) return;
        m_LeftMouseClick.Started -= OnLeftMouseClick;
        m_LeftMouseClick.Disable();
    }

    public void OnLeftMouseClick(InputAction.CallbackContext context) => OnLeftMouseClick();

    public void OnLeftMouseClick()
    {
        if (m_PlayerInputFeedback == null)
        {
            var page = m_MenuController?.CurrentOpenUIController?.PageRoot;
            if (page == null) return;
            // Searched from the page's parent, so the element may sit beside the page. Once found
            // it is kept for later clicks; a failed search is repeated on the next one.
            m_PlayerInputFeedback = page.Parent?.Q("VE_PlayerInputFeedbackUI");
            if (m_PlayerInputFeedback == null) return;
        }
        if (!m_Animating) StartRoutine(Animate());
    }

    public IEnumerator Animate()
    {
        PlaceVisualElementUnderCursor();
        m_Animating = true;
        m_PlayerInputFeedback?.AddToClassList("growScaleAndFadeOut");
        yield return new WaitForSeconds(s_AnimationSeconds);
        m_PlayerInputFeedback?.RemoveFromClassList("growScaleAndFadeOut");
        m_Animating = false;
    }

    /// <summary>
    /// Percentages are relative to the panel size. For an element 50 wide, mouse x 120 and a panel
    /// 1000 wide, left is (120 - 20) / 1000 = 10%. Empty panels are skipped to avoid dividing by
    /// zero.
    /// </summary>
    public void PlaceVisualElementUnderCursor()
    {
        var e = m_PlayerInputFeedback;
        if (e == null) return;
        var mouse = Mouse.Current.Position.ReadValue();
        var screen = e.Panel?.Size ?? UIPanel.Instance.Size;
        if (screen.X <= 0 || screen.Y <= 0) return;
        float w = e.ResolvedStyle.Width, h = e.ResolvedStyle.Height;
        e.Style.Left = Length.Percent((mouse.X - (w / 2 - 5)) / screen.X * 100f);
        e.Style.Bottom = Length.Percent((mouse.Y - (h / 2 - 5)) / screen.Y * 100f);
    }
}

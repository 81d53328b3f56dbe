/*
 * Tracks one current tab and moves between tabs, landing page and closed menu by calling Show on
 * their CanvasGroupControllers. OnStarted numbers the tabs and wires their buttons to OpenTab,
 * which slides the old panel out, the new one in, and then raises the events. A null current tab
 * means that no tab is open, as on the landing page. Which buttons react is worked out by
 * UpdateVisuals at start and again at each login and logout.
 */
using Engine.Mathematics;
using Engine.Tweening;
using Engine.UI;
using Nimbrel.Progression;
using Quillon.WebAPI;

namespace Nimbrel.UI;

/// <summary>
/// A tab bar over canvas panels: one panel per tab, an optional landing page, panels that slide in from the side
/// of their tab, tab buttons that cross-fade their colour, and buttons disabled while logged out or until a
/// challenge is completed.
/// </summary>
public class CanvasUITabBar : Component
{
    public const float CrossFadeTime = 0.2f;
    public const string MissingTabWarning = "Tab index doesn't exist. Just opening tab instead.";

    public sealed class Tab
    {
        public CanvasButton? TabButton;
        public CanvasGroupController? TabContent;
        public SceneEvent OnTabOpen = new();
        /// <summary>
        /// Position among the tabs that have content, set in OnStarted; OpenTab compares these
        /// numbers to choose the slide direction.
        /// </summary>
        public int Index;
    }

    public List<Tab> m_Tabs = new();
    public CanvasGroupController? m_MenuController;
    public bool m_HasLandingPage = true;
    public CanvasGroupController? m_LandingPage;
    public SceneEvent m_OnCloseEvent = new();
    public SceneEvent m_OnTabChangeEvent = new();
    public SceneEvent m_OnLandingPageOpen = new();
    public bool m_DisableButtonsIfNotLoggedIn;
    public ChallengeTypeDefinition? m_DisableButtonsBeforeChallengeCompleted;
    public Color m_TabDefaultColor = Color.White;
    public Color m_TabSelectedColor = new(0.95f, 0.85f, 0.25f);

    private Tab? m_CurrentTab;
    /// <summary>
    /// The tab that was current when OpenTab last switched; null if that switch started with no tab
    /// open.
    /// </summary>
    private Tab? m_PreviousTab;
    /// <summary>
    /// The manager actually subscribed to, kept so that OnDestroyed detaches from that same object
    /// whatever Instance returns by then.
    /// </summary>
    private DatabaseManager? m_Subscribed;

    public Tab? CurrentTab => m_CurrentTab;
    public Tab? PreviousTab => m_PreviousTab;
    private bool HasLandingPage => m_HasLandingPage && m_LandingPage != null;

    protected override void OnStarted()
    {
        int index = 0;
        foreach (var tab in m_Tabs)
        {
            // A tab without content gets no number and no click listener. With contents present,
            // missing, present, the indices are 0, untouched, 1.
            if (tab.TabContent == null) continue;
            tab.Index = index++;
            var t = tab;
            tab.TabButton?.OnClick.AddListener(() => OpenTab(t, false));
        }
        // Applied once by hand, because the events subscribed to below report only later logins
        // and logouts.
        UpdateVisuals(false);
        if (DatabaseManager.Instance is { } db)
        {
            db.LoginSuccessEvent += OnLogin;
            db.LogoutSuccessEvent += UpdateVisuals;
            m_Subscribed = db;
        }
    }

    protected override void OnDestroyed()
    {
        if (m_Subscribed == null) return;
        m_Subscribed.LoginSuccessEvent -= OnLogin;
        m_Subscribed.LogoutSuccessEvent -= UpdateVisuals;
    }

    private void OnLogin(bool isNewAccount) => UpdateVisuals(isNewAccount);

    /// <summary>Sets which tab buttons react; the challenge rule, applied second, decides when both are set.</summary>
    public void UpdateVisuals(bool irrelevantBoolean)
    {
        // Without a database manager this rule is skipped and the buttons keep their state.
        if (m_DisableButtonsIfNotLoggedIn && DatabaseManager.Instance is { } db)
            foreach (var tab in m_Tabs) SetInteractable(tab, db.IsLoggedIn);
        if (m_DisableButtonsBeforeChallengeCompleted != null)
        {
            // Completion is read only when this method runs, so one reached in between shows at
            // the next call.
            bool done = m_DisableButtonsBeforeChallengeCompleted.IsCompleted();
            foreach (var tab in m_Tabs) SetInteractable(tab, done);
        }
    }

    private static void SetInteractable(Tab tab, bool on)
    {
        if (tab.TabButton != null) tab.TabButton.Interactable = on;
    }

    public void OpenTab(Tab tab, bool immediate)
    {
        // Reopening the current tab does nothing and raises no event.
        if (tab == m_CurrentTab) return;
        m_PreviousTab = m_CurrentTab;
        if (m_MenuController != null && !m_MenuController.IsVisible) m_MenuController.Show(true);
        // Stays 0 when no tab is open; no index is below 0, so the first panel then comes in from
        // the right.
        int old = 0;
        if (m_CurrentTab is { } current)
        {
            old = current.Index;
            if (current.TabContent is { } content)
            {
                // Both panels travel the same way. From index 2 to 0 the old one leaves to the
                // right and the new one enters from the left; from 0 to 2 it is the reverse. The
                // type must be set before Show, which reads it.
                content.SetTransitionType(immediate ? CanvasGroupController.TransitionType.None
                    : tab.Index < old ? CanvasGroupController.TransitionType.LerpFromRight : CanvasGroupController.TransitionType.LerpFromLeft);
                content.Show(false);
            }
            CrossFade(current, m_TabDefaultColor);
        }
        else if (HasLandingPage) m_LandingPage!.Show(false);
        if (tab.TabContent is { } next)
        {
            next.SetTransitionType(immediate ? CanvasGroupController.TransitionType.None
                : tab.Index < old ? CanvasGroupController.TransitionType.LerpFromLeft : CanvasGroupController.TransitionType.LerpFromRight);
            next.Show(true);
        }
        CrossFade(tab, m_TabSelectedColor);
        // Set before the events, so their handlers already see the new tab in CurrentTab and the
        // old one in PreviousTab.
        m_CurrentTab = tab;
        tab.OnTabOpen.Invoke();
        m_OnTabChangeEvent.Invoke();
    }

    /// <summary>
    /// Takes a position in m_Tabs, not Tab.Index; the two differ after a tab without content. An
    /// index out of range opens the menu in its default state and logs a warning.
    /// </summary>
    public void OpenTabIndex(int index, bool immediate)
    {
        if (index >= 0 && index < m_Tabs.Count)
        {
            OpenTab(m_Tabs[index], immediate);
            return;
        }
        Open();
        Log.Warning(MissingTabWarning, this);
    }

    public void Open()
    {
        m_MenuController?.Show(true);
        if (HasLandingPage) m_LandingPage!.Show(true);
        else if (m_Tabs.Count > 0) OpenTabIndex(0, true);
        m_OnLandingPageOpen.Invoke();
    }

    /// <summary>
    /// With no tab open only the two events are raised. PreviousTab is left as it was.
    /// </summary>
    public void ResetToLandingPage()
    {
        if (m_CurrentTab is { } current)
        {
            if (current.TabContent is { } content)
            {
                content.SetTransitionType(CanvasGroupController.TransitionType.LerpFromRight);
                content.Show(false);
            }
            CrossFade(current, m_TabDefaultColor);
            // Cleared so that the same tab can be opened again; otherwise OpenTab would return
            // early.
            m_CurrentTab = null;
            m_LandingPage?.Show(true);
        }
        m_OnLandingPageOpen.Invoke();
        m_OnTabChangeEvent.Invoke();
    }

    /// <summary>
    /// Goes up one level: from a tab to the landing page, or, from the landing page or in a bar
    /// without one, out of the menu.
    /// </summary>
    public void Back()
    {
        if (m_CurrentTab != null && HasLandingPage) ResetToLandingPage();
        else Close();
        m_OnTabChangeEvent.Invoke();
    }

    public void Close()
    {
        m_MenuController?.Show(false);
        m_OnCloseEvent.Invoke();
    }

    /// <summary>
    /// OpenTab records the tab being left, so repeated calls swap between two tabs: from B with
    /// previous A it opens A, and the next call opens B. If there is no previous tab, the landing
    /// page is the fallback.
    /// </summary>
    public void OpenPreviousTab()
    {
        if (m_PreviousTab != null) OpenTab(m_PreviousTab, false);
        else if (HasLandingPage) ResetToLandingPage();
    }

    // Red, green and blue fade in scaled time; the alpha stays the graphic's own.
    private void CrossFade(Tab tab, Color target)
    {
        // A button without a target graphic falls back to a graphic on its own object; with
        // neither, the colour change is skipped.
        var graphic = tab.TabButton?.TargetGraphic ?? tab.TabButton?.GameObject.GetComponent<Graphic>();
        if (graphic == null) return;
        // The setter reads the alpha anew at each step, so a change made to it during the fade
        // survives.
        Tween.To(() => graphic.Color, c => graphic.Color = new Color(c.R, c.G, c.B, graphic.Color.A), new Color(target.R, target.G, target.B, graphic.Color.A), CrossFadeTime)
            .SetTarget(this);
    }
}

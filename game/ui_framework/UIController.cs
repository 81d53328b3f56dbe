/*
 * Binds a screen to its page element, prepares the header, colours and child widgets, and then
 * switches the page between shown and hidden. A Root screen calls Initialize from OnCreated, while
 * a MenuController waits for its owner to do so; either way Initialize ends with a forced hide.
 * Later changes go through Show, which sets IsActivated, toggles the fade class and calls
 * OnUIEnable or OnUIDisable. Those two take and release the gameplay block and raise the show and
 * hide events. A hidden page leaves the layout only when the hide timer has run for the
 * transition's duration.
 */
using Engine.UI;
using Nimbrel.Audio;
using Nimbrel.Core;
using Nimbrel.Flow;
using Quillon.Localization;

namespace Nimbrel.UI;

/// <summary>
/// Base of every screen: bound to one named page, shows and hides it with the "CustomFade" class transition,
/// initializes the widgets beneath it, and while shown blocks player input and pauses the running level when
/// <see cref="m_BlocksGameplayInput"/> is set.
/// </summary>
public class UIController : Component
{
    public enum UIControllerType { MenuController = 0, Root = 1 }

    public const string s_HeaderIconName = "VE_HeaderIcon";
    public const string s_HeaderTitleComponentLayoutName = "LA_HeaderTitle";
    public const string s_HeaderComponentLayoutName = "VE_Header";
    public const string s_HeaderIconAndTitleContainerComponentLayoutName = "VE_HeaderIconAndTitleContainer";
    public const string s_DisplayContinuouslyClassName = "DisplayContinuously";

    public UIControllerType m_UIControllerType = UIControllerType.MenuController;
    public LayoutAsset? m_PageLayoutAsset;
    public UIConfigTypeDefinition? m_UIConfig;
    public UIScreenColors? m_ColorSetup;
    public bool m_AutoSetHeaderIcon = true;
    public BackgroundImage? m_HeaderIcon;
    public bool m_AutoSetHeaderTitle;
    public string m_HeaderTitleLID = "";
    public bool m_HasCustomFadeOutDuration;
    /// <summary>
    /// Replaces the measured duration when m_HasCustomFadeOutDuration is set, and is ignored
    /// otherwise.
    /// </summary>
    public float m_CustomFadeOutDuration = -1f;
    public bool m_BlocksGameplayInput;
    public bool m_SendMenuOpenAnalytics = true;

    protected readonly List<UIBase_Component> m_Components = new();
    protected AudioLoopStarter? m_AudioLoopStarter;
    protected VisualElement? m_PageRoot;
    protected Label? m_HeaderTitle;
    protected bool m_IsInitializing;
    protected float m_TransitionDuration;
    private TimerHandle? m_HideTimer;
    /// <summary>
    /// True from a show that added the input blocker until the next hide, so that a hide releases
    /// only what this screen took.
    /// </summary>
    private bool m_HoldsGameplayBlock;

    public event Action? OnUIShow;
    public event Action? OnUIHide;

    public string PageName => m_PageLayoutAsset?.Name ?? "";
    public VisualElement? PageRoot => m_PageRoot;
    public UIConfigTypeDefinition? UIConfig => m_UIConfig;
    public bool IsActivated { get; private set; }
    public bool DisplayContinuously => m_PageRoot?.ClassListContains(s_DisplayContinuouslyClassName) ?? false;
    public IReadOnlyList<UIBase_Component> Components => m_Components;
    public float TransitionDuration => m_TransitionDuration;

    /// <summary>
    /// Add and Remove must build the same key, so the object's name must not change while the
    /// screen is shown.
    /// </summary>
    private string InputBlockerKey => GameObject.Name + " - UIController";

    protected override void OnCreated()
    {
        m_AudioLoopStarter = GameObject.GetComponent<AudioLoopStarter>();
        if (m_UIControllerType == UIControllerType.Root)
            Initialize(GameObject.GetComponent<UIDocument>()?.RootVisualElement, true);
        // Removing a handler that is not attached does nothing, so this pair leaves exactly one
        // subscription even if it runs again.
        UILocalization.LanguageChangedEvent -= OnLanguageChanged;
        UILocalization.LanguageChangedEvent += OnLanguageChanged;
    }

    /// <summary>Binds the screen to its page; called once, by the screen (Root) or by its menu controller.</summary>
    public void Initialize(VisualElement? rootElement, bool isRoot)
    {
        m_IsInitializing = true;
        try
        {
            // A root screen owns the whole element it is given; other screens look for the element
            // named after their layout asset.
            m_PageRoot = isRoot ? rootElement : rootElement?.Q(PageName);
            if (m_PageRoot == null)
            {
                Log.Error("Couldn't find the root element for " + GameObject.Name
                          + ". Most likely the visual element was named differently. It should be: " + PageName, this);
                return;
            }
            // Must run before UpdateLocalization, which writes to the title label found here.
            SetupHeader();
            if (m_ColorSetup != null) SetupColoring();
            UpdateLocalization();

            m_Components.Clear();
            m_Components.AddRange(GameObject.GetComponentsInChildren<UIBase_Component>());
            foreach (var component in m_Components)
            {
                // A widget that throws is logged and skipped, so the others still initialize and
                // the page still reaches its initial hide.
                try { component.Initialize(this); }
                catch (Exception ex) { Log.Error(ex.ToString(), component); }
            }

            InitializeUIElements();
            m_TransitionDuration = m_HasCustomFadeOutDuration ? m_CustomFadeOutDuration : MeasureTransitionDuration(m_PageRoot);
            // IsActivated is already false, so without isInitialShow the call would return early
            // and leave the page displayed.
            Show(false, isInitialShow: true);
        }
        finally
        {
            // A screen that failed to bind must not stay "initializing": its later hides would keep a blocker.
            m_IsInitializing = false;
        }
    }

    private static float MeasureTransitionDuration(VisualElement pageRoot)
    {
        pageRoot.Panel?.Layout();
        float longest = 0;
        foreach (var e in pageRoot.Descendants())
        {
            var durations = e.ResolvedStyle.TransitionDuration;
            var delays = e.ResolvedStyle.TransitionDelay;
            // Only the first duration and the first delay of an element count. With one element at
            // 0.2 and no delay and another at 0.3 with a delay of 0.1, the result is 0.4.
            float d = (durations.Count > 0 ? durations[0] : 0) + (delays.Count > 0 ? delays[0] : 0);
            if (d > longest) longest = d;
        }
        return longest;
    }

    public void Show(bool show, bool isInitialShow = false)
    {
        if (m_PageRoot == null)
        {
            Log.Warning(GameObject.Name + " has no page to " + (show ? "show" : "hide") + ": " + PageName, this);
            return;
        }
        // Repeating the current state does nothing, so the events, the blocker and the analytics
        // follow real changes only.
        if (IsActivated == show && !isInitialShow) return;
        IsActivated = show;
        m_PageRoot.EnableInClassList(UIBase.s_FadeOutClassName, !show);
        // A page shown again during its fade-out must not be blanked by the timer of the earlier
        // hide.
        m_HideTimer?.Cancel();
        m_HideTimer = null;
        if (!show)
        {
            // A page on its way out keeps no keyboard focus: a later Enter would press its hidden button.
            if (m_PageRoot.Panel?.FocusedElement is { } focused && m_PageRoot.Contains(focused)) focused.Blur();
            if (isInitialShow) m_PageRoot.Style.Display = DisplayStyle.None;
            else
            {
                var page = m_PageRoot;
                // The page stays displayed while the fade class plays; setting None at once would
                // cut the transition off.
                m_HideTimer = Timers.Schedule(m_TransitionDuration, () =>
                {
                    if (!IsActivated) page.Style.Display = DisplayStyle.None;
                }, this);
            }
            // Runs at once rather than after the fade, so input and the level resume while the
            // page is still fading.
            OnUIDisable();
        }
        else
        {
            m_PageRoot.Style.Display = DisplayStyle.Flex;
            if (ClearsFocusBehind && m_PageRoot.Panel?.FocusedElement is { } behind && !m_PageRoot.Contains(behind)) behind.Blur();
            m_AudioLoopStarter?.ApplyAudioSettings();
            OnUIEnable();
            if (m_SendMenuOpenAnalytics) AnalyticsDataSender.UIOpenMenuEvent(PageName);
        }
    }

    /// <summary>
    /// Screens that cover everything (popups, the loading spinner) take the keyboard focus away from the page behind
    /// when shown, so that Enter answers them and presses nothing else.
    /// </summary>
    protected virtual bool ClearsFocusBehind => false;

    /// <summary>Where a screen finds its own elements under <see cref="PageRoot"/> and wires its handlers.</summary>
    protected virtual void InitializeUIElements() { }

    protected virtual void OnUIEnable()
    {
        if (m_PageRoot == null)
        {
            Log.Warning(GameObject.Name + " is not bound to a page", this);
            return;
        }
        // Both singletons must exist, so a screen shown where there is no level only raises its
        // event.
        if (m_BlocksGameplayInput && LevelTurnManager.Instance is { } turns && LevelDirector.Instance is { } director)
        {
            turns.PlayerInputBlocker.Add(InputBlockerKey, this);
            m_HoldsGameplayBlock = true;
            director.SetLevelPaused(true);
        }
        // Raised after the block is in place, so subscribers already see the level paused.
        OnUIShow?.Invoke();
    }

    protected virtual void OnUIDisable()
    {
        if (m_PageRoot == null)
        {
            Log.Warning(GameObject.Name + " is not bound to a page", this);
            return;
        }
        if (m_BlocksGameplayInput && LevelTurnManager.Instance is { } turns && LevelDirector.Instance is { } director)
        {
            // Only what this page added: a page that never really opened must not release another holder's block.
            if (m_HoldsGameplayBlock && !m_IsInitializing) turns.PlayerInputBlocker.Remove(InputBlockerKey, this);
            m_HoldsGameplayBlock = false;
            director.SetLevelPaused(false);
        }
        OnUIHide?.Invoke();
    }

    private void SetupHeader()
    {
        // With both flags off the label is never looked up, m_HeaderTitle stays null and
        // UpdateLocalization writes nothing.
        if (m_PageRoot == null || (!m_AutoSetHeaderIcon && !m_AutoSetHeaderTitle)) return;
        var header = m_PageRoot.Q(s_HeaderComponentLayoutName);
        if (header == null)
        {
            Log.Warning("AutoSetHeaderIcon or AutoSetHeaderTitle is set to true, but this UIController doesn't even have a header smh", this);
            return;
        }
        var container = header.Q(s_HeaderIconAndTitleContainerComponentLayoutName);
        if (m_AutoSetHeaderIcon && m_HeaderIcon != null)
        {
            var icon = container?.Q(s_HeaderIconName);
            if (icon == null)
                Log.Warning("Couldn't retrieve a reference for the header icon for " + GameObject.Name
                            + ". Most likely the visual element was named differently. It should be: " + s_HeaderIconName, this);
            else icon.Style.BackgroundImage = m_HeaderIcon;
        }
        // The label is looked up even when only the icon is automatic; its absence is reported
        // only if the title was wanted.
        m_HeaderTitle = container?.Q<Label>(s_HeaderTitleComponentLayoutName);
        if (m_HeaderTitle == null && m_AutoSetHeaderTitle)
            Log.Warning("Couldn't retrieve a reference for the header title for " + GameObject.Name
                        + ". Most likely the visual element was named differently. It should be: " + s_HeaderTitleComponentLayoutName, this);
    }

    protected virtual void SetupColoring()
    {
        if (m_PageRoot == null || m_ColorSetup == null) return;
        // Only the first container is coloured, whereas the loops below reach every element of
        // their class.
        var container = m_PageRoot.Q(className: "mainmenu_container");
        if (container != null) container.Style.BackgroundColor = m_ColorSetup.ContainerColor;
        foreach (var e in m_PageRoot.Query(className: "main_color")) e.Style.BackgroundColor = m_ColorSetup.MainColor;
        foreach (var e in m_PageRoot.Query(className: "main_color_image_tint")) e.Style.BackgroundImageTintColor = m_ColorSetup.MainColor;
        foreach (var e in m_PageRoot.Query(className: "header")) e.Style.BackgroundImage = m_ColorSetup.HeaderGradient;
    }

    protected virtual void UpdateLocalization()
    {
        if (m_AutoSetHeaderTitle && m_HeaderTitle != null) m_HeaderTitle.Text = UILocalization.GetText(m_HeaderTitleLID);
    }

    /// <summary>
    /// The new language is not read from the argument; the title is fetched again through
    /// UILocalization.
    /// </summary>
    public void OnLanguageChanged(Language language) => UpdateLocalization();

    protected override void OnDestroyed()
    {
        // A screen destroyed while shown still has to release its blocker and unpause the level.
        // It calls OnUIDisable directly because Show would schedule a hide timer for a page that
        // is going away.
        if (IsActivated)
        {
            IsActivated = false;
            OnUIDisable();
        }
        m_HideTimer?.Cancel();
        UILocalization.LanguageChangedEvent -= OnLanguageChanged;
    }
}

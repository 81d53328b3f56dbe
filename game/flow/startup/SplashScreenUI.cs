using Engine.UI;
using Nimbrel.UI;
using Quillon.General;
using Quillon.Localization;
using Quillon.SaveGame;

namespace Nimbrel.Flow;

/// <summary>
/// The start-up's splash: a progress bar on a 0 to 100 scale, a welcome text, a connection text and a retry
/// button. It is a page of the starter scene's document.
/// </summary>
public sealed class SplashScreenUI : Singleton<SplashScreenUI>
{
    public const string LayoutName = "UISplashScreen";
    public const string RetryTextID = "UI_SPLASHSCREEN_RETRY";

    private VisualElement? m_Page;
    private VisualElement? m_BarFill;
    private Label? m_WelcomeText;
    private Label? m_ConnectionText;
    private VisualElement? m_RetryButton;
    private Button? m_Button;
    private Action? m_RetryAction;
    private TimerHandle? m_HideTimer;

    public float Progress { get; private set; }

    public bool IsShown { get; private set; }

    public string WelcomeText => m_WelcomeText?.Text ?? "";

    public string ConnectionText => m_ConnectionText?.Text ?? "";

    public bool IsRetryButtonShown => m_RetryButton?.ClassListContains("visible") ?? false;

    /// <summary>The splash's page and document (the starter scene calls this while building).</summary>
    public static SplashScreenUI Create(Transform? parent = null)
    {
        var go = new GameObject("SplashScreen", parent);
        var doc = go.AddComponent<UIDocument>();
        doc.SortOrder = 100;
        doc.Layout = UILayouts.Get(LayoutName);
        return go.AddComponent<SplashScreenUI>();
    }

    protected override void OnCreated()
    {
        base.OnCreated();
        var root = GetComponent<UIDocument>()?.RootVisualElement;
        m_Page = root?.Q(LayoutName);
        m_BarFill = root?.Q("VE_BarFill");
        m_WelcomeText = root?.Q<Label>("LA_WelcomeText");
        m_ConnectionText = root?.Q<Label>("LA_ConnectionText");
        m_RetryButton = root?.Q("VE_RetryButton");
        m_Button = m_RetryButton?.Q<Button>("BU_Retry");
        if (m_Button != null) m_Button.Clicked += OnRetryClicked;
        Show(false);
    }

    protected override void OnStarted()
    {
        PlayerSaveData.PlayerNameChangedEvent -= OnPlayerNameChanged;
        PlayerSaveData.PlayerNameChangedEvent += OnPlayerNameChanged;
    }

    protected override void OnDestroyed()
    {
        PlayerSaveData.PlayerNameChangedEvent -= OnPlayerNameChanged;
        base.OnDestroyed();
    }

    private void OnPlayerNameChanged(string newName, string oldName) => UpdateWelcomeText();

    public void Show(bool show)
    {
        if (show)
        {
            m_HideTimer?.Cancel();
            m_HideTimer = null;
            m_Page?.RemoveFromClassList(HidingClass);
        }
        // A hidden splash keeps ignoring the pointer: its display is resolved only in the next layout pass, and a
        // click in between must reach the page under it.
        SetPicking(show);
        IsShown = show;
        if (m_Page != null) m_Page.Style.Display = show ? DisplayStyle.Flex : DisplayStyle.None;
    }

    /// <summary>Progress on the 0 to 100 scale; 100 or more shows a full bar.</summary>
    public void SetProgress(float progress)
    {
        Progress = progress;
        float fill = Math.Clamp(progress / 100f, 0f, 1f);
        if (m_BarFill != null) m_BarFill.Style.Width = Length.Percent(fill * 100f);
    }

    public void ShowConnectionLocalizedText(string localizationID) => ShowConnectionText(LocalizationManager.GetText(localizationID));

    public void ShowConnectionText(string text)
    {
        if (m_ConnectionText == null) return;
        m_ConnectionText.Style.Display = DisplayStyle.Flex;
        m_ConnectionText.Text = text ?? "";
    }

    public void ShowWelcomeText(string text)
    {
        if (m_WelcomeText == null) return;
        m_WelcomeText.Style.Display = DisplayStyle.Flex;
        m_WelcomeText.Text = text ?? "";
    }

    /// <summary>Shows the button with only this action; a click hides the button again and runs it once.</summary>
    public void ShowButton(string buttonText, Action onClick)
    {
        if (m_Button == null || m_RetryButton == null) return;
        var label = m_Button.Q<Label>("LA_Retry");
        if (label != null) label.Text = buttonText ?? "";
        m_RetryAction = onClick;
        m_RetryButton.AddToClassList("visible");
    }

    /// <summary>What a click on the retry button does (also used by tests).</summary>
    public void OnRetryClicked()
    {
        var action = m_RetryAction;
        m_RetryAction = null;
        m_RetryButton?.RemoveFromClassList("visible");
        action?.Invoke();
    }

    /// <summary>How long the splash takes to fade away once the menu is there.</summary>
    public const float HideSeconds = 0.2f;

    /// <summary>The class that fades the page out (startup.style).</summary>
    public const string HidingClass = "splash-hiding";

    /// <summary>
    /// Fades the splash out and hides it in <see cref="HideSeconds"/>; from the first frame it takes no input, so the
    /// page revealed under it takes every click.
    /// </summary>
    public void HideAfterDelay()
    {
        SetPicking(false);
        m_Page?.AddToClassList(HidingClass);
        m_HideTimer?.Cancel();
        m_HideTimer = Timers.Schedule(HideSeconds, () => Show(false), this);
    }

    private List<(VisualElement Element, PickingMode Mode)>? m_Picking;

    private void SetPicking(bool picking)
    {
        if (m_Page == null) return;
        if (picking)
        {
            if (m_Picking == null) return;
            foreach (var (element, mode) in m_Picking) element.PickingMode = mode;
            m_Picking = null;
            return;
        }
        if (m_Picking != null) return;
        m_Picking = new List<(VisualElement, PickingMode)>();
        foreach (var element in m_Page.Descendants())
        {
            m_Picking.Add((element, element.PickingMode));
            element.PickingMode = PickingMode.Ignore;
        }
    }

    /// <summary>The welcome line, once the texts are there: the save names the player before they are read.</summary>
    public void UpdateWelcomeText()
    {
        if (!LocalizationManager.IsCurrentLanguageLoaded()) return;
        ShowWelcomeText(LocalizationManager.GetText(string.IsNullOrEmpty(PlayerSaveData.Username) ? "UI_SPLASHSCREEN_WELCOME" : "UI_SPLASHSCREEN_WELCOME_BACK"));
    }
}

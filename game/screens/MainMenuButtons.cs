/*
 * Connects the named buttons of the main menu's UI tree to pages and menu actions, and fills its
 * labels. OnStarted does the wiring once and subscribes to language, cheat and page-request
 * events, which OnDestroyed releases. Ordinary page clicks go through OpenPage, which prefers the
 * director; pages with their own stage go through OpenAlone, which remembers what it hid until
 * RestoreMenu shows it again. Small pages are opened by name through MenuPages, and page names
 * coming back from its event are resolved in OpenOtherPage.
 */
using Engine.UI;
using Nimbrel.Flow;
using Quillon.Localization;
using Quillon.SaveGame;

namespace Nimbrel.UI;

/// <summary>
/// The main menu's page buttons: the tab bar (store, avatar, shields, missions, mailbox, profile), the level
/// selects, the level maker, the cheat page and the options and small pages by their page names. A page that is
/// not built yet opens as a placeholder page of its name. Texts follow the language.
/// </summary>
public class MainMenuButtons : Component
{
    public MainMenuUIController? m_MainMenu;
    public LevelSelectUIController? m_LevelSelectPage;
    public TeacherLevelSelectUIController? m_TeacherLevelSelectPage;
    public Nimbrel.LevelEditor.LevelMakerUIController? m_LevelMakerPage;
    public CheatUIController? m_CheatsPage;
    public UIController? m_ShieldsPage;
    public UIController? m_MissionsPage;
    public UIController? m_AvatarCreatorPage;
    public UIController? m_StorePage;
    public MenuPages? m_MenuPages;
    public string m_TitleID = "UI_MAINMENU_TITLE";

    /// <summary>Pages by page name (the profile and the mailbox, and the placeholders standing in for them).</summary>
    public readonly Dictionary<string, UIController> m_NamedPages = new(StringComparer.Ordinal);

    /// <summary>
    /// The roots OpenAlone itself hid, so RestoreMenu leaves alone what was hidden before.
    /// </summary>
    private readonly List<VisualElement> m_Hidden = new();
    private VisualElement? m_Root;
    private Button? m_Cheats;
    private Button? m_StopPlaying;

    /// <summary>
    /// Pairs of label element name and text ID, applied again at each language change; a new
    /// translated label needs only a row here.
    /// </summary>
    private static readonly (string Label, string TextID)[] s_Labels =
    {
        ("LA_Story", "UI_MAINMENU_LEVELSELECT"), ("LA_LevelMaker", "UI_MAINMENU_LEVELMAKER"), ("LA_TeacherLevelSelect", "UI_MAINMENU_TEACHER_LEVELSELECT"),
        ("LA_Cheats", "UI_MAINMENU_CHEATS"), ("LA_ClassInformation", "UI_MAINMENU_CLASSINFO"), ("LA_StopPlaying", "UI_MAINMENU_STOPPLAYING"),
        ("LA_Store", "UI_MAINMENU_STORE"), ("LA_Avatar", "UI_MAINMENU_AVATAR"), ("LA_Shields", "UI_MAINMENU_SHIELDS"), ("LA_Missions", "UI_MAINMENU_MISSIONS"),
        ("LA_Mailbox", "UI_MAINMENU_MAILBOX"), ("LA_Profile", "UI_MAINMENU_PROFILE"), ("LA_Options", "UI_MAINMENU_OPTIONS"),
        ("LA_RedeemCode", "UI_MAINMENU_REDEEMCODE"), ("LA_ReportBug", "UI_MAINMENU_REPORTBUG"), ("LA_ShieldsTitle", "UI_MAINMENU_NEWEST_SHIELDS"),
        ("LA_QuickPlayEventTitle", "UI_MAINMENU_EVENTLEVEL"),
    };

    /// <summary>
    /// False when there is no scene manager. Page reads it once while wiring, ShowCheats at each
    /// call.
    /// </summary>
    private static bool Paused => GameSceneManager.Instance?.IsPausedFromGame ?? false;

    protected override void OnStarted()
    {
        m_Root = m_MainMenu?.PageRoot;
        // Without a page root nothing is wired and no event is subscribed.
        if (m_Root == null) return;
        SetLabels();
        UILocalization.LanguageChangedEvent += OnLanguageChanged;
        Wire("BU_Play", () => m_MainMenu?.OnButtonQuickPlay());
        Wire("BU_PlayEventLevel", () => m_MainMenu?.OnButtonEventLevelPlay());
        m_StopPlaying = Wire("BU_StopPlaying", () => m_MainMenu?.OnStopPlayingButton());
        Show(m_StopPlaying, Paused);
        Page("BU_Story", m_LevelSelectPage);
        Page("BU_LevelMaker", m_LevelMakerPage);
        Page("BU_TeacherLevelSelect", m_TeacherLevelSelectPage);
        Page("BU_Shields", m_ShieldsPage);
        Page("BU_Missions", m_MissionsPage);
        Page("BU_Avatar", m_AvatarCreatorPage, alone: true);
        // The store button is the one that stays visible over a paused level; a missing page would
        // still hide it.
        Page("BU_Store", m_StorePage, alone: true, keepDisplay: true);
        SmallPage("BU_Mailbox", MainMenuScenes.MailboxPage);
        SmallPage("BU_Profile", MainMenuScenes.ProfilePage);
        m_Cheats = Page("BU_Cheats", m_CheatsPage);
        // Must follow the assignment of m_Cheats, since ShowCheats acts on that field. The call
        // sets the starting state and the event keeps it current.
        ShowCheats(OptionsSaveData.CheatsEnabled);
        OptionsSaveData.CheatsEnabledEvent += ShowCheats;
        // The options' cheat button asks the menu pages for the cheat page, which this menu holds.
        m_MenuPages?.m_OtherPageEvent.Add(OpenOtherPage, this);
        SmallPage("BU_Options", MenuPages.Options);
        SmallPage("BU_RedeemCode", MenuPages.RedeemCode);
        SmallPage("BU_ReportBug", MenuPages.ReportBug);
        if (m_Root.Q<Button>("BU_ClassInformation") is { } classInfo)
        {
            var popup = new UIPlayerClassPopupButtonBehaviour
            {
                m_PopupTitle = "UI_OPTIONS_CLASS_POPUP_TITLE", m_ClassMessage = "UI_OPTIONS_CLASS_POPUP_TEXT", m_ClassCountMessage = "UI_OPTIONS_CLASS_POPUP_COUNT",
            };
            // The popup is a local, kept reachable by this click handler.
            classInfo.Clicked += popup.OnComponentInteraction;
        }
        var scenes = GameSceneManager.Instance;
        if (scenes is { ReturnsToLevelMaker: true })
        {
            // The director opens the page itself when the game mode still says where the player came from.
            scenes.ReturnsToLevelMaker = false;
            // The pattern fails for a missing page as well as for one already open, so the page is
            // not shown twice.
            if (m_LevelMakerPage is { IsActivated: false }) m_LevelMakerPage.Show(true);
        }
    }

    protected override void OnDestroyed()
    {
        // These events are reached through their types and outlive the menu, so a handler left
        // behind would keep running against a destroyed component. Removing one that was never
        // added does nothing, which covers the early return in OnStarted.
        UILocalization.LanguageChangedEvent -= OnLanguageChanged;
        OptionsSaveData.CheatsEnabledEvent -= ShowCheats;
        m_MenuPages?.m_OtherPageEvent.Remove(OpenOtherPage);
    }

    private void OnLanguageChanged(Language language) => SetLabels();

    private void SetLabels()
    {
        if (m_Root == null) return;
        foreach (var (label, id) in s_Labels) SceneFlowScenes.SetLabel(m_Root, label, id);
        SceneFlowScenes.SetLabel(m_Root, "LA_MenuTitle", m_TitleID);
        // The user name is read and inserted again at each call, so the greeting follows both the
        // language and the current name.
        if (m_Root.Q<Label>("LA_PlayerName") is { } name) name.Text = LocalizationManager.GetText("UI_MAINMENU_WELCOME", PlayerSaveData.Username);
        m_MainMenu?.UpdateQuickPlay();
    }

    private Button? Wire(string name, Action click)
    {
        // A missing button is passed over and returned as null, so layouts may leave buttons out;
        // Show accepts that null.
        var button = m_Root?.Q<Button>(name);
        if (button != null) button.Clicked += click;
        return button;
    }

    /// <summary>A button that opens a page; hidden without its page, and hidden over a paused level.</summary>
    private Button? Page(string name, UIController? page, bool alone = false, bool keepDisplay = false)
    {
        var button = m_Root?.Q<Button>(name);
        if (button == null) return null;
        // The missing page is tested first, so keepDisplay cannot keep a button that leads
        // nowhere.
        if (page == null) button.Style.Display = DisplayStyle.None;
        else if (!keepDisplay && Paused) button.Style.Display = DisplayStyle.None;
        // Captures the page given at wiring time; assigning another controller to the field later
        // does not change what the button opens.
        button.Clicked += () =>
        {
            if (alone) OpenAlone(page);
            else OpenPage(page);
        };
        return button;
    }

    private void SmallPage(string button, string page)
    {
        var b = m_Root?.Q<Button>(button);
        if (b == null) return;
        // Unlike Page, this does not look at the pause state: small pages stay reachable over a
        // paused level.
        if (m_MenuPages == null) b.Style.Display = DisplayStyle.None;
        else b.Clicked += () => m_MenuPages.Open(page);
    }

    private static void Show(VisualElement? element, bool shown)
    {
        if (element != null) element.Style.Display = shown ? DisplayStyle.Flex : DisplayStyle.None;
    }

    /// <summary>
    /// Repeats the pause and page conditions of Page because it overwrites the display value:
    /// turning cheats on over a paused level must not bring the button back.
    /// </summary>
    private void ShowCheats(bool cheatsOn) => Show(m_Cheats, cheatsOn && !Paused && m_CheatsPage != null);

    private void OpenOtherPage(string page)
    {
        // The cheat page has its own field, so it is tested before the lookup by name.
        if (page == MenuPages.CheatPage) OpenPage(m_CheatsPage);
        else if (m_NamedPages.ContainsKey(page)) OpenPage(name: page);
        else Log.Error("Trying to open a menu that does not exist: " + page, this);
    }

    /// <summary>
    /// Comparing with true makes a missing manager or loader count as not loading.
    /// </summary>
    private static bool Loading => GameSceneManager.Instance?.SceneLoader?.IsLoadingAScene == true;

    /// <summary>Opens a page over the menu, by its controller or by its page name.</summary>
    public void OpenPage(UIController? page = null, string? name = null)
    {
        // Requests made during a scene load are dropped, not queued.
        if (Loading) return;
        // The name is looked up only when no controller was given; a controller takes precedence.
        if (page == null && name != null) m_NamedPages.TryGetValue(name, out page);
        if (page == null)
        {
            // Only an unknown name is an error. A null page without a name, as from an unassigned
            // field, ends quietly.
            if (name != null) Log.Error("Trying to open a menu that does not exist: " + name, this);
            return;
        }
        var director = MainMenuDirector.Instance;
        // The director opens the page through the menu controller when that holds it; without a
        // director the page is shown directly.
        if (director != null) director.Open(page);
        else page.Show(true);
    }

    public void OpenLevelMaker() => OpenPage(m_LevelMakerPage);

    /// <summary>A page with its own stage and camera (the avatar creator, the store): the menu's pages step aside until it closes.</summary>
    public void OpenAlone(UIController? page)
    {
        if (page == null || Loading) return;
        m_Hidden.Clear();
        foreach (var doc in GameObject.GetComponentsInChildren<UIDocument>())
        {
            // Skips the page itself, documents without a root and roots already hidden. With three
            // other documents of which one is hidden, two are remembered, and closing the page
            // brings back just those two.
            if (doc.GameObject == page.GameObject || doc.RootVisualElement is not { } root || root.Style.Display == DisplayStyle.None) continue;
            root.Style.Display = DisplayStyle.None;
            m_Hidden.Add(root);
        }
        // Removing before adding keeps a single handler however often the page is opened, because
        // RestoreMenu does not unsubscribe itself.
        page.OnUIHide -= RestoreMenu;
        page.OnUIHide += RestoreMenu;
        page.Show(true);
    }

    private void RestoreMenu()
    {
        // Runs at each hide of a page once opened alone; with an empty list it changes nothing.
        foreach (var root in m_Hidden) root.Style.Display = DisplayStyle.Flex;
        m_Hidden.Clear();
    }
}

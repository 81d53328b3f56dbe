using Engine.Assets;
using Engine.UI;

namespace Nimbrel.Flow;

/// <summary>
/// The main menu's stand-in buttons: Play starts the campaign's next unfinished level, and while the menu is
/// open over a paused level, Back to the level closes it again.
/// </summary>
public sealed class MainMenuPlayPlaceholder : Component
{
    private Button? m_Play;
    private Button? m_Back;
    private Button? m_LevelMaker;
    private Button? m_LevelSelect;
    private Button? m_TeacherLevelSelect;
    private Button? m_Cheats;

    /// <summary>The pages this menu opens; the main menus will open them through their menu controller.</summary>
    public Nimbrel.UI.UIController? m_LevelMakerPage;
    public Nimbrel.UI.LevelSelectUIController? m_LevelSelectPage;
    public Nimbrel.UI.TeacherLevelSelectUIController? m_TeacherLevelSelectPage;
    public Nimbrel.UI.CheatUIController? m_CheatsPage;

    /// <summary>The shields page this menu opens until the main menus place it.</summary>
    public Nimbrel.UI.UIController? m_ShieldsPage;
    private Button? m_Shields;

    /// <summary>The missions page this menu opens until the main menus place it in their tab bar.</summary>
    public Nimbrel.UI.UIController? m_MissionsPage;

    /// <summary>The options, code and bug-report pages; the main menus will open them from their tab bar.</summary>
    public Nimbrel.UI.MenuPages? m_MenuPages;

    // The texts are there from the first frame the menu is drawn.
    protected override void OnCreated() => SetLabels();

    protected override void OnStarted()
    {
        var root = GetComponent<UIDocument>()?.RootVisualElement;
        if (root == null) return;
        bool paused = GameSceneManager.Instance?.IsPausedFromGame ?? false;
        m_Play = root.Q<Button>("BU_Play");
        m_Back = root.Q<Button>("BU_BackToLevel");
        SetLabels();
        Nimbrel.UI.UILocalization.LanguageChangedEvent += OnLanguageChanged;
        if (m_Play != null)
        {
            m_Play.Style.Display = paused ? DisplayStyle.None : DisplayStyle.Flex;
            m_Play.Clicked += Play;
        }
        m_LevelMaker = root.Q<Button>("BU_LevelMaker");
        if (m_LevelMaker != null)
        {
            m_LevelMaker.Style.Display = paused || m_LevelMakerPage == null ? DisplayStyle.None : DisplayStyle.Flex;
            m_LevelMaker.Clicked += OpenLevelMaker;
        }
        SceneFlowScenes.SetLabel(root, "LA_Shields", "UI_MAINMENU_SHIELDS");
        m_Shields = root.Q<Button>("BU_Shields");
        if (m_Shields != null)
        {
            m_Shields.Style.Display = paused || m_ShieldsPage == null ? DisplayStyle.None : DisplayStyle.Flex;
            m_Shields.Clicked += OpenShields;
        }
        PageButton(root, "BU_Missions", m_MissionsPage, !paused);
        bool teacher = NimbrelPlayerSaveData.IsTeacher();
        m_LevelSelect = PageButton(root, "BU_LevelSelect", m_LevelSelectPage, !paused);
        m_TeacherLevelSelect = PageButton(root, "BU_TeacherLevelSelect", m_TeacherLevelSelectPage, !paused && teacher);
        m_Cheats = PageButton(root, "BU_Cheats", m_CheatsPage, !paused);
        if (m_Cheats != null)
        {
            ShowCheats(Quillon.SaveGame.OptionsSaveData.CheatsEnabled);
            Quillon.SaveGame.OptionsSaveData.CheatsEnabledEvent += ShowCheats;
        }
        // The options' cheat button asks the menu pages for the cheat page, which this menu holds.
        m_MenuPages?.m_OtherPageEvent.Add(OpenOtherPage, this);
        if (m_Back != null)
        {
            m_Back.Style.Display = paused ? DisplayStyle.Flex : DisplayStyle.None;
            m_Back.Clicked += BackToLevel;
        }
        PageButton(root, "BU_Options", Nimbrel.UI.MenuPages.Options);
        PageButton(root, "BU_RedeemCode", Nimbrel.UI.MenuPages.RedeemCode);
        PageButton(root, "BU_ReportBug", Nimbrel.UI.MenuPages.ReportBug);
        PageButton(root, "BU_Profile", Nimbrel.UI.ProfilePage.LayoutName);
        PageButton(root, "BU_Mailbox", Nimbrel.UI.MailboxPage.LayoutName);
        var scenes = GameSceneManager.Instance;
        if (scenes is { ReturnsToLevelMaker: true } && m_LevelMakerPage != null)
        {
            scenes.ReturnsToLevelMaker = false;
            m_LevelMakerPage.Show(true);
        }
    }

    private static readonly (string Label, string TextID)[] s_Labels =
    {
        ("LA_Play", "UI_MAINMENU_PLAY"), ("LA_BackToLevel", "UI_MAINMENU_BACK_TO_LEVEL"), ("LA_LevelSelect", "UI_MAINMENU_LEVELSELECT"),
        ("LA_TeacherLevelSelect", "UI_MAINMENU_TEACHER_LEVELSELECT"), ("LA_Cheats", "UI_MAINMENU_CHEATS"),
        ("LA_LevelMaker", "UI_MAINMENU_LEVELMAKER"), ("LA_Missions", "UI_MAINMENU_MISSIONS"), ("LA_Options", "UI_MAINMENU_OPTIONS"), ("LA_RedeemCode", "UI_MAINMENU_REDEEMCODE"),
        ("LA_ReportBug", "UI_MAINMENU_REPORTBUG"), ("LA_Profile", "UI_MAINMENU_PROFILE"), ("LA_Mailbox", "UI_MAINMENU_MAILBOX"),
    };

    // The options page switches the language while this menu stays open.
    private void OnLanguageChanged(Quillon.Localization.Language language) => SetLabels();

    private void SetLabels()
    {
        if (GetComponent<UIDocument>()?.RootVisualElement is not { } root) return;
        foreach (var (label, id) in s_Labels) SceneFlowScenes.SetLabel(root, label, id);
    }

    private void PageButton(VisualElement root, string button, string page)
    {
        var b = root.Q<Button>(button);
        if (b == null) return;
        if (m_MenuPages == null) b.Style.Display = DisplayStyle.None;
        else b.Clicked += () => m_MenuPages.Open(page);
    }

    protected override void OnDestroyed()
    {
        Nimbrel.UI.UILocalization.LanguageChangedEvent -= OnLanguageChanged;
        if (m_Cheats != null) Quillon.SaveGame.OptionsSaveData.CheatsEnabledEvent -= ShowCheats;
        m_MenuPages?.m_OtherPageEvent.Remove(OpenOtherPage);
    }

    private void ShowCheats(bool cheatsOn)
    {
        bool paused = GameSceneManager.Instance?.IsPausedFromGame ?? false;
        if (m_Cheats != null) m_Cheats.Style.Display = cheatsOn && !paused && m_CheatsPage != null ? DisplayStyle.Flex : DisplayStyle.None;
    }

    private void OpenOtherPage(string page)
    {
        if (page == Nimbrel.UI.MenuPages.CheatPage) OpenPage(m_CheatsPage);
        else Log.Error("Trying to open a menu that does not exist: " + page, this);
    }

    /// <summary>A menu button that opens a page; hidden without its page or where it does not belong.</summary>
    private Button? PageButton(VisualElement root, string name, Nimbrel.UI.UIController? page, bool shown)
    {
        var button = root.Q<Button>(name);
        if (button == null) return null;
        button.Style.Display = shown && page != null ? DisplayStyle.Flex : DisplayStyle.None;
        button.Clicked += () => OpenPage(page);
        return button;
    }

    public void OpenPage(Nimbrel.UI.UIController? page)
    {
        if (GameSceneManager.Instance?.SceneLoader?.IsLoadingAScene == true) return;
        page?.Show(true);
    }

    public void OpenLevelMaker()
    {
        if (GameSceneManager.Instance?.SceneLoader?.IsLoadingAScene == true) return;
        m_LevelMakerPage?.Show(true);
    }

    public void OpenShields()
    {
        if (GameSceneManager.Instance?.SceneLoader?.IsLoadingAScene == true) return;
        m_ShieldsPage?.Show(true);
    }

    /// <summary>The campaign's first level that is not completed, from its saved checkpoint.</summary>
    public void Play()
    {
        var scenes = GameSceneManager.Instance;
        if (scenes == null || scenes.SceneLoader?.IsLoadingAScene == true) return;
        var chapter = Definitions.Get<ChapterDataDefinition>(SceneFlowScenes.CampaignChapter);
        if (chapter == null)
        {
            Log.Warning("The campaign chapter " + SceneFlowScenes.CampaignChapter + " is missing.", this);
            return;
        }
        chapter.Initialize();
        var level = chapter.GetNextLevelWithIncompleteEnding() ?? chapter.GetLevel(0);
        scenes.LoadLevelAtCheckpoint(-1, level, chapter);
    }

    public void BackToLevel()
    {
        var scenes = GameSceneManager.Instance;
        if (scenes != null && scenes.IsPausedFromGame) scenes.GoBackToGameFromMainMenu();
    }
}

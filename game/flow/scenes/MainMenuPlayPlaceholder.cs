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
    private Button? m_TestingBot;
    private Button? m_LevelMaker;

    /// <summary>The level maker page this menu opens; the main menus will open it through their menu controller.</summary>
    public Nimbrel.UI.UIController? m_LevelMakerPage;

    /// <summary>The shields page this menu opens until the main menus place it.</summary>
    public Nimbrel.UI.UIController? m_ShieldsPage;
    private Button? m_Shields;

    /// <summary>The options, code and bug-report pages; the main menus will open them from their tab bar.</summary>
    public Nimbrel.UI.MenuPages? m_MenuPages;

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
        m_TestingBot = root.Q<Button>("BU_TestingBot");
        if (m_TestingBot != null)
        {
            ShowTestingBot(Quillon.SaveGame.OptionsSaveData.CheatsEnabled);
            Quillon.SaveGame.OptionsSaveData.CheatsEnabledEvent += ShowTestingBot;
            m_TestingBot.Clicked += StartTestingBot;
        }
        if (m_Back != null)
        {
            m_Back.Style.Display = paused ? DisplayStyle.Flex : DisplayStyle.None;
            m_Back.Clicked += BackToLevel;
        }
        PageButton(root, "BU_Options", Nimbrel.UI.MenuPages.Options);
        PageButton(root, "BU_RedeemCode", Nimbrel.UI.MenuPages.RedeemCode);
        PageButton(root, "BU_ReportBug", Nimbrel.UI.MenuPages.ReportBug);
        var scenes = GameSceneManager.Instance;
        if (scenes is { ReturnsToLevelMaker: true } && m_LevelMakerPage != null)
        {
            scenes.ReturnsToLevelMaker = false;
            m_LevelMakerPage.Show(true);
        }
    }

    private static readonly (string Label, string TextID)[] s_Labels =
    {
        ("LA_Play", "UI_MAINMENU_PLAY"), ("LA_BackToLevel", "UI_MAINMENU_BACK_TO_LEVEL"), ("LA_TestingBot", "UI_MAINMENU_TESTINGBOT"),
        ("LA_LevelMaker", "UI_MAINMENU_LEVELMAKER"), ("LA_Options", "UI_MAINMENU_OPTIONS"), ("LA_RedeemCode", "UI_MAINMENU_REDEEMCODE"),
        ("LA_ReportBug", "UI_MAINMENU_REPORTBUG"),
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
        if (m_TestingBot != null) Quillon.SaveGame.OptionsSaveData.CheatsEnabledEvent -= ShowTestingBot;
    }

    private void ShowTestingBot(bool cheatsOn)
    {
        if (m_TestingBot != null) m_TestingBot.Style.Display = cheatsOn ? DisplayStyle.Flex : DisplayStyle.None;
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

    private void StartTestingBot() => GetComponent<Nimbrel.LevelEditor.LevelTesterStartTestButton>()?.StartTest();

    /// <summary>The level of the running developer test: test n is the campaign's level n - 1, play-all starts at the first.</summary>
    public void PlayLevelUnderTest()
    {
        var scenes = GameSceneManager.Instance;
        var chapter = Definitions.Get<ChapterDataDefinition>(SceneFlowScenes.CampaignChapter);
        var test = Nimbrel.LevelEditor.LevelTesterManager.s_TestToRun;
        // Another load under way (a level opened by code) is what the test plays.
        if (scenes == null || chapter == null || scenes.SceneLoader?.IsLoadingAScene == true || test < Nimbrel.LevelEditor.LevelTesterManager.Test.PLAYALLLEVELS) return;
        chapter.Initialize();
        var level = chapter.GetLevel(test == Nimbrel.LevelEditor.LevelTesterManager.Test.PLAYALLLEVELS ? 0 : (int)test - 1);
        if (level == null)
        {
            Log.Error("Test " + test + " names a level the campaign does not have.", this);
            Nimbrel.LevelEditor.LevelTesterManager.Instance?.StopTesting();
            return;
        }
        scenes.LoadLevelAtCheckpoint(0, level, chapter);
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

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

    /// <summary>The missions page this menu opens until the main menus place it in their tab bar.</summary>
    public Nimbrel.UI.UIController? m_MissionsPage;

    protected override void OnStarted()
    {
        var root = GetComponent<UIDocument>()?.RootVisualElement;
        if (root == null) return;
        bool paused = GameSceneManager.Instance?.IsPausedFromGame ?? false;
        m_Play = root.Q<Button>("BU_Play");
        m_Back = root.Q<Button>("BU_BackToLevel");
        SceneFlowScenes.SetLabel(root, "LA_Play", "UI_MAINMENU_PLAY");
        SceneFlowScenes.SetLabel(root, "LA_BackToLevel", "UI_MAINMENU_BACK_TO_LEVEL");
        SceneFlowScenes.SetLabel(root, "LA_TestingBot", "UI_MAINMENU_TESTINGBOT");
        if (m_Play != null)
        {
            m_Play.Style.Display = paused ? DisplayStyle.None : DisplayStyle.Flex;
            m_Play.Clicked += Play;
        }
        SceneFlowScenes.SetLabel(root, "LA_LevelMaker", "UI_MAINMENU_LEVELMAKER");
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
        SceneFlowScenes.SetLabel(root, "LA_Missions", "UI_MAINMENU_MISSIONS");
        if (root.Q<Button>("BU_Missions") is { } missions)
        {
            missions.Style.Display = paused || m_MissionsPage == null ? DisplayStyle.None : DisplayStyle.Flex;
            missions.Clicked += OpenMissions;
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
        var scenes = GameSceneManager.Instance;
        if (scenes is { ReturnsToLevelMaker: true } && m_LevelMakerPage != null)
        {
            scenes.ReturnsToLevelMaker = false;
            m_LevelMakerPage.Show(true);
        }
    }

    protected override void OnDestroyed()
    {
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

    public void OpenMissions()
    {
        if (GameSceneManager.Instance?.SceneLoader?.IsLoadingAScene == true) return;
        m_MissionsPage?.Show(true);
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

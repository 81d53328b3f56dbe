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

    protected override void OnStarted()
    {
        var root = GetComponent<UIDocument>()?.RootVisualElement;
        if (root == null) return;
        bool paused = GameSceneManager.Instance?.IsPausedFromGame ?? false;
        m_Play = root.Q<Button>("BU_Play");
        m_Back = root.Q<Button>("BU_BackToLevel");
        SceneFlowScenes.SetLabel(root, "LA_Play", "UI_MAINMENU_PLAY");
        SceneFlowScenes.SetLabel(root, "LA_BackToLevel", "UI_MAINMENU_BACK_TO_LEVEL");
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
        bool teacher = NimbrelPlayerSaveData.IsTeacher();
        SceneFlowScenes.SetLabel(root, "LA_LevelSelect", "UI_MAINMENU_LEVELSELECT");
        SceneFlowScenes.SetLabel(root, "LA_TeacherLevelSelect", "UI_MAINMENU_TEACHER_LEVELSELECT");
        SceneFlowScenes.SetLabel(root, "LA_Cheats", "UI_MAINMENU_CHEATS");
        m_LevelSelect = PageButton(root, "BU_LevelSelect", m_LevelSelectPage, !paused);
        m_TeacherLevelSelect = PageButton(root, "BU_TeacherLevelSelect", m_TeacherLevelSelectPage, !paused && teacher);
        m_Cheats = PageButton(root, "BU_Cheats", m_CheatsPage, !paused);
        if (m_Cheats != null)
        {
            ShowCheats(Quillon.SaveGame.OptionsSaveData.CheatsEnabled);
            Quillon.SaveGame.OptionsSaveData.CheatsEnabledEvent += ShowCheats;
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
        if (m_Cheats != null) Quillon.SaveGame.OptionsSaveData.CheatsEnabledEvent -= ShowCheats;
    }

    private void ShowCheats(bool cheatsOn)
    {
        bool paused = GameSceneManager.Instance?.IsPausedFromGame ?? false;
        if (m_Cheats != null) m_Cheats.Style.Display = cheatsOn && !paused && m_CheatsPage != null ? DisplayStyle.Flex : DisplayStyle.None;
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

using Engine.Assets;
using Engine.Runtime;
using Engine.UI;
using Nimbrel.Core;
using Nimbrel.UI;
using Quillon.Localization;

namespace Nimbrel.Flow;

/// <summary>
/// The scenes of a level load: the loading scene and the levels' UI scenes, plain stand-ins for the level UI
/// until the HUD and the level-complete screen exist.
/// </summary>
public static class SceneFlowScenes
{
    public const string CampaignChapter = "chapter_campaign";

    public static void Register()
    {
        SceneManager.RegisterBuilder(GameSceneManager.LoadingSceneKey, LoadingScene.Build);
        SceneManager.RegisterBuilder(GameSceneManager.CampaignUISceneKey, BuildLevelUI);
        SceneManager.RegisterBuilder(GameSceneManager.ClassquestUISceneKey, BuildLevelUI);
        CampaignScenes.Register();
    }

    private static void BuildLevelUI(Scene scene)
    {
        var go = new GameObject(scene.Name);
        var doc = go.AddComponent<UIDocument>();
        doc.Layout = UILayouts.Get("UIPlaceholderLevel");
        doc.SortOrder = 20;
        go.AddComponent<LevelUIPlaceholder>();
    }

    /// <summary>Shows a text by its id in the named label of a page.</summary>
    public static void SetLabel(VisualElement root, string name, string id)
    {
        var label = root.Q<Label>(name);
        if (label != null) label.Text = LocalizationManager.GetText(id);
    }

    /// <summary>Adds Play and Back to the level to a main-menu stand-in.</summary>
    public static void AddPlayButtons(GameObject menu)
    {
        var go = new GameObject("PlayButtons", menu.Transform);
        var doc = go.AddComponent<UIDocument>();
        doc.Layout = UILayouts.Get("UIPlaceholderPlay");
        doc.SortOrder = 10;
        go.AddComponent<MainMenuPlayPlaceholder>();
    }
}

/// <summary>
/// The main menu's stand-in buttons: Play starts the campaign's next unfinished level, and while the menu is
/// open over a paused level, Back to the level closes it again.
/// </summary>
public sealed class MainMenuPlayPlaceholder : Component
{
    private Button? m_Play;
    private Button? m_Back;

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
        if (m_Back != null)
        {
            m_Back.Style.Display = paused ? DisplayStyle.Flex : DisplayStyle.None;
            m_Back.Clicked += BackToLevel;
        }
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

/// <summary>
/// The level UI stand-in: the level's name, a Menu button that opens the main menu over the paused level, and
/// the level-complete panel with Next level and Main menu.
/// </summary>
public sealed class LevelUIPlaceholder : Component
{
    private VisualElement? m_Complete;
    private LevelDirector? m_Director;

    public bool IsCompletePanelShown => m_Complete?.ClassListContains("visible") ?? false;

    protected override void OnStarted()
    {
        var root = GetComponent<UIDocument>()?.RootVisualElement;
        if (root == null) return;
        var name = root.Q<Label>("LA_LevelName");
        var level = GameSceneManager.Instance?.CurrentLevel;
        if (name != null && level != null) name.Text = LocalizationManager.GetText(level.NameLocalizationID);
        SceneFlowScenes.SetLabel(root, "LA_Menu", "UI_LEVELUI_MENU");
        SceneFlowScenes.SetLabel(root, "LA_CompleteTitle", "UI_LEVELUI_COMPLETE_TITLE");
        SceneFlowScenes.SetLabel(root, "LA_NextLevel", "UI_LEVELUI_NEXT_LEVEL");
        SceneFlowScenes.SetLabel(root, "LA_MainMenu", "UI_LEVELUI_MAIN_MENU");
        m_Complete = root.Q("VE_Complete");
        Bind(root, "BU_Menu", OpenMenu);
        Bind(root, "BU_NextLevel", NextLevel);
        Bind(root, "BU_MainMenu", MainMenu);
        Subscribe();
        // Until the level-complete screen exists, this panel answers the cheat menu's toggle.
        CheckpointWarpCheatMenuUI.OnCheatLevelComplete += ToggleCompletePanel;
    }

    protected override void OnUpdate() => Subscribe();

    public void ToggleCompletePanel()
    {
        if (IsCompletePanelShown) m_Complete?.RemoveFromClassList("visible");
        else ShowCompletePanel();
    }

    protected override void OnDestroyed()
    {
        CheckpointWarpCheatMenuUI.OnCheatLevelComplete -= ToggleCompletePanel;
        if (m_Director != null) m_Director.LevelEndPostVictoryEvent -= ShowCompletePanel;
        m_Director = null;
    }

    // The level scene loads first, but a director made later (a level restarted in place) is picked up too.
    private void Subscribe()
    {
        var director = LevelDirector.Instance;
        if (director == null || ReferenceEquals(director, m_Director)) return;
        if (m_Director != null) m_Director.LevelEndPostVictoryEvent -= ShowCompletePanel;
        m_Director = director;
        director.LevelEndPostVictoryEvent += ShowCompletePanel;
    }

    private static void Bind(VisualElement root, string name, Action action)
    {
        var button = root.Q<Button>(name);
        if (button != null) button.Clicked += action;
    }

    public void ShowCompletePanel() => m_Complete?.AddToClassList("visible");

    public void OpenMenu()
    {
        var scenes = GameSceneManager.Instance;
        if (scenes == null || IsCompletePanelShown || scenes.IsPausedFromGame) return;
        LevelDirector.Instance?.SetLevelPaused(true);
        scenes.LoadMainMenuScene(true, () => LevelDirector.Instance?.SetLevelPaused(false));
    }

    public void NextLevel() => GameSceneManager.Instance?.LoadNextLevel();

    public void MainMenu() => GameSceneManager.Instance?.LoadMainMenuScene(false, null);
}

using Engine.UI;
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
        var ui = go.AddComponent<LevelUIPlaceholder>();
        // The level loaded first: the quiz canvas's listener finds its quiz triggers; the dialogue log, made
        // next, lists the quiz's answers.
        Nimbrel.Quiz.QuizCanvas.Build(null);
        DialogueCanvas.Build(null);
        // During a developer test this bot leaves the level-complete panel: on to the next level in the
        // play-all test, to the main menu in any other.
        var bot = go.AddComponent<Nimbrel.LevelEditor.UIControllerTesterbot>();
        bot.m_SubTestType = Nimbrel.LevelEditor.TesterBotBase.SubTest.levelComplete;
        bot.m_IsScreenShown = () => ui.IsCompletePanelShown;
        bot.m_ToNextLevelActions.Add(Step("Next level", ui, ui.NextLevel));
        bot.m_ToMainMenuActions.Add(Step("Main menu", ui, ui.MainMenu));
    }

    private static Nimbrel.LevelEditor.UIControllerTesterbot.UIControllerTestAction Step(string description, EngineObject target, Action call)
    {
        var function = new SceneEvent();
        function.AddPersistentListener(target, call);
        return new Nimbrel.LevelEditor.UIControllerTesterbot.UIControllerTestAction { ActionDescription = description, Function = function };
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
        var play = go.AddComponent<MainMenuPlayPlaceholder>();
        play.m_LevelMakerPage = Nimbrel.LevelEditor.LevelMakerPage.Create(menu.Transform);
        play.m_ShieldsPage = Nimbrel.Progression.ShieldsPage.Create(menu.Transform);
        play.m_MissionsPage = Nimbrel.Progression.MissionsPage.Create(menu.Transform);
        // The developer's test starts from here: the button (cheats on) asks what to test, this bot opens it.
        go.AddComponent<Nimbrel.LevelEditor.LevelTesterStartTestButton>();
        var bot = go.AddComponent<Nimbrel.LevelEditor.UIControllerTesterbot>();
        bot.m_SubTestType = Nimbrel.LevelEditor.TesterBotBase.SubTest.mainMenu;
        bot.m_Actions.Add(Step("Start the level under test", play, play.PlayLevelUnderTest));
    }
}

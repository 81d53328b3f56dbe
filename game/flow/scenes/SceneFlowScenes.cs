using Engine.UI;
using Nimbrel.UI;
using Quillon.Localization;

namespace Nimbrel.Flow;

/// <summary>
/// The scenes of a level load: the loading scene and the levels' UI scenes with the level's screens.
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
        ClassQuestScenes.Register();
        EventLevelScenes.Register();
    }

    private static void BuildLevelUI(Scene scene)
    {
        // The level loaded first: the quiz canvas's listener finds its quiz triggers; the dialogue log and the
        // history page, made next, list the quiz's answers.
        Nimbrel.Quiz.QuizCanvas.Build(null);
        var dialogue = DialogueCanvas.Build(null);
        // The history page (H, or its HUD button) is this level's way back to what was said: no second log button.
        foreach (var button in dialogue.GameObject.GetComponentsInChildren<Engine.UI.CanvasButton>(includeInactive: true))
            if (button.GameObject.Name == "BU_DialogueLog") button.GameObject.SetActive(false);
        var pages = LevelScreens.Build(GameSceneManager.Instance?.CurrentGameMode == GameMode.ClassQuest);
        pages.Menu.GameObject.AddComponent<DataBlockCardPopup>();
        // During a developer test this bot leaves the level-complete screen: on to the next level in the
        // play-all test, to the main menu in any other.
        var bot = pages.Menu.GameObject.AddComponent<Nimbrel.LevelEditor.UIControllerTesterbot>();
        bot.m_SubTestType = Nimbrel.LevelEditor.TesterBotBase.SubTest.levelComplete;
        if (pages.Complete is { } complete)
        {
            bot.m_IsScreenShown = () => complete.IsActivated;
            bot.m_ToNextLevelActions.Add(Step("Next level", complete, complete.NextLevelButton));
            bot.m_ToMainMenuActions.Add(Step("Main menu", complete, complete.OnMainMenuButton));
        }
        else if (pages.ClassquestComplete is { } classquest)
        {
            // A class quest has no next level: the bot leaves its reward-code page for the main menu.
            bot.m_IsScreenShown = () => classquest.IsActivated;
            bot.m_ToNextLevelActions.Add(Step("Main menu", classquest, classquest.OnContinueButtonPressed));
            bot.m_ToMainMenuActions.Add(Step("Main menu", classquest, classquest.OnContinueButtonPressed));
        }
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
}

using Engine.Input;
using Engine.Runtime;
using Engine.UI;
using Nimbrel.Core;
using Nimbrel.Flow;
using Nimbrel.Input;
using Nimbrel.LevelEditor;
using Nimbrel.Server;
using Nimbrel.UI;
using Quillon.WebAPI;

namespace Nimbrel.App.Tests.Flow;

/// <summary>The game played headless from its starter scene against a real local server in a data directory of its own.</summary>
public abstract class GameRoadTest : IDisposable
{
    protected readonly string m_Data;
    protected readonly NimbrelServer m_Server;

    /// <param name="events">With the seed's promotional events and scheduled codes (their login popups over the main menu).</param>
    protected GameRoadTest(string prefix, bool seedDemo = false, bool events = false)
    {
        m_Data = Directory.CreateTempSubdirectory(prefix).FullName;
        m_Server = GameRoad.StartServer(m_Data, seedDemo, events);
    }

    public void Dispose()
    {
        m_Server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        try { Directory.Delete(m_Data, true); } catch (IOException) { }
        GC.SuppressFinalize(this);
    }

    /// <summary>A new world on the test's data directory and server, with the starter scene (or the given one) loading as the app loads it.</summary>
    /// <param name="beforeScenes">Runs in the new world before the first scene loads (fixture content).</param>
    protected HeadlessHost Start(Action? beforeScenes = null, string scene = StartupScenes.GlobalStarter) => GameRoad.Start(m_Data, m_Server, beforeScenes, scene);

    protected static bool Loaded(string scene) => GameRoad.Loaded(scene);

    protected static T Find<T>() where T : Component => GameRoad.Find<T>();

    /// <summary>The title page's guest button as a player presses it: a guest on a first play session.</summary>
    protected static void StartAsGuest() =>
        Find<Nimbrel.UI.TitleScreenUIController>().GetComponentsInChildren<Nimbrel.UI.UIButton>().Single(b => b.ComponentName == "BU_Guest").OnButtonClick();

    /// <summary>A guest with the title page's suggested name, made by the page's start operation alone.</summary>
    protected static void CreateGuest() => Find<Nimbrel.UI.TitleScreenUIController>().StartAdventure();

    protected static void PlayFromTheMenu(HeadlessHost host, string level)
    {
        Assert.True(host.StepUntil(() => Loaded(StartupScenes.MainMenuKids), maxRealSeconds: 30), "the main menu was not reached");
        host.Step(2);
        Find<Nimbrel.UI.MainMenuUIController>().OnButtonQuickPlay();
        Assert.True(host.StepUntil(() => LevelDirector.Instance is { HasLevelStarted: true } d && d.LevelData?.SaveGameVariableName == level, maxRealSeconds: 30), level + " did not start");
    }

    protected static void Click(HeadlessHost host, VisualElement element) => GameRoad.Click(host, element);

    /// <summary>Popups still open (the harness answers them but leaves them shown) are closed with their OK, as a player does.</summary>
    protected static void PressOkOnPopups(HeadlessHost host)
    {
        for (int i = 0; i < 10 && GameObject.FindObjectOfType<PopupUIController>() is { IsActivated: true } popup; i++)
        {
            popup.OnButtonOk();
            host.StepSeconds(0.5f);
        }
    }

    protected static TeacherLevelSelectUIController TeacherLevelSelect(HeadlessHost host)
    {
        Assert.True(host.StepUntil(() => Loaded(StartupScenes.AccountMenu), maxRealSeconds: 30), "the account menu was not reached");
        DatabaseManager.Instance!.PasswordLogin("Juf Demo", "Demo2026Juf", reloadGame: true);
        Assert.True(host.StepUntil(() => Loaded(StartupScenes.MainMenuTeacher), maxRealSeconds: 30), "the teacher's menu was not reached");
        host.Step(2);
        PressOkOnPopups(host);
        Click(host, Find<MainMenuButtons>().m_MainMenu!.PageRoot!.Q<Button>("BU_TeacherLevelSelect")!);
        return Find<MainMenuButtons>().m_TeacherLevelSelectPage!;
    }

    protected static void StartTestOnceTheMenuIsGone(HeadlessHost host, LevelTesterManager.Test test) => GameRoad.StartTestOnceTheMenuIsGone(host, test);

    /// <summary>One key per step, each pressed once the player has its turn back and held for one frame.</summary>
    protected static void Walk(HeadlessHost host, params Key[] keys)
    {
        _ = NBInput.Input;
        var input = InputSystem.Instance.Virtual;
        foreach (var key in keys)
        {
            var player = Player.Instance!;
            var turns = LevelTurnManager.Instance!;
            Assert.True(host.StepUntil(() => MayWalk(player, turns), 600), "the player never got its turn back");
            input.Press(key);
            host.Step();
            input.Release(key);
            Assert.True(host.StepUntil(() => !player.IsMoving, 300));
        }
        host.Step(2);
    }

    /// <summary>
    /// Whether the player may take a step; until then the lessons on the way are read on: a dialogue line moves on
    /// (a choice is skipped) and an open quiz counts as passed.
    /// </summary>
    protected static bool MayWalk(Player player, LevelTurnManager turns)
    {
        if (turns.HasPlayerInput(player.CanIgnoreEnemyMovement()) && !player.IsMoving) return true;
        if (Nimbrel.Quiz.QuizUI.Instance is { IsQuizOpen: true } quiz) quiz.OnEventSkipQuizCheat();
        else if (GameObject.FindObjectOfType<Nimbrel.DialogueUI>() is { m_DialogueIsActive: true } dialogue) dialogue.NextLine(true);
        return false;
    }
}

using Engine.Platform;
using Engine.Runtime;
using Engine.UI;
using Nimbrel.Core;
using Nimbrel.Flow;
using Nimbrel.LevelEditor;
using Nimbrel.Server;
using Nimbrel.TestSupport;
using Nimbrel.UI;
using Protocol.Platform;
using Quillon.Popup;

namespace Nimbrel.App.Tests.Flow;

/// <summary>
/// The game played headless from its starter scene against a real local server: the world set up as the app sets
/// it up, the menus driven through the UI panel's pointer, and the new player's road through the campaign. The
/// window tests prepare a data directory with it.
/// </summary>
internal static class GameRoad
{
    /// <summary>A local server on the data directory's database, as the app starts it there.</summary>
    public static NimbrelServer StartServer(string data, bool seedDemo = false, bool events = false) => NimbrelServer.StartAsync(new ServerOptions
    {
        DatabasePath = Path.Combine(data, NimbrelServer.DatabaseFileName),
        Port = 0,
        PasswordIterations = 1000,
        SeedDemo = seedDemo,
        SeedPath = events ? null : EventlessSeed.Path,
        MinimumLogLevel = Microsoft.Extensions.Logging.LogLevel.Warning,
    }).GetAwaiter().GetResult();

    private static void PressOk(PopupSystem.PopupData data) => data.OkCallback?.Invoke();

    /// <summary>A new world on the data directory and server, with the starter scene (or the given one) loading as the app loads it.</summary>
    public static HeadlessHost Start(string data, NimbrelServer server, Action? beforeScenes = null, string scene = StartupScenes.GlobalStarter)
    {
        var host = new HeadlessHost(isolated: false);
        DataDirectory.Override = data;
        Preferences.Store = new MemoryPreferences();
        Servers.LocalHostOverride = "localhost:" + new Uri(server.Address).Port;
        PopupSystem.ShowPopupEvent += PressOk;
        Scenes.RegisterAll();
        beforeScenes?.Invoke();
        FirstScene.Load(host.World, scene);
        return host;
    }

    public static bool Loaded(string scene) => World.Current.SceneManager.GetSceneByName(scene) != null;

    public static T Find<T>() where T : Component => GameObject.FindObjectOfType<T>()!;

    public static void Click(HeadlessHost host, VisualElement element)
    {
        UIPanel.Instance.Layout();
        UIPanel.Instance.Click(element);
        host.Step();
    }

    public static VisualElement Menu(string name) => Find<MainMenuButtons>().m_MainMenu!.PageRoot!.Q(name)!;

    /// <summary>Every popup still in view closed by a click on its OK, as a player closes it.</summary>
    public static void ClickAwayPopups(HeadlessHost host)
    {
        for (int i = 0; i < 20 && GameObject.FindObjectOfType<PopupUIController>() is { IsActivated: true } popup; i++)
        {
            var ok = popup.PageRoot!.Query<Button>().ToList().FirstOrDefault(b => b.Name is "BU_Ok" or "BU_Confirm" && b.IsDisplayedInHierarchy);
            Assert.NotNull(ok);
            Click(host, ok!);
            host.StepSeconds(0.5f);
        }
    }

    /// <summary>
    /// Starts a developer test for the level on its way in: once the menu is gone, so that the menu's own bot does
    /// not open a card of its own, and before the level's bot looks for a running test.
    /// </summary>
    public static void StartTestOnceTheMenuIsGone(HeadlessHost host, LevelTesterManager.Test test)
    {
        Assert.True(host.StepUntil(() => !Loaded(StartupScenes.MainMenuKids) && !Loaded(StartupScenes.MainMenuTeacher), maxRealSeconds: 30), "the menu stayed");
        Assert.Null(GameObject.FindObjectOfType<Nimbrel.Quiz.QuizUI>());
        LevelTesterManager.Instance!.StartTest(test, 0);
    }

    /// <summary>
    /// From the main menu: quick play by its button, the level played by its tester bot from the recorded list, and
    /// the level-complete screen's Main menu button once its shields have popped.
    /// </summary>
    public static void QuickPlayByTheBot(HeadlessHost host, CapturingLogSink log, string level, LevelTesterManager.Test test)
    {
        Assert.True(host.StepUntil(() => Loaded(StartupScenes.MainMenuKids) && Find<MainMenuUIController>() is { IsActivated: true }, maxRealSeconds: 30), "the main menu did not come back before " + level);
        host.StepSeconds(2f); // the nudge comes 1.5 s after the menu shows
        ClickAwayPopups(host);
        Assert.Equal(level, Find<MainMenuUIController>().LevelToQuickPlay?.SaveGameVariableName);
        Click(host, Menu("BU_Play"));
        StartTestOnceTheMenuIsGone(host, test);
        Assert.True(host.StepUntil(() => LevelDirector.Instance is { HasLevelStarted: true } d && d.LevelData?.SaveGameVariableName == level, maxRealSeconds: 30), "quick play did not start " + level);
        int victories = 0;
        LevelDirector.Instance!.LevelEndVictoryEvent += () =>
        {
            victories++;
            // The bot's work ends at the win: the player leaves the level-complete screen.
            LevelTesterManager.Instance!.StopTesting();
        };
        var bot = Find<LevelTesterBot>();
        Assert.True(host.StepUntil(() => victories > 0, maxRealSeconds: 120), "the bot did not win " + level + " (action " + bot.m_CurrentAction + "): "
            + string.Join("\n", log.OfLevel(LogLevel.Error).Select(e => e.Text)));
        Assert.Equal(0, bot.m_TryCount);
        var complete = Find<LevelCompleteUIController>();
        Assert.True(host.StepUntil(() => complete.IsActivated && complete.PageRoot!.Q("VE_Menu")?.ClassListContains(LevelCompleteUIController.s_ShowAfterShieldsClassName) == false,
            maxRealSeconds: 30), "the level-complete screen of " + level + " did not offer its buttons");
        ClickAwayPopups(host);
        Click(host, complete.PageRoot!.Q<Button>("BU_MainMenu")!);
    }

    /// <summary>
    /// The new player's road: the title page's guest button, then quick play for every level of the campaign in
    /// turn, each won by its tester bot, back to the main menu with every backup answered.
    /// </summary>
    public static void NewGuestPlaysTheCampaign(HeadlessHost host, CapturingLogSink log, IReadOnlyList<string> levels)
    {
        Assert.True(host.StepUntil(() => Loaded(StartupScenes.AccountMenu), maxRealSeconds: 30), "the title page was not reached");
        host.Step(2);
        Click(host, Find<TitleScreenUIController>().PageRoot!.Q<Button>("BU_Guest")!);
        Assert.True(host.StepUntil(() => Loaded(StartupScenes.MainMenuKids), maxRealSeconds: 30), "the main menu was not reached");
        host.Step(2);
        var menu = Find<MainMenuUIController>();
        Assert.True(menu.UseNewPlayerMenu);
        Assert.True(Menu("BU_Play").Style.Display != DisplayStyle.None);

        // Quick play always offers the next level of the campaign, in the chapters' order.
        for (int i = 0; i < levels.Count; i++) QuickPlayByTheBot(host, log, levels[i], (LevelTesterManager.Test)(i + 1));
        Assert.True(host.StepUntil(() => Loaded(StartupScenes.MainMenuKids), maxRealSeconds: 30), "the main menu did not come back after the last level");
        Assert.True(host.StepUntil(() => Quillon.SaveGame.SaveGameManager.PendingWriteCount == 0, maxRealSeconds: 20), "a backup got no reply");
        host.StepSeconds(2f);
        ClickAwayPopups(host);
    }
}

using Engine.Runtime;
using Nimbrel.Core;
using Nimbrel.Flow;
using Nimbrel.LevelEditor;
using Quillon.Popup;

namespace Nimbrel.App.Tests.Flow;

/// <summary>The tester bots playing the game headless against a real local server: the seed levels by code, and the campaign in order.</summary>
public sealed class TesterBotRoadTests() : GameRoadTest("nimbrel-testerbot-", seedDemo: true)
{
    private HeadlessHost ToTheMainMenu()
    {
        var host = Start();
        Assert.True(host.StepUntil(() => Loaded(StartupScenes.AccountMenu), maxRealSeconds: 30), "the account menu was not reached");
        CreateGuest();
        Assert.True(host.StepUntil(() => Loaded(StartupScenes.MainMenuKids), maxRealSeconds: 30), "the main menu was not reached");
        host.Step(2);
        return host;
    }

    private static List<string> Errors(CapturingLogSink log) => log.Entries.Where(e => e.Level >= LogLevel.Error).Select(e => e.Text).ToList();

    [Theory]
    [InlineData("DEM-000-001")]
    [InlineData("DEM-000-002")]
    [InlineData("DEM-000-003")]
    [InlineData("DEM-000-004")]
    public void The_bot_plays_each_seed_level_opened_by_its_code_to_the_exit(string code)
    {
        using var log = Log.Capture();
        var host = ToTheMainMenu();
        GameSceneManager.Instance!.LoadCustomLevel(new CustomLevelData { Code = code });
        LevelTesterManager.Instance!.StartTest(LevelTesterManager.Test.TEST1, 0);
        Assert.True(host.StepUntil(() => LevelDirector.Instance?.HasLevelStarted == true, maxRealSeconds: 30), code + " did not start");
        int victories = 0;
        LevelDirector.Instance!.LevelEndVictoryEvent += () => victories++;
        var bot = Find<LevelTesterBot>();
        Assert.True(host.StepUntil(() => victories > 0, maxRealSeconds: 60), "the bot did not win " + code + " (action " + bot.m_CurrentAction + "): " + string.Join("\n", Errors(log)));
        Assert.Equal(0, bot.m_TryCount);
        Assert.Equal(GameMode.CustomLevel, GameSceneManager.Instance.CurrentGameMode);
    }

    [Fact]
    public void Play_all_started_from_the_dialog_plays_both_campaign_levels_in_order_and_ends_on_the_main_menu()
    {
        using var log = Log.Capture();
        var host = ToTheMainMenu();
        var answers = new Queue<string>(new[] { "", "0" });
        PopupSystem.ShowPopupEvent += data =>
        {
            if (data.CustomData.OfType<PopupSystem.TextFieldPopupData>().Any()) data.PressOk(answers.Dequeue());
        };
        Find<LevelTesterStartTestButton>().StartTest();
        Assert.Equal(LevelTesterManager.Test.PLAYALLLEVELS, LevelTesterManager.s_TestToRun);
        var started = new List<string>();
        Assert.True(host.StepUntil(() =>
        {
            if (LevelDirector.Instance is { HasLevelStarted: true } d && d.LevelData is { } level && !started.Contains(level.SaveGameVariableName))
                started.Add(level.SaveGameVariableName);
            return started.Count == 2 && Loaded(StartupScenes.MainMenuKids);
        }, maxRealSeconds: 120), "the run stopped after " + string.Join(", ", started) + ": " + string.Join("\n", Errors(log)));
        Assert.Equal(new[] { "c1_l1", "c1_l2" }, started);
        Assert.Equal(LevelTesterManager.Test.NONE, LevelTesterManager.s_TestToRun); // the main menu ends the test
        Assert.Equal(1, Time.TimeScale);
        var chapter = Engine.Assets.Definitions.Get<ChapterDataDefinition>(SceneFlowScenes.CampaignChapter)!;
        Assert.All(chapter.Levels, l => Assert.True(l!.HasLevelBeenCompleted(), l.SaveGameVariableName + " was not completed"));
        Assert.DoesNotContain(Errors(log), e => e.StartsWith("Timeout", StringComparison.Ordinal));
    }
}

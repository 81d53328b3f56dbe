/*
 * Lets the tester bot play levels in a headless game and checks that it wins them. A test first
 * reaches a menu as a guest or as a teacher, then starts a bot run through the level tester
 * manager or its dialog. It waits until the level director reports a started level, and steps
 * frames until a victory, or for the whole campaign until the main menu is back. The log is
 * captured before the host starts, so errors from startup onwards can be checked and quoted in
 * failure messages.
 */
using Engine.Runtime;
using Nimbrel.Core;
using Nimbrel.Flow;
using Nimbrel.LevelEditor;
using Quillon.Popup;

namespace Nimbrel.App.Tests.Flow;

/// <summary>The tester bots playing the game headless against a real local server: the seed levels by code, and the campaign in order.</summary>
public sealed class TesterBotRoadTests() : GameRoadTest("nimbrel-testerbot-", seedDemo: true)
{
    /// <summary>
    /// Each wait guards the next call: the guest can be made once the account menu is loaded, and
    /// the tests look up the bot's start button in the main menu. The two extra steps give the
    /// menu's objects some frames before a test searches for them.
    /// </summary>
    private HeadlessHost ToTheMainMenu()
    {
        var host = Start();
        Assert.True(host.StepUntil(() => Loaded(StartupScenes.AccountMenu), maxRealSeconds: 30), "the account menu was not reached");
        CreateGuest();
        Assert.True(host.StepUntil(() => Loaded(StartupScenes.MainMenuKids), maxRealSeconds: 30), "the main menu was not reached");
        host.Step(2);
        return host;
    }

    /// <summary>
    /// Takes a snapshot of the error texts logged so far. A later error shows up only in a new
    /// call, so the tests call it again for each check.
    /// </summary>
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
        // LevelDirector.Instance may still be null while the level loads, hence the
        // null-conditional test. The victory handler below needs the instance, so it is attached
        // after this wait.
        Assert.True(host.StepUntil(() => LevelDirector.Instance?.HasLevelStarted == true, maxRealSeconds: 30), code + " did not start");
        int victories = 0;
        LevelDirector.Instance!.LevelEndVictoryEvent += () => victories++;
        var bot = Find<LevelTesterBot>();
        // Arguments are evaluated from left to right, so the message is built after the stepping
        // has ended and shows the action and errors the bot stopped at.
        Assert.True(host.StepUntil(() => victories > 0, maxRealSeconds: 60), "the bot did not win " + code + " (action " + bot.m_CurrentAction + "): " + string.Join("\n", Errors(log)));
        // A victory alone is not enough: the bot's try counter must still be 0 when it comes.
        Assert.Equal(0, bot.m_TryCount);
        Assert.Equal(GameMode.CustomLevel, GameSceneManager.Instance.CurrentGameMode);
    }

    /// <summary>What each chapter-1 level's recorded route earns: the victory, and the steps and hidden shields it takes.</summary>
    public static TheoryData<int, string, string[]> ChapterOneRoutes => new()
    {
        { 1, "c1_l1", ["shield_c1_l1_victory", "shield_c1_l1_steps"] },
        { 2, "c1_l2", ["shield_c1_l2_victory", "shield_c1_l2_items"] },
        { 3, "c1_l3", ["shield_c1_l3_victory", "shield_c1_l3_enemies", "shield_c1_l3_quiz"] },
        { 4, "c1_l4", ["shield_c1_l4_victory", "shield_c1_l4_event", "shield_c1_l4_quiz"] },
        { 5, "c1_l5", ["shield_c1_l5_victory", "shield_c1_l5_steps"] },
    };

    [Theory]
    [MemberData(nameof(ChapterOneRoutes))]
    public void The_cheat_pages_test_opens_its_chapter_one_level_and_the_bot_wins_it_with_its_shields_and_no_time_out(int test, string level, string[] shields)
    {
        using var log = Log.Capture();
        var host = ToTheMainMenu();
        // With cheats on every card of the level select opens, as on the developer's machine.
        Quillon.SaveGame.OptionsSaveData.ToggleCheats(true);
        // Answers for the text popups, handed out in order: first an empty text, then the test
        // number. For c1_l3 the queue holds "" and "3". A third text popup would make Dequeue
        // throw, so an unexpected question fails the test.
        var answers = new Queue<string>(new[] { "", test.ToString(System.Globalization.CultureInfo.InvariantCulture) });
        PopupSystem.ShowPopupEvent += data =>
        {
            // Popups without a text field are left unanswered and take nothing from the queue. The
            // handler must be attached before StartTest, which brings up the dialog.
            if (data.CustomData.OfType<PopupSystem.TextFieldPopupData>().Any()) data.PressOk(answers.Dequeue());
        };
        Find<LevelTesterStartTestButton>().StartTest();
        // The level's name is compared as well as its started state, so another level that starts
        // first does not end the wait.
        Assert.True(host.StepUntil(() => LevelDirector.Instance is { HasLevelStarted: true } d && d.LevelData?.SaveGameVariableName == level, maxRealSeconds: 60),
            "test " + test + " did not open " + level + ": " + string.Join("\n", Errors(log)));
        int victories = 0;
        LevelDirector.Instance!.LevelEndVictoryEvent += () => victories++;
        var bot = Find<LevelTesterBot>();
        Assert.True(host.StepUntil(() => victories > 0, maxRealSeconds: 120), "the bot did not win " + level + " (action " + bot.m_CurrentAction + "): " + string.Join("\n", Errors(log)));
        Assert.Equal(0, bot.m_TryCount);
        // Errors with these two prefixes fail the test even when the bot wins. Other errors are
        // not checked here, but do appear in the failure messages above.
        Assert.DoesNotContain(Errors(log), e => e.StartsWith("Timeout", StringComparison.Ordinal) || e.StartsWith("Test action", StringComparison.Ordinal));
        var all = Nimbrel.Progression.ChallengeListTypeDefinition.All;
        // A token that the challenge list does not know gives null, which is not true, so a
        // misspelt shield is reported as not earned instead of ending in a null reference.
        Assert.All(shields, token => Assert.True(all.GetChallenge(token)?.IsCompleted() == true, token + " was not earned"));
    }

    [Fact]
    public void Play_all_started_from_the_dialog_plays_every_campaign_level_in_order_and_ends_on_the_main_menu()
    {
        using var log = Log.Capture();
        var host = ToTheMainMenu();
        // Whatever the chapter lists, in its order.
        var chapter = Engine.Assets.Definitions.Get<ChapterDataDefinition>(SceneFlowScenes.CampaignChapter)!;
        // Read before the run starts, so the order the bot plays in is compared with the chapter's
        // own list and a level added to the chapter is expected too.
        var expected = chapter.Levels.Select(l => l!.SaveGameVariableName).ToList();
        var answers = new Queue<string>(new[] { "", "0" });
        PopupSystem.ShowPopupEvent += data =>
        {
            if (data.CustomData.OfType<PopupSystem.TextFieldPopupData>().Any()) data.PressOk(answers.Dequeue());
        };
        Find<LevelTesterStartTestButton>().StartTest();
        // The answer "0" has to select the run of the whole campaign; a single level is selected
        // by its number from 1 up.
        Assert.Equal(LevelTesterManager.Test.PLAYALLLEVELS, LevelTesterManager.s_TestToRun);
        var started = new List<string>();
        var levels = Engine.Assets.Definitions.Get<ChapterDataDefinition>(SceneFlowScenes.CampaignChapter)!.Levels.Select(l => l!.SaveGameVariableName).ToList();
        Assert.True(host.StepUntil(() =>
        {
            // The condition runs again and again during the stepping, so a level is added the
            // first time it is seen started and skipped after that. The list therefore keeps the
            // order of first starts.
            if (LevelDirector.Instance is { HasLevelStarted: true } d && d.LevelData is { } level && !started.Contains(level.SaveGameVariableName))
                started.Add(level.SaveGameVariableName);
            // The main menu is already loaded when the run begins, so the count keeps the wait
            // from ending at once. Both must hold: as many levels started as the chapter lists,
            // and the menu loaded. The limit grows with the chapter: ten levels get 60 + 60 * 10 =
            // 660 seconds.
            return started.Count == expected.Count && Loaded(StartupScenes.MainMenuKids);
        }, maxRealSeconds: 60 + 60 * expected.Count), "the run stopped after " + string.Join(", ", started) + ": " + string.Join("\n", Errors(log)));
        Assert.Equal(expected, started);
        Assert.Equal(LevelTesterManager.Test.NONE, LevelTesterManager.s_TestToRun); // the main menu ends the test
        // The run must also leave the game at normal speed, not just clear its test setting.
        Assert.Equal(1, Time.TimeScale);
        Assert.All(chapter.Levels, l => Assert.True(l!.HasLevelBeenCompleted(), l.SaveGameVariableName + " was not completed"));
        Assert.DoesNotContain(Errors(log), e => e.StartsWith("Timeout", StringComparison.Ordinal));
    }

    /// <summary>
    /// One case for each level that CampaignChapter2 lists, so a level added there is tested
    /// without a change here.
    /// </summary>
    public static TheoryData<string> ChapterTwo => new(CampaignChapter2.Levels.Select(l => l.LevelID));

    /// <summary>Chapter 2's levels follow chapter 1's in the campaign, so their test numbers are their cards' places.</summary>
    [Theory]
    [MemberData(nameof(ChapterTwo))]
    public void The_cheat_pages_test_of_a_chapter_two_level_opens_it_from_its_card_and_the_bot_wins_it(string id)
    {
        using var log = Log.Capture();
        var host = ToTheMainMenu();
        Quillon.SaveGame.OptionsSaveData.ToggleCheats(true);
        var chapter = Engine.Assets.Definitions.Get<ChapterDataDefinition>(SceneFlowScenes.CampaignChapter)!;
        // The card's place counts from 0 and the test numbers from 1. If the five levels of
        // ChapterOneRoutes come first, the next card has place 5 and gets test 6.
        int test = chapter.GetLevelID(chapter.GetLevel(id)) + 1;
        var answers = new Queue<string>(new[] { "", test.ToString(System.Globalization.CultureInfo.InvariantCulture) });
        PopupSystem.ShowPopupEvent += data =>
        {
            if (data.CustomData.OfType<PopupSystem.TextFieldPopupData>().Any()) data.PressOk(answers.Dequeue());
        };
        Find<LevelTesterStartTestButton>().StartTest();
        // The cast holds because the typed number is itself the value of the enum. Checking it
        // right after the dialog tells a wrong choice of test from a level that fails to open.
        Assert.Equal((LevelTesterManager.Test)test, LevelTesterManager.s_TestToRun);
        Assert.True(host.StepUntil(() => LevelDirector.Instance is { HasLevelStarted: true } d && d.LevelData?.SaveGameVariableName == id, maxRealSeconds: 30),
            "test " + test + " did not open " + id + ": " + string.Join("\n", Errors(log)));
        int victories = 0;
        LevelDirector.Instance!.LevelEndVictoryEvent += () => victories++;
        Assert.True(host.StepUntil(() => victories > 0, maxRealSeconds: 90), "the bot did not win " + id + ": " + string.Join("\n", Errors(log)));
        Assert.DoesNotContain(Errors(log), e => e.StartsWith("Timeout", StringComparison.Ordinal));
    }

    [Fact]
    public void The_bot_wins_the_class_quest_as_the_seeded_teacher_whose_code_gives_its_shield_with_no_time_out()
    {
        using var log = Log.Capture();
        var host = Start();
        var page = TeacherLevelSelect(host);
        page.PageRoot!.Q<Engine.UI.TextField>("TF_StudentCount")!.Value = "25";
        // The first and last children of the scroll view are not taken as cards. Single then
        // demands exactly one child in between: with three children the middle one is clicked,
        // with four the test throws.
        var card = page.m_UILevelScrollView!.ScrollView!.Children().Skip(1).SkipLast(1).Single();
        Click(host, card.Q<Engine.UI.Button>("B_LevelButton")!);
        // The card opens the start card beside practice; the start card plays with the class.
        Assert.True(page.IsCheckpointSelectOpen, "the class quest's card did not offer the start and practice");
        Click(host, page.m_UICheckpointScrollView!.ScrollView!.Q<Engine.UI.Button>("BU_Checkpoint")!);
        // The bot is started after the click on the start card and before the wait for the level,
        // so the run applies to the class quest that this click opens.
        StartTestOnceTheMenuIsGone(host, LevelTesterManager.Test.TEST1);
        Assert.True(host.StepUntil(() => LevelDirector.Instance is { HasLevelStarted: true } d && d.LevelData?.SaveGameVariableName == "cq_pwguards", maxRealSeconds: 30),
            "cq_pwguards did not start: " + string.Join("\n", Errors(log)));
        Assert.Equal(GameMode.ClassQuest, GameSceneManager.Instance!.CurrentGameMode);
        int victories = 0;
        LevelDirector.Instance!.LevelEndVictoryEvent += () =>
        {
            victories++;
            // The run ends at the win, so the code page stays for the class instead of going on to the menu.
            LevelTesterManager.Instance!.StopTesting();
        };
        var bot = Find<LevelTesterBot>();
        Assert.True(host.StepUntil(() => victories > 0, maxRealSeconds: 90), "the bot did not win cq_pwguards (action " + bot.m_CurrentAction + "): " + string.Join("\n", Errors(log)));
        // At the win the bot must have come to the last entry of its list: with eight actions the
        // index must be 7.
        Assert.Equal(bot.m_Actions.Count - 1, bot.m_CurrentAction);
        Assert.Equal(0, bot.m_TryCount);
        // The five repetition answers must all be right; a win with one wrong result fails here.
        Assert.Equal(new[] { true, true, true, true, true }, Find<Nimbrel.Progression.ClassQuestRepetitionFeature>().m_Results);

        var complete = Find<Nimbrel.Progression.ClassquestCompleteUIController>();
        // The code arrives some time after the victory, so the wait asks for the activated page
        // and for a text longer than one character before the code is read.
        Assert.True(host.StepUntil(() => complete.IsActivated && complete.RewardCodeText.Length > 1, maxRealSeconds: 30), "no code came");
        string code = complete.RewardCodeText;
        // Looks the code up in the server's own repository, which proves that the server issued it
        // and tied it to this shield.
        Assert.Equal("shield_cq_pwguards_code", m_Server.Repository.FindRewardCode(code)?.ShieldId);
        var shield = Nimbrel.Progression.ChallengeListTypeDefinition.All.GetChallenge("shield_cq_pwguards_code")!;
        // Winning must not pay the shield by itself. Without this check, the wait after Redeem
        // could pass on a shield that was complete before.
        Assert.False(shield.IsCompleted());
        // The code typed at Code invoeren pays the class quest's shield.
        Assert.True(Nimbrel.Progression.UserCodeRedeemManager.Instance!.Redeem(code));
        Assert.True(host.StepUntil(() => shield.IsCompleted(), maxRealSeconds: 30), "the code did not pay its shield: " + string.Join("\n", Errors(log)));
        Assert.DoesNotContain(Errors(log), e => e.StartsWith("Timeout", StringComparison.Ordinal) || e.StartsWith("Test action", StringComparison.Ordinal) || e.StartsWith("No ", StringComparison.Ordinal));
    }
}

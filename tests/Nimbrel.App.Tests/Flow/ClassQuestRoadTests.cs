/*
 * Plays the class quest level twice over: once for a class, where a reward code and an impact row
 * must reach the server, and once as practice, where no row may. Both tests log in as the seeded
 * teacher, start the level, wait in Started and run the shared PlayThrough, then take the last
 * step to the exit and inspect the completion page. The class test goes through the cards as a
 * teacher would, while the practice test sets the flag and loads the level directly.
 */
using Engine.Input;
using Engine.Runtime;
using Engine.UI;
using Nimbrel.Core;
using Nimbrel.Flow;
using Nimbrel.LevelObjects;
using Nimbrel.Progression;

namespace Nimbrel.App.Tests.Flow;

/// <summary>The seeded teacher plays "Password guards" from the teacher's level select against a real local server.</summary>
public sealed class ClassQuestRoadTests() : GameRoadTest("nimbrel-classquest-", seedDemo: true)
{
    /// <summary>
    /// Waits for the slideshow as well as the level, because PlayThrough looks it up at once.
    /// Logged errors and warnings go into the failure message, so the caller must begin capturing
    /// before it loads the level.
    /// </summary>
    private static void Started(HeadlessHost host, CapturingLogSink log) =>
        Assert.True(host.StepUntil(() => LevelDirector.Instance is { HasLevelStarted: true } d && d.LevelData?.SaveGameVariableName == "cq_pwguards"
                                         && GameObject.FindObjectOfType<InGameSlideshow>() != null, maxRealSeconds: 30),
            "cq_pwguards did not start: " + string.Join(" | ", log.OfLevel(LogLevel.Error).Concat(log.OfLevel(LogLevel.Warning)).Select(e => e.Text.Replace("\n", " / "))));

    /// <summary>Walks the three slide tiles and answers the five statements, the second one wrongly, stepping on a statement tile after each.</summary>
    private static (List<int> Slides, List<string> Statements) PlayThrough(HeadlessHost host)
    {
        // A popup left open would still lie over the level when the walk begins.
        PressOkOnPopups(host);
        var slideshow = Find<InGameSlideshow>();
        var game = Find<ClassQuestRepetitionFeature>();
        // Inactive buttons are included because the list is fetched once, before any statement has
        // been shown.
        var buttons = game.GetComponentsInChildren<CanvasButton>(includeInactive: true);
        // The starting index plus one entry per tile gives four values, so a full walk yields 0,
        // 1, 2, 3.
        var slides = new List<int> { slideshow.SlideIndex };
        for (int i = 0; i < 3; i++)
        {
            Walk(host, Key.D);
            slides.Add(slideshow.SlideIndex);
        }
        host.StepSeconds(0.5f);
        var statements = new List<string>();
        for (int i = 0; i < 5; i++)
        {
            // The id is noted before the answer and the step, while this statement is still the
            // current one.
            statements.Add(game.CurrentQuestion!.QuestionLID);
            bool isTrue = ClassQuestRepetitionFeature.IsTrueStatement(game.CurrentQuestion);
            // Only the second statement (i == 1) gets the opposite of the truth, which is why the
            // results must read true, false, true, true, true.
            bool answer = i == 1 ? !isTrue : isTrue;
            Click(host, buttons.First(b => b.GameObject.Name == (answer ? "BU_True" : "BU_False")).RectTransform.Element);
            Assert.True(game.m_CurrentQuestionAnswered, "statement " + (i + 1) + " took no answer");
            host.StepSeconds(0.6f);
            Walk(host, Key.D);
            host.StepSeconds(0.5f);
        }
        return (slides, statements);
    }

    [Fact]
    public void The_teacher_plays_the_class_quest_with_25_students_and_gets_a_stored_code_and_an_impact_row()
    {
        var host = Start();
        var page = TeacherLevelSelect(host);
        var root = page.PageRoot!;
        // The first and last children of the scroll view are not level cards, so both are dropped
        // before the titles are compared.
        var cards = page.m_UILevelScrollView!.ScrollView!.Children().Skip(1).SkipLast(1).ToList();
        // The class quest is on in the seed: its card shows without cheats.
        Assert.Equal(new[] { "Wachtwoordwachters" }, cards.Select(c => c.Q<Label>("L_Header")!.Text));
        // This number travels through the whole run: it must return as the 25 coins in the stored
        // reward and as the 25 children in the impact row.
        root.Q<TextField>("TF_StudentCount")!.Value = "25";
        using var log = Log.Capture();
        // The card opens the checkpoint row, with practice beside the start card; the start card plays with the class.
        Click(host, cards[0].Q<Button>("B_LevelButton")!);
        Assert.True(page.IsCheckpointSelectOpen, "the class quest's card did not offer the start and practice");
        Click(host, page.m_UICheckpointScrollView!.ScrollView!.Q<Button>("BU_Checkpoint")!);
        Started(host, log);
        Assert.Equal(GameMode.ClassQuest, GameSceneManager.Instance!.CurrentGameMode);

        var (slides, statements) = PlayThrough(host);
        Assert.Equal(new[] { 0, 1, 2, 3 }, slides);
        Assert.Equal(new[] { "CQ_PW_S1_TRUE", "CQ_PW_S2_FALSE", "CQ_PW_S3_TRUE", "CQ_PW_S4_FALSE", "CQ_PW_S5_TRUE" }, statements);
        var game = Find<ClassQuestRepetitionFeature>();
        Assert.Equal(new[] { true, false, true, true, true }, game.m_Results);
        // One wrong answer does not keep the exit shut; answering all five statements is enough.
        Assert.True(Find<Exit>().IsEnabled, "the exit did not open after the last statement");

        Walk(host, Key.D);
        var complete = Find<ClassquestCompleteUIController>();
        // The page can be active before the server has replied, so the wait also asks for a code
        // text longer than one character.
        Assert.True(host.StepUntil(() => complete.IsActivated && complete.RewardCodeText.Length > 1, maxRealSeconds: 30), "no code came");
        string shown = complete.RewardCodeText;
        Assert.Matches("^[A-Z0-9]{5}-[A-Z0-9]{5}$", shown);
        Assert.Equal("Klassenlevel gehaald!", complete.PageRoot!.Q<Label>("LA_Title")!.Text);

        // Looking up the code exactly as displayed proves that the server knows the same code the
        // teacher reads out.
        var stored = m_Server.Repository.FindRewardCode(shown);
        Assert.NotNull(stored);
        Assert.Equal(("classquest", "shield_cq_pwguards_code", """{"MONEY_DEBIT":25}"""), (stored.Kind, stored.ShieldId, stored.RewardsJson));
        long teacher = m_Server.Repository.FindAccountByName("Juf Demo")!.Id;
        // The impact row is polled for separately, since the code on screen does not prove that
        // the row has been stored.
        Assert.True(host.StepUntil(() => m_Server.Repository.ClassQuestPlaysOfTeacher(teacher).Count == 1, maxRealSeconds: 10), "no impact row");
        var play = m_Server.Repository.ClassQuestPlaysOfTeacher(teacher)[0];
        long firstClass = m_Server.Repository.ClassesOfTeacher(teacher).First(c => c.Name == "Groep 7").Id;
        Assert.Equal((firstClass, "cq_pwguards", 25), (play.ClassId, play.LevelId, play.AmountOfKids));
        Assert.True(play.CompletedTime >= 0);
    }

    [Fact]
    public void Practice_sends_no_request_shows_the_practice_texts_and_its_continue_sends_no_analytics()
    {
        var host = Start();
        var page = TeacherLevelSelect(host);
        var level = Engine.Assets.Definitions.Get<LevelDataDefinition>("cq_pwguards")!;
        // The flag must be set before the level loads; the check after Started confirms that
        // loading did not reset it.
        using var log = Log.Capture();
        // What the practice button's yes does (the harness answers popups without closing them).
        NimbrelPlayerSaveData.s_CurrentClassquestPlayData.IsPracticing = true;
        page.LoadLevelAtCheckpoint(0, level);
        Started(host, log);
        Assert.True(NimbrelPlayerSaveData.s_CurrentClassquestPlayData.IsPracticing);

        PlayThrough(host);
        Walk(host, Key.D);
        var complete = Find<ClassquestCompleteUIController>();
        Assert.True(host.StepUntil(() => complete.IsActivated, maxRealSeconds: 30), "the practice page did not open");
        // The extra second gives a reply time to arrive, so an empty code text means more than
        // that it was read too early.
        host.StepSeconds(1f);
        Assert.Equal("", complete.RewardCodeText);
        Assert.Equal("Oefenen gelukt!", complete.PageRoot!.Q<Label>("LA_Title")!.Text);
        long teacher = m_Server.Repository.FindAccountByName("Juf Demo")!.Id;
        Assert.Empty(m_Server.Repository.ClassQuestPlaysOfTeacher(teacher));

        var sent = new List<AnalyticsEvent>();
        // Subscribing only now keeps the events of the playthrough out of the list; it collects
        // just what is sent from the continue click on.
        AnalyticsDataSender.EventSent += sent.Add;
        Click(host, complete.PageRoot!.Q<Button>("BU_OkButton")!);
        Assert.DoesNotContain(sent, e => e.m_EventType == AnalyticsEvent.AnalyticsEventType.NAVIGATEUI);
        Assert.True(host.StepUntil(() => Loaded(StartupScenes.MainMenuTeacher) && LevelDirector.Instance == null, maxRealSeconds: 30), "continue did not lead to the main menu");
    }
}

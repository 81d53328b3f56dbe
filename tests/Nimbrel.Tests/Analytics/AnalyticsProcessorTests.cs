/*
 * Drives the analytics processors in a headless host and checks the events that reach a recording
 * service. Time moves only as the tests step frames or advance the real-time clock, so durations
 * can be worked out exactly from frame counts. The game mode, player data, options and preferences
 * are shared static state: the tests set them first and then call a processor's handler or raise
 * the application's event. The cases cover play time, pauses, competitions, cheats, performance,
 * account verification, level completion and quiz answers.
 */
using Engine.Platform;
using Engine.Runtime;
using Nimbrel.AnalyticsDataProcessing;
using Nimbrel.Flow;
using Nimbrel.Progression;
using Nimbrel.Quiz;
using Protocol.Json;
using Quillon.SaveGame;

namespace Nimbrel.Tests.Analytics;

public class AnalyticsProcessorTests
{
    private static (HeadlessHost Host, RecordingAnalytics Service, AnalyticsDataProcessor Processor) Rig(float delta = 1f / 60f)
    {
        var (host, service) = RecordingAnalytics.Rig(delta);
        var processor = new GameObject("processor").AddComponent<AnalyticsDataProcessor>();
        // The processor hears of mode changes through this subscription, which the rig makes by
        // hand.
        GameModeValue.Shared.m_GameModeChangedEvent.Add(processor.OnEventGameModeChanged, processor);
        // Pauses before the first frame are ignored, so the rig runs one frame to get the
        // processor past that state.
        host.Step(1);
        return (host, service, processor);
    }

    [Fact]
    public void Mode_changes_name_the_activities_and_both_campaign_slices_are_counted()
    {
        var (host, service, processor) = Rig();
        var modes = GameModeValue.Shared;
        modes.Set(GameMode.Campaign);
        // At 60 frames a second, the 60, 30 and 126 frames make 1 s of campaign, 0.5 s of menu and
        // 2.1 s of campaign, so 3.1 s of campaign altogether.
        host.Step(60);
        modes.Set(GameMode.None);
        host.Step(30);
        modes.Set(GameMode.Campaign);
        host.Step(126);
        modes.Set(GameMode.Campaign); // no change, no event
        // No mode change ends the second campaign slice. Quitting has to close it, or the 2.1 s
        // would be missing from the total.
        host.World.Quit();

        Assert.Equal(new[] { "Campaign", "Menu", "Campaign" }, service.Of("STARTGAMEMODE").Select(p => p["game_mode"]));
        Assert.Equal(3.1f, processor.m_TimeInCampaign, 2);
        Assert.Equal(0.5f, processor.m_TimeInMenu, 1);
        var spend = Assert.Single(service.Of("GAMETIMESPEND"));
        // The event carries whole seconds: 3.1 becomes "3" and the half second in the menu becomes
        // "0".
        Assert.Equal("3", spend["duration_campaign"]);
        Assert.Equal("0", spend["duration_menu"]);
        var stop = Assert.Single(service.Of("GAMESTOP"));
        Assert.Equal("Campaign", stop["last_gameplay_activity"]);
        Assert.Equal("Campaign", stop["last_activity"]);
        // Every event before the stop was counted: three mode changes.
        Assert.Equal("3", stop["events_count"]);
        // The time summary follows GAMESTOP, so neither of the two is in the stop event's count of
        // 3.
        Assert.Equal("GAMETIMESPEND", service.Events[^1].Name);
    }

    [Fact]
    public void A_slice_over_45_minutes_is_dropped_and_event_levels_count_only_in_the_total()
    {
        // Three frames a second keep the frame count of a 46-minute run low: about 8,280 frames
        // where 60 a second would need 165,600.
        var (host, service, processor) = Rig(delta: 1f / 3f);
        GameModeValue.Shared.Set(GameMode.Campaign);
        host.StepSeconds(46 * 60);
        GameModeValue.Shared.Set(GameMode.EventLevel);
        // The slice of 2,760 s is over the limit of 2,700 s and is thrown away whole, not cut down
        // to the limit.
        Assert.Equal(0f, processor.m_TimeInCampaign);
        float menu = processor.m_TimeInMenu;
        host.StepSeconds(30);
        using var log = Log.Capture();
        // Leaving the event level closes its slice of 30 s. That mode has no counter of its own,
        // so the time is logged as unknown and added to none.
        GameModeValue.Shared.Set(GameMode.None);
        Assert.Contains(log.Entries, e => e.Text == "Cannot spend time in unknown game mode: EventLevel");
        // The five counters together still equal the menu time taken before the event level, so
        // the 30 s did not slip into another one.
        Assert.Equal(menu, processor.m_TimeInMenu + processor.m_TimeInCampaign + processor.m_TimeInClassQuest + processor.m_TimeInLevelEditor + processor.m_TimeInCustomLevel);
        // The total does include both slices, 2,760 s and 30 s. The bound of 2,789 leaves a second
        // for rounding in the summed frame times.
        Assert.True(processor.totalPlayDuration > 46 * 60 + 29);
    }

    [Fact]
    public void Focus_loss_stops_the_play_clock_and_the_unpause_reports_whole_real_seconds()
    {
        var (host, service, processor) = Rig();
        host.Step(60);
        Application.RaiseFocusChanged(false);
        float stopped = processor.totalPlayDuration;
        // These frames run without focus and must not move the play clock.
        host.Step(30);
        Assert.Equal(stopped, processor.totalPlayDuration);
        // The pause is measured in real time, not in frames. Its 12.7 s are reported as "12", so
        // the fraction is cut off and not rounded.
        host.AdvanceRealTime(12.7);
        Application.RaiseFocusChanged(true);
        host.Step(1);

        var pause = Assert.Single(service.Of("GAMEPAUSE"));
        Assert.Equal("unfocus", pause["reason"]);
        // No gameplay mode was entered, so the last gameplay activity is "None", while the menu
        // does count as an activity.
        Assert.Equal("None", pause["last_gameplay_activity"]);
        Assert.Equal("Menu", pause["last_activity"]);
        Assert.Equal("1", pause["duration_active_total"]);
        Assert.Equal("12", Assert.Single(service.Of("GAMEUNPAUSE"))["duration_pause"]);

        // A pause by the system sends the same event as a loss of focus and differs in its reason.
        Application.RaisePauseChanged(true);
        Assert.Equal("pause", service.Of("GAMEPAUSE").Last()["reason"]);
        Assert.True(processor.gameIsOutOfFocus);
    }

    [Fact]
    public void Pauses_before_the_first_frame_are_ignored()
    {
        // The host is not stepped here, unlike in the rig, so the pause arrives before any frame
        // has run.
        _ = new HeadlessHost();
        var processor = new GameObject("processor").AddComponent<AnalyticsDataProcessor>();
        Application.RaisePauseChanged(true);
        Assert.False(processor.gameIsOutOfFocus);
    }

    [Fact]
    public void Competition_events_go_once_per_run_and_a_damaged_entry_sends_nothing()
    {
        var (host, service, processor) = Rig();
        var data = JsonNode.NewObject();
        // The list is a JSON array inside a string, so it has to be parsed a second time after the
        // player data itself.
        data["player_events"] = "[\"spring_cup\", \"maths_week\"]";
        PlayerSaveData.SetPlayerData(data);
        processor.OnLoggedIn(false);
        // The second login finds both competitions already reported and adds nothing.
        processor.OnLoggedIn(false);
        Assert.Equal(new[] { "spring_cup", "maths_week" }, service.Of("GAMESTARTINCOMPETITION").Select(p => p["competition"]));

        var (_, service2, processor2) = Rig();
        data = JsonNode.NewObject();
        // Plain text with commas is not a JSON array. The login goes on with a warning and without
        // events.
        data["player_events"] = "spring_cup, maths_week";
        PlayerSaveData.SetPlayerData(data);
        using var log = Log.Capture();
        processor2.OnLoggedIn(true);
        Assert.Empty(service2.Of("GAMESTARTINCOMPETITION"));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Text.Contains("player's events", StringComparison.Ordinal));
        // Keeps the host reachable up to this point, so the garbage collector cannot take it while
        // the test still relies on it.
        GC.KeepAlive(host);
    }

    [Fact]
    public void Cheats_switched_are_reported_and_children_are_initialised()
    {
        var (host, service, processor) = Rig();
        // The probe sits on a child object, so its flag shows that Initialize reaches the
        // processors below the one it is called on.
        var child = new GameObject("perf", processor.Transform).AddComponent<VerificationProbe>();
        processor.Initialize();
        Assert.True(child.Initialized);
        OptionsSaveData.ToggleCheats(true);
        OptionsSaveData.ToggleCheats(false);
        // Sent while cheats are on, the first is dropped by the sender's rule.
        Assert.Equal(new[] { "False" }, service.Of("ENABLECHEATS").Select(p => p["enable"]));
        GC.KeepAlive(host);
    }

    private sealed class VerificationProbe : Component, IAnalyticsDataProcessor
    {
        public bool Initialized;
        public void Initialize() => Initialized = true;
    }

    [Fact]
    public void The_performance_processor_sends_one_average_per_interval()
    {
        var (host, service) = RecordingAnalytics.Rig();
        var perf = new GameObject("perf").AddComponent<PerformanceAnalyticsDataProcessor>();
        host.StepSeconds(4.9f);
        Assert.Empty(service.Of("PERFORMANCE_DATA"));
        // Nothing is sent at 4.9 s and one event by 5.1 s, which puts the interval at about five
        // seconds.
        host.StepSeconds(0.2f);
        var sent = Assert.Single(service.Of("PERFORMANCE_DATA"));
        Assert.InRange(float.Parse(sent["average_fps"], System.Globalization.CultureInfo.InvariantCulture), 59.5f, 60.5f);
        // Five seconds at 60 frames a second gather about 300 samples. At most 12 left means that
        // the list was emptied on sending and holds just the frames since.
        Assert.InRange(perf.m_FpsData.Count, 0, 12);

        // The average is of the frame rates, not of the frame times.
        perf.Enabled = false;
        perf.m_FpsData.Clear();
        perf.m_TimeSinceLastPoll = 0;
        // The 200 pairs add up to 7.5 s, enough for one more event. The mean of 40 and 80 frames a
        // second is 60, while the mean frame time of 18.75 ms would give 53.3 and fail the range.
        for (int i = 0; i < 200; i++)
        {
            perf.AddSample(1f / 40f);
            perf.AddSample(1f / 80f);
        }
        Assert.InRange(float.Parse(service.Of("PERFORMANCE_DATA").Last()["average_fps"], System.Globalization.CultureInfo.InvariantCulture), 59.5f, 60.5f);
    }

    [Fact]
    public void Verification_is_reported_once_per_account_on_the_device()
    {
        var (host, service) = RecordingAnalytics.Rig();
        var verification = new GameObject("verification").AddComponent<VerificationDataProcessor>();
        Login("mila", verified: true);
        verification.OnEventSpecialMissionsUIOpened();
        verification.OnLoginSuccess(false);
        var sent = Assert.Single(service.Of("PLAYERVERIFIEDACCOUNT"));
        Assert.Equal("True", sent["has_seen_special_missions"]);
        Assert.Equal("False", sent["has_seen_verification_mission"]);

        Login("noor", verified: false);
        verification.OnLoginSuccess(false);
        Login("noor", verified: true);
        // The account "noor" is verified by now, but no login success follows while it is current,
        // so nothing is sent and its key stays 0.
        verification.OnEventSpecialMissionsUIOpened();
        Login("mila", verified: true);
        // The key stored for "mila" stops a second report, even though another account was used in
        // between.
        verification.OnLoginSuccess(false);
        Assert.Single(service.Of("PLAYERVERIFIEDACCOUNT"));
        Assert.Equal(1, Preferences.GetInt(VerificationDataProcessor.HasSentKeyPrefix + "mila"));
        Assert.Equal(0, Preferences.GetInt(VerificationDataProcessor.HasSentKeyPrefix + "noor"));
        GC.KeepAlive(host);
    }

    /// <summary>
    /// Sets the player state without telling a processor. The tests call the handlers themselves,
    /// so they control what the processor knows at that moment.
    /// </summary>
    private static void Login(string user, bool verified)
    {
        PlayerSaveData.SetUsername(user);
        var data = JsonNode.NewObject();
        data["verified"] = verified;
        PlayerSaveData.SetPlayerData(data);
    }

    [Theory]
    [InlineData(GameMode.Campaign, "LEVELCOMPLETE")]
    [InlineData(GameMode.ClassQuest, "CLASSQUESTCOMPLETE")]
    public void A_completed_level_is_reported_in_its_mode(GameMode mode, string eventName)
    {
        var (host, service) = RecordingAnalytics.Rig();
        var levels = new GameObject("levels").AddComponent<LevelProgressDataProcessor>();
        GameModeValue.Shared.Set(mode);
        levels.OnEventLevelComplete(new LevelDataDefinition { m_SaveGameVariableName = "c1_l1" });
        var sent = Assert.Single(service.Of(eventName));
        Assert.Equal("c1_l1", sent["level_id"]);
        if (mode == GameMode.Campaign) Assert.Equal("True", sent["first_time"]);

        using var log = Log.Capture();
        // The handler takes a plain object. A value of the wrong type, or a level finished in
        // another mode, ends in a warning and not in an exception.
        levels.OnEventLevelComplete("not a level");
        GameModeValue.Shared.Set(GameMode.LevelEditor);
        levels.OnEventLevelComplete(new LevelDataDefinition { m_SaveGameVariableName = "c1_l1" });
        Assert.Equal(new[] { "Unable to convert Object 'not a level' to LevelDataDefinition", "Level is loaded but we are not playing a campaign or classquest? Game mode is: LevelEditor" },
            log.Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Text));
        GC.KeepAlive(host);
    }

    [Fact]
    public void A_quiz_answer_raised_on_the_game_events_is_read_back_by_the_level_processor_and_bad_text_leaves_defaults()
    {
        var (host, _) = RecordingAnalytics.Rig();
        var root = new GameObject("GlobalSystems");
        StartupScenes.CreateAnalyticsProcessors(root);
        var levels = root.GetComponentInChildren<LevelProgressDataProcessor>()!;
        // The answer goes through the event manager as the game would send it, so this covers both
        // the wiring of the processors and the way the answer is written and read back.
        root.GetComponent<EventTriggerManager>()!.RaiseEventOnQuestionAnswered(new QuizSelectedAnswer(true, "QUIZ_C1L1_Q2", "QUIZ_C1L1_Q2_A1", 1.5));
        var read = levels.LastSelectedAnswer!;
        Assert.Equal((true, "QUIZ_C1L1_Q2", "QUIZ_C1L1_Q2_A1", 1.5), (read.m_IsCorrect, read.m_QuestionID, read.m_GivenAnswerID, read.m_ThinkDuration));

        levels.OnEventQuestionAnswered("{not json");
        // Unreadable text replaces the earlier answer with one of default values. The old answer
        // is not kept and the property does not become null.
        Assert.Equal((false, "", ""), (levels.LastSelectedAnswer!.m_IsCorrect, levels.LastSelectedAnswer.m_QuestionID, levels.LastSelectedAnswer.m_GivenAnswerID));
        GC.KeepAlive(host);
    }
}

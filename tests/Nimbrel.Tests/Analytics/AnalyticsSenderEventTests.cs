/*
 * Calls the sender's static operations one at a time and compares what the local recorder writes
 * with the expected event name and parameters. Rig points the data folder at a temporary directory
 * and starts a sender, the test runs an operation, and LastRecorded parses the newest line of the
 * file. The table covers operations whose parameters are fixed in advance. The start and
 * performance events have a test of their own, since they also report the application's version
 * and the device.
 */
using Engine.Runtime;
using Nimbrel.Flow;
using Protocol.Json;
using Protocol.Platform;
using static Nimbrel.Flow.AnalyticsDataSender;

namespace Nimbrel.Tests.Analytics;

/// <summary>Every event operation as the local recording client writes it to analytics.jsonl.</summary>
public sealed class AnalyticsSenderEventTests : IDisposable
{
    private readonly string m_Directory = Directory.CreateTempSubdirectory("nimbrel-analytics-").FullName;

    public void Dispose()
    {
        // The override is static and would otherwise send later tests to a folder that is deleted
        // on the next line.
        DataDirectory.Override = null;
        try { Directory.Delete(m_Directory, true); } catch (IOException) { }
    }

    /// <summary>
    /// A row holds the event name, the call and the parameters as "key=value" pairs joined by
    /// semicolons, in the order they are recorded. The calls are lambdas because they may run only
    /// after Rig has started the sender. No level is loaded, so level_id reads NULL and
    /// checkpoint_id reads -1 wherever the call does not supply them. Some rows pin down a choice:
    /// a successful REGISTER drops its reason text, and the last two arguments of the longer
    /// UIClickEvent decide between a "_NULL" suffix and a first_time_user parameter.
    /// </summary>
    public static TheoryData<string, Action, string> Operations => new()
    {
        { "LEVELSTART", () => CampaignLevelStartEvent("c1_l1", true), "level_id=c1_l1;first_time=True" },
        { "LEVELCOMPLETE", () => LevelCompleteEvent("c1_l1", false), "level_id=c1_l1;first_time=False" },
        { "LEVELFAIL", () => LevelFailEvent(true, true, false), "level_id=NULL;checkpoint_id=-1;reason=Death" },
        { "LEVELFAIL", () => LevelFailEvent(false, false, true), "level_id=NULL;checkpoint_id=-1;reason=Victory menu" },
        { "LEVELQUIT", () => LevelQuitEvent(), "level_id=NULL;checkpoint_id=-1" },
        { "LEVELSECTORLOADED", () => LevelSectorLoadedEvent(2), "level_id=NULL;checkpoint_id=2" },
        { "LEVELSECTORCOMPLETE", () => LevelSectorCompleteEvent("c1_l2", 1, 3), "level_id=c1_l2;checkpoint_id=1;attempts=3" },
        { "QUESTIONANSWEREDCORRECT", () => QuestionAnsweredCorrectEvent("q1", 1.5f), "level_id=NULL;question=q1;time=1.5" },
        { "QUESTIONANSWEREDINCORRECT", () => QuestionAnsweredWrongEvent("q1", "a2", 2.25f), "level_id=NULL;question=q1;answer=a2;time=2.25" },
        { "TERMINALQUESTIONANSWERED", () => TerminalQuestionAnsweredEvent("q7", "a1", true, 3f), "level_id=NULL;question_id=q7;answer_id=a1;is_correct=True;time=3" },
        { "CONVERSATIONQUESTIONANSWERED", () => ConversationQuestionAnsweredEvent("q8", "a3", false, 0.5f), "level_id=NULL;question_id=q8;answer_id=a3;is_correct=False;time=0.5" },
        { "CLASSQUESTSTART", () => ClassquestStartEvent("cq_9"), "level_id=cq_9" },
        { "CLASSQUESTCOMPLETE", () => ClassquestCompleteEvent("cq_9"), "level_id=cq_9" },
        { "CUSTOMLEVELSTART", () => CustomLevelStartEvent("ABCD"), "level_code=ABCD" },
        { "CUSTOMLEVELSTOP", () => CustomLevelQuitEvent("ABCD", 1200), "level_code=ABCD;durationMS=1200" },
        { "CUSTOMLEVELCOMPLETE", () => CustomLevelCompleteEvent("ABCD", 900, true), "level_code=ABCD;durationMS=900;first_time=True" },
        { "CUSTOMLEVELPUBLISH", () => CustomLevelPublishEvent("ABCD", false, "quota"), "level_code=ABCD;success=False;fail_reason=quota" },
        { "CHARACTERCUSTOMIZATION", () => CharacterCustomizationEvent(false, true, "#A0522D", "#FFD700"), "male=False;female=True;skin_color=#A0522D;extra_color=#FFD700" },
        { "BUYITEM", () => BuyItemEvent("hat_1"), "item=hat_1" },
        { "SELLITEM", () => SellItemEvent("hat_1"), "item=hat_1" },
        { "GAMESTARTINCOMPETITION", () => GameStartInCompetitionEvent("spring_cup"), "competition=spring_cup" },
        { "GAMEPAUSE", () => GamePauseEvent("Campaign", "Menu", "unfocus", 40, 31), "last_gameplay_activity=Campaign;last_activity=Menu;reason=unfocus;duration_total=40;duration_active_total=31" },
        { "GAMEUNPAUSE", () => GameUnPauseEvent(12), "duration_pause=12" },
        { "GAMESTOP", () => GameStopEvent("None", "Menu"), "last_gameplay_activity=None;last_activity=Menu;events_count=0" },
        { "GAMETIMESPEND", () => GameTimeSpendEvent(100, 90, 10, 20, 30, 15, 5), "duration_total=100;duration_active_total=90;duration_menu=10;duration_campaign=20;duration_class_quest=30;duration_level_editor=15;duration_custom_level=5" },
        { "PLAYERVERIFIEDACCOUNT", () => PlayerVerifiedEvent(true, false), "has_seen_special_missions=True;has_seen_verification_mission=False" },
        { "ENABLECHEATS", () => EnableCheatsEvent(false), "enable=False" },
        { "STARTINEDITOR", () => StartInEditorEvent(), "" },
        { "STARTASTEACHER", () => StartAsTeacherEvent(), "" },
        { "PUZZLE_STARTED", () => PuzzleStartedEvent("bridge"), "level_id=NULL;puzzle_name=bridge" },
        { "PUZZLE_STEP", () => PuzzleStepEvent("bridge", "lever 1"), "level_id=NULL;puzzle_name=bridge;puzzle_step=lever 1" },
        { "PUZZLE_FINISHED", () => PuzzleFinishedEvent("bridge"), "level_id=NULL;puzzle_name=bridge" },
        { "REACHED_POSITION", () => PositionReached("tower top"), "level_id=NULL;location=tower top" },
        { "STARTGAMEMODE", () => StartGameModeEvent("Menu"), "game_mode=Menu" },
        { "REWARDCLAIMED", () => ValidRewardClaimEvent("coins_50"), "reward=coins_50" },
        { "REWARDCLAIMEDINVALID", () => InvalidRewardClaimEvent(InvalidUsercodeReason.Expired), "reason=Expired" },
        { "NAVIGATEUI", () => UIClickEvent("MainMenu", UIElement.ButtonQuickPlay), "menu=MainMenu;clicked_element=ButtonQuickPlay" },
        { "NAVIGATEUI", () => UIClickEvent(UIElement.PanelClassquestReward, UIElement.ButtonContinue, true, false), "PanelClassquestReward=ButtonContinue_NULL" },
        { "NAVIGATEUI", () => UIClickEvent(UIElement.MenuPlay, UIElement.ButtonStory, false, true), "MenuPlay=ButtonStory;first_time_user=True" },
        { "REGISTER", () => RegisterEvent(true, "ignored"), "success=True" },
        { "REGISTER", () => RegisterEvent(false, "name taken"), "success=False;fail_reason=name taken" },
        { "SHOWPOPUP", () => ShowPopUpEvent(UIElement.PanelReward), "name=PanelReward" },
        { "OPENMENU", () => UIOpenMenuEvent("Options"), "menu=Options" },
        { "CREATEACCOUNT", () => CreateAccount(true), "success=True" },
        { "MISSIONCLAIMED", () => MissionClaimedEvent("m_42"), "mission_id=m_42" },
    };

    [Theory]
    [MemberData(nameof(Operations))]
    public void Each_operation_is_recorded_with_its_parameters(string eventName, Action operation, string parameters)
    {
        // The operations are static and reach the recorder through the running sender, so the rig
        // has to come first.
        var host = Rig();
        operation();
        // Starting up may record events too, so the test looks at the newest line and does not
        // count lines.
        var (name, recorded) = LastRecorded();
        Assert.Equal(eventName, name);
        // The pairs are joined in recorded order, so a changed order fails as surely as a changed
        // value. Numbers are expected with a point, as in "time=1.5", and without a needless
        // fraction, as in "time=3".
        Assert.Equal(parameters, string.Join(";", recorded.Select(p => p.Key + "=" + p.Value)));
        GC.KeepAlive(host);
    }

    [Fact]
    public void The_start_and_performance_events_carry_the_run_and_the_device()
    {
        var host = Rig();
        // The call passes just the server, the tenant and the address. The other parameters come
        // from the current state, which here is a first-time user who is neither developer nor
        // teacher and has no residence.
        GameStartEvent("local", "school", "http://127.0.0.1:5000");
        var (name, start) = LastRecorded();
        Assert.Equal("GAMESTART", name);
        Assert.Equal("residence=NONE;is_developer=False;server=local;tenant=school;server_address=http://127.0.0.1:5000;is_teacher=False;first_time_user=True;version=v" + Application.Version,
            string.Join(";", start.Select(p => p.Key + "=" + p.Value)));

        SendPerformanceDataEvent(59.5f);
        var (perf, device) = LastRecorded();
        Assert.Equal("PERFORMANCE_DATA", perf);
        // The device's values differ from machine to machine, so the keys and their order are
        // compared here and a few values below.
        Assert.Equal(new[] { "average_fps", "device_model", "device_type", "operating_system", "graphics_device_name", "graphics_device_version", "system_memory_size",
            "graphics_memory_size", "screen_width", "screen_height", "screen_dpi", "network_type", "locale" }, device.Select(p => p.Key));
        // The indexes follow the key order checked above: 0 is average_fps, 2 is device_type and 6
        // is system_memory_size.
        Assert.Equal("59.5", device[0].Value);
        Assert.Equal("Desktop", device[2].Value);
        Assert.True(int.Parse(device[6].Value, System.Globalization.CultureInfo.InvariantCulture) > 0);
        GC.KeepAlive(host);
    }

    /// <summary>
    /// Returns the host so that the caller can keep it alive until its checks are done.
    /// </summary>
    private HeadlessHost Rig()
    {
        var host = new HeadlessHost();
        // The folder has to be set before the sender is added, or the recorder could open its file
        // in the user's real data folder.
        DataDirectory.Override = m_Directory;
        new GameObject("analytics").AddComponent<AnalyticsDataSender>();
        host.Step(2);
        // Two frames are enough for the service to come up. A failed start is reported here and
        // not later as a missing file or a wrong last event.
        Assert.Equal(InitializationStatus.Success, ServiceStatus);
        return host;
    }

    private (string Name, List<KeyValuePair<string, string>> Parameters) LastRecorded()
    {
        // The recorder writes one JSON object per line, so the last line is the newest event. If
        // nothing was recorded, the read or Last throws and the test fails.
        string last = File.ReadAllLines(Path.Combine(m_Directory, LocalAnalyticsRecorder.FileName)).Last();
        var line = JsonNode.Parse(last)!;
        var parameters = new List<KeyValuePair<string, string>>();
        // The parameters go into a list and not a dictionary, because the tests compare their
        // order and reach them by index.
        foreach (var key in line["parameters"].Keys) parameters.Add(new(key, line["parameters"][key].AsString));
        return (line["event"].AsString, parameters);
    }
}

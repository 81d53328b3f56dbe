/*
 * Drives the developer test runner in a headless host, from its queue of bots up to complete
 * levels played to the exit. A test usually calls StartTest on the manager, lets bots join the
 * queue, steps the host until a condition holds, and then reads the captured log and the runner's
 * state. Much of that state is static: the running test, the speeds, the pending bots, the screen
 * bot's saved action, the popup testing mode and the time scale. Level tests start the runner
 * before they load the level, then wait for the level's own bot to get its turn.
 */
using System.Collections;
using Engine.Assets;
using Engine.Runtime;
using Nimbrel.Core;
using Nimbrel.Flow;
using Nimbrel.LevelEditor;
using Nimbrel.Quiz;
using Quillon.Popup;

namespace Nimbrel.Tests.LevelEditor;

/// <summary>The developer test runner: its driver, the level bot on the demo levels, the screen bot and the start dialog.</summary>
public class LevelTesterTests : IDisposable
{
    /// <summary>
    /// Field initialisers run in textual order before the constructor body, so the host exists and
    /// the log is being captured when the constructor adds the manager. xUnit builds a new instance
    /// of this class for each test case, which gives each case its own host and log.
    /// </summary>
    private readonly HeadlessHost m_Host = new();
    private readonly CapturingLogSink m_Log = Log.Capture();
    private readonly LevelTesterManager m_Manager;

    public LevelTesterTests()
    {
        DefinitionRegistry.RegisterAssembly(typeof(Node).Assembly);
        m_Manager = new GameObject("Tester").AddComponent<LevelTesterManager>();
    }

    public void Dispose() => m_Log.Dispose();

    /// <summary>A bot whose routine logs each step it takes, with the frame, and spawns a nested routine.</summary>
    private sealed class ScriptBot : TesterBotBase
    {
        /// <summary>
        /// Entries have the form "tag step@frame", such as "1 b2@17"; the driver test splits them
        /// at the '@' to compare names and frames separately.
        /// </summary>
        public readonly List<string> m_Steps = new();
        public string m_Tag = "";

        /// <summary>
        /// Yielding the nested enumerator hands it to the driver, so "c" is logged only once Nested
        /// has run to its end. A full run therefore leaves four entries: a, b1, b2 and c.
        /// </summary>
        public override IEnumerator RunTestRoutine()
        {
            m_Steps.Add(m_Tag + " a@" + Time.FrameCount);
            yield return Nested();
            m_Steps.Add(m_Tag + " c@" + Time.FrameCount);
        }

        private IEnumerator Nested()
        {
            m_Steps.Add(m_Tag + " b1@" + Time.FrameCount);
            yield return null;
            m_Steps.Add(m_Tag + " b2@" + Time.FrameCount);
        }
    }

    [Fact]
    public void The_driver_steps_nested_routines_once_per_frame_and_runs_queued_bots_one_after_another()
    {
        var shared = new List<string>();
        var first = new GameObject("first").AddComponent<ScriptBot>();
        var second = new GameObject("second").AddComponent<ScriptBot>();
        first.m_Tag = "1";
        second.m_Tag = "2";
        m_Host.Step();
        m_Manager.StartTest(LevelTesterManager.Test.TEST1, 0);
        LevelTesterManager.AddTest(first);
        LevelTesterManager.AddTest(second);
        // No frame has been stepped since AddTest, so the call itself hands an idle driver its
        // bot.
        Assert.True(first.IsTesting);
        Assert.False(second.IsTesting); // queued behind the running bot
        m_Host.Step(20);

        // An entry "1 b2@17" becomes the name "1 b2" and the frame 17. The first bot's entries are
        // put before the second's whatever their frames, so it is the frame comparison below, not
        // this order, that proves the bots ran one after another.
        var steps = first.m_Steps.Concat(second.m_Steps).Select(s => (Name: s[..s.IndexOf('@')], Frame: long.Parse(s[(s.IndexOf('@') + 1)..]))).ToList();
        Assert.Equal(new[] { "1 a", "1 b1", "1 b2", "1 c", "2 a", "2 b1", "2 b2", "2 c" }, steps.Select(s => s.Name));
        // Every step lands in a later frame than the one before: at most one nested step per frame.
        for (int i = 1; i < steps.Count; i++) Assert.True(steps[i].Frame > steps[i - 1].Frame, steps[i - 1] + " then " + steps[i]);
        // The second bot starts only after the first one's routine and the routine it spawned have ended.
        Assert.True(steps[4].Frame > steps[3].Frame);
        Assert.False(first.IsTesting);
        // Running out of queued bots does not end the test: it stays set until something stops it.
        Assert.Equal(LevelTesterManager.Test.TEST1, LevelTesterManager.s_TestToRun);
    }

    [Fact]
    public void A_bot_whose_scene_goes_mid_run_gives_the_next_bot_its_turn()
    {
        var gone = new GameObject("gone").AddComponent<ScriptBot>();
        var next = new GameObject("next").AddComponent<ScriptBot>();
        m_Host.Step();
        m_Manager.StartTest(LevelTesterManager.Test.TEST1, 0);
        LevelTesterManager.AddTest(gone);
        LevelTesterManager.AddTest(next);
        // The bot is destroyed while it holds the turn and the other waits behind it. A driver
        // that waited for the destroyed bot to finish would leave the queue stuck.
        GameObject.Destroy(gone.GameObject);
        m_Host.Step(12);
        // Four entries are one complete run of the script: a, b1, b2 and c.
        Assert.Equal(4, next.m_Steps.Count);
    }

    [Fact]
    public void Starting_a_test_while_one_runs_stops_the_old_one_first()
    {
        var events = new List<string>();
        LevelTesterManager.TestStartedEvent += t => events.Add("start " + t);
        LevelTesterManager.TestStoppedEvent += t => events.Add("stop " + t);
        m_Manager.StartTest(LevelTesterManager.Test.TEST2, 6);
        Assert.True(PopupSystem.s_TestingMode);
        // No StopTesting call comes between the two starts, so the "stop TEST2" event expected
        // below has to come from StartTest itself, and before it announces the new test.
        m_Manager.StartTest(LevelTesterManager.Test.PLAYALLLEVELS, 0);
        Assert.Equal(new[] { "start TEST2", "stop TEST2", "start PLAYALLLEVELS" }, events);
        Assert.Equal(6, LevelTesterManager.s_RunSpeed); // kept for the run
        Assert.Equal(0, LevelTesterManager.s_TypedRunSpeed); // nothing typed for this test
        // The scale is moved away from 1 by hand so that the check below shows StopTesting setting
        // it back.
        Time.TimeScale = 3;
        m_Manager.StopTesting();
        Assert.Equal(LevelTesterManager.Test.NONE, LevelTesterManager.s_TestToRun);
        Assert.Equal(1, Time.TimeScale);
        Assert.False(PopupSystem.s_TestingMode);
    }

    /// <summary>
    /// The quoted part is cut after twenty characters: "Hallo " is six, "&lt;div&gt;" brings it to
    /// eleven, "daar" to fifteen and "&lt;/div" to twenty, which drops the closing bracket. The
    /// line holds both an opening and a closing tag and so logs two errors, while null and plain
    /// text log none.
    /// </summary>
    [Fact]
    public void A_dialogue_line_with_markup_is_logged_with_at_most_twenty_of_its_characters()
    {
        TesterBotBase.ValidateDialogue("Hallo <div>daar</div> en de rest van een lange zin");
        TesterBotBase.ValidateDialogue(null);
        TesterBotBase.ValidateDialogue("Gewoon een zin");
        var errors = m_Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Text).ToList();
        Assert.Equal(new[]
        {
            "Dialogue contains illegal string: <div  - dialogue in question: Hallo <div>daar</div",
            "Dialogue contains illegal string: </div  - dialogue in question: Hallo <div>daar</div",
        }, errors);
    }

    // ---- the start dialog ----

    [Theory]
    [InlineData("", "0", LevelTesterManager.Test.PLAYALLLEVELS, 0f)]
    [InlineData("8", "2", LevelTesterManager.Test.TEST2, 8f)]
    [InlineData("2.5", "TEST13", LevelTesterManager.Test.TEST13, 2.5f)]
    [InlineData("snel", "1", LevelTesterManager.Test.NONE, 0f)] // not a number: the dialog ends
    [InlineData("", "99", LevelTesterManager.Test.NONE, 0f)] // names no test: nothing starts
    [InlineData("", "-1", LevelTesterManager.Test.NONE, 0f)]
    public void The_start_dialog_asks_speed_then_level_and_starts_what_they_name(string speed, string level, LevelTesterManager.Test expected, float typed)
    {
        new GameObject("Scenes").AddComponent<GameSceneManager>();
        var button = new GameObject("Button").AddComponent<LevelTesterStartTestButton>();
        var asked = new List<string>();
        var answers = new Queue<string>(new[] { speed, level });
        // The handler presses OK inside the event, so the complete dialog runs within StartTest
        // and the asserts need no further frame. Answers leave the queue in the order of the
        // questions, speed and then level, and Single requires exactly one text field in each
        // popup.
        PopupSystem.ShowPopupEvent += data =>
        {
            var field = data.CustomData.OfType<PopupSystem.TextFieldPopupData>().Single();
            asked.Add(data.Title + " | " + data.Body + " | " + field.Placeholder);
            data.PressOk(answers.Dequeue());
        };
        m_Host.Step();
        button.StartTest();
        Assert.Equal("TestingBot | " + LevelTesterStartTestButton.c_SpeedBody + " | 3", asked[0]);
        // The level question is checked when a test starts and for "99" and "-1", which are
        // refused only after it was asked. The "snel" case is left out because its dialog ends at
        // the speed.
        if (expected != LevelTesterManager.Test.NONE || level == "99" || level == "-1")
            Assert.Equal("TestingBot | " + LevelTesterStartTestButton.c_LevelBody + " | 0", asked[1]);
        Assert.Equal(expected, LevelTesterManager.s_TestToRun);
        // A refused dialog starts no test, so there is no typed speed to compare.
        if (expected != LevelTesterManager.Test.NONE) Assert.Equal(typed, LevelTesterManager.s_TypedRunSpeed);
    }

    // ---- the screen bot ----

    private UIControllerTesterbot ScreenBot(TesterBotBase.SubTest kind, Func<bool>? shown, List<string> log)
    {
        var bot = new GameObject("Screen").AddComponent<UIControllerTesterbot>();
        bot.m_SubTestType = kind;
        bot.m_IsScreenShown = shown;
        // Each step logs its name and the game time, joined by '@'. The invariant culture keeps
        // the decimal point the same on machines with other regional settings.
        UIControllerTesterbot.UIControllerTestAction Step(string name)
        {
            var e = new SceneEvent();
            e.AddListener(() => log.Add(name + "@" + Time.GameTime.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture)));
            return new UIControllerTesterbot.UIControllerTestAction { ActionDescription = name, Function = e };
        }
        bot.m_Actions.Add(Step("authored"));
        bot.m_ToNextLevelActions.Add(Step("next"));
        bot.m_ToMainMenuActions.Add(Step("menu"));
        bot.m_LoginCampaignActions.Add(Step("login campaign"));
        return bot;
    }

    /// <summary>
    /// Screen kind and running test choose the list together. A completed level goes on to the next
    /// one in the play-all test but back to the menu in TEST3; the login screen has its own list
    /// for LOGIN_CAMPAIGN and falls back to the authored list for TEST1.
    /// </summary>
    [Theory]
    [InlineData(TesterBotBase.SubTest.levelComplete, LevelTesterManager.Test.PLAYALLLEVELS, "next")]
    [InlineData(TesterBotBase.SubTest.levelComplete, LevelTesterManager.Test.TEST3, "menu")]
    [InlineData(TesterBotBase.SubTest.login, LevelTesterManager.Test.LOGIN_CAMPAIGN, "login campaign")]
    [InlineData(TesterBotBase.SubTest.login, LevelTesterManager.Test.TEST1, "authored")]
    [InlineData(TesterBotBase.SubTest.mainMenu, LevelTesterManager.Test.PLAYALLLEVELS, "authored")]
    public void A_screen_bot_runs_the_list_of_its_screen_and_test(TesterBotBase.SubTest kind, LevelTesterManager.Test test, string expected)
    {
        var log = new List<string>();
        var bot = ScreenBot(kind, null, log);
        m_Host.Step();
        m_Manager.StartTest(test, 0); // the screen bot queues itself on the start
        m_Host.StepSeconds(1);
        Assert.Equal(expected, Assert.Single(log).Split('@')[0]);
        Assert.False(bot.IsTesting);
        // The saved action is static and would carry over to another bot, so a finished list has
        // to leave it at 0.
        Assert.Equal(0, UIControllerTesterbot.SavedAction);
    }

    /// <summary>
    /// The list becomes a one-second wait, the logging step and a five-second step. The saved
    /// action follows it: 0 while the screen is hidden, 1 after the wait, 2 once the logging step
    /// is done and the last one is under way, and 0 again after the stop.
    /// </summary>
    [Fact]
    public void A_hidden_screen_holds_its_bot_an_empty_step_only_waits_and_a_stop_ends_after_the_step()
    {
        var log = new List<string>();
        bool shown = false;
        var bot = ScreenBot(TesterBotBase.SubTest.mainMenu, () => shown, log);
        // This step has no Function, so its delay is the only thing it does.
        bot.m_Actions.Insert(0, new UIControllerTesterbot.UIControllerTestAction { ActionDescription = "wait", Delay = 1f });
        bot.m_Actions.Add(new UIControllerTesterbot.UIControllerTestAction { ActionDescription = "never", Function = new SceneEvent(), Delay = 5f });
        m_Host.Step();
        m_Manager.StartTest(LevelTesterManager.Test.TEST1, 0);
        // Two seconds is longer than the wait step's delay, so a bot that ignored the hidden
        // screen would have moved on by now.
        m_Host.StepSeconds(2);
        Assert.Empty(log); // the screen is hidden
        Assert.Equal(0, UIControllerTesterbot.SavedAction);
        shown = true;
        m_Host.StepSeconds(1.1f);
        Assert.Equal(1, UIControllerTesterbot.SavedAction); // the empty step waited its second, then went on
        m_Host.StepSeconds(0.3f);
        Assert.Equal("authored", Assert.Single(log).Split('@')[0]);
        Assert.Equal(2, UIControllerTesterbot.SavedAction);
        m_Manager.StopTesting();
        Assert.Equal(0, UIControllerTesterbot.SavedAction);
        // Six seconds outlast the five-second delay of the step that was under way, so a bot that
        // carried on after the stop would have had time to show it.
        m_Host.StepSeconds(6);
        Assert.Single(log);
    }

    // ---- the level bot on the demo levels ----

    private LevelTesterBot LoadDemo(string name)
    {
        string key = LevelScene.DocumentPrefix + "levels/community/" + name + ".json";
        Assert.True(LevelScene.RegisterDocument(key));
        // Beside the tester's scene, as the global scene holds it in the game.
        m_Host.World.SceneManager.LoadScene(key, LoadSceneMode.Additive);
        m_Host.Step(3);
        return GameObject.FindObjectOfType<LevelTesterBot>()!;
    }

    private int m_Victories;

    /// <summary>
    /// The director exists only once a level is loaded, so this steps the host until the level has
    /// started and then subscribes. Call it after the load and before waiting for a victory,
    /// otherwise the count stays at 0.
    /// </summary>
    private void CountVictories()
    {
        Assert.True(m_Host.StepUntil(() => LevelDirector.Instance?.HasLevelStarted == true, 600));
        LevelDirector.Instance!.LevelEndVictoryEvent += () => m_Victories++;
    }

    /// <summary>
    /// The query is evaluated on each read, so it reflects the log at that moment, including in the
    /// failure messages built after a wait.
    /// </summary>
    private IEnumerable<string> Errors => m_Log.Entries.Where(e => e.Level >= LogLevel.Error).Select(e => e.Text);

    [Theory]
    [InlineData("demo_first_steps")]
    [InlineData("demo_switches")]
    [InlineData("demo_teleports")]
    [InlineData("demo_everything")]
    public void The_bot_plays_each_demo_level_from_its_recorded_list_to_the_exit(string level)
    {
        // Nobody is there to press a button, so popups get their OK as soon as they are shown.
        PopupSystem.ShowPopupEvent += data => data.PressOk();
        m_Manager.StartTest(LevelTesterManager.Test.TEST1, 0);
        var bot = LoadDemo(level);
        CountVictories();
        Assert.True(m_Host.StepUntil(() => bot.IsTesting, 600), "the bot never got its turn");
        // The test was started with speed 0, so this is the bot's own speed and not a typed one.
        Assert.Equal(4, Time.TimeScale);
        Assert.True(m_Host.StepUntil(() => m_Victories > 0, 60 * 600), "the bot did not win " + level + " (stuck at action " + bot.m_CurrentAction + " on " + Player.Instance?.CurrentNode?.Name + "): " + string.Join("\n", Errors));
        // Reaching the exit is not enough, since a bot may time out and still get there. Errors
        // that begin with "Timeout" or "No " fail the run, and the try count below must have
        // stayed at 0.
        Assert.Empty(Errors.Where(e => e.StartsWith("Timeout", StringComparison.Ordinal) || e.StartsWith("No ", StringComparison.Ordinal)));
        Assert.Equal(0, bot.m_TryCount);
    }

    /// <summary>
    /// Campaign levels need more setup than the demo documents: the scenes are registered, the UI
    /// scene is loaded beside the level, and the director is initialised by hand. That has to be
    /// done before CountVictories, which waits for the level to start.
    /// </summary>
    [Theory]
    [InlineData("SCN_C1L1")]
    [InlineData("SCN_C1L2")]
    public void The_bot_plays_each_campaign_level_from_its_recorded_list_to_the_exit(string scene)
    {
        PopupSystem.ShowPopupEvent += data => data.PressOk();
        Nimbrel.Flow.StartupScenes.Register();
        m_Manager.StartTest(LevelTesterManager.Test.TEST1, 0);
        DefinitionRegistry.RegisterAssembly(typeof(LevelDirector).Assembly);
        m_Host.World.SceneManager.LoadScene(scene, LoadSceneMode.Additive);
        // The level's UI scene holds the dialogue and quiz screens its story props open.
        m_Host.World.SceneManager.LoadScene(Nimbrel.Flow.GameSceneManager.CampaignUISceneKey, LoadSceneMode.Additive);
        m_Host.Step(3);
        LevelDirector.Instance!.Initialize(true); // as the scene manager does once a level's scenes are loaded
        var bot = GameObject.FindObjectOfType<LevelTesterBot>()!;
        CountVictories();
        Assert.True(m_Host.StepUntil(() => bot.IsTesting, 600), "the bot never got its turn");
        Assert.True(m_Host.StepUntil(() => m_Victories > 0, 60 * 600), "the bot did not win " + scene + " (stuck at action " + bot.m_CurrentAction + " on " + Player.Instance?.CurrentNode?.Name + "): " + string.Join("\n", Errors));
        Assert.Empty(Errors.Where(e => e.StartsWith("Timeout", StringComparison.Ordinal) || e.StartsWith("No ", StringComparison.Ordinal)));
    }

    /// <summary>
    /// A typed speed wins over the bot's override: 7 is used although the override is 3. Starting
    /// again with 0 clears the typed speed, and RunSpeed then gives the override of 3 without
    /// another frame.
    /// </summary>
    [Fact]
    public void The_typed_speed_is_the_bots_speed_and_the_bot_otherwise_plays_at_its_own()
    {
        m_Manager.StartTest(LevelTesterManager.Test.TEST1, 7);
        var bot = LoadDemo("demo_first_steps");
        bot.m_OverrideSpeed = 3;
        Assert.True(m_Host.StepUntil(() => bot.IsTesting, 600));
        Assert.Equal(7, Time.TimeScale);
        m_Manager.StartTest(LevelTesterManager.Test.TEST1, 0);
        Assert.Equal(3, bot.RunSpeed);
    }

    /// <summary>The demo level with a list of moves to a tile behind closed gates, with short time-outs.</summary>
    private LevelTesterBot StuckBot(LevelTesterManager.Test test)
    {
        m_Manager.StartTest(test, 0);
        var bot = LoadDemo("demo_switches");
        bot.m_StartDelay = 0;
        bot.m_TimeOut = 1;
        // The tile's full name goes on after its coordinates, as in "Tile (16 / 0) - Gate", so it
        // is matched by its beginning.
        var unreachable = GameObject.Find("Sector: Switches")!.Transform.Children.First(c => c.GameObject.Name.StartsWith("Tile (16 / 0)", StringComparison.Ordinal)).GameObject;
        // Four moves are one more than the three time-outs the callers wait for, so the list
        // cannot run out before the bot gives up. ClickedObject is filled in directly, without a
        // call to Resolve.
        bot.m_Actions = Enumerable.Range(0, 4).Select(_ => new AcceptanceTest.AcceptanceTestAction
        {
            ActionType = AcceptanceTest.AcceptanceTestAction.Type.Move, ObjectTransformName = "Tile (16 / 0)", SectorName = "Sector: Switches", ClickedObject = unreachable,
        }).ToList();
        return bot;
    }

    /// <summary>
    /// With a time-out of 1 and no start delay the bot soon fails three times. In a single-level
    /// test that ends the whole test, not just the bot's turn, which is why the wait is on
    /// IsTestRunning.
    /// </summary>
    [Fact]
    public void Three_time_outs_stop_a_single_level_test_and_set_the_time_scale_back()
    {
        var bot = StuckBot(LevelTesterManager.Test.TEST1);
        Assert.True(m_Host.StepUntil(() => !LevelTesterManager.IsTestRunning, 60 * 120), "the test never stopped");
        Assert.Equal(3, bot.m_TryCount);
        Assert.Equal(1, Time.TimeScale);
        Assert.Equal(3, Errors.Count(e => e.StartsWith("Timeout reached for action(", StringComparison.Ordinal)));
        Assert.Contains("Expected node(Tile (16 / 0) - Gate)", Errors.First(), StringComparison.Ordinal);
    }

    [Fact]
    public void Three_time_outs_in_the_play_all_test_go_on_with_the_next_level()
    {
        var scenes = new GameObject("Scenes").AddComponent<GameSceneManager>();
        var bot = StuckBot(LevelTesterManager.Test.PLAYALLLEVELS);
        int loads = 0;
        // Outside a chapter the next level is the main menu, whose load ends the test.
        LevelTesterManager.TestStoppedEvent += _ => loads++;
        Assert.True(m_Host.StepUntil(() => bot.m_TryCount == 3, 60 * 120), "the bot never gave up");
        // The try count reaches 3 before the move to the next scene is complete, so a few more
        // frames pass before the stop is checked.
        m_Host.Step(3);
        Assert.Equal(1, loads);
        Assert.Empty(LevelTesterManager.m_PendingTests);
        Assert.Equal(3, Errors.Count(e => e.StartsWith("Timeout reached", StringComparison.Ordinal)));
        Assert.NotNull(scenes);
    }

    [Fact]
    public void A_second_move_to_the_same_tile_waits_a_quarter_of_a_real_second()
    {
        m_Manager.StartTest(LevelTesterManager.Test.TEST1, 0);
        var bot = LoadDemo("demo_first_steps");
        bot.m_StartDelay = 0;
        // Two separate action objects name the same tile, so the second move starts with the
        // player already there.
        var tile = new AcceptanceTest.AcceptanceTestAction { ActionType = AcceptanceTest.AcceptanceTestAction.Type.Move, SectorName = "Sector: Sector 1", ObjectTransformName = "Tile (4 / 0)" };
        var again = new AcceptanceTest.AcceptanceTestAction { ActionType = AcceptanceTest.AcceptanceTestAction.Type.Move, SectorName = "Sector: Sector 1", ObjectTransformName = "Tile (4 / 0)" };
        bot.m_Actions = new() { tile, again };
        Assert.True(m_Host.StepUntil(() => LevelDirector.Instance?.HasLevelStarted == true, 600));
        // Resolve looks the tile up by sector and name, so it has to wait until the level's
        // objects exist.
        Assert.True(tile.Resolve() && again.Resolve());
        var began = new Dictionary<int, double>();
        // The condition also does the measuring: TryAdd keeps the time at which each action index
        // was first seen and ignores later frames. It ends once action 1 has been seen and the bot
        // has finished, so the difference below covers the second move alone.
        Assert.True(m_Host.StepUntil(() =>
        {
            if (bot.IsTesting) began.TryAdd(bot.m_CurrentAction, Time.GameTime);
            return began.ContainsKey(1) && !bot.IsTesting;
        }, 60 * 120));
        double second = Time.GameTime - began[1];
        // A quarter of a real second at four times speed is one second of game time, then the one-second settle;
        // the driver's frame per step adds a few frames of a fifteenth of a second each.
        Assert.InRange(second, 2.0, 2.8);
    }

    [Fact]
    public void An_event_click_presses_the_scene_button_and_gives_it_two_seconds()
    {
        m_Manager.StartTest(LevelTesterManager.Test.TEST1, 0);
        var bot = LoadDemo("demo_first_steps");
        bot.m_StartDelay = 1; // past the level's start, when clicks count
        var button = new GameObject("Scene Button");
        int pressed = 0;
        button.AddComponent<Nimbrel.LevelObjects.EventOnClick>().m_OnMousePressedEvent!.AddListener(() => pressed++);
        bot.m_Actions = new() { new AcceptanceTest.AcceptanceTestAction { ActionType = AcceptanceTest.AcceptanceTestAction.Type.EventClick, ObjectTransformName = "Scene Button", ClickedObject = button } };
        Assert.True(m_Host.StepUntil(() => pressed > 0, 60 * 60), "the button was never pressed");
        // The clock starts on the frame the press is noticed and stops when the bot is done. The
        // lower bound is the two-second pause itself, and the extra 0.7 leaves room for the
        // driver's frames.
        double at = Time.GameTime;
        Assert.True(m_Host.StepUntil(() => !bot.IsTesting, 60 * 60));
        Assert.InRange(Time.GameTime - at, 2.0, 2.7);
        Assert.Equal(1, pressed);
    }

    [Fact]
    public void A_quiz_that_starts_while_the_bot_plays_is_skipped()
    {
        var trigger = new GameObject("Quiz Trigger").AddComponent<Nimbrel.LevelObjects.LevelObjectQuizTrigger>();
        trigger.m_QuestionPool = Nimbrel.Tests.Narrative.QuizFixture.Pool(5, max: 5, min: 5);
        new GameObject("Quiz Listener").AddComponent<QuizTriggerListener>();
        var quiz = new GameObject("Quiz").AddComponent<QuizUI>();
        m_Manager.StartTest(LevelTesterManager.Test.TEST1, 0);
        var bot = LoadDemo("demo_first_steps");
        // The quiz may only be triggered once the bot is playing, since that is the condition for
        // skipping it.
        Assert.True(m_Host.StepUntil(() => bot.IsTesting, 600));
        bool ended = false;
        quiz.QuizEndEvent += () => ended = true;
        // No frame is stepped before the asserts, so the quiz starts, is skipped and ends inside
        // this call. Skipping counts all five questions of the pool as correct and marks the
        // trigger as completed.
        trigger.OnEventStartQuiz();
        Assert.True(ended);
        Assert.Equal(5, quiz.NumberOfQuestionsCorrect);
        Assert.True(trigger.QuizHasBeenCompleted);
    }

    [Fact]
    public void A_recorded_list_names_its_objects_within_their_sector_and_a_faulty_file_is_refused()
    {
        // The first argument matches no level, so the list is found through the second one alone.
        var test = AcceptanceTest.Find("no_such_level", "DEM-000-002");
        Assert.NotNull(test);
        var use = test!.GetAcceptanceActions()[1];
        Assert.Equal(AcceptanceTest.AcceptanceTestAction.Type.Use, use.ActionType);
        Assert.Equal("Tile (4 / 0)/Lever/Use Collider", use.ObjectTransformName);
        // A name that climbs out of its folder yields null, not a list.
        Assert.Null(AcceptanceTest.Load("../levels/c1_l1"));

        // The unique name keeps parallel runs apart, and the finally block deletes the file even
        // when the assert fails. "Jump" is not an accepted action type, so the complete file is
        // refused, and the error counts actions from 0.
        string file = Path.Combine(Path.GetTempPath(), "acceptance-" + Guid.NewGuid().ToString("N") + ".json");
        File.WriteAllText(file, """{"acceptance_actions": [{"action_type": "Jump", "sector_name": "x", "object_transform_name": "y"}]}""");
        try { Assert.Null(AcceptanceTest.Read(file)); }
        finally { File.Delete(file); }
        Assert.Contains(Errors, e => e.Contains("action 0 needs an action_type", StringComparison.Ordinal));
    }
}

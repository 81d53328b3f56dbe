/*
 * Exercises the small components that turn something happening in a scene, such as a contact, a
 * timer, a count, a pause or the platform, into calls on event lists set up by a designer. The
 * tests follow one pattern: attach the component, add listeners that count or log, cause the
 * happening, step the host and compare. Several go on to check the quiet cases, where a filter, a
 * disabled component, a second touch or a destroyed listener must keep the events from being
 * raised.
 */
using System.Numerics;
using Engine.Physics;
using Engine.Rendering;
using Engine.Runtime;
using Nimbrel.Flow;
using Nimbrel.LevelEditor;
using Nimbrel.LevelObjects;
using Nimbrel.Tests.Flow;
using Quillon.Popup;

namespace Nimbrel.Tests.Effects;

public class EventGlueTests
{
    /// <summary>
    /// A fixed step of 0.02 s means 50 steps a second, so the timed waits below overshoot or
    /// undershoot by at most a small fraction of their margins.
    /// </summary>
    private readonly HeadlessHost m_Host = new(delta: 0.02f);

    private static BoxCollider Box(string name, Vector3 position, bool trigger = false, string tag = "Untagged")
    {
        var go = new GameObject(name) { Tag = tag };
        go.Transform.Position = position;
        var c = go.AddComponent<BoxCollider>();
        c.IsTrigger = trigger;
        return c;
    }

    /// <summary>
    /// Kinematic and without gravity, the body stays where a test puts it, so contacts begin and
    /// end only when its position is set.
    /// </summary>
    private static Rigidbody Walker(string name, Vector3 position, string tag = "Untagged")
    {
        var body = Box(name, position, tag: tag).GameObject.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        return body;
    }

    /// <summary>
    /// The filter is "Door": it is found inside "Door_01" and "BigDoor" but not in "door". Enter
    /// and exit are counted separately, as both must obey the filter.
    /// </summary>
    [Theory]
    [InlineData("Door_01", 1)]
    [InlineData("BigDoor", 1)]
    [InlineData("door", 0)]
    public void A_name_filter_matches_case_sensitive_substrings(string otherName, int expected)
    {
        var sensor = Box("sensor", Vector3.Zero, trigger: true).GameObject.AddComponent<EventOnCollision>();
        sensor.m_CollidingObject = "Door";
        int enters = 0, exits = 0;
        var enter = new SceneEvent();
        enter.AddListener(() => enters++);
        var exit = new SceneEvent();
        exit.AddListener(() => exits++);
        sensor.m_OnTriggerEnter.Add(enter);
        sensor.m_OnTriggerExit.Add(exit);
        // At 0.5 the boxes overlap from the first step, and at 10 they are far apart, which gives
        // one enter and one exit.
        var other = Walker(otherName, new Vector3(0.5f, 0, 0));
        m_Host.Step(3);
        other.Transform.Position = new Vector3(10, 0, 0);
        m_Host.Step(3);
        Assert.Equal((expected, expected), (enters, exits));
    }

    [Fact]
    public void An_empty_contact_list_does_nothing_even_when_the_filter_matches()
    {
        var sensor = Box("sensor", Vector3.Zero).GameObject.AddComponent<EventOnCollision>();
        int raised = 0;
        var e = new SceneEvent();
        e.AddListener(() => raised++);
        sensor.m_OnTriggerEnter.Add(e); // a solid contact never reaches the trigger list
        Walker("Door", new Vector3(0.5f, 0, 0));
        m_Host.Step(3);
        Assert.Equal(0, raised);
    }

    /// <summary>
    /// 3700 s is 1 h 1 min 40 s, and the hour is left out. Fractions are cut off and not rounded,
    /// so 59.5 stays below a minute.
    /// </summary>
    [Theory]
    [InlineData(600.0, "10:00")]
    [InlineData(3700.0, "01:40")]
    [InlineData(59.5, "00:59")]
    public void Timer_texts_show_minutes_and_seconds_and_drop_hours(double seconds, string text)
        => Assert.Equal(text, EventOnTextTimer.Format(seconds));

    /// <summary>
    /// After 1.5 of 3 s, the remaining 1.5 s shows as 00:01. The five seconds after the reset are
    /// longer than the whole timer, so an end count of 0 proves that it stands still until it is
    /// started again.
    /// </summary>
    [Fact]
    public void A_timer_counts_down_raises_its_end_and_a_reset_shows_the_full_time_without_restarting()
    {
        var label = new GameObject("label").AddComponent<ScreenText>();
        var timer = label.GameObject.AddComponent<EventOnTextTimer>();
        timer.m_TimerText = label;
        timer.m_TimerInSeconds = 3f;
        int ended = 0;
        timer.m_OnTimerEndEvent.AddListener(() => ended++);
        timer.StartTimer();
        m_Host.StepSeconds(1.5f);
        Assert.Equal("00:01", label.Text);
        timer.Reset();
        Assert.Equal("00:03", label.Text);
        m_Host.StepSeconds(5f);
        Assert.Equal(0, ended);
        timer.StartTimer();
        m_Host.StepSeconds(3.1f);
        Assert.Equal(1, ended);
    }

    [Fact]
    public void Stop_and_reset_on_a_randomized_timer_draws_a_new_duration()
    {
        var timer = new GameObject("timer").AddComponent<EventOnTextTimer>();
        // A fixed seed makes both draws repeatable, so the check that they differ cannot fail by
        // chance.
        timer.UseRandom(new RandomSource(9));
        timer.m_RandomizedTime = true;
        timer.m_TimerMinMax = new Vector2(10, 100);
        timer.StartTimer();
        float first = timer.m_TimerInSeconds;
        timer.OnEventStopAndResetTimer();
        Assert.NotEqual(first, timer.m_TimerInSeconds);
        Assert.InRange(timer.m_TimerInSeconds, 10f, 100f);
    }

    [Fact]
    public void A_once_per_account_event_does_nothing_on_a_second_device_once_the_accounts_save_is_restored()
    {
        Protocol.Json.JsonNode saved;
        int raised = 0;
        // The first device is disposed at the end of this block, so only the saved key values and
        // the listener count carry over to the second.
        using (var device1 = new SaveDocumentFixture())
        {
            KeyValues.Initialize();
            var once = new GameObject("once").AddComponent<UniqueEventOnlyOncePerAccount>();
            once.m_Key = "intro_call";
            once.m_Event.AddListener(() => raised++);
            once.Evaluate();
            // The second call on the same device is already ignored.
            once.Evaluate();
            Assert.Equal(1, raised);
            saved = SaveDocumentFixture.Get("key_values")!;
        }
        using var device2 = new SaveDocumentFixture();
        // The save has to be in place before the key values are initialised, because that is when
        // they are read. The entry's name is the component's key behind a fixed prefix.
        SaveDocumentFixture.Put(saved, "key_values");
        KeyValues.Initialize();
        Assert.True(KeyValues.GetBool("EventOnlyOnce_intro_call"));
        var again = new GameObject("once").AddComponent<UniqueEventOnlyOncePerAccount>();
        again.m_Key = "intro_call";
        again.m_OnStart = true;
        again.m_Event.AddListener(() => raised++);
        // With the start flag set, the component evaluates itself in this step, finds the restored
        // entry and stays silent.
        device2.Host.Step();
        Assert.Equal(1, raised);
    }

    [Fact]
    public void Counted_events_run_once_each_in_order_and_the_fourth_count_does_nothing()
    {
        var bot = new GameObject("bot").AddComponent<LevelTesterBot>();
        var counter = new GameObject("satellites").AddComponent<UniqueEventOnIncreaseCount>();
        counter.m_LevelTesterBot = bot;
        var heard = new List<int>();
        for (int i = 0; i < 3; i++)
        {
            // A for loop has one variable shared by all closures; without this copy each listener
            // would log 3.
            int index = i;
            // Only the middle event is delayed, so one run covers both the immediate and the
            // waiting path.
            var entry = new UniqueEventOnIncreaseCount.UniqueEvent { m_Delay = i == 1 ? 1f : 0f };
            entry.m_OnEvent!.AddListener(() => heard.Add(index));
            counter.m_UniqueEvents.Add(entry);
        }
        counter.OnIncreaseCounter();
        Assert.Equal(new[] { 0 }, heard); // delay 0: in the same call, the cut-scene flag stays set
        Assert.True(bot.m_InCutscene);
        // Cleared by hand so that the next check shows the second count setting the flag again.
        // This time the delayed event clears it by itself once it has run.
        bot.SetCutsceneState(false);
        counter.OnIncreaseCounter();
        Assert.True(bot.m_InCutscene);
        m_Host.StepSeconds(1.1f);
        Assert.Equal(new[] { 0, 1 }, heard);
        Assert.False(bot.m_InCutscene);
        counter.OnIncreaseCounter();
        // The list has three entries, so the fourth call raises nothing and the counter stays at
        // 3.
        counter.OnIncreaseCounter();
        Assert.Equal(new[] { 0, 1, 2 }, heard);
        Assert.Equal(3, counter.m_SatellitesHacked);
    }

    [Fact]
    public void A_popup_on_a_disabled_component_or_inactive_object_shows_nothing()
    {
        var shown = new List<PopupSystem.PopupData>();
        // The popup event is static and outlives the test, hence the removal at the end. Both
        // method groups name the same list and method, so the delegates are equal and the removal
        // finds its match.
        PopupSystem.ShowPopupEvent += shown.Add;
        var popup = new GameObject("popup").AddComponent<ShowPopup>();
        popup.m_PopupTitle = "UI_OK";
        int ok = 0;
        popup.m_OnOkClick.AddListener(() => ok++);
        popup.Enabled = false;
        popup.Popup();
        // Enabled again first, so that the inactive object is the only reason left for the second
        // call to show nothing.
        popup.Enabled = true;
        popup.GameObject.SetActive(false);
        popup.Popup();
        Assert.Empty(shown);
        popup.GameObject.SetActive(true);
        popup.Popup();
        Assert.Single(shown);
        shown[0].OkCallback?.Invoke();
        Assert.Equal(1, ok);
        PopupSystem.ShowPopupEvent -= shown.Add;
    }

    /// <summary>
    /// The two runs of 0.6 s add up to 1.2 s, more than the duration of 1 s; the object still being
    /// active shows that the first run was not carried over. Another 0.5 s brings the second run to
    /// 1.1 s and ends it.
    /// </summary>
    [Fact]
    public void A_countdown_deactivates_its_object_and_each_enabling_starts_afresh()
    {
        var effect = new GameObject("sparks").AddComponent<DeActivateOnCountdown>();
        effect.m_Duration = 1f;
        m_Host.StepSeconds(0.6f);
        effect.GameObject.SetActive(false);
        effect.GameObject.SetActive(true);
        m_Host.StepSeconds(0.6f);
        Assert.True(effect.GameObject.ActiveSelf);
        m_Host.StepSeconds(0.5f);
        Assert.False(effect.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_player_touch_hops_the_object_away_once_and_other_tags_are_ignored()
    {
        var coin = Box("coin", Vector3.Zero);
        var hide = coin.GameObject.AddComponent<DisableOnPlayerCollision>();
        var extra = new GameObject("sparkle");
        hide.m_DisableSceneObjects.Add(extra);
        m_Host.Step();
        // The box was created solid; the component makes it a trigger itself.
        Assert.True(coin.IsTrigger);

        var guard = Walker("guard", new Vector3(0.3f, 0, 0));
        m_Host.Step(3);
        Assert.False(hide._hidden);
        guard.Transform.Position = new Vector3(20, 0, 0);

        var player = Walker("player", new Vector3(0.3f, 0, 0), DisableOnPlayerCollision.PlayerTag);
        m_Host.Step(2);
        Assert.True(hide._hidden);
        // A quarter of a second in, the hop is still going on and the object is visibly above its
        // place. By about 0.65 s it has shrunk to nothing and the listed extra objects are
        // switched off.
        m_Host.StepSeconds(0.25f);
        Assert.True(coin.Transform.LocalPosition.Y > 0.5f);
        m_Host.StepSeconds(0.4f);
        Assert.False(extra.ActiveSelf);
        Assert.Equal(Vector3.Zero, coin.Transform.LocalScale);

        player.Transform.Position = new Vector3(20, 0, 0);
        m_Host.Step(2);
        // Switched on again as a probe: if the second touch ran the sequence again, this object
        // would be off after the second that follows.
        extra.SetActive(true);
        player.Transform.Position = new Vector3(0.3f, 0, 0);
        m_Host.StepSeconds(1f);
        Assert.True(extra.ActiveSelf); // a second touch is ignored
    }

    /// <summary>
    /// Showing a page that is already shown must not count as another pause. After the listener is
    /// destroyed the page opens once more, and the unchanged count shows that it no longer listens.
    /// </summary>
    [Fact]
    public void Showing_and_hiding_the_pause_page_raises_the_pause_and_resume_lists()
    {
        var listener = new GameObject("listener").AddComponent<EventOnPause>();
        int paused = 0, resumed = 0;
        listener.m_OnPauseEvent.AddListener(() => paused++);
        listener.m_OnResumeEvent.AddListener(() => resumed++);
        var page = new GameObject("Pause").AddComponent<Nimbrel.UI.PauseMenuUIController>();
        page.m_SendMenuOpenAnalytics = false;
        page.Initialize(new Engine.UI.VisualElement(), isRoot: true);
        m_Host.Step();
        page.Show(true);
        page.Show(true);
        Assert.Equal(1, paused);
        page.Show(false);
        Assert.True(resumed >= 1);
        GameObject.DestroyNow(listener.GameObject);
        page.Show(true);
        Assert.Equal(1, paused);
    }

    /// <summary>
    /// With no delay the response runs within the first step, while 0.5 s keeps it waiting past
    /// that. In both cases it must have run exactly once after 0.6 s more.
    /// </summary>
    [Theory]
    [InlineData(0f, 1)]
    [InlineData(0.5f, 0)]
    public void A_start_delay_runs_its_response_after_the_responses_own_delay(float delay, int atStart)
    {
        var go = new GameObject("intro");
        var start = go.AddComponent<EventOnStartDelay>();
        start.m_Event.m_Delay = delay;
        int ran = 0;
        start.m_Event.m_ResponseEvent.AddListener(() => ran++);
        m_Host.Step();
        Assert.Equal(atStart, ran);
        m_Host.StepSeconds(0.6f);
        Assert.Equal(1, ran);
    }

    /// <summary>
    /// Both lists get a listener, so the test also shows that the mobile one stays silent.
    /// </summary>
    [Fact]
    public void The_desktop_raises_the_not_mobile_list()
    {
        var platform = new GameObject("platform").AddComponent<EventIfMobile>();
        int mobile = 0, desktop = 0;
        platform.m_OnIsMobile!.AddListener(() => mobile++);
        platform.m_OnIsNotMobile!.AddListener(() => desktop++);
        m_Host.Step();
        Assert.Equal((0, 1), (mobile, desktop));
    }
}

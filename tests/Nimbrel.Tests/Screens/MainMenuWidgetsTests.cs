/*
 * Builds the loader, carousel, notification controller and tab bar from bare game objects, without
 * the real menu scene, and checks what each does with its input. Loader and TabBar add their
 * component to an inactive object, fill its fields and only then activate it, so that it starts
 * with complete data. Background loads, fades and snaps take several frames, so the tests step the
 * rig's host before they read a result. Saved values, active events and player data are static, so
 * a test sets them before the component that reads them, unless the reaction to a change is what
 * it checks.
 */
using System.Numerics;
using Engine.Assets;
using Engine.Runtime;
using Engine.UI;
using Nimbrel.Audio;
using Nimbrel.Flow;
using Nimbrel.Progression;
using Nimbrel.Tests.Flow;
using Nimbrel.Tests.Progression;
using Nimbrel.UI;
using Protocol.Json;
using Quillon.SaveGame;
using Quillon.WebAPI;
using AnimationCurve = Engine.Mathematics.AnimationCurve;
using Color = Engine.Mathematics.Color;

namespace Nimbrel.Tests.Screens;

/// <summary>The main menu's background loader, its carousel, its notification counters and the canvas tab bar.</summary>
public sealed class MainMenuWidgetsTests : IDisposable
{
    private readonly MissionRig m_Rig = new();

    public void Dispose() => m_Rig.Dispose();

    private HeadlessHost Host => m_Rig.Host;

    // ---- background ----

    private static LevelDataDefinition Level(string id, string background) => new()
    {
        m_SaveGameVariableName = id, m_MainMenuBackgroundRef = new AssetReference(background), m_RequireLogin = false,
    };

    private (MainMenuBackgroundLoader Loader, Transform Preview, AudioLoopStarter Starter) Loader(ChapterDataDefinition chapter, params MainMenuPromoEventBackgroundMusic[] music)
    {
        var preview = new GameObject("Preview");
        // Put far from the origin, so the later check that the preview matches the background's
        // spot can pass only if the loader has moved it.
        preview.Transform.Position = new Vector3(-300f, 0f, 0f);
        var starter = new GameObject("Music").AddComponent<AudioLoopStarter>();
        // The starter begins with music_menu, so any other name read back later was put there by
        // the loader.
        starter.m_AudioTracks = new[] { AudioTrackSettings.Play(AudioTrackSettings.TrackID.DEFAULT, Definitions.Get<AudioLoopTypeDefinition>("music_menu")!) };
        var go = new GameObject("Loader");
        // Kept inactive until the references and the event music are set, because the loader
        // starts choosing a background once it is activated.
        go.SetActive(false);
        var loader = go.AddComponent<MainMenuBackgroundLoader>();
        loader.m_Chapter = chapter;
        loader.m_CustomLevelBackgroundRef = new AssetReference(MainMenuBackgroundTemplates.WorkshopRef);
        loader.m_FallbackBackgroundRef = new AssetReference(MainMenuBackgroundTemplates.VillageRef);
        loader.m_PlayerPreview = preview.Transform;
        loader.m_AudioLoopStarter = starter;
        loader.m_PromoEventBackgroundMusic.AddRange(music);
        go.SetActive(true);
        return (loader, preview.Transform, starter);
    }

    private static MainMenuBackground Template(string key) => Nimbrel.Core.Templates.Get<MainMenuBackground>(key)!;

    /// <summary>
    /// Compares with the template itself, not with the instance made from it. It gives up after 120
    /// steps and returns false instead of throwing, so that the caller can add its own message.
    /// </summary>
    private bool Applied(MainMenuBackgroundLoader loader, string key) => Host.StepUntil(() => loader.CurrentBackgroundTemplate == Template(key), 120);

    private static string Music(AudioLoopStarter starter) => starter.GetTrackByID(AudioTrackSettings.TrackID.DEFAULT)!.TrackPlaySettings.AudioSettings!.Name;

    [Fact]
    public void After_the_level_maker_the_workshop_shows_until_the_event_level_brings_its_own()
    {
        // The loader reads the last game mode from the saved values. LevelEditor must lead to the
        // workshop even though the chapter has a next level with a background of its own.
        KeyValues.Set(GameModeValue.LastGameModeKey, (int)GameMode.LevelEditor);
        var (loader, preview, starter) = Loader(new ChapterDataDefinition { m_Levels = { Level("bg_a", MainMenuBackgroundTemplates.HackerRef) } });
        Assert.True(Applied(loader, MainMenuBackgroundTemplates.Workshop), "the workshop background was not applied");
        // The workshop background brings its own loop, which replaces the music_menu that the
        // starter began with.
        Assert.Equal("music_editor", Music(starter));
        // The avatar's spot lands on the preview, and the spot's marker is put away.
        var spot = loader.LiveBackground!.m_PlayerPreviewLocation!;
        Assert.True(Vector3.Distance(preview.Position, spot.Position) < 1e-4f);
        Assert.False(spot.GameObject.ActiveSelf);

        var eventLevel = Level("bg_event", MainMenuBackgroundTemplates.CloudRef);
        // The event is set while the loader is already running, so it has to notice the change by
        // itself and not only at the start.
        PromoEventsManager.SetActiveEvents(new[] { new NimbrelPromoEventCommunityLevel { m_LevelData = eventLevel } }, Array.Empty<string>());
        Assert.True(Applied(loader, MainMenuBackgroundTemplates.Cloud), "the event level's background did not replace it");
        // Two backgrounds have been made by now, but just one may remain under the loader; the
        // replaced one must be gone.
        Assert.Single(loader.GameObject.Transform.Children, c => c.GetComponent<MainMenuBackground>() != null);
        Assert.Equal(2, loader.CreatedCount);
    }

    [Fact]
    public void A_new_player_gets_the_next_levels_background_and_one_who_did_everything_the_fallback()
    {
        KeyValues.Set(GameModeValue.LastGameModeKey, (int)GameMode.Campaign);
        var chapter = new ChapterDataDefinition { m_Levels = { Level("bg_first", MainMenuBackgroundTemplates.HackerRef), Level("bg_second", MainMenuBackgroundTemplates.CloudRef) } };
        // Nothing in the chapter has been completed yet, so the next level is the first one and
        // its Hacker background is expected.
        chapter.Initialize();
        Assert.True(Applied(Loader(chapter).Loader, MainMenuBackgroundTemplates.Hacker), "the first level's background was not applied");

        // Both levels name a background other than Village, so seeing Village after completion
        // means that the loader used its fallback reference.
        chapter.CompleteChapter();
        var (done, _, _) = Loader(chapter);
        Assert.True(Applied(done, MainMenuBackgroundTemplates.Village), "the fallback was not applied");
    }

    [Fact]
    public void The_template_already_shown_is_not_made_again()
    {
        KeyValues.Set(GameModeValue.LastGameModeKey, (int)GameMode.CustomLevel);
        var (loader, _, _) = Loader(new ChapterDataDefinition());
        Assert.True(Applied(loader, MainMenuBackgroundTemplates.Workshop));
        var live = loader.LiveBackground;
        // This is a new AssetReference object with the same key. The loader must see that it leads
        // to the template already shown and keep the live instance; the five steps give an
        // unwanted load time to show itself.
        loader.UpdateBackground(new AssetReference(MainMenuBackgroundTemplates.WorkshopRef));
        Host.Step(5);
        Assert.Equal(1, loader.CreatedCount);
        Assert.Same(live, loader.LiveBackground);
    }

    [Fact]
    public void With_two_matching_event_tags_the_entry_matched_last_plays()
    {
        var first = new MainMenuPromoEventBackgroundMusic { m_ActivationTag = "winter", m_AudioLoop = Definitions.Get<AudioLoopTypeDefinition>("music_event") };
        var second = new MainMenuPromoEventBackgroundMusic { m_ActivationTag = "quest", m_AudioLoop = Definitions.Get<AudioLoopTypeDefinition>("music_classquest") };
        // Tags are compared with case. This entry is last in the list, so if "Quest" matched
        // "quest" it would win and music_tension would play.
        var other = new MainMenuPromoEventBackgroundMusic { m_ActivationTag = "Quest", m_AudioLoop = Definitions.Get<AudioLoopTypeDefinition>("music_tension") };
        PromoEventsManager.SetActiveEvents(Array.Empty<NimbrelPromoEventCommunityLevel>(), new[] { "winter", "quest" });
        var (loader, _, starter) = Loader(new ChapterDataDefinition(), first, second, other);
        Host.Step(2);
        // The first entry matches "winter" as well, but the later match replaces it.
        Assert.Same(second, loader.CurrentPromoEventBackgroundMusic);
        Assert.Equal("music_classquest", Music(starter));
        // A background made later keeps the event's music.
        Assert.True(Applied(loader, MainMenuBackgroundTemplates.Village));
        Assert.Equal("music_classquest", Music(starter));
    }

    // ---- carousel ----

    [Theory]
    [InlineData(0.62f, 5, 0.5f)]
    [InlineData(0.375f, 5, 0.5f)]
    [InlineData(0.125f, 5, 0f)]
    [InlineData(0.9f, 2, 1f)]
    [InlineData(0.7f, 1, 0f)]
    public void A_scroll_snaps_to_the_nearest_button_halves_to_even(float position, int buttons, float snapped)
    {
        // With n buttons the stops lie 1/(n-1) apart. For five buttons that is 0.25: 0.62 is 2.48
        // steps and goes to 2, or 0.5. The halves go to the even step, so 0.375 (1.5 steps) goes
        // up to 0.5 and 0.125 (0.5 steps) goes down to 0. A single button always gives 0.
        Assert.Equal(snapped, MainMenuSelectUI.SnapTarget(position, buttons), 5);
    }

    private static (MainMenuSelectUI Menu, CanvasScrollRect Scroll) Carousel(int buttons)
    {
        // The children of the content object are the carousel's buttons, so the loop sets how many
        // there are to snap to.
        var go = new GameObject("Carousel");
        var content = new GameObject("Content", go.Transform).AddComponent<RectTransform>();
        for (int i = 0; i < buttons; i++) new GameObject("Button" + i, content.Transform).AddComponent<RectTransform>();
        var scroll = go.AddComponent<CanvasScrollRect>();
        scroll.Content = content;
        scroll.Horizontal = true;
        var menu = go.AddComponent<MainMenuSelectUI>();
        menu.m_ContentRectTransform = content;
        menu.m_ScrollRect = scroll;
        return (menu, scroll);
    }

    [Fact]
    public void A_carousel_of_one_button_focuses_and_snaps_to_zero_instead_of_dividing_by_zero()
    {
        var (menu, scroll) = Carousel(1);
        // Id 3 lies outside a carousel of one button, and the distance between stops would be 1/0.
        // The position must still be 0 and not NaN.
        menu.FocusScrollRectOnButtonID(3);
        Assert.Equal(0f, scroll.NormalizedPosition.X);
        menu.OnScrollEnd();
        Host.StepSeconds(0.3f);
        Assert.Equal(0f, scroll.NormalizedPosition.X);

        // One button gives a step of 0 by rule, five give 1/4.
        Assert.Equal((0f, 0.25f), (MainMenuSelectUI.Step(1), MainMenuSelectUI.Step(5)));
    }

    [Fact]
    public void A_button_at_the_centre_takes_the_full_scale_and_is_pulled_left_one_left_of_it_is_pushed_right()
    {
        var scale = AnimationCurve.Linear(0, 0.5f, 1, 1.2f);
        var fade = AnimationCurve.Linear(0, 0.8f, 1, 0f);
        var offset = AnimationCurve.Linear(0, 0f, 1, 30f);
        // Closeness is 1 at the middle of the 1920 wide screen, so each curve gives its end value:
        // scale 1.2, alpha 0 and offset 30. The offset is applied to the left here, which moves
        // 960 to 930.
        var centre = MainMenuSelectButtonUI.Step(960f, 0f, 1920f, scale, fade, offset);
        Assert.Equal((1.2f, 0f, -30f, 930f), (centre.Scale, centre.Alpha, centre.Offset, centre.X));
        // The next frame starts from the position without its last offset: the pull does not add up.
        var again = MainMenuSelectButtonUI.Step(centre.X, centre.Offset, 1920f, scale, fade, offset);
        Assert.Equal(930f, again.X, 3);
        // Halfway between the left edge and the centre the closeness is 0.5, so the curves give
        // 0.85, 0.4 and 15. Left of the centre the offset is positive and pushes to the right.
        var left = MainMenuSelectButtonUI.Step(480f, 0f, 1920f, scale, fade, offset);
        Assert.Equal((0.85f, 0.4f, 15f), (left.Scale, left.Alpha, left.Offset));
        Assert.Equal(new[] { 1f, 0f, 0f }, new[] { 960f, 0f, 1920f }.Select(x => MainMenuSelectUI.Closeness(x, 1920f)));
    }

    // ---- notifications ----

    private static void Player(string json) => PlayerSaveData.SetPlayerData(JsonNode.Parse(json));

    [Theory]
    [InlineData("{\"type\":\"dummy\"}", 3)]
    [InlineData("{\"type\":\"dummy\",\"email\":\"a@b.c\"}", 2)]
    [InlineData("{\"type\":\"default\",\"email\":\"a@b.c\",\"residence\":\"Utrecht\"}", 0)]
    public void Account_tasks_count_a_guest_a_missing_address_and_a_missing_residence(string data, int count)
    {
        Player(data);
        var notifications = new GameObject("N").AddComponent<NotificationController>();
        // Counted twice on purpose. The count has to start afresh each time; if it were added up,
        // the first row would end at 6 instead of 3.
        notifications.CountVerificationNotifications();
        notifications.CountVerificationNotifications();
        Assert.Equal(count, notifications.m_AccountNotification.NotifyCount);
    }

    [Fact]
    public void Only_completed_unclaimed_valid_missions_count_each_in_its_frequency()
    {
        // EventMission without a frequency makes a daily mission, so claimed and ended are daily
        // too. Were they not left out, the daily count would be 3 instead of 1.
        var daily = MissionRig.EventMission("n_daily");
        var weekly = MissionRig.EventMission("n_weekly", MissionTypeDefinition.Frequency.WEEKLY);
        var claimed = MissionRig.EventMission("n_claimed");
        var ended = MissionRig.EventMission("n_ended");
        ended.m_EndDate = "01-01-2020";
        var open = MissionRig.EventMission("n_open", MissionTypeDefinition.Frequency.MONTHLY);
        // The ended mission is completed as well, so its past end date is the only thing that
        // keeps it out. The monthly one is never completed, which leaves that counter at 0.
        foreach (var m in new[] { daily, weekly, claimed, ended }) m.CompleteMission();
        claimed.ClaimMission();
        var list = MissionRig.List(daily, weekly, claimed, ended, open);
        list.Initialize();
        var notifications = new GameObject("N").AddComponent<NotificationController>();
        notifications.m_MissionList = list;
        notifications.CountClaimableMissions();
        Assert.Equal((0, 1, 1, 0), (notifications.m_SpecialNotification.NotifyCount, notifications.m_DailyNotification.NotifyCount,
            notifications.m_WeeklyNotification.NotifyCount, notifications.m_MonthlyNotification.NotifyCount));
    }

    /// <summary>
    /// The status is 200 in every case, so the controller has to recognise a failure from the body
    /// alone.
    /// </summary>
    private static WebAPI.WebCommunicationResult Reply(string json) => new(json, 200);

    [Theory]
    [InlineData("{\"error\":3}", 5, "Getting mailbox data failed with error code: NotLoggedIn (3)")]
    [InlineData("{\"error\":0}", 5, "Getting mailbox data failed: no 'mailbox' node found in the reponse.")]
    [InlineData("{\"mailbox\":{}}", 5, "Getting mailbox data failed: 'mailbox' node is not an array")]
    [InlineData("not json", 5, null)]
    [InlineData("", 5, null)]
    [InlineData("{\"mailbox\":[{\"is_read\":0},{\"is_read\":1},{\"is_read\":0}]}", 2, null)]
    public void The_mailbox_reply_sets_the_unread_count_and_every_failure_keeps_it(string reply, int count, string? logged)
    {
        var notifications = new GameObject("N").AddComponent<NotificationController>();
        // Starts at 5 so that a kept count differs from a reset one. The valid reply with two
        // unread mails must set the count to 2, not add to it and reach 7.
        for (int i = 0; i < 5; i++) notifications.m_MessagetNotification.AddNotification();
        using var log = Log.Capture();
        notifications.OnMailboxReceived(Reply(reply));
        Assert.Equal(count, notifications.m_MessagetNotification.NotifyCount);
        // Only messages with this prefix are compared, so other Info entries do not matter. For a
        // body that is not JSON, or is empty, none with this prefix may appear.
        var infos = log.OfLevel(LogLevel.Info).Select(e => e.Text).Where(t => t.StartsWith("Getting mailbox", StringComparison.Ordinal)).ToList();
        Assert.Equal(logged == null ? Array.Empty<string>() : new[] { logged }, infos);
    }

    // ---- tab bar ----

    private sealed class Bar
    {
        public CanvasUITabBar TabBar = null!;
        public CanvasGroupController Landing = null!;
        /// <summary>
        /// Holds the events in the order in which they fire, so tests can check order and number
        /// together. Tests clear it after their setup steps.
        /// </summary>
        public readonly List<string> Events = new();
    }

    private Bar TabBar(int tabs, bool landing = true)
    {
        var bar = new Bar();
        var go = new GameObject("TabBar");
        // The tabs, landing page and listeners must all be in place before the bar starts, since
        // it numbers its tabs and opens its first page from them.
        go.SetActive(false);
        var tabBar = go.AddComponent<CanvasUITabBar>();
        CanvasGroupController Panel(string name)
        {
            var panel = new GameObject(name, go.Transform);
            panel.AddComponent<RectTransform>();
            panel.AddComponent<CanvasGroup>();
            return panel.AddComponent<CanvasGroupController>();
        }
        for (int i = 0; i < tabs; i++)
        {
            var button = new GameObject("Tab" + i, go.Transform).AddComponent<CanvasButton>();
            var image = button.GameObject.AddComponent<CanvasImage>();
            // Half transparent, so a test can see that the selected colour, which has alpha 1,
            // leaves the image's own alpha alone.
            image.Color = new Color(1, 1, 1, 0.5f);
            button.TargetGraphic = image;
            var tab = new CanvasUITabBar.Tab { TabButton = button, TabContent = Panel("Content" + i) };
            // The listener needs a copy made in this pass. A lambda that used the loop variable
            // itself would see its final value, and each tab would report the number of tabs.
            int n = i;
            tab.OnTabOpen.AddListener(() => bar.Events.Add("open " + n));
            tabBar.m_Tabs.Add(tab);
        }
        // The panel is made even for a bar without a landing page, but then it is not assigned to
        // the bar.
        bar.Landing = Panel("Landing");
        tabBar.m_HasLandingPage = landing;
        tabBar.m_LandingPage = landing ? bar.Landing : null;
        tabBar.m_OnTabChangeEvent.AddListener(() => bar.Events.Add("change"));
        tabBar.m_OnLandingPageOpen.AddListener(() => bar.Events.Add("landing"));
        tabBar.m_TabSelectedColor = new Color(0.2f, 0.4f, 0.6f, 1f);
        go.SetActive(true);
        Host.Step(2);
        bar.TabBar = tabBar;
        return bar;
    }

    private static CanvasGroupController.TransitionType Transition(CanvasUITabBar.Tab tab) => tab.TabContent!.m_TransitionType;

    [Fact]
    public void Tabs_slide_in_from_the_side_of_their_place_and_the_open_tab_again_changes_nothing()
    {
        var bar = TabBar(3);
        var tabs = bar.TabBar.m_Tabs;
        Assert.Equal(new[] { 0, 1, 2 }, tabs.Select(t => t.Index));
        bar.TabBar.OpenTab(tabs[0], false);
        // Tab 2 stands to the right of tab 0, so it comes in from the right and tab 0 gets the
        // left side. Going back to tab 1 turns this round: it enters from the left and tab 2 gets
        // the right.
        bar.TabBar.OpenTab(tabs[2], false);
        Assert.Equal(CanvasGroupController.TransitionType.LerpFromRight, Transition(tabs[2]));
        Assert.Equal(CanvasGroupController.TransitionType.LerpFromLeft, Transition(tabs[0]));
        bar.TabBar.OpenTab(tabs[1], false);
        Assert.Equal(CanvasGroupController.TransitionType.LerpFromLeft, Transition(tabs[1]));
        Assert.Equal(CanvasGroupController.TransitionType.LerpFromRight, Transition(tabs[2]));
        Assert.Same(tabs[2], bar.TabBar.PreviousTab);

        bar.Events.Clear();
        // Opening the tab that is already open must stop before any event fires. It must not touch
        // PreviousTab either, or going back would lead to the same tab.
        bar.TabBar.OpenTab(tabs[1], false);
        Assert.Empty(bar.Events);
        Assert.Same(tabs[2], bar.TabBar.PreviousTab);

        // The colours cross-fade in 0.2 s, red, green and blue only.
        Host.StepSeconds(0.3f);
        var selected = tabs[1].TabButton!.TargetGraphic!.Color;
        Assert.Equal((0.2f, 0.4f, 0.6f, 0.5f), (selected.R, selected.G, selected.B, selected.A));
        Assert.Equal(Color.White.R, tabs[2].TabButton!.TargetGraphic!.Color.R);

        // Passing true skips the slide, so the transition is None. The tab's own event comes
        // before the general change event.
        bar.TabBar.OpenTab(tabs[0], true);
        Assert.Equal(CanvasGroupController.TransitionType.None, Transition(tabs[0]));
        Assert.Equal(new[] { "open 0", "change" }, bar.Events);
    }

    [Fact]
    public void An_index_outside_the_bar_opens_the_landing_page_or_the_first_tab_with_a_warning()
    {
        var bar = TabBar(3);
        using (var log = Log.Capture())
        {
            // Index 5 does not exist in a bar of three. The bar warns and goes to the landing
            // page, which leaves no current tab and raises the landing event without a change
            // event.
            bar.TabBar.OpenTabIndex(5, false);
            Assert.Contains(CanvasUITabBar.MissingTabWarning, log.OfLevel(LogLevel.Warning).Select(e => e.Text));
        }
        Assert.True(bar.Landing.IsVisible);
        Assert.Null(bar.TabBar.CurrentTab);
        Assert.Equal(new[] { "landing" }, bar.Events);

        var plain = TabBar(3, landing: false);
        // With no landing page to go to, a bad index falls back to the first tab. It appears
        // without a slide, although false was passed for the second argument.
        plain.TabBar.OpenTabIndex(-1, false);
        Assert.Same(plain.TabBar.m_Tabs[0], plain.TabBar.CurrentTab);
        Assert.Equal(CanvasGroupController.TransitionType.None, Transition(plain.TabBar.m_Tabs[0]));
    }

    [Fact]
    public void Back_returns_to_the_landing_page_and_then_closes()
    {
        var bar = TabBar(2);
        bar.TabBar.OpenTab(bar.TabBar.m_Tabs[0], false);
        bar.TabBar.OpenTab(bar.TabBar.m_Tabs[1], false);
        bar.Events.Clear();
        bar.TabBar.Back();
        Assert.Null(bar.TabBar.CurrentTab);
        // Going back to the landing page raises the change event twice after the landing event.
        // Listeners on it therefore run twice, and this order and number are fixed here.
        Assert.Equal(new[] { "landing", "change", "change" }, bar.Events);
        bool closed = false;
        bar.TabBar.m_OnCloseEvent.AddListener(() => closed = true);
        // No tab is open any more, so this second Back has nowhere to return to and raises the
        // close event.
        bar.TabBar.Back();
        Assert.True(closed);
        // Tab 0 became the previous tab when tab 1 was opened, and going to the landing page did
        // not overwrite it. That is why tab 0 opens here and not tab 1.
        bar.TabBar.OpenPreviousTab();
        Assert.Same(bar.TabBar.m_Tabs[0], bar.TabBar.CurrentTab);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void With_both_gates_set_the_challenge_alone_decides(bool challengeDone, bool interactable)
    {
        // The player is logged in for both rows, so the login gate is met and cannot explain the
        // disabled buttons in the first row.
        var database = MissionRig.LogIn("default");
        Assert.True(database.IsLoggedIn);
        // The token contains the row's value, so the two rows never share a saved record.
        var challenge = new ChallengeTypeDefinition { m_DatabaseToken = "t_gate" + challengeDone };
        if (challengeDone) SaveDocumentFixture.Put(JsonNode.Parse("{\"completed_count\":1}")!, "challenges", challenge.m_DatabaseToken);
        challenge.Initialize();
        var bar = TabBar(2);
        bar.TabBar.m_DisableButtonsIfNotLoggedIn = true;
        bar.TabBar.m_DisableButtonsBeforeChallengeCompleted = challenge;
        // The gates are set after the bar has started, so the buttons take them into account only
        // once the visuals are updated.
        bar.TabBar.UpdateVisuals(false);
        Assert.All(bar.TabBar.m_Tabs, t => Assert.Equal(interactable, t.TabButton!.Interactable));
        // With the challenge gate removed the login gate decides, and it enables the buttons in
        // both rows, including the one where they were just disabled.
        bar.TabBar.m_DisableButtonsBeforeChallengeCompleted = null;
        bar.TabBar.UpdateVisuals(false);
        Assert.All(bar.TabBar.m_Tabs, t => Assert.True(t.TabButton!.Interactable));
    }
}

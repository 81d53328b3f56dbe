/*
 * Builds the menu page, the level select page and the director in code, steps them with a headless
 * host and reads back which elements and levels come out. Page builds and shows a menu, and
 * Director wraps such a page together with a level select page. The shared scene manager holds the
 * game mode, current level and checkpoint, so tests set these, the launch address and the player
 * data before they call Director, which picks the opening page soon after it starts. Challenges
 * take their state from the save document, which must be filled before they are initialized.
 */
using Engine.Assets;
using Engine.Runtime;
using Engine.UI;
using Nimbrel.Flow;
using Nimbrel.Progression;
using Nimbrel.Tests.Flow;
using Nimbrel.Tests.Progression;
using Nimbrel.UI;
using Protocol.Json;
using Quillon.SaveGame;

namespace Nimbrel.Tests.Screens;

/// <summary>The main menu page and its director: the first page, deep links, quick play, the reduced menu and the shield row.</summary>
public sealed class MainMenuTests : IDisposable
{
    /// <summary>
    /// Registered in the constructor with a single root object, so that a level made by Level has a
    /// scene that can really be loaded.
    /// </summary>
    private const string LevelScene = "SCN_MenuTestLevel";
    private readonly ShieldRig m_Rig = new();
    private readonly GameSceneManager m_Scenes;

    public MainMenuTests()
    {
        // xUnit makes a new instance for each test case, so this runs before every case, after the
        // field initializer has built the rig. Cheats are switched off here as well as in Dispose
        // because the setting is static and would carry over.
        StartupScenes.Register();
        SceneManager.RegisterBuilder(LevelScene, s => _ = new GameObject("level root"));
        m_Scenes = new GameObject("Global").AddComponent<GameSceneManager>();
        OptionsSaveData.ToggleCheats(false);
    }

    public void Dispose()
    {
        // The static settings are put back first and the rig goes last. A launch address left
        // behind could open a level in a later test that builds a director.
        OptionsSaveData.ToggleCheats(false);
        Engine.Platform.LaunchAddress.Value = "";
        m_Rig.Dispose();
    }

    /// <summary>
    /// The levels share one scene and one set of texts, so the id is what the asserts use to tell
    /// them apart.
    /// </summary>
    private static LevelDataDefinition Level(string id) => new()
    {
        m_SaveGameVariableName = id, m_SceneName = LevelScene, m_SceneRef = new AssetReference(LevelScene), m_GameMode = GameMode.Campaign,
        m_RequireLogin = false, m_LevelNameLocalizationID = "LEVEL_C1L1_NAME", m_DescriptionLocalizationID = "LEVEL_C1L1_DESCRIPTION",
    };

    /// <summary>
    /// The configure action goes into BuildPage, so requirements and chapters are in place before
    /// Show. The two steps afterwards let the page settle before a test reads it.
    /// </summary>
    private MainMenuUIController Page(Action<MainMenuUIController>? configure = null)
    {
        var page = MainMenuScenes.BuildPage(new GameObject("Menu").Transform, teacher: false, configure);
        page.Show(true);
        m_Rig.Host.Step(2);
        return page;
    }

    private static VisualElement E(MainMenuUIController page, string name) => page.PageRoot!.Q(name)!;

    /// <summary>
    /// Looks at the element's own display style only; an element inside a hidden parent still
    /// counts as shown.
    /// </summary>
    private static bool Shown(VisualElement e) => e.Style.Display != DisplayStyle.None;

    /// <summary>
    /// Makes a challenge that counts as completed. The record has to be in the save document before
    /// Initialize, which picks it up from there. Without a time the last_completed_at key is left
    /// out altogether rather than written as null.
    /// </summary>
    private ChallengeTypeDefinition Done(string token, string? at = null)
    {
        SaveDocumentFixture.Put(JsonNode.Parse("{\"completed_count\":1,\"progress\":0" + (at != null ? ",\"last_completed_at\":\"" + at + "\"" : "") + "}")!, "challenges", token);
        var challenge = m_Rig.Make(token, reward: 0);
        challenge.Initialize();
        return challenge;
    }

    /// <summary>
    /// The same steps as Done but with no saved record, so the challenge stays uncompleted. Each
    /// token should be used for one purpose within a test, since it is the key of the record.
    /// </summary>
    private ChallengeTypeDefinition Open(string token)
    {
        var challenge = m_Rig.Make(token, reward: 0);
        challenge.Initialize();
        return challenge;
    }

    // ---- the director ----

    private (MainMenuDirector Director, MainMenuUIController Menu, LevelSelectUIController Select) Director(ChapterDataDefinition? all = null)
    {
        var menu = Page(p => p.m_CampaignChapter = new ChapterDataDefinition { m_Levels = { Level("menu_a") } });
        var select = LevelSelectPages.CreateLevelSelect(new GameObject("Select").Transform);
        var go = new GameObject("Director");
        // The object stays inactive while the component is added and its fields are set.
        // Activating it at the end starts the director with both pages and the chapter present; on
        // an active object it would start before they are assigned.
        go.SetActive(false);
        var director = go.AddComponent<MainMenuDirector>();
        director.m_MainMenuUIController = menu;
        director.m_LevelSelectUIController = select;
        director.m_ChapterWithAllLevels = all;
        go.SetActive(true);
        return (director, menu, select);
    }

    [Fact]
    public void Back_from_a_paused_campaign_level_the_menu_shows_its_paused_form_and_no_page_opens()
    {
        var level = Level("menu_paused");
        // The mode and the paused flag must be set before the director exists, because together
        // they decide the form in which the menu opens.
        m_Scenes.CurrentLevel = level;
        m_Scenes.m_GameMode.Set(GameMode.Campaign);
        m_Scenes.m_GameMode.SetPausedFromGame(true);
        var (_, menu, select) = Director();
        m_Rig.Host.Step(2);
        Assert.True(menu.IsPausedFromGame);
        Assert.False(select.IsActivated);
        // Director gives the page a campaign chapter holding menu_a, so getting the paused level
        // here shows that it takes precedence over the campaign's next level.
        Assert.Same(level, menu.LevelToQuickPlay);
        Assert.True(Shown(E(menu, "BU_Play")));
        Assert.Equal(new[] { false, false }, new[] { "BU_Story", "BU_Store" }.Select(n => Shown(E(menu, n))));
    }

    /// <summary>
    /// The menu is activated in every row, so level select opens in addition to it and not in its
    /// place. Coming back from an event level leaves the menu alone.
    /// </summary>
    [Theory]
    [InlineData(GameMode.Campaign, true)]
    [InlineData(GameMode.ClassQuest, true)]
    [InlineData(GameMode.EventLevel, false)]
    public void The_first_page_follows_the_game_mode_the_player_comes_back_with(GameMode mode, bool levelSelect)
    {
        m_Scenes.m_GameMode.Set(mode);
        var (_, menu, select) = Director();
        m_Rig.Host.Step(2);
        Assert.Equal(levelSelect, select.IsActivated);
        Assert.True(menu.IsActivated);
        Assert.False(menu.IsPausedFromGame);
    }

    /// <summary>
    /// Key names are case-sensitive, so TRAINING opens nothing, but level ids are not, so MENU_b
    /// finds menu_b. A name that is not in the chapter, like menu_c, does not stop menu_a from
    /// opening. The classquest key works only for a teacher and then goes before training. An empty
    /// code is passed over, and the leading question mark may be missing.
    /// </summary>
    [Theory]
    [InlineData("https://nimbrel.test/start?training=Menu_B", false, "menu_b")]
    [InlineData("?other=1&training=MENU_b&code=ABCD", false, "menu_b")]
    [InlineData("?training=menu_c&training=menu_a", false, "menu_a")]
    [InlineData("?TRAINING=menu_a", false, null)]
    [InlineData("?classquest=menu_a", false, null)]
    [InlineData("?training=menu_a&classquest=menu_b", true, "menu_b")]
    [InlineData("?code=&training=menu_a", false, "menu_a")]
    [InlineData("training=menu_a", false, "menu_a")]
    [InlineData("", false, null)]
    public void A_deep_link_opens_the_first_piece_that_names_something(string url, bool teacher, string? opened)
    {
        PlayerSaveData.SetPlayerData(JsonNode.Parse("{\"is_teacher\":" + (teacher ? "true" : "false") + "}"));
        var all = new ChapterDataDefinition { m_Levels = { Level("menu_a"), Level("menu_b") } };
        Engine.Platform.LaunchAddress.Value = url;
        Director(all);
        // StepUntil returns whether the condition came true within ten steps. For the rows that
        // open nothing, all ten steps must pass without a current level.
        Assert.True(m_Rig.Host.StepUntil(() => m_Scenes.CurrentLevel != null, 10) == (opened != null));
        Assert.Equal(opened, m_Scenes.CurrentLevel?.SaveGameVariableName);
        // A deep link starts at checkpoint 0 and sets no chapter, even though the level was found
        // through one.
        if (opened != null) Assert.Equal((0, (ChapterDataDefinition?)null), (m_Scenes.CheckpointToLoad, m_Scenes.CurrentChapter));
    }

    [Fact]
    public void The_same_address_is_acted_on_once_per_process_even_when_the_menu_is_built_again()
    {
        var all = new ChapterDataDefinition { m_Levels = { Level("menu_a") } };
        Engine.Platform.LaunchAddress.Value = "?training=menu_a";
        var (first, _, _) = Director(all);
        m_Rig.Host.Step(2);
        Assert.Equal("menu_a", m_Scenes.CurrentLevel?.SaveGameVariableName);
        // Level, director and mode are all cleared so that the second director starts as if the
        // menu were new. Only the address remembered in the static s_PreviousCheckedURL can then
        // keep menu_a from opening again.
        m_Scenes.CurrentLevel = null;
        GameObject.DestroyNow(first.GameObject);
        m_Scenes.m_GameMode.Set(GameMode.None);
        Director(all);
        m_Rig.Host.Step(2);
        Assert.Null(m_Scenes.CurrentLevel);
        Assert.Equal("?training=menu_a", MainMenuDirector.s_PreviousCheckedURL);
    }

    [Fact]
    public void A_level_opened_by_deep_link_waits_until_no_scene_is_loading()
    {
        var all = new ChapterDataDefinition { m_Levels = { Level("menu_a") } };
        var (director, _, _) = Director(all);
        var first = Level("menu_first");
        // Starts at checkpoint 2 so that the later check for 0 shows that the deep link brought
        // its own checkpoint.
        m_Scenes.LoadLevelAtCheckpoint(2, first, null);
        Assert.True(m_Rig.Host.StepUntil(() => m_Scenes.SceneLoader!.IsLoadingAScene, 30), "the scene load never began");
        // True means that the level was found, not that it has started: one step later the first
        // level is still current. The switch comes after the running load has ended.
        Assert.True(director.OpenLevel("MENU_A"));
        m_Rig.Host.Step();
        Assert.Same(first, m_Scenes.CurrentLevel);
        Assert.True(m_Rig.Host.StepUntil(() => m_Scenes.CurrentLevel?.SaveGameVariableName == "menu_a", 600));
        Assert.Equal(0, m_Scenes.CheckpointToLoad);
        // An unknown id and an empty one are refused at once with false.
        Assert.False(director.OpenLevel("menu_z"));
        Assert.False(director.OpenLevel(""));
    }

    // ---- the page ----

    [Fact]
    public void A_new_player_gets_the_reduced_menu_until_the_full_menu_challenge_cheats_or_the_finished_campaign()
    {
        var full = Open("t_full");
        var finished = Open("t_finished");
        var page = Page(p =>
        {
            p.m_ShowFullMenuRequirement = full;
            p.m_CampaignFinishedChallenge = finished;
            p.m_CampaignChapter = new ChapterDataDefinition { m_Levels = { Level("menu_a") } };
        });
        // With the requirement and the campaign challenge both open the player counts as new,
        // which hides the shields and gives the play button its start text.
        Assert.True(page.UseNewPlayerMenu);
        Assert.False(Shown(E(page, "VE_Shields")));
        Assert.Equal(Quillon.Localization.LocalizationManager.GetText(page.m_QuickPlayStartLID), page.PageRoot!.Q<Label>("LA_PlayLabel")!.Text);
        // The page is already on screen here, so it must react to the cheat switch by itself: the
        // shields appear and the label changes without a second Show.
        OptionsSaveData.ToggleCheats(true);
        Assert.False(page.UseNewPlayerMenu);
        Assert.True(Shown(E(page, "VE_Shields")));
        Assert.Equal(Quillon.Localization.LocalizationManager.GetText(page.m_QuickPlayContinueLID), page.PageRoot!.Q<Label>("LA_PlayLabel")!.Text);
        OptionsSaveData.ToggleCheats(false);
        Assert.True(page.UseNewPlayerMenu);

        // Each completed challenge is tried on a page of its own, which shows that either one is
        // enough to end the reduced menu.
        var fullDone = Done("t_full2");
        Assert.False(Page(p => p.m_ShowFullMenuRequirement = fullDone).UseNewPlayerMenu);
        var finishedDone = Done("t_finished2");
        var campaignDone = Page(p =>
        {
            p.m_CampaignFinishedChallenge = finishedDone;
            p.m_CampaignChapter = new ChapterDataDefinition { m_Levels = { Level("menu_b") } };
        });
        Assert.False(campaignDone.UseNewPlayerMenu);
        // Once the campaign is finished no quick play is offered.
        Assert.False(Shown(E(campaignDone, "BU_Play")));
    }

    [Fact]
    public void Five_slots_show_the_three_newest_shields_and_hide_the_rest()
    {
        var list = new ChallengeListTypeDefinition();
        // The list order differs from the order of completion, and one challenge is open. Sorting
        // by completion time, newest first, must turn old, open, new, mid into new, mid, old.
        list.m_Challenges.AddRange(new[]
        {
            Done("t_old", "2026-05-01 10:00:00"), Open("t_open"), Done("t_new", "2026-05-03 10:00:00"), Done("t_mid", "2026-05-02 10:00:00"),
        });
        // The sprite is named after the challenge's token, so the name of a slot's background
        // image later tells which challenge it shows.
        foreach (var (challenge, colour) in list.m_Challenges.Zip(new[] { "#111111", "#222222", "#333333", "#444444" }))
            challenge.m_Sprite = Nimbrel.Flow.FlatPicture.FromJson(JsonNode.Parse("\"" + colour + "\""), challenge.DatabaseToken);
        var page = Page(p => p.m_Challenges = list);
        // The title label is a child of the same parent and has to be left out before the slots
        // are counted.
        var slots = E(page, "ShieldListParent").Children().Where(c => c is not Label).ToList();
        Assert.Equal(5, slots.Count);
        Assert.Equal(new[] { true, true, true, false, false }, slots.Select(Shown));
        Assert.Equal(new[] { "t_new", "t_mid", "t_old" }, slots.Take(3).Select(s => ((Engine.UI.Sprite)s.Style.BackgroundImage!.Asset!).Name));
        Assert.True(Shown(E(page, "LA_ShieldsTitle")));

        var none = Page(p => p.m_Challenges = new ChallengeListTypeDefinition());
        Assert.All(E(none, "ShieldListParent").Children().Where(c => c is not Label), s => Assert.False(Shown(s)));
    }

    [Fact]
    public void The_store_button_comes_with_its_challenge_or_cheats_and_stays_when_cheats_go_off()
    {
        var store = Open("t_store");
        var page = Page(p => p.m_StoreButtonChallengeRequirement = store);
        Assert.False(Shown(E(page, "BU_Store")));
        OptionsSaveData.ToggleCheats(true);
        Assert.True(Shown(E(page, "BU_Store")));
        OptionsSaveData.ToggleCheats(false);
        // Switching cheats off does not hide the button again on a page that has already shown it.
        Assert.True(Shown(E(page, "BU_Store")));
        var earned = Done("t_store2");
        Assert.True(Shown(E(Page(p => p.m_StoreButtonChallengeRequirement = earned), "BU_Store")));
    }

    [Fact]
    public void The_community_button_shows_only_for_a_level_with_its_flag_with_the_progress_as_a_fraction()
    {
        // The two levels differ in id and flag only, so the flag must be what brings out the
        // community button. The events are set before each page is built, because the page reads
        // them while it is being set up.
        var plain = Level("menu_event");
        var flagged = Level("menu_event2");
        flagged.m_ShowCommunityButtonToNewPlayer = true;
        var campaign = new ChapterDataDefinition { m_Levels = { Level("menu_a") } };
        PromoEventsManager.SetActiveEvents(new[] { new NimbrelPromoEventCommunityLevel { m_LevelData = plain, m_TargetAmount = 10, m_CurrentAmount = 3 } }, Array.Empty<string>());
        var page = Page(p => p.m_CampaignChapter = campaign);
        Assert.False(Shown(E(page, "BU_PlayEventLevel")));
        Assert.True(Shown(E(page, "BU_Play")));

        PromoEventsManager.SetActiveEvents(new[] { new NimbrelPromoEventCommunityLevel { m_LevelData = flagged, m_TargetAmount = 10, m_CurrentAmount = 3 } }, Array.Empty<string>());
        var second = Page(p => p.m_CampaignChapter = campaign);
        Assert.True(Shown(E(second, "BU_PlayEventLevel")));
        // The event button takes the place of quick play: with the flagged level exactly one of
        // the two is visible, as with the plain one.
        Assert.False(Shown(E(second, "BU_Play")));
        var bar = second.PageRoot!.Q<ProgressBar>("PB_Progress")!;
        Assert.Equal((3f, 10f, "3/10"), (bar.Value, bar.HighValue, bar.Title));
        // A new player has no story button beside the event level; the level maker button keeps its full width.
        Assert.False(Shown(E(second, "BU_Story")));
        Assert.False(E(second, "BU_LevelMaker").ClassListContains("smallButton"));
    }

    [Fact]
    public void Quick_play_on_the_paused_form_goes_back_without_loading_and_stop_playing_clears_the_mode()
    {
        var level = Level("menu_paused");
        m_Scenes.CurrentLevel = level;
        m_Scenes.m_GameMode.Set(GameMode.Campaign);
        m_Scenes.m_GameMode.SetPausedFromGame(true);
        bool resumed = false;
        // The callback is how the paused game gets control back. Quick play must call it and leave
        // the checkpoint and the scene loader alone, otherwise the player would lose the running
        // level.
        m_Scenes.m_OnMainmenuClosedCallback = () => resumed = true;
        var page = Page();
        page.SetPausedFromGame();
        int checkpoint = m_Scenes.CheckpointToLoad;
        page.OnButtonQuickPlay();
        Assert.True(resumed);
        Assert.Equal(checkpoint, m_Scenes.CheckpointToLoad);
        // The loader may not exist when nothing has been loaded yet, and that counts as not
        // loading.
        Assert.False(m_Scenes.SceneLoader?.IsLoadingAScene ?? false);

        page.OnStopPlayingButton();
        Assert.Equal((GameMode.None, false), (m_Scenes.CurrentGameMode, m_Scenes.IsPausedFromGame));
        // Stopping clears the mode and the paused flag at once, but the menu scene arrives only
        // after a load, hence the long wait.
        Assert.True(m_Rig.Host.StepUntil(() => SceneManager.Current.GetSceneByName(StartupScenes.MainMenuKids) != null, 600));
    }
}

/*
 * Drives the scene manager through level loads, the main menu, the next level and custom levels,
 * and checks which scenes are open afterwards. Rig builds a host, registers the scene builders and
 * adds the manager; a test then requests a load and steps the host, because scenes come and go
 * over several frames while the current level and mode are already set when the request returns.
 * Two small test scenes stand for levels, so a change from one level to another can be seen by
 * scene name. Handlers and player data that are static are taken back in finally blocks.
 */
using Engine.Assets;
using Engine.Runtime;
using Nimbrel.Flow;
using Protocol.Json;
using Quillon.SaveGame;
using Quillon.Utilities;
using Quillon.WebAPI;

namespace Nimbrel.Tests.Flow;

public class GameSceneManagerTests
{
    private const string LevelScene = "SCN_FlowTestLevel", OtherScene = "SCN_FlowTestOther";

    // Scene builders belong to the world: every new one gets them.
    private static void RegisterScenes()
    {
        StartupScenes.Register();
        SceneManager.RegisterBuilder(LevelScene, s => _ = new GameObject("level root"));
        SceneManager.RegisterBuilder(OtherScene, s => _ = new GameObject("other root"));
    }

    /// <summary>
    /// Login is switched off so that a level loads without a database manager; the login test turns
    /// it on again for its own level. The scene name and the asset reference must name the same
    /// scene.
    /// </summary>
    private static LevelDataDefinition Level(string id, string scene = LevelScene, GameMode mode = GameMode.Campaign) => new()
    {
        m_SaveGameVariableName = id,
        m_SceneName = scene,
        m_SceneRef = new AssetReference(scene),
        m_GameMode = mode,
        m_RequireLogin = false,
    };

    private static ChapterDataDefinition Chapter(params LevelDataDefinition?[] levels) => new() { m_Levels = levels.ToList() };

    /// <summary>
    /// The order counts: the builders are registered after the host is made and before the manager
    /// can be asked to load a scene.
    /// </summary>
    private static (HeadlessHost Host, GameSceneManager Scenes) Rig()
    {
        var host = new HeadlessHost();
        RegisterScenes();
        var scenes = new GameObject("Global").AddComponent<GameSceneManager>();
        return (host, scenes);
    }

    private static bool IsOpen(string name) => SceneManager.Current.GetSceneByName(name) != null;

    /// <summary>
    /// Returns one progress value per frame, each read after that frame's step, so the last entry
    /// is the state after all the frames.
    /// </summary>
    private static List<float> StepRecording(HeadlessHost host, GameSceneManager scenes, int frames)
    {
        var seen = new List<float>();
        for (int i = 0; i < frames; i++)
        {
            host.Step();
            seen.Add(scenes.LevelLoadProgress);
        }
        return seen;
    }

    [Fact]
    public void A_level_load_passes_every_band_forwards_and_ends_with_the_level_and_its_UI_without_the_loading_scene()
    {
        var (host, scenes) = Rig();
        var level = Level("flow_l1");
        var seenOnScreen = new List<float>();
        scenes.LoadLevelAtCheckpoint(-1, level, null);
        // Mode and level are already set here, before the first frame has been stepped.
        Assert.Equal(GameMode.Campaign, scenes.CurrentGameMode);
        Assert.Same(level, scenes.CurrentLevel);
        var seen = new List<float>();
        for (int i = 0; i < 40; i++)
        {
            host.Step();
            seen.Add(scenes.LevelLoadProgress);
            // The loading screen exists for only a part of the 40 frames, so its own progress goes
            // into a separate list.
            if (LoadingScreen.Instance != null) seenOnScreen.Add(LoadingScreen.Instance.Progress);
        }
        // Equal neighbours are allowed, since progress may stand still for a frame; only a step
        // back fails.
        for (int i = 1; i < seen.Count; i++) Assert.True(seen[i] >= seen[i - 1], "progress went back: " + string.Join(", ", seen));
        // One value must be seen in each band: 0.2 to 0.8, 0.8 to 0.9, and 0.9 to just under 1. A
        // load that jumped over a band would fail here even if it ended at 1.
        Assert.Contains(seen, p => p is >= 0.2f and <= 0.8f);
        Assert.Contains(seen, p => p is >= 0.8f and < 0.9f);
        Assert.Contains(seen, p => p is >= 0.9f and < 1f);
        Assert.Equal(1f, seen[^1]);
        Assert.Contains(seenOnScreen, p => p > 0f && p < 1f);
        Assert.True(IsOpen(LevelScene));
        Assert.True(IsOpen(GameSceneManager.CampaignUISceneKey));
        Assert.False(IsOpen(GameSceneManager.LoadingSceneKey));
        Assert.Equal(-1, scenes.CheckpointToLoad);
        // The level and its UI are what remains on the stack; the loading scene has left it.
        Assert.Equal(2, scenes.SceneLoader!.ActiveSceneStack.Count);
    }

    /// <summary>
    /// Loads the same level three times: untouched, initialized but not completed, and completed.
    /// The first two reports must be equal and the third different, so completing the level is what
    /// changes the field, not having started it before. The field's actual values are left open.
    /// </summary>
    [Fact]
    public void Level_start_reports_first_time_until_the_level_is_completed()
    {
        var (host, scenes) = Rig();
        var level = Level("flow_first_time");
        var firstTimes = new List<string>();
        AnalyticsDataSender.AnalyticsEventDelegate listener = (name, fields) =>
        {
            // The event is static and carries other analytics too, so the listener keeps only the
            // starts of this level.
            if (name == "LEVELSTART" && fields.TryGetValue("level_id", out var id) && id == "flow_first_time") firstTimes.Add(fields["first_time"]);
        };
        AnalyticsDataSender.EventRaised += listener;
        try
        {
            scenes.LoadLevelAtCheckpoint(-1, level, null);
            host.Step(40);
            level.Initialize();
            scenes.LoadLevelAtCheckpoint(-1, level, null);
            host.Step(40);
            level.CompleteLevel();
            scenes.LoadLevelAtCheckpoint(-1, level, null);
            host.Step(40);
        }
        finally { AnalyticsDataSender.EventRaised -= listener; }
        Assert.Equal(3, firstTimes.Count);
        Assert.NotEqual(firstTimes[0], firstTimes[2]);
        Assert.Equal(firstTimes[0], firstTimes[1]);
        Assert.Equal(LevelState.Completed, level.LevelSaveData!.CurrentLevelState);
    }

    /// <summary>
    /// An event level shares the campaign's UI scene and also reports Campaign as the current mode;
    /// a class quest has a UI scene and a mode of its own.
    /// </summary>
    [Theory]
    [InlineData(GameMode.EventLevel, GameSceneManager.CampaignUISceneKey, GameMode.Campaign)]
    [InlineData(GameMode.ClassQuest, GameSceneManager.ClassquestUISceneKey, GameMode.ClassQuest)]
    public void The_level_kind_picks_the_UI_scene_and_the_mode(GameMode kind, string uiScene, GameMode mode)
    {
        var (host, scenes) = Rig();
        scenes.LoadLevel(Level("flow_kind", mode: kind));
        host.Step(40);
        Assert.True(IsOpen(uiScene));
        Assert.Equal(mode, scenes.CurrentGameMode);
    }

    [Fact]
    public void A_stacked_UI_scene_that_is_already_loaded_is_not_loaded_again_and_the_load_still_ends_at_one()
    {
        var (host, scenes) = Rig();
        scenes.LoadLevel(Level("flow_ui_skip"));
        // While the loading scene comes in, something else puts the UI scene on the stack.
        scenes.SceneLoader!.LoadSceneFromCatalog(GameSceneManager.CampaignUISceneKey, new AssetReference(GameSceneManager.CampaignUISceneKey), LoadSceneMode.Additive, true, true, false);
        var seen = StepRecording(host, scenes, 40);
        Assert.Equal(1f, seen[^1]);
        Assert.Single(SceneManager.Current.LoadedScenes, s => s.Name == GameSceneManager.CampaignUISceneKey);
        // With the UI scene already there, nothing is left to report between 0.9 and 1, so
        // progress goes straight to 1.
        Assert.DoesNotContain(seen, p => p > 0.9f && p < 1f);
    }

    [Fact]
    public void Invalid_levels_are_refused_with_warnings_and_login_only_levels_silently_while_logged_out()
    {
        var (host, scenes) = Rig();
        var inChapter = Level("flow_in");
        var chapter = Chapter(inChapter);
        using var log = Log.Capture();
        // The missing level is refused, yet the chapter given with it stays current. That is why
        // the next call, which names no chapter, is measured against it and warns that the level
        // is not in it.
        scenes.LoadLevelAtCheckpoint(2, null, chapter);
        Assert.Contains(log.Entries, e => e.Text == "Tried loading a level that is not part of our current campaign and/or chapter!");
        log.Clear();
        scenes.LoadLevel(Level("flow_out"));
        Assert.Contains(log.Entries, e => e.Text == "Current chapter doesnt contain current level");
        Assert.Contains(log.Entries, e => e.Text == "Tried loading a level that is not part of our current campaign and/or chapter!");
        Assert.Null(scenes.CurrentLevel);

        // A database manager without a login makes the player logged out, which is the state the
        // login rule looks at.
        new GameObject("DB").AddComponent<DatabaseManager>();
        var loginOnly = Level("flow_login");
        loginOnly.m_RequireLogin = true;
        log.Clear();
        scenes.LoadLevelAtCheckpoint(0, loginOnly, null);
        host.Step(5);
        Assert.Null(scenes.CurrentLevel);
        // The refusal is silent: no entry of warning level or above may mention a level.
        Assert.DoesNotContain(log.Entries, e => e.Level >= LogLevel.Warning && e.Text.Contains("level", StringComparison.OrdinalIgnoreCase));
        Assert.Equal(GameMode.None, scenes.CurrentGameMode);
    }

    [Fact]
    public void Next_level_follows_a_sequential_chapter_and_otherwise_opens_the_main_menu()
    {
        var (host, scenes) = Rig();
        var first = Level("flow_a");
        var second = Level("flow_b", OtherScene);
        var chapter = Chapter(first, second);
        // Starts at checkpoint 3 to show that the next level does not inherit it but begins at 0.
        scenes.LoadLevelAtCheckpoint(3, first, chapter);
        host.Step(40);
        scenes.LoadNextLevel();
        Assert.Same(second, scenes.CurrentLevel);
        Assert.Equal(0, scenes.CheckpointToLoad);
        host.Step(40);
        Assert.True(IsOpen(OtherScene));
        Assert.False(IsOpen(LevelScene));

        // The second level is the last of the chapter, so there is no next one and the main menu
        // opens instead.
        scenes.LoadNextLevel();
        host.Step(10);
        Assert.True(IsOpen(StartupScenes.MainMenuKids));
        Assert.False(IsOpen(OtherScene));
        Assert.Equal(GameMode.None, scenes.CurrentGameMode);

        // The first level does have a successor, but in a chapter that is not sequential it is
        // ignored: the menu opens and the current level stays the first.
        chapter.m_LoadLevelsSequentially = false;
        scenes.LoadLevelAtCheckpoint(0, first, chapter);
        host.Step(40);
        scenes.LoadNextLevel();
        host.Step(10);
        Assert.Same(first, scenes.CurrentLevel);
        Assert.True(IsOpen(StartupScenes.MainMenuKids));
    }

    /// <summary>
    /// The second level is not in the chapter that is current at that moment. Were it checked
    /// before the new chapter is set, it would be refused as a level from outside.
    /// </summary>
    [Fact]
    public void A_level_of_another_chapter_loads_because_the_chapter_is_set_first()
    {
        var (host, scenes) = Rig();
        var a = Level("flow_ca");
        var b = Level("flow_cb", OtherScene);
        scenes.LoadLevelAtCheckpoint(0, a, Chapter(a));
        host.Step(40);
        var other = Chapter(b);
        scenes.LoadLevelAtCheckpoint(1, b, other);
        Assert.Same(b, scenes.CurrentLevel);
        Assert.Same(other, scenes.CurrentChapter);
        Assert.Equal(0, scenes.GetCurrentLevelIndex());
    }

    [Fact]
    public void The_menu_over_a_level_keeps_the_level_and_its_mode_and_going_back_closes_only_the_menu()
    {
        var (host, scenes) = Rig();
        scenes.LoadLevel(Level("flow_pause"));
        host.Step(40);
        int resumed = 0;
        // With the pause argument true the menu is laid over the level, which stays open and keeps
        // its mode. The callback is kept until the player goes back and then runs once.
        scenes.LoadMainMenuScene(true, () => resumed++);
        host.Step(10);
        Assert.True(IsOpen(StartupScenes.MainMenuKids));
        Assert.True(IsOpen(LevelScene));
        Assert.True(scenes.IsPausedFromGame);
        Assert.Equal(GameMode.Campaign, scenes.CurrentGameMode);

        scenes.GoBackToGameFromMainMenu();
        host.Step(3);
        Assert.Equal(1, resumed);
        Assert.False(IsOpen(StartupScenes.MainMenuKids));
        Assert.True(IsOpen(LevelScene));
        Assert.True(IsOpen(GameSceneManager.CampaignUISceneKey));
        Assert.True(scenes.IsPausedFromGame); // until the next menu load without pause

        scenes.LoadMainMenuScene(false, null);
        host.Step(10);
        Assert.False(scenes.IsPausedFromGame);
        Assert.False(IsOpen(LevelScene));
        Assert.Equal(GameMode.None, scenes.CurrentGameMode);
    }

    /// <summary>
    /// Both conditions are needed, the teacher mark in the player data and a login; with either one
    /// missing the children's menu opens.
    /// </summary>
    [Theory]
    [InlineData(true, true, StartupScenes.MainMenuTeacher)]
    [InlineData(true, false, StartupScenes.MainMenuKids)]
    [InlineData(false, true, StartupScenes.MainMenuKids)]
    public void Only_a_logged_in_teacher_gets_the_teacher_menu(bool teacher, bool loggedIn, string menu)
    {
        var (host, scenes) = Rig();
        var db = new GameObject("DB").AddComponent<DatabaseManager>();
        var data = JsonNode.NewObject();
        data["is_teacher"] = teacher;
        try
        {
            db.Login("flow_teacher", "token", false, data);
            if (!loggedIn) db.Logout(false, false);
            // Set after the logout, so the data still marks a teacher in the logged-out case and
            // the login state is the only difference from the first case.
            PlayerSaveData.SetPlayerData(data);
            scenes.LoadMainMenuScene(false, null);
            host.Step(10);
            Assert.True(IsOpen(menu));
        }
        finally { PlayerSaveData.SetPlayerData(null); }
    }

    /// <summary>
    /// A null record leaves the mode at None for loading, editing and copying alike. After that
    /// each call replaces the mode at once: copying sets LevelEditor, loading the same record sets
    /// CustomLevel, and creating makes a new record whose name ends in " Level".
    /// </summary>
    [Fact]
    public void Community_levels_and_the_editor_set_their_modes_and_ignore_missing_records()
    {
        var (host, scenes) = Rig();
        scenes.LoadCustomLevel(null);
        scenes.EditCustomLevel(null);
        scenes.CopyCustomLevel(null);
        host.Step(3);
        Assert.Equal(GameMode.None, scenes.CurrentGameMode);
        var record = new Nimbrel.LevelEditor.CustomLevelData { m_Code = "ABC" };
        scenes.CopyCustomLevel(record);
        Assert.False(record.m_Editing);
        Assert.Equal(GameMode.LevelEditor, scenes.CurrentGameMode);
        scenes.LoadCustomLevel(record);
        Assert.Equal(GameMode.CustomLevel, scenes.CurrentGameMode);
        Assert.Same(record, scenes.CurrentCustomLevel);
        scenes.CreateCustomLevel();
        Assert.EndsWith(" Level", scenes.CurrentCustomLevel!.m_LevelName);
        Assert.False(scenes.CurrentCustomLevel.m_Editing);
    }

    /// <summary>
    /// The folders and the extension are both dropped, which leaves "LevelUI".
    /// </summary>
    [Fact]
    public void The_catalog_name_of_a_scene_is_its_primary_key()
        => Assert.Equal("LevelUI", AssetCatalogUtilities.ShortName("scenes/ui/LevelUI.scene"));
}

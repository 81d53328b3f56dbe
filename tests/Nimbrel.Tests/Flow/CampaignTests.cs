/*
 * Checks the campaign's levels, both as data and by playing them in a headless host. Two theories
 * go through the IDs in CampaignScenes.Levels, one testing the level document against the builder
 * and one building the scene and following its references. The facts compare the chapter lists and
 * play c1_l1 and c1_l2 with virtual key presses. Played tests load a level, wait until
 * StoryWalk.MayWalk allows a move, hold a key for one host step and then wait for the player to
 * stop, so the order of those waits matters.
 */
using System.Text;
using Engine.Assets;
using Engine.Input;
using Engine.Runtime;
using Nimbrel.Core;
using Nimbrel.Flow;
using Nimbrel.Input;
using Nimbrel.LevelEditor;
using Nimbrel.LevelObjects;

namespace Nimbrel.Tests.Flow;

public class CampaignTests
{
    /// <summary>
    /// Runs once before the first test of the class; the definition and chapter lookups below
    /// depend on these registrations.
    /// </summary>
    static CampaignTests()
    {
        DefinitionRegistry.RegisterAssembly(typeof(LevelDirector).Assembly);
        StartupScenes.Register();
    }

    /// <summary>
    /// Taken from the level list itself, so a level added there enters both theories without a
    /// change here.
    /// </summary>
    public static TheoryData<string> LevelIDs => new(CampaignScenes.Levels.Select(l => l.LevelID));

    [Theory]
    [MemberData(nameof(LevelIDs))]
    public void Each_story_level_passes_the_check_and_its_builder_names_only_tiles_it_has(string id)
    {
        var host = new HeadlessHost();
        var level = CampaignScenes.Levels.Single(l => l.LevelID == id);
        var definition = Definitions.Get<LevelDataDefinition>(id);
        Assert.NotNull(definition);
        Assert.Equal(level.SceneKey, definition!.SceneName);
        Assert.Equal(level.CheckpointTiles.Count, definition.CheckpointData.Count);

        var go = new GameObject("builder");
        // The object stays inactive until the settings and the checkpoint system are assigned, so
        // the builder finds both when it is activated.
        go.SetActive(false);
        var builder = go.AddComponent<LevelMaker>();
        builder.m_LevelMakerSettings = LevelMakerCatalogueDefinition.LoadSettings();
        builder.m_CheckpointSystem = new GameObject("checkpoints").AddComponent<CheckpointSystem>();
        go.SetActive(true);
        var document = CampaignScenes.LoadDocument(level)!;
        // CheckSectors writes its findings here, and they become the failure message.
        var errors = new StringBuilder();
        Assert.True(builder.CheckSectors(document, errors), errors.ToString());
        // Checkpoint tiles are numbered through all sectors together: with sectors of 6 and 4
        // nodes the valid indices run from 0 to 9.
        int tiles = document.Sum(s => s["nodes"].Count);
        Assert.All(level.CheckpointTiles, t => Assert.InRange(t, 0, tiles - 1));
        // This searches the serialized text, so the key order and spacing must stay the same as
        // ToString writes them.
        Assert.DoesNotContain("\"type_id\": \"0000\", \"ObjectInfo\"", document.ToString()); // no level-maker checkpoint
        foreach (var sector in document)
        {
            Assert.Equal(0, sector["rotation"].AsFloat);
            // Level objects carry "direction" only where their kind reads it: the documents are in the writer's form,
            // which the round-trip tests hold them to.
            foreach (var record in sector["enemies"]) Assert.True(record.ContainsKey("direction"));
        }
    }

    [Theory]
    [MemberData(nameof(LevelIDs))]
    public void Each_story_level_builds_its_story_props_on_tiles_it_has_and_every_reference_resolves(string id)
    {
        // Capture starts before the build, so errors logged while building and during the first
        // step both reach the assertion.
        using var log = Log.Capture();
        var host = new HeadlessHost();
        var level = CampaignScenes.Levels.Single(l => l.LevelID == id);
        CampaignScenes.Build(level);
        host.Step();
        Assert.Empty(log.Entries.Where(e => e.Level >= LogLevel.Error).Select(e => e.Text));

        // The level-select rows name the story checkpoints in their order.
        var definition = Definitions.Get<LevelDataDefinition>(id)!;
        // Equal compares sequences, so a missing, extra or swapped checkpoint row fails.
        Assert.Equal(CheckpointSystem.Checkpoints.Select(c => c.m_CheckpointLID), definition.m_UICheckpoints.Select(r => r.m_LocalizationID));
        Assert.NotEmpty(definition.m_ChallengeRewardedOnCompletion);
        Assert.All(definition.m_ChallengeRewardedOnCompletion, c => Assert.NotNull(Nimbrel.Progression.ChallengeListTypeDefinition.All.GetChallenge(c.DatabaseToken)));
        // The token follows from the level ID: c1_l1 must reward shield_c1_l1_victory.
        Assert.Contains(definition.m_ChallengeRewardedOnCompletion, c => c.DatabaseToken == "shield_" + id + "_victory");
        // Every quiz post asks a pool whose answers fit their buttons.
        foreach (var quiz in GameObject.FindObjectsOfType<LevelObjectQuizTrigger>())
        {
            var pool = quiz.m_QuestionPool;
            Assert.NotNull(pool);
            // The lower bound also catches missing translations: Text returns an empty string for
            // an unknown ID, and its length of 0 is outside 1 to 60.
            Assert.All(pool!.m_Questions!, q => Assert.All(q!.m_Answers, a => Assert.InRange(Text("nl", a.m_Text).Length, 1, 60)));
        }
    }

    /// <summary>
    /// Parsed tables by language. The field is static because xUnit makes a new instance of the
    /// class for each test case, and the JSON would otherwise be parsed again for each one.
    /// </summary>
    private static readonly Dictionary<string, Dictionary<string, string>> s_Tables = new();

    /// <summary>
    /// Looks up one localized text, reading the language's file on first use and its cached table
    /// afterwards.
    /// </summary>
    private static string Text(string language, string id)
    {
        if (!s_Tables.TryGetValue(language, out var table))
        {
            // The entries sit under LANGUAGES and then the language code, so "nl" reads nl.json
            // and takes LANGUAGES/nl.
            var node = Protocol.Json.JsonNode.Parse(File.ReadAllText(Path.Combine(Protocol.Platform.ContentDirectory.Root, "localization", language + ".json")))!["LANGUAGES"][language];
            s_Tables[language] = table = node.Properties.ToDictionary(p => p.Key, p => p.Value.AsString);
        }
        // An unknown ID gives an empty string instead of an exception, which leaves the caller's
        // length check to report it.
        return table.GetValueOrDefault(id, "");
    }

    [Fact]
    public void The_campaign_chapter_lists_chapter_ones_levels_in_order_and_the_all_chapter_every_level()
    {
        var host = new HeadlessHost();
        var campaign = Definitions.Get<ChapterDataDefinition>("chapter_campaign")!;
        // The order counts here: the five levels of chapter 1 come first, then chapter 2's in the
        // order of their own list.
        Assert.Equal(new[] { "c1_l1", "c1_l2", "c1_l3", "c1_l4", "c1_l5" }.Concat(CampaignChapter2.Levels.Select(l => l.LevelID)), campaign.Levels.Select(l => l!.SaveGameVariableName));
        Assert.True(campaign.m_LoadLevelsSequentially);
        var all = Definitions.Get<ChapterDataDefinition>("chapter_all")!;
        // For this chapter only presence is checked, not order or count.
        Assert.All(CampaignScenes.Levels, l => Assert.NotNull(all.GetLevel(l.LevelID)));
    }

    [Fact]
    public void Play_opens_the_first_level_winning_it_shows_the_panel_and_next_level_opens_the_second()
    {
        using var save = new SaveDocumentFixture();
        var host = save.Host;
        // The value is discarded; the property is read for its effect, before the virtual input is
        // fetched and a scene is loaded.
        _ = NBInput.Input;
        var input = InputSystem.Instance.Virtual;
        var scenes = new GameObject("Global").AddComponent<GameSceneManager>();
        scenes.LoadMainMenuScene(false, null);
        host.Step(5);
        var play = SceneManager.Current.AllObjects(true).Select(o => o.GetComponent<Nimbrel.UI.MainMenuUIController>()).First(p => p != null)!;
        play.OnButtonQuickPlay();
        // The null checks matter because neither the player nor the director need exist during the
        // first steps after the button.
        Assert.True(host.StepUntil(() => Player.Instance != null && LevelDirector.Instance?.HasLevelStarted == true, 300), "c1_l1 did not start");
        Assert.Equal("c1_l1", scenes.CurrentLevel!.SaveGameVariableName);
        Assert.False(SceneLoader.IsSceneLoaded(StartupScenes.MainMenuKids));
        var player = Player.Instance!;
        var turns = LevelTurnManager.Instance!;
        bool CanAct() => StoryWalk.MayWalk(player, turns);
        // This is the whole winning route, east, east, north, east, and the complete panel is
        // expected right after it. A change to the level's layout means changing these keys.
        foreach (var key in new[] { Key.D, Key.D, Key.W, Key.D })
        {
            Assert.True(host.StepUntil(CanAct, 600), "the player never got its turn back");
            // The key is down for a single step, so each entry in the list stands for one press.
            input.Press(key);
            host.Step();
            input.Release(key);
            Assert.True(host.StepUntil(() => !player.IsMoving, 300));
        }
        var ui = SceneManager.Current.AllObjects(true).Select(o => o.GetComponent<LevelCompleteUIController>()).First(p => p != null)!;
        Assert.True(host.StepUntil(() => ui.IsActivated, 300), "the level-complete panel never came");
        Assert.True(scenes.CurrentLevel.HasLevelBeenCompleted());

        ui.NextLevelButton();
        Assert.True(host.StepUntil(() => LevelDirector.Instance is { HasLevelStarted: true } d && d.LevelData?.SaveGameVariableName == "c1_l2", 300), "c1_l2 did not start");
        // The next level must start from its first checkpoint, whose index is 0.
        Assert.Equal(0, scenes.CheckpointToLoad);
        Assert.Equal(2, CheckpointSystem.Checkpoints.Count);
        Assert.Equal("CHECKPOINT_C1L2_2", CheckpointSystem.Checkpoints[1].GameObject.Name);
    }

    [Fact]
    public void The_second_levels_gates_hold_until_its_lever_is_clicked_and_its_plate_pressed_and_each_data_block_is_taken_once()
    {
        using var save = new SaveDocumentFixture();
        var host = save.Host;
        _ = NBInput.Input;
        var input = InputSystem.Instance.Virtual;
        var scenes = new GameObject("Global").AddComponent<GameSceneManager>();
        var chapter = Definitions.Get<ChapterDataDefinition>("chapter_campaign")!;
        scenes.LoadLevelAtCheckpoint(0, chapter.GetLevel("c1_l2"), chapter);
        Assert.True(host.StepUntil(() => Player.Instance != null && LevelDirector.Instance?.HasLevelStarted == true, 300), "c1_l2 did not start");
        var player = Player.Instance!;
        var turns = LevelTurnManager.Instance!;
        var builder = GameObject.Find("Level Builder")!.GetComponent<LevelMaker>()!;
        var nodes = builder.NodeInstances;
        // The numbers used on this list follow the order of the level's placed objects: 0 is the
        // lever, 2 its gate and 4 the plate's gate. Reordering the objects breaks them.
        var placed = builder.LevelObjectInstances;
        // Presses the keys one at a time, each on the player's turn. A press against a closed gate
        // is no failure here, since the player simply is not moving afterwards; callers check the
        // tile they ended on.
        void Walk(params Key[] keys)
        {
            foreach (var key in keys)
            {
                Assert.True(host.StepUntil(() => StoryWalk.MayWalk(player, turns), 600), "the player never got its turn back");
                input.Press(key);
                host.Step();
                input.Release(key);
                Assert.True(host.StepUntil(() => !player.IsMoving, 300));
                host.Step(2);
            }
            host.StepSeconds(0.6f); // a switch acts after its delay
        }
        // The player's tile as an index into the builder's nodes, or -1 when its node is not among
        // them.
        int At() => nodes.ToList().IndexOf(player.CurrentNode!);

        // Three presses but only tile 2 is reached, because the closed gate stops the last one.
        Walk(Key.D, Key.D, Key.D);
        Assert.Equal(2, At()); // the first gate is closed
        Walk(Key.A);
        // A click on the lever walks the player there and uses it.
        var lever = placed[0].GetComponentInChildren<PlayerClickToUseCollider>()!;
        GameObject.Find("Click Controller")!.GetComponent<PlayerClickController>()!.FakeClick(lever.GameObject, 0);
        // Long enough for both the walk to the lever and the switch's delay, which Walk covers
        // with 0.6 seconds after its keys.
        host.StepSeconds(1.5f);
        Assert.True(placed[2].IsEnabled, "the lever did not open its gate");
        Walk(Key.D, Key.D); // onto the plate
        Assert.True(placed[4].IsEnabled, "the plate did not open its gate");
        Walk(Key.W, Key.W);
        Assert.Equal(9, At());
        // Checkpoint IDs count from zero, so 1 is the second of the level's two.
        Assert.Equal(1, CheckpointSystem.Instance!.CurrentCheckpointID);

        // The S after the second W undoes that step, so the route returns to tiles it has already
        // crossed, and a block that could be taken twice would show up in the counts below.
        Walk(Key.W, Key.A, Key.W, Key.S, Key.S, Key.W);
        Assert.Equal(20, At());
        // Stepping onto a taken block again gives nothing.
        Assert.Equal(1, player.Inventory!.GetItemAmount(CampaignScenes.DataBlockItem));
        var record = scenes.CurrentLevel!.LevelSaveData!;
        // The exact list is compared, so a second entry for the same block would fail as well as a
        // missing one.
        Assert.Equal(new[] { "c1_l2_db_1" }, record.CollectedPickups);
        var block = GameObject.Find("Data Block 1")!;
        // The block's own object can still be found by name after the pickup; its Model child is
        // what gets switched off.
        Assert.False(block.Transform.Find("Model")!.GameObject.ActiveSelf, "a taken block is still shown");
    }
}

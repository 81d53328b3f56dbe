/*
 * Checks the password week level from its data up to a full play-through. The first tests compare
 * the definition, the scene builder's tile lists and the localization tables with each other,
 * without running the level. The others load the level through the scene manager with Load and
 * step the host: one sends tag lists to the decorations, the other lets the tester bot play until
 * the victory event. The definitions and start-up scenes are registered once for the class, and
 * each test makes its own fixture or rig.
 */
using System.Text;
using Engine.Assets;
using Engine.Runtime;
using Nimbrel.Core;
using Nimbrel.Flow;
using Nimbrel.LevelEditor;
using Nimbrel.Progression;
using Nimbrel.Tests.Progression;
using Nimbrel.UI;

namespace Nimbrel.Tests.Flow;

/// <summary>Password week, the promotional event's level: its content, its decorations and the bot's win.</summary>
public class EventLevelTests
{
    /// <summary>
    /// Runs once, before the first test of the class, because the tests look up the chapter and its
    /// level by name in the registered definitions.
    /// </summary>
    static EventLevelTests()
    {
        DefinitionRegistry.RegisterAssembly(typeof(LevelDirector).Assembly);
        StartupScenes.Register();
    }

    [Fact]
    public void The_event_level_is_an_event_level_of_its_chapter_and_its_builder_names_only_tiles_its_document_has()
    {
        using var f = new LevelEditor.LevelDocumentFixture();
        var level = EventLevelScenes.PasswordWeek;
        var chapter = Definitions.Get<ChapterDataDefinition>("chapter_events")!;
        var definition = chapter.GetLevel(level.LevelID);
        Assert.NotNull(definition);
        Assert.Equal(GameMode.EventLevel, definition!.GameModeType);
        Assert.Equal(level.SceneKey, definition.SceneName);
        // Comparing with a one-element array also fails when a second challenge is attached to the
        // level.
        Assert.Equal(new[] { "shield_ev_pwweek_victory" }, definition.m_ChallengeRewardedOnCompletion.Select(c => c.DatabaseToken));
        Assert.Equal(level.CheckpointTiles.Count, definition.CheckpointData.Count);
        Assert.Contains(ChallengeListTypeDefinition.All.m_Challenges, c => c.DatabaseToken == "shield_ev_pwweek_victory");

        // The document must have exactly one sector, as the tile numbers below are indexes into
        // the nodes of sector 0.
        var document = CampaignScenes.LoadDocument(level)!;
        var errors = new StringBuilder();
        Assert.True(f.Builder.CheckSectors(document, errors), errors.ToString());
        Assert.Equal(1, document.Count);
        var nodes = document[0]["nodes"];
        Assert.Equal(EventLevelScenes.ExitTile, nodes.Count - 1); // the exit closes the walk
        // Collects the tiles the builder places something on. The distinct count proves that no
        // two of them share a tile, and the range check that each index exists in the document.
        var used = EventLevelScenes.MoneyBlockTiles.Concat(level.CheckpointTiles).Append(EventLevelScenes.ExitTile).ToList();
        Assert.Equal(used.Count, used.Distinct().Count());
        Assert.Equal(5, EventLevelScenes.MoneyBlockTiles.Count);
        Assert.All(used, t => Assert.InRange(t, 0, nodes.Count - 1));
        // The money blocks and the start stand on empty tiles; the tip posts are the document's own objects.
        Assert.All(used, t => Assert.Equal(0, nodes[t]["levelobjects"].Count));
        Assert.Equal(new[] { "0303", "0304", "0305" }, document[0]["levelobjects"].Select(o => o["type_id"].AsString));
    }

    // Sized for Dutch: titles 28 characters, buttons 18; at most 15 words a sentence.
    public static TheoryData<string, int> Texts => new()
    {
        { "LEVEL_EVPWWEEK_NAME", 28 },
        { "LEVEL_EVPWWEEK_DESCRIPTION", 0 },
        { "LEVEL_EVPWWEEK_LONG_DESCRIPTION", 0 },
        { "LEVEL_EVPWWEEK_BANNER", 28 },
        { "CHECKPOINT_EVPWWEEK_1", 28 },
        { "SHIELD_EV_PWWEEK_VICTORY_NAME", 28 },
        { "SHIELD_EV_PWWEEK_VICTORY_DESCRIPTION", 0 },
        { LevelEndPanels.CommunityTitleID, 28 },
        { LevelEndPanels.CommunityBodyID, 0 },
        { LevelEndPanels.CommunityGoalReachedID, 0 },
        { LevelEndPanels.CommunityContinueID, 18 },
    };

    /// <summary>
    /// A limit of 0 means that the length is not checked; the sentence and address rules below
    /// still apply to such a text.
    /// </summary>
    [Theory]
    [MemberData(nameof(Texts))]
    public void Each_text_of_the_event_level_is_in_both_tables_within_its_limits(string id, int maxLength)
    {
        foreach (string language in new[] { "nl", "en" })
        {
            var table = Protocol.Json.JsonNode.Parse(File.ReadAllText(LevelEditor.LevelDocumentFixture.ContentPath("localization", language + ".json")))!["LANGUAGES"][language];
            Assert.True(table[id].IsString, language + " has no " + id);
            string text = table[id].AsString;
            Assert.False(string.IsNullOrWhiteSpace(text), language + " " + id + " is empty");
            if (maxLength > 0) Assert.True(text.Length <= maxLength, language + " " + id + " is longer than " + maxLength + ": " + text);
            // Splits at white space that follows a full stop, exclamation mark or question mark;
            // the lookbehind keeps the mark with its sentence. "Go on. Stop!" becomes "Go on."
            // with two words and "Stop!" with one.
            foreach (string sentence in System.Text.RegularExpressions.Regex.Split(text, @"(?<=[.!?])\s+"))
                Assert.True(sentence.Split(' ', StringSplitOptions.RemoveEmptyEntries).Length <= 15, language + " " + id + " has a sentence over 15 words: " + sentence);
            // Keeps web and mail addresses out of the texts. The word boundary matters: ".com" at
            // the end of a word is refused, while ".common" passes.
            Assert.DoesNotMatch(@"(?i)www|https?:|\.(com|nl|org)\b|@", text);
        }
    }

    /// <summary>
    /// Loads the event level at checkpoint 0 and steps the host until both the player and a started
    /// level exist. Only after that may the director and the tag object be read, hence the
    /// null-forgiving returns. It takes an existing scene manager if there is one and adds one
    /// otherwise.
    /// </summary>
    private static (LevelDirector Director, PromoEventTagObject Tag) Load(ShieldRig rig)
    {
        var scenes = GameSceneManager.Instance ?? new GameObject("Global").AddComponent<GameSceneManager>();
        var chapter = Definitions.Get<ChapterDataDefinition>("chapter_events")!;
        scenes.LoadLevelAtCheckpoint(0, chapter.GetLevel("ev_pwweek"), chapter);
        Assert.True(rig.Host.StepUntil(() => Player.Instance != null && LevelDirector.Instance?.HasLevelStarted == true, 600), "ev_pwweek did not start");
        return (LevelDirector.Instance!, GameObject.FindObjectOfType<PromoEventTagObject>()!);
    }

    [Fact]
    public void The_decorations_and_the_event_music_come_only_with_the_events_own_tag()
    {
        using var rig = new ShieldRig();
        var (_, tag) = Load(rig);
        var decorations = tag.Transform.Find("Decorations")!.GameObject;
        // The decorations must be off right after loading, before any tag list has arrived.
        Assert.False(decorations.ActiveSelf);
        var music = tag.Transform.Find("Event Music")!.GetComponent<Nimbrel.Audio.AudioLoopStarter>()!;
        // The settings name can be a path, so only the part after the last slash is compared.
        Assert.Equal("music_event", music.m_AudioTracks.Single().TrackPlaySettings.AudioSettings!.Name.Split('/')[^1]);

        // The tag has to be found among others in the list. Each call carries a whole list, so a
        // later one without the exact tag switches the decorations off again.
        tag.OnTagsChangedEvent(new List<string> { "SHOP:ADD:hat_red:2", "PWWEEK" });
        Assert.True(decorations.ActiveSelf);
        tag.OnTagsChangedEvent(new List<string> { "PWWEEKEND", "pwweek" }); // only the exact tag counts
        Assert.False(decorations.ActiveSelf);
    }

    [Fact]
    public void The_bot_wins_password_week_through_the_community_panel_with_its_shield_and_no_time_out()
    {
        using var log = Log.Capture();
        using var rig = new ShieldRig();
        var tester = new GameObject("Tester").AddComponent<LevelTesterManager>();
        tester.StartTest(LevelTesterManager.Test.TEST1, 0);
        // The community record is static: it is filled before the level loads and cleared at the
        // end of the test. Its 41 and 1000 return in the progress text below as "41+1/1000".
        NimbrelPromoEventCommunityLevel.Current = new NimbrelPromoEventCommunityLevel { m_CurrentAmount = 41, m_TargetAmount = 1000 };
        var (director, _) = Load(rig);
        int victories = 0;
        director.LevelEndVictoryEvent += () => victories++;
        // The search includes inactive objects, so the panel is found while it is still hidden.
        var panel = GameObject.FindObjectOfType<CommunityLevelVictoryUI>(includeInactive: true)!;
        var bot = GameObject.FindObjectOfType<LevelTesterBot>()!;
        bool panelBeforeVictory = false;
        // Called while the failure message is being built. C# evaluates arguments from left to
        // right, so the message is made after StepUntil has returned and shows the log, the bot's
        // action and its tile as they were at the end of the run.
        var errors = () => string.Join("\n", log.Entries.Where(e => e.Level >= LogLevel.Error).Select(e => e.Text));
        // The condition runs again and again during the stepping, and is also used to observe the
        // order: the flag is set once the panel is seen active while no victory has been counted.
        // An exit that ended the level directly would leave it false.
        Assert.True(rig.Host.StepUntil(() =>
        {
            if (panel.GameObject.ActiveSelf && victories == 0) panelBeforeVictory = true;
            return victories > 0;
        }, 60 * 600), "the bot did not win ev_pwweek (action " + bot.m_CurrentAction + " on " + Player.Instance?.CurrentNode?.Name + "): " + errors());

        Assert.True(panelBeforeVictory, "the exit ended the level without the community panel");
        Assert.Equal("41+1/1000", panel.m_CommunityLevelBar!.m_ProgressText!.Text);
        Assert.True(Shields.Get("shield_ev_pwweek_victory").IsCompleted());
        // Completing the shield is not enough; its reward must have been paid exactly once.
        Assert.Equal(1, ShieldRig.Paid("shield_ev_pwweek_victory"));
        // Five money blocks of five databits, and the shield's ten.
        Assert.Equal(5 * EventLevelScenes.MoneyBlockAmount + 10, rig.MoneyHeld);
        // The collected ids are sorted ordinally before the comparison, so the order in which the
        // bot picks them up does not matter, but all five must be there and nothing else.
        Assert.Equal(Enumerable.Range(0, 5).Select(EventLevelScenes.MoneyBlockID), director.m_LevelData!.LevelSaveData!.CollectedPickups.Order(StringComparer.Ordinal));
        Assert.Equal(0, bot.m_TryCount);
        // Only errors that begin with "Timeout" or "No " fail the test here; an error with another
        // beginning does not.
        Assert.DoesNotContain(log.Entries, e => e.Level >= LogLevel.Error && (e.Text.StartsWith("Timeout", StringComparison.Ordinal) || e.Text.StartsWith("No ", StringComparison.Ordinal)));
        NimbrelPromoEventCommunityLevel.Current = null;
    }
}

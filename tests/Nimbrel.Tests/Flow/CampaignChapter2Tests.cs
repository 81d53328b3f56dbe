using Engine.Assets;
using Engine.Runtime;
using Nimbrel.Core;
using Nimbrel.Flow;
using Nimbrel.LevelEditor;
using Nimbrel.Progression;
using Nimbrel.Tests.Progression;

namespace Nimbrel.Tests.Flow;

/// <summary>Chapter 2's levels, each started directly and won by the tester bot from its recorded list, with the shields its route earns.</summary>
public class CampaignChapter2Tests
{
    static CampaignChapter2Tests()
    {
        DefinitionRegistry.RegisterAssembly(typeof(LevelDirector).Assembly);
        StartupScenes.Register();
    }

    public static TheoryData<string, string[], string[]> Routes => new()
    {
        // The route takes the three cards past the miners, and leaves the miners standing.
        { "c2_l1", new[] { "shield_c2_l1_victory", "shield_c2_l1_items" }, new[] { "shield_c2_l1_enemies" } },
        { "c2_l2", new[] { "shield_c2_l2_victory", "shield_c2_l2_steps" }, Array.Empty<string>() },
        // The bot skips the quiz as passed; the bugs stay on their islands.
        { "c2_l3", new[] { "shield_c2_l3_victory", "shield_c2_l3_quiz" }, new[] { "shield_c2_l3_enemies" } },
        { "c2_l4", new[] { "shield_c2_l4_victory", "shield_c2_l4_event", "shield_c2_l4_steps" }, Array.Empty<string>() },
        { "c2_l5", new[] { "shield_c2_l5_victory", "shield_c2_l5_quiz", "shield_c2_l5_hidden" }, Array.Empty<string>() },
    };

    [Theory]
    [MemberData(nameof(Routes))]
    public void The_bot_wins_each_level_of_the_chapter_and_earns_the_shields_of_its_route(string id, string[] earned, string[] left)
    {
        using var log = Log.Capture();
        using var rig = new ShieldRig();
        new GameObject("Events").AddComponent<EventTriggerManager>();
        var tester = new GameObject("Tester").AddComponent<LevelTesterManager>();
        var scenes = GameSceneManager.Instance ?? new GameObject("Global").AddComponent<GameSceneManager>();
        var chapter = Definitions.Get<ChapterDataDefinition>(SceneFlowScenes.CampaignChapter)!;
        var host = rig.Host;
        tester.StartTest(LevelTesterManager.Test.TEST1, 0);
        scenes.LoadLevelAtCheckpoint(0, chapter.GetLevel(id), chapter);
        Assert.True(host.StepUntil(() => LevelDirector.Instance is { HasLevelStarted: true } d && d.LevelData?.SaveGameVariableName == id, 600), id + " did not start");
        int victories = 0;
        LevelDirector.Instance!.LevelEndVictoryEvent += () => victories++;
        var bot = GameObject.FindObjectOfType<LevelTesterBot>()!;
        var errors = () => string.Join("\n", log.Entries.Where(e => e.Level >= LogLevel.Error).Select(e => e.Text));
        Assert.True(host.StepUntil(() => victories > 0, 60 * 900),
            "the bot did not win " + id + " (stuck at action " + bot.m_CurrentAction + " on " + Player.Instance?.CurrentNode?.Name + "): " + errors());
        Assert.Equal(0, bot.m_TryCount);
        Assert.DoesNotContain(log.Entries, e => e.Level >= LogLevel.Error && (e.Text.StartsWith("Timeout", StringComparison.Ordinal) || e.Text.StartsWith("No ", StringComparison.Ordinal)));
        Assert.True(host.StepUntil(() => LevelDirector.Instance?.HasLevelEnded != false, 300));
        Assert.All(earned, s => Assert.True(Shields.Get(s).IsCompleted(), s + " was not earned"));
        Assert.All(left, s => Assert.False(Shields.Get(s).IsCompleted(), s + " was earned"));
        Assert.Empty(errors());
    }
}

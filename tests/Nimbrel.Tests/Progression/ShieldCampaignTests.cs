/*
 * Plays the first campaign level through virtual key presses and checks what winning it does to
 * its two shields. The level is loaded through the scene manager, keys are fed in one at a time
 * while the headless host is stepped, and the test then compares shield progress, completion
 * events, rewards, popups and the saved record. A second win on the same rig and save document
 * must leave counts, payments and popups as they were.
 */
using Engine.Input;
using Engine.Runtime;
using Nimbrel.Core;
using Nimbrel.Flow;
using Nimbrel.Input;
using Nimbrel.Progression;

namespace Nimbrel.Tests.Progression;

public class ShieldCampaignTests
{
    static ShieldCampaignTests() => StartupScenes.Register();

    /// <summary>
    /// Loads c1_l1 and returns once the last key's move has finished, not when the level has ended,
    /// so callers wait for HasLevelEnded themselves. Each wait has a step limit, which turns a
    /// stuck level into a failed assertion instead of an endless loop.
    /// </summary>
    private static void PlayFirstLevel(ShieldRig rig, params Key[] keys)
    {
        var host = rig.Host;
        // The value is discarded: the property is read only for what its getter does, before the
        // virtual input is fetched.
        _ = NBInput.Input;
        var input = InputSystem.Instance.Virtual;
        var scenes = GameSceneManager.Instance ?? new GameObject("Global").AddComponent<GameSceneManager>();
        var chapter = Engine.Assets.Definitions.Get<ChapterDataDefinition>("chapter_campaign")!;
        // Remembers the director of an earlier run. On the second win a started director may still
        // be present, and without the comparison the wait below could accept it before the new
        // level is up.
        var before = LevelDirector.Instance;
        scenes.LoadLevelAtCheckpoint(0, chapter.GetLevel("c1_l1"), chapter);
        Assert.True(host.StepUntil(() => Player.Instance != null && LevelDirector.Instance is { HasLevelStarted: true } d && d != before, 300), "c1_l1 did not start");
        var player = Player.Instance!;
        var turns = LevelTurnManager.Instance!;
        foreach (var key in keys)
        {
            Assert.True(host.StepUntil(() => Flow.StoryWalk.MayWalk(player, turns), 600), "the player never got its turn back");
            input.Press(key);
            host.Step();
            input.Release(key);
            Assert.True(host.StepUntil(() => !player.IsMoving, 300));
        }
    }

    [Fact]
    public void Winning_the_first_level_with_four_keys_completes_both_its_shields_and_pays_each_once_with_a_picture()
    {
        using var rig = new ShieldRig();
        new GameObject("Events").AddComponent<EventTriggerManager>();
        var victory = Shields.Get("shield_c1_l1_victory");
        var steps = (StepsChallengeTypeDefinition)Shields.Get("shield_c1_l1_steps");
        var heard = new List<string>();
        // Completions reported while loading are skipped, so the list holds only those earned
        // during play, in the order they came.
        ChallengeTypeDefinition.ChallengeDelegate listener = (c, n, loading) => { if (!loading) heard.Add(c.DatabaseToken + " " + n); };
        ChallengeTypeDefinition.AnyChallengeCompleteChangedEvent += listener;

        PlayFirstLevel(rig, Key.D, Key.D, Key.W, Key.D);
        Assert.True(rig.Host.StepUntil(() => LevelDirector.Instance!.HasLevelEnded, 300), "the level was not won");
        ChallengeTypeDefinition.AnyChallengeCompleteChangedEvent -= listener;

        Assert.InRange(steps.GetProgress(), 4, 15); // the walk arrows add steps of their own
        Assert.Equal(15, steps.TargetValue);
        Assert.True(victory.IsCompleted() && steps.IsCompleted());
        Assert.Equal(new[] { "shield_c1_l1_victory 1", "shield_c1_l1_steps 1" }, heard);
        Assert.Equal((1, 1), (ShieldRig.Paid("shield_c1_l1_victory"), ShieldRig.Paid("shield_c1_l1_steps")));
        Assert.Equal(20, rig.MoneyHeld);
        Assert.Equal(2, rig.Popups.Count);
        Assert.All(rig.Pictures, Assert.NotNull);
        // The records reach the save document.
        Assert.Equal(1, Flow.SaveDocumentFixture.Get("challenges", "shield_c1_l1_steps")!["completed_count"].AsInt);

        // Winning the level again pays nothing more.
        PlayFirstLevel(rig, Key.D, Key.D, Key.W, Key.D);
        Assert.True(rig.Host.StepUntil(() => LevelDirector.Instance!.HasLevelEnded, 300), "the level was not won again");
        // Both shields keep a count of 1 after the second win, so neither is stacked nor paid
        // again, and the money stays at 20.
        Assert.Equal((1, 1), (victory.GetCompleteCount(), steps.GetCompleteCount()));
        Assert.Equal((1, 1), (ShieldRig.Paid("shield_c1_l1_victory"), ShieldRig.Paid("shield_c1_l1_steps")));
        Assert.Equal(20, rig.MoneyHeld);
        Assert.Equal(2, rig.Popups.Count);
    }
}

/*
 * Plays the level events through a live headless host and checks two smaller progression pieces
 * beside them. Both level tests put a LevelTurnManager and a LevelDirector on one game object,
 * assign the level data, step the host, call Initialize(true) and step again before anything is
 * played. The time tracker and item override tests need no level and work on their component
 * directly. Each test holds its own ShieldRig, which is disposed after the asserts.
 */
using Engine.Runtime;
using Nimbrel.Core;
using Nimbrel.Flow;
using Nimbrel.Progression;

namespace Nimbrel.Tests.Progression;

public class GameEventTests
{
    [Fact]
    public void A_won_level_raises_its_completed_event_once_with_the_state_before_the_victory_and_no_step_after_it()
    {
        using var rig = new ShieldRig();
        var triggers = new GameObject("Events").AddComponent<EventTriggerManager>();
        var heard = new List<string>();
        triggers.m_EventOnMakeAStep!.AddListener(_ => heard.Add("step"), triggers);
        // The listener reads the saved state at the moment of the raise, so "completed False"
        // shows that the event comes before the victory is stored. The final assert then finds the
        // same level completed.
        triggers.m_EventOnCampaignLevelCompleted!.AddListener(level => heard.Add("completed " + ((LevelDataDefinition)level!).HasLevelBeenCompleted()), triggers);
        var go = new GameObject("Level");
        go.AddComponent<LevelTurnManager>();
        var director = go.AddComponent<LevelDirector>();
        director.m_LevelData = new LevelDataDefinition { m_SaveGameVariableName = "t_events" };
        rig.Host.Step();
        director.Initialize(true);
        rig.Host.Step();

        director.PlayerMoveEnd();
        director.PlayerVictory();
        // This move follows the victory. The expected list holds a single "step", so it must raise
        // nothing.
        director.PlayerMoveEnd();

        Assert.Equal(new[] { "step", "completed False" }, heard);
        Assert.True(director.m_LevelData.HasLevelBeenCompleted());
    }

    [Fact]
    public void An_event_shield_counts_each_raise_of_its_asset_while_it_tracks()
    {
        using var rig = new ShieldRig();
        var asset = Engine.Assets.Definitions.Get<EventAssetDefinition>("ev_challenge_block_found")!;
        var shield = new EventChallengeTypeDefinition { m_DatabaseToken = "t_event", m_Event = asset, m_TargetValue = 2, m_CompareMethod = TrackingChallengeTypeDefinition.CompareMethod.GreaterOrEqual };
        var go = new GameObject("Level");
        go.AddComponent<LevelTurnManager>();
        var director = go.AddComponent<LevelDirector>();
        director.m_LevelData = new LevelDataDefinition { m_SaveGameVariableName = "t_events" };
        director.m_LevelData.m_ChallengeRewardedOnCompletion.Add(shield);
        rig.Host.Step();
        director.Initialize(true);
        rig.Host.Step();
        var triggers = new GameObject("Events").AddComponent<EventTriggerManager>();

        triggers.RaiseEventOnChallengeBlockFound();
        triggers.RaiseEventOnChallengeBlockFound();
        director.PlayerVictory();
        // The raise after this line finds the level won and gone. Two raises meet the target of 2,
        // and a third that still counted would make the progress 3.
        GameObject.DestroyNow(go);
        triggers.RaiseEventOnChallengeBlockFound();

        Assert.True(shield.IsCompleted());
        Assert.Equal(2, shield.GetProgress());
    }

    [Fact]
    public void A_time_tracker_that_never_started_counts_from_the_minimum_date()
    {
        using var rig = new ShieldRig();
        var fresh = new GameObject("Fresh");
        // The object is switched off before the tracker is added, so the tracker never starts and
        // its start time keeps its default.
        fresh.SetActive(false);
        var never = fresh.AddComponent<TimeTracker>();
        // The bound is 1000 years in seconds, well below the more than 2000 years since the
        // minimum date. The leading 60f makes the whole product a float; as int it would overflow.
        Assert.True(never.GetTimePassedSinceStartOfLevel() > 60f * 60 * 24 * 365 * 1000);
    }

    [Fact]
    public void An_items_override_replaces_the_reward_code_items_of_its_level()
    {
        using var rig = new ShieldRig();
        var level = new LevelDataDefinition { m_SaveGameVariableName = "t_override" };
        var overrides = new List<Reward> { new() { m_ItemReferenceID = "MONEY_DEBIT", RewardAmount = 50 } };
        var component = new GameObject("Override").AddComponent<LevelDataDefinitionOverrideItems>();
        component.m_LevelDataDefinition = level;
        component.m_RewardOverrides = overrides;
        component.Execute();
        // Same compares references, so the level must take over the list itself and not a copy.
        Assert.Same(overrides, level.ItemsRewardedByRewardCode);
    }
}

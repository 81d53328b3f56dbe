/*
 * Follows a LevelDirector through start, updates, victory, death and reset. The tests subscribe to
 * its events, collect what arrives in lists or counters, and compare order and number. Held keys
 * in the turn manager's PlayerInputBlocker show whether the player is locked out. PlayerLevelRig
 * supplies the level with host, player and nodes; the checkpoint test builds a second one that has
 * not been started, and the last test replaces the director with a bare one.
 */
using Engine.Runtime;
using Engine.Timeline;
using Nimbrel.Core;
using Nimbrel.Flow;
using Nimbrel.LevelObjects;

namespace Nimbrel.Tests.Core;

public class LevelDirectorTests
{
    private readonly PlayerLevelRig rig = new();
    private LevelDirector Director => rig.Director;

    [Fact]
    public void Level_updates_come_once_in_the_next_frame_and_not_after_the_level_ended()
    {
        int updates = 0;
        Director.LevelUpdateEvent += () => updates++;
        // Two requests in one frame merge into a single update. The OnFrame call in that same
        // frame delivers nothing, the first Step delivers it, and the second Step shows that it is
        // not repeated.
        Director.RequestLevelUpdate();
        Director.RequestLevelUpdate();
        Director.OnFrame(); // the same frame
        Assert.Equal(0, updates);
        rig.Host.Step();
        rig.Host.Step();
        Assert.Equal(1, updates);

        Director.PlayerVictory();
        // The level has ended by victory, so this request is dropped and the count stays at 1.
        Director.RequestLevelUpdate();
        rig.Host.Step(2);
        Assert.Equal(1, updates);
    }

    [Fact]
    public void Reset_is_refused_before_the_first_move_unless_forced_and_raises_its_three_events_in_order()
    {
        var order = new List<string>();
        // The flag is read while each event is being raised, which shows that the director counts
        // as resetting through all three and stops only afterwards.
        Director.LevelPreResetEvent += () => order.Add("pre " + Director.IsLevelResetting);
        Director.LevelResetEvent += () => order.Add("reset " + Director.IsLevelResetting);
        Director.LevelPostResetEvent += () => order.Add("post " + Director.IsLevelResetting);

        // A refused reset returns false and must not raise even the first event.
        Assert.False(Director.ResetLevel(false));
        Assert.Empty(order);

        // Ending the level first gives the reset something to undo: the ended state and a key in
        // the input blocker.
        Director.OnLevelEnd(LevelDirector.LevelEndReason.Quit);
        Assert.True(Director.ResetLevel(true));
        Assert.Equal(new[] { "pre True", "reset True", "post True" }, order);
        Assert.False(Director.IsLevelResetting);
        Assert.False(Director.HasLevelEnded);
        Assert.Equal(0, rig.Turns.PlayerInputBlocker.Count); // the end key goes with the pre-reset
    }

    /// <summary>
    /// Without a cut scene both events arrive inside the PlayerVictory call. With one, the second
    /// event is still missing after 0.45 seconds and has come after 0.55.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Victory_blocks_input_and_opens_the_post_victory_after_the_cut_scene_delay(bool withCutScene)
    {
        if (withCutScene)
        {
            Director.m_VictoryDirector = new GameObject("Victory").AddComponent<PlayableDirector>();
            Director.m_VictoryDirector.Asset = new TimelineAsset("victory", 2);
        }
        var order = new List<string>();
        Director.LevelEndVictoryEvent += () => order.Add("victory");
        Director.LevelEndPostVictoryEvent += () => order.Add("post victory");

        Director.PlayerVictory();
        Assert.True(Director.HasLevelEnded);
        // The key is taken at once in both cases, so the player cannot act while the cut scene
        // runs.
        Assert.Equal(new[] { LevelDirector.c_PlayerVictoryKey }, rig.Turns.PlayerInputBlocker.ActiveKeys);
        if (withCutScene)
        {
            Assert.Equal(new[] { "victory" }, order);
            Assert.Equal(PlayState.Playing, Director.m_VictoryDirector!.State);
            rig.Host.StepSeconds(0.45f);
            Assert.Equal(new[] { "victory" }, order);
            rig.Host.StepSeconds(0.1f);
        }
        Assert.Equal(new[] { "victory", "post victory" }, order);
    }

    [Fact]
    public void A_death_ends_the_level_once_with_one_fail_report()
    {
        var sent = new List<string>();
        // The analytics event is static, so the listener is kept in a variable and removed in the
        // finally block; otherwise it would go on receiving events from later tests.
        AnalyticsDataSender.AnalyticsEventDelegate listener = (name, fields) => sent.Add(name + " " + fields["reason"]);
        AnalyticsDataSender.EventRaised += listener;
        var ends = new List<LevelDirector.LevelEndReason>();
        Director.OnLevelEndEvent += ends.Add;
        try
        {
            rig.Player.Die();
            // The second death finds the level already ended and must add neither an end event nor
            // a report.
            rig.Player.Die();
        }
        finally { AnalyticsDataSender.EventRaised -= listener; }
        Assert.Equal(new[] { LevelDirector.LevelEndReason.Death }, ends);
        Assert.Equal(new[] { "LEVELFAIL Death" }, sent);
        Assert.Contains(LevelDirector.c_PlayerDefeatedKey, rig.Turns.PlayerInputBlocker.ActiveKeys);
    }

    [Fact]
    public void A_campaign_level_opened_at_a_checkpoint_places_the_player_there_and_starts_only_once()
    {
        // This level is left unstarted because the test calls Initialize and StartLevel itself.
        var r = new PlayerLevelRig(start: false);
        var scenes = new GameObject("Global").AddComponent<GameSceneManager>();
        scenes.m_GameMode.Set(GameMode.Campaign);
        // The value is an index into m_Checkpoints, so 1 selects the second entry made below: node
        // 2,1 facing West.
        scenes.CheckpointToLoad = 1;
        var system = new GameObject("Checkpoints").AddComponent<CheckpointSystem>();
        foreach (var (node, facing) in new[] { (r.N(0, 0), Direction.North), (r.N(2, 1), Direction.West) })
        {
            var cp = StoryCheckpoints.Place(new GameObject("Checkpoint", node.Transform), node, Nimbrel.Demo.DemoLevel.PlayerFaction);
            cp.m_PlayerDirection = facing;
            system.m_Checkpoints.Add(cp);
        }
        // The player decides how it starts when it is created, so this one comes after the scene manager.
        var player = new GameObject("Late Player").AddComponent<Player>();
        // The rig's own player is removed so that the late one is the player the director places.
        r.Player.GameObject.SetActive(false);
        GameObject.DestroyNow(r.Player.GameObject);
        r.Host.Step();
        // Counting begins before Initialize, because that call already starts the level;
        // StartLevel then comes second and must not raise the event again.
        int starts = 0;
        r.Director.LevelStartEvent += () => starts++;
        using var log = Log.Capture();

        r.Director.Initialize(true);
        r.Director.StartLevel("Premade level");

        Assert.Same(r.N(2, 1), player.CurrentNode);
        Assert.Same(r.N(2, 1), player.StartNode);
        Assert.Equal(Direction.West, player.Direction);
        Assert.Equal(1, starts);
        // Without level data a scene-managed level starts as an editor start; the second start only logs.
        Assert.Equal(new[] { "Level start origin: Editor start", "Level start origin: Premade level" },
            log.OfLevel(LogLevel.Info).Select(e => e.Text).Where(t => t.StartsWith("Level start")));
    }

    [Fact]
    public void Without_a_last_session_record_the_ids_have_their_defaults()
    {
        var level = new GameObject("Other Level");
        // The rig's director is destroyed first, so the new one does not share the scene with it.
        GameObject.DestroyNow(Director.GameObject);
        var director = level.AddComponent<LevelDirector>();
        // The two defaults differ: -1 for the question, 0 for the checkpoint.
        Assert.Equal(-1, director.GetLastQuestionID());
        Assert.Equal(0, director.GetLastCheckpointID());
        Assert.False(director.IsLevelSameAsLastSession());
        Assert.Equal("", director.GetLevelID());
    }
}

/*
 * Checks how the keeper chooses a start checkpoint, moves between checkpoints and records
 * progress. Most tests build a KeeperRig, call Start, then act through a checkpoint, the keeper or
 * the director. They read the outcome from the current ID, the running sectors, the save record
 * and the count of save writes. The rig's default list holds IDs 0 to 3, which the range tests
 * depend on. The last test uses a level-maker document instead, where checkpoints are switched
 * through a separate call with its own rule for sectors.
 */
using Engine.Runtime;
using Nimbrel.Flow;
using Nimbrel.LevelObjects;

namespace Nimbrel.Tests.LevelObjects;

public class CheckpointKeeperTests
{
    [Fact]
    public void A_fresh_level_starts_at_zero_with_one_sector_load_and_no_save_write()
    {
        using var rig = new KeeperRig();
        // Before Start no checkpoint is chosen, and -1 stands for that. An empty list leaves the
        // ID at this value for good.
        Assert.Equal(-1, rig.Keeper.CurrentCheckpointID);
        // Same instance, not an equal copy, so the static list is already in place before the
        // level starts.
        Assert.Same(rig.Keeper.m_Checkpoints, CheckpointSystem.Checkpoints);
        rig.Start();
        Assert.Equal(0, rig.Keeper.CurrentCheckpointID);
        Assert.Equal(rig.OnlyRunning(0), rig.Running);
        Assert.Equal(new[] { "0" }, rig.Analytics.SectorLoads);
        Assert.Equal(0, rig.SaveWrites);
    }

    /// <summary>
    /// A stored 2 is used as it is. A stored -1 names no checkpoint, so the start falls back to 0.
    /// </summary>
    [Theory]
    [InlineData(2, 2)]
    [InlineData(-1, 0)]
    public void Restarting_the_last_sessions_level_starts_at_its_checkpoint(int stored, int expected)
    {
        using var rig = new KeeperRig(lastSessionCheckpoint: stored);
        rig.Start();
        Assert.Equal(expected, rig.Keeper.CurrentCheckpointID);
        Assert.Equal(rig.OnlyRunning(expected), rig.Running);
    }

    [Fact]
    public void A_checkpoint_to_load_wins_over_the_last_session()
    {
        // The two values differ from each other and from the default 0, so a result of 1 can only
        // come from the checkpoint to load.
        using var rig = new KeeperRig(checkpointToLoad: 1, lastSessionCheckpoint: 3);
        rig.Start();
        Assert.Equal(1, rig.Keeper.CurrentCheckpointID);
    }

    [Fact]
    public void Taking_checkpoint_two_twice_saves_once_and_a_reset_lets_it_be_taken_again_without_a_save()
    {
        using var rig = new KeeperRig();
        rig.Start();
        var taken = new List<Checkpoint>();
        // Subscribed after Start, so nothing raised while the level starts can end up in the list.
        CheckpointSystem.CheckpointTriggeredEvent += taken.Add;
        var two = rig.Keeper.m_Checkpoints[2];
        two.OnEventCheckpointTriggered();
        // The checkpoint has already been entered, so this call adds neither a save write nor an
        // event; both counts below stay at 1.
        two.OnEventCheckpointTriggered();
        Assert.Equal(2, rig.Keeper.CurrentCheckpointID);
        Assert.Equal(rig.OnlyRunning(2), rig.Running);
        Assert.Equal(1, rig.SaveWrites);
        Assert.Equal(2, rig.Level.LevelSaveData!.CheckpointIndex);
        Assert.Equal(2, rig.Director.GetLastCheckpointID());
        Assert.Equal(new[] { two }, taken);

        // The reset clears HasBeenEntered, so the next trigger raises the event again and the list
        // grows to 2. The save count stays at 1 because checkpoint 2 was already recorded.
        rig.Director.ResetLevel(true);
        Assert.False(two.HasBeenEntered);
        two.OnEventCheckpointTriggered();
        Assert.Equal(2, taken.Count); // the static event comes whatever the result
        Assert.Equal(1, rig.SaveWrites);
        Assert.Equal(rig.OnlyRunning(2), rig.Running);
    }

    [Fact]
    public void Taking_a_checkpoint_while_practising_moves_the_sectors_but_writes_nothing()
    {
        using var rig = new KeeperRig();
        rig.Start();
        // Set after Start, so only the trigger below runs in practice mode. The sector switch
        // still happens, while the record keeps index 0.
        NimbrelPlayerSaveData.s_CurrentClassquestPlayData.IsPracticing = true;
        rig.Keeper.m_Checkpoints[1].OnEventCheckpointTriggered();
        Assert.Equal(rig.OnlyRunning(1), rig.Running);
        Assert.Equal(0, rig.SaveWrites);
        Assert.Equal(0, rig.Level.LevelSaveData!.CheckpointIndex);
    }

    /// <summary>
    /// The last ID is 3. Asking for 9 gives 0, and the increment then gives 1. Asking for 3 is
    /// accepted, and the increment wraps round to 0.
    /// </summary>
    [Theory]
    [InlineData(9, 0)]
    [InlineData(3, 3)]
    public void The_warp_cheat_past_the_list_goes_to_zero(int asked, int expected)
    {
        using var rig = new KeeperRig();
        rig.Start();
        // Moves away from 0 first. Otherwise a refused request that left the old ID alone would
        // look the same as the fall-back to 0.
        rig.Keeper.OnEventSetCheckpointCheat(1);
        rig.Keeper.OnEventSetCheckpointCheat(asked);
        Assert.Equal(expected, rig.Keeper.CurrentCheckpointID);
        rig.Keeper.OnEventIncrementCheckpointCheat();
        Assert.Equal(expected == 3 ? 0 : 1, rig.Keeper.CurrentCheckpointID);
    }

    [Fact]
    public void Setting_an_id_out_of_range_is_refused_with_the_warning()
    {
        using var rig = new KeeperRig();
        rig.Start();
        // 4 is the first ID past the end of the list. Unlike the warp cheat, this call does not
        // fall back: it returns false and keeps the current ID.
        Assert.False(rig.Keeper.SetCheckpointID(4));
        Assert.Contains(CheckpointSystem.c_OutOfBoundsWarning, rig.Log.OfLevel(LogLevel.Warning).Select(e => e.Text));
        Assert.Equal(0, rig.Keeper.CurrentCheckpointID);
    }

    [Fact]
    public void Victory_at_three_keeps_the_record_at_three_and_the_last_session_at_zero()
    {
        using var rig = new KeeperRig();
        rig.Start();
        rig.Keeper.m_Checkpoints[3].OnEventCheckpointTriggered();
        // Two records part ways here: the level's own record keeps 3 as the checkpoint reached,
        // while the last session goes back to 0. The enemies of the current sector are shut down
        // as well.
        rig.Director.PlayerVictory();
        Assert.Equal(3, rig.Level.LevelSaveData!.CheckpointIndex);
        Assert.Equal(0, rig.Director.GetLastCheckpointID());
        Assert.False(rig.Sectors[3].AreEnemiesInitialized);
    }

    [Fact]
    public void Reset_to_start_returns_to_checkpoint_zero()
    {
        using var rig = new KeeperRig();
        rig.Start();
        // Leaves checkpoint 0 first, so that the return to it is a real change of ID and of
        // sectors.
        rig.Keeper.m_Checkpoints[2].OnEventCheckpointTriggered();
        rig.Director.ResetToStartLevel(true);
        Assert.Equal(0, rig.Keeper.CurrentCheckpointID);
        Assert.Equal(rig.OnlyRunning(0), rig.Running);
    }

    [Fact]
    public void An_empty_story_list_logs_an_error_and_starts_without_a_sector_switch()
    {
        using var rig = new KeeperRig(count: 0);
        rig.Start();
        // The missing list is reported but does not stop the level from starting; only the choice
        // of a sector is skipped.
        Assert.True(rig.Director.HasLevelStarted);
        Assert.Equal(-1, rig.Keeper.CurrentCheckpointID);
        Assert.Contains(CheckpointSystem.c_NoCheckpointsError, rig.Log.OfLevel(LogLevel.Error).Select(e => e.Text));
        Assert.Empty(rig.Analytics.SectorLoads);
    }

    [Fact]
    public void The_custom_mode_keeps_the_old_checkpoint_active()
    {
        using var rig = new PlaceableRig(TwoCheckpoints, start: 0, startLevel: false);
        var scenes = new GameObject("Global").AddComponent<GameSceneManager>();
        // The mode is in place before the checkpoint is loaded, and the rig was told not to start
        // the level itself.
        scenes.m_GameMode.Set(GameMode.CustomLevel);
        rig.Host.Step();
        var keeper = rig.Checkpoints;
        keeper.LoadGameToCurrentLevelMakerCheckpoint();
        var first = keeper.LevelMakerCheckpoints[0].LevelSectors[0];
        var second = keeper.LevelMakerCheckpoints[1].LevelSectors[0];
        Assert.True(first.AreEnemiesInitialized);
        Assert.False(second.AreEnemiesInitialized);
        // Going from 0 to 1 starts the second sector and leaves the first running, whereas a story
        // checkpoint leaves just its own sectors running.
        Assert.True(keeper.SetCustomLevelCheckpointID(1));
        Assert.True(first.AreEnemiesInitialized);
        Assert.True(second.AreEnemiesInitialized);
        // Asking for the checkpoint that is already current changes nothing and returns false.
        Assert.False(keeper.SetCustomLevelCheckpointID(1));
    }

    // Two sectors of one tile each, a level-maker checkpoint on each.
    private const string TwoCheckpoints = """
        [{"name":"A","nodes":[{"type_id":"0000","neighbours":[-1,-1,-1,-1],"levelobjects":[{"levelobject_id":0,"direction":4}]}],
          "levelobjects":[{"type_id":"0000","ObjectInfo":{},"node_id":0,"linked_sectors":[0]}]},
         {"name":"B","position":[8,0,0],"nodes":[{"type_id":"0000","neighbours":[-1,-1,-1,-1],"levelobjects":[{"levelobject_id":0,"direction":4}]}],
          "levelobjects":[{"type_id":"0000","ObjectInfo":{},"node_id":1,"linked_sectors":[1]}]}]
        """;
}

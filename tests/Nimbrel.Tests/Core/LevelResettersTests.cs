/*
 * Checks the components that put scene objects back when a level is reset, and the buttons that
 * ask for a reset. Each test brings an object into a known start state, changes it, triggers the
 * reset and compares. Some go through the director's ResetLevel, which must be forced because no
 * move has been made; others call the component's OnReset directly. The constructor creates the
 * level object with its director and turn manager and runs one frame before a test adds its own
 * objects.
 */
using System.Numerics;
using Engine.Runtime;
using Engine.Timeline;
using Nimbrel.Core;
using Nimbrel.Flow;
using Nimbrel.LevelObjects;

namespace Nimbrel.Tests.Core;

public class LevelResettersTests
{
    private readonly HeadlessHost m_Host = new(0.05f);
    private readonly LevelDirector m_Director;

    public LevelResettersTests()
    {
        var level = new GameObject("Level");
        m_Director = level.AddComponent<LevelDirector>();
        level.AddComponent<LevelTurnManager>();
        m_Host.Step();
    }

    [Fact]
    public void Scene_objects_and_positions_go_back_to_how_they_were_created()
    {
        var hidden = new GameObject("hidden");
        hidden.SetActive(false);
        var holder = new GameObject("resetters");
        var resetter = holder.AddComponent<SceneObjectResetter>();
        resetter.m_SceneObjects.Add(hidden);
        // The list was still empty when the component was added, so the states are recorded by
        // hand once the hidden object is in it.
        resetter.RecordStates();
        holder.Transform.Position = new Vector3(1, 2, 3);
        var position = new GameObject("mover");
        position.Transform.Position = new Vector3(4, 0, 0);
        // The resetter is added after the object has been placed, so 4,0,0 is the position it must
        // return to.
        var positionResetter = position.AddComponent<PositionResetter>();
        m_Host.Step();
        hidden.SetActive(true);
        position.Transform.Position = new Vector3(9, 9, 9);
        position.Transform.Rotation = Engine.Mathematics.Rotation.Euler(0, 90, 0);
        m_Director.ResetLevel(true);
        Assert.False(hidden.ActiveSelf);
        Assert.Equal(new Vector3(4, 0, 0), position.Transform.Position);
        // The rotation set after the start is still there: this component restores the position
        // only.
        Assert.NotEqual(Quaternion.Identity, position.Transform.Rotation);
        Assert.NotNull(positionResetter);
    }

    /// <summary>
    /// Both cases first play the tween to its end and rewind it on reset; they differ only in
    /// whether it plays again. OutQuad at half time gives 1 - 0.5 * 0.5 = 0.75, which is 1.5 of the
    /// 2 units.
    /// </summary>
    [Theory]
    [InlineData(true, 1.5f)] // OutQuad at half time: three quarters of the way
    [InlineData(false, 0f)]
    public void A_resetable_object_rewinds_its_tweens_and_plays_them_again_with_a_manager_that_runs_on_start(bool runOnStart, float expectedAfter)
    {
        var go = new GameObject("door");
        var animation = go.AddComponent<TweenAnimation>();
        animation.m_EndValue = new Vector3(0, 2, 0);
        animation.m_Duration = 1f;
        var manager = go.AddComponent<TweenAnimationManager>();
        manager.runOnStart = runOnStart;
        var resetable = go.AddComponent<ResetableSceneObject>();
        resetable.m_TweenAnimations = new[] { animation };
        resetable.m_TweenAnimationManager = manager;
        // The tween lasts one second, so after 1.2 the door has reached its end value of 2.
        m_Host.StepSeconds(1.2f);
        Assert.Equal(2f, go.Transform.LocalPosition.Y, 3);
        resetable.OnReset();
        Assert.Equal(0f, go.Transform.LocalPosition.Y, 3);
        m_Host.StepSeconds(0.5f);
        // One decimal place leaves room for the tween being advanced in whole frames.
        Assert.Equal(expectedAfter, go.Transform.LocalPosition.Y, 1);
    }

    [Fact]
    public void A_resetable_object_without_a_director_keeps_its_placement()
    {
        // The director has to be gone before the object is created, so that no start state is
        // recorded for it.
        GameObject.DestroyNow(m_Director.GameObject);
        var go = new GameObject("prop");
        go.Transform.LocalPosition = new Vector3(5, 0, 0);
        var resetable = go.AddComponent<ResetableSceneObject>();
        m_Host.Step();
        // With nothing recorded the reset must leave the object alone; applying an empty state
        // would move it away from 5,0,0.
        resetable.OnReset();
        Assert.False(resetable.HasRecordedStartState);
        Assert.Equal(new Vector3(5, 0, 0), go.Transform.LocalPosition);
    }

    [Fact]
    public void The_cut_scene_goes_back_to_its_start_and_the_checkpoint_button_waits_for_a_step()
    {
        var go = new GameObject("cut-scene");
        var timeline = go.AddComponent<PlayableDirector>();
        go.AddComponent<CutsceneDirectorResetter>();
        // The timeline is moved off its start, so the zero after the reset can only come from
        // rewinding.
        timeline.Time = 3;
        m_Director.ResetLevel(true);
        Assert.Equal(0, timeline.Time);

        var ends = new List<LevelDirector.LevelEndReason>();
        m_Director.OnLevelEndEvent += ends.Add;
        // No step has been taken in this level, so the click must not end it.
        new GameObject("buttons").AddComponent<ResetLevelBehaviour>().OnButtonResetToLastCheckpointClicked();
        Assert.Empty(ends);
    }

    [Fact]
    public void The_full_reset_in_a_campaign_reloads_from_the_first_checkpoint_with_the_player_starting_there()
    {
        var scenes = new GameObject("scenes").AddComponent<GameSceneManager>();
        scenes.m_GameMode.Set(GameMode.Campaign);
        var grid = GraphFixture.Grid(2, 1);
        var checkpoints = new GameObject("checkpoints").AddComponent<CheckpointSystem>();
        // The checkpoint stands on the node beside the player's, so a changed StartNode proves
        // that the button moved the start.
        var checkpoint = StoryCheckpoints.Place(new GameObject("checkpoint", grid[1, 0]!.Transform), grid[1, 0]!, null);
        checkpoints.m_Checkpoints.Add(checkpoint);
        var player = EnemyFixture.MakePlayer(grid[0, 0]!);
        var ends = new List<LevelDirector.LevelEndReason>();
        m_Director.OnLevelEndEvent += ends.Add;
        // A value other than zero is set beforehand, so the final 0 shows that the full reset
        // chose the first checkpoint.
        scenes.CheckpointToLoad = 3;
        new GameObject("buttons").AddComponent<ResetLevelBehaviour>().OnButtonResetClicked();
        Assert.Same(grid[1, 0], player.StartNode);
        Assert.Equal(new[] { LevelDirector.LevelEndReason.Reset }, ends);
        Assert.Equal(0, scenes.CheckpointToLoad);
    }
}

/*
 * Checks the shields that follow what happens during a level and decide at its victory: steps,
 * enemies, quizzes, held items, community levels and raised events. Most tests hand a shield to a
 * level director as a level reward, start the level, cause the events and then call PlayerVictory.
 * The community tests instead set the level on a director of their own and start tracking by hand.
 * In both cases tracking has to begin before the events that should count.
 */
using Engine.Assets;
using Engine.Runtime;
using Nimbrel.Core;
using Nimbrel.Flow;
using Nimbrel.LevelEditor;
using Nimbrel.Progression;
using Nimbrel.Quiz;
using Nimbrel.Tests.Core;
using Quillon.SaveGame;

namespace Nimbrel.Tests.Progression;

public class TrackingChallengeTests
{
    /// <summary>A director that plays a community level, as the custom-level scene does.</summary>
    private sealed class CommunityDirector : LevelDirector
    {
        /// <summary>
        /// Sets the director's custom level field directly; the community tests call it before
        /// tracking starts.
        /// </summary>
        public void Play(CustomLevelData level) => m_CustomLevelData = level;
    }

    /// <summary>
    /// Has no questions and raises its event whatever the outcome. The outcome under test is the
    /// one passed to the listener's CompleteQuiz.
    /// </summary>
    private sealed class FakeQuiz : IQuizTrigger
    {
        public event QuizTriggerDelegate? QuizTriggerEvent;
        public QuestionPoolDefinition? GetQuestionPool() => null;
        public void OnQuizCompleted(bool success) => QuizTriggerEvent?.Invoke(this);
    }

    /// <summary>
    /// The level data and its shields are set before the first host step, and the director is
    /// initialized only after it. Shields passed in are not initialized by the tests, so their
    /// tracking comes from this start. The level ID is what tells one level from another when a
    /// count is kept or reset.
    /// </summary>
    private static LevelDirector StartLevel(ShieldRig rig, string levelID, params ChallengeTypeDefinition[] challenges)
    {
        var go = new GameObject("Level");
        go.AddComponent<LevelTurnManager>();
        var director = go.AddComponent<LevelDirector>();
        director.m_LevelData = new LevelDataDefinition { m_SaveGameVariableName = levelID };
        director.m_LevelData.m_ChallengeRewardedOnCompletion.AddRange(challenges);
        rig.Host.Step();
        director.Initialize(true);
        rig.Host.Step();
        return director;
    }

    /// <summary>
    /// Destroys the level object at once and steps the host, so that the next StartLevel does not
    /// run beside the old director.
    /// </summary>
    private static void EndLevel(ShieldRig rig, LevelDirector director)
    {
        GameObject.DestroyNow(director.GameObject);
        rig.Host.Step();
    }

    /// <summary>
    /// The limit is inclusive: 20 steps complete a shield of 20 and 21 do not. The reset comes
    /// after the sixth move; if it cleared the count, the first case would end at 14 instead of 20.
    /// </summary>
    [Theory]
    [InlineData(20, true)]
    [InlineData(21, false)]
    public void Steps_count_across_a_reset_and_decide_at_the_victory(int steps, bool completes)
    {
        using var rig = new ShieldRig();
        var shield = new StepsChallengeTypeDefinition { m_DatabaseToken = "t_steps", m_Steps = 20 };
        var director = StartLevel(rig, "t_level", shield);
        for (int i = 0; i < steps; i++)
        {
            director.PlayerMoveStart();
            if (i == 5) director.ResetLevel(true);
        }
        director.PlayerVictory();
        Assert.Equal(steps, shield.GetProgress());
        Assert.Equal(completes, shield.IsCompleted());
    }

    [Fact]
    public void Returning_to_the_level_of_the_last_save_keeps_the_count_and_another_level_resets_it()
    {
        using var rig = new ShieldRig();
        var shield = new StepsChallengeTypeDefinition { m_DatabaseToken = "t_return", m_Steps = 20 };
        var director = StartLevel(rig, "t_level", shield);
        for (int i = 0; i < 3; i++) director.PlayerMoveStart();
        // The checkpoint has to be set before the save, since the save is what ties the count of 3
        // to t_level.
        director.SetLastCheckpointSaveData(0); // the level's first checkpoint, as its checkpoint system reports it
        SaveGameManager.SaveToFile();
        EndLevel(rig, director);

        director = StartLevel(rig, "t_level", shield);
        Assert.Equal(3, shield.GetProgress());
        EndLevel(rig, director);
        // The same shield starts in a level with another ID, so its 3 steps are dropped.
        StartLevel(rig, "t_other", shield);
        Assert.Equal(0, shield.GetProgress());
    }

    /// <summary>
    /// The target is the number of bugs present at the start. With three bugs down and one reset,
    /// progress falls back to 2 of 3 and the shield stays open. With no bugs the target is 0, which
    /// 0 meets, so the shield completes.
    /// </summary>
    [Theory]
    [InlineData(3, 0, 3, true)]
    [InlineData(3, 1, 3, false)]
    [InlineData(0, 0, 0, true)]
    public void An_enemy_shield_needs_every_enemy_of_its_type_down_at_the_victory(int bugs, int respawned, int target, bool completes)
    {
        using var rig = new ShieldRig();
        var grid = GraphFixture.Grid(4, 2);
        // The enemies are made before the level starts, because the target is checked right after
        // the start.
        var list = Enumerable.Range(0, bugs).Select(i => EnemyFixture.Make<BugEnemy, StraightPatrolBehaviour>("Bug " + i, grid[i, 0]!).enemy).ToList();
        var guard = EnemyFixture.Make<Guard, StraightPatrolBehaviour>("Guard", grid[0, 1]!).enemy;
        var shield = new EnemyChallengeTypeDefinition { m_DatabaseToken = "t_bugs", m_EnemyType = Enemy.EnemyTypes.BugEnemy };
        var director = StartLevel(rig, "t_level", shield);
        Assert.Equal(target, shield.TargetValue);
        // The guard is of another type, so its death must not add to the progress.
        guard.Die();
        foreach (var bug in list) bug.Die();
        foreach (var bug in list.Take(respawned)) bug.Reset();
        director.PlayerVictory();
        Assert.Equal(bugs - respawned, shield.GetProgress());
        Assert.Equal(completes, shield.IsCompleted());
    }

    /// <summary>
    /// A success after the failure does not make up for it: true, false, true still leaves the
    /// shield open.
    /// </summary>
    [Theory]
    [InlineData(new[] { true, true }, true)]
    [InlineData(new[] { true, false, true }, false)]
    public void One_failed_quiz_blocks_the_quiz_shield(bool[] results, bool completes)
    {
        using var rig = new ShieldRig();
        var listener = new GameObject("Quiz").AddComponent<QuizTriggerListener>();
        var shield = new QuizChallengeTypeDefinition { m_DatabaseToken = "t_quiz" };
        var director = StartLevel(rig, "t_level", shield);
        foreach (bool success in results)
        {
            listener.OnQuizTriggered(new FakeQuiz());
            listener.CompleteQuiz(success);
        }
        director.PlayerVictory();
        Assert.Equal(completes, shield.IsCompleted());
    }

    /// <summary>
    /// One block is held before the start and counts at once. The first case then adds 4 and spends
    /// none, ending at 5 of 5. The second adds 5 and spends 2, ending at 4 of 5, although 6 were
    /// taken in all.
    /// </summary>
    [Theory]
    [InlineData(5, 0, true)]
    [InlineData(6, 2, false)]
    public void An_item_shield_counts_what_is_held_at_the_victory(int taken, int spent, bool completes)
    {
        using var rig = new ShieldRig();
        var block = Definitions.Get<ItemTypeDefinition>("item_data_block")!;
        var inventory = new GameObject("Bag").AddComponent<Inventory>();
        inventory.AddItem(block, 1);
        var shield = new ItemChallengeTypeDefinition { m_DatabaseToken = "t_items", m_ItemType = block, m_Amount = 5, m_Inventory = inventory };
        var director = StartLevel(rig, "t_level", shield);
        Assert.Equal(1, shield.GetProgress());
        inventory.AddItem(block, taken - 1);
        inventory.RemoveItem(block, spent);
        director.PlayerVictory();
        Assert.Equal(taken - spent, shield.GetProgress());
        Assert.Equal(completes, shield.IsCompleted());
    }

    [Fact]
    public void Three_community_levels_of_others_complete_it_a_level_won_twice_counts_once_and_own_levels_never()
    {
        using var rig = new ShieldRig();
        var shield = new CustomLevelVictoryTrackingChallengeTypeDefinition { m_DatabaseToken = "t_community", m_CustomLevelsToComplete = 3 };
        var mine = new CustomLevelData { m_Code = "MINE", CreatorName = PlayerSaveData.Username };
        var first = new CustomLevelData { m_Code = "AAA", CreatorName = "Juf Demo" };
        // Plays one win from start to end with a new director. The shield is started after the
        // level is set and stopped after the victory, and the object is destroyed so that the next
        // win begins with its own director.
        void Win(CustomLevelData level)
        {
            // The result is dropped; the call is made for its effect on the level's save data,
            // ahead of the victory.
            level.GetCustomLevelSaveData();
            var go = new GameObject("Community");
            go.AddComponent<LevelTurnManager>();
            var director = go.AddComponent<CommunityDirector>();
            director.Play(level);
            shield.Initialize();
            shield.StartTracking();
            director.PlayerVictory();
            shield.StopTracking();
            GameObject.DestroyNow(go);
        }
        Win(first);
        Win(first);
        Win(mine);
        Win(new CustomLevelData { m_Code = "BBB", CreatorName = "Speler Demo" });
        // Four wins give 2: AAA counts once for its two wins, the player's own level adds nothing,
        // and BBB adds one. CCC then brings it to the 3 needed.
        Assert.Equal((2, false), (shield.GetProgress(), shield.IsCompleted()));
        Win(new CustomLevelData { m_Code = "CCC", CreatorName = "Speelster Demo" });
        Assert.Equal((3, true), (shield.GetProgress(), shield.IsCompleted()));
    }

    /// <summary>
    /// Only the level that is both made by someone else and not yet won completes the shield.
    /// </summary>
    [Theory]
    [InlineData("own", false)]
    [InlineData("won before", false)]
    [InlineData("new", true)]
    public void A_community_victory_shield_counts_only_new_levels_of_others(string level, bool completes)
    {
        using var rig = new ShieldRig();
        var shield = new CustomLevelVictoryChallengeTypeDefinition { m_DatabaseToken = "t_community_win" };
        var data = new CustomLevelData { m_Code = "LVL", CreatorName = level == "own" ? PlayerSaveData.Username : "Juf Demo" };
        data.GetCustomLevelSaveData();
        // Marks the level as won before tracking starts, so the victory below is a repeat.
        if (level == "won before") data.CompleteLevel();
        var go = new GameObject("Community");
        go.AddComponent<LevelTurnManager>();
        var director = go.AddComponent<CommunityDirector>();
        director.Play(data);
        shield.Initialize();
        shield.StartTracking();
        director.PlayerVictory();
        Assert.Equal(completes, shield.IsCompleted());
    }

    /// <summary>
    /// The count stands on the left and the target of 2 on the right: Greater with 2 raises asks 2
    /// &gt; 2 and fails, Lesser with 1 asks 1 &lt; 2 and holds. The cast value 6 must not complete
    /// the shield even when count and target are equal.
    /// </summary>
    [Theory]
    [InlineData(TrackingChallengeTypeDefinition.CompareMethod.Equal, 2, true)]
    [InlineData(TrackingChallengeTypeDefinition.CompareMethod.Equal, 3, false)]
    [InlineData(TrackingChallengeTypeDefinition.CompareMethod.NotEqual, 3, true)]
    [InlineData(TrackingChallengeTypeDefinition.CompareMethod.Greater, 2, false)]
    [InlineData(TrackingChallengeTypeDefinition.CompareMethod.GreaterOrEqual, 2, true)]
    [InlineData(TrackingChallengeTypeDefinition.CompareMethod.Lesser, 1, true)]
    [InlineData(TrackingChallengeTypeDefinition.CompareMethod.LesserOrEqual, 3, false)]
    [InlineData((TrackingChallengeTypeDefinition.CompareMethod)6, 2, false)]
    public void An_event_shield_compares_its_count_with_its_target_by_its_method(TrackingChallengeTypeDefinition.CompareMethod method, int raises, bool completes)
    {
        using var rig = new ShieldRig();
        var asset = Definitions.Get<EventAssetDefinition>("ev_phishing_sign_found")!;
        var shield = new EventChallengeTypeDefinition { m_DatabaseToken = "t_compare", m_Event = asset, m_TargetValue = 2, m_CompareMethod = method };
        var director = StartLevel(rig, "t_level", shield);
        // The event is raised only after the level has started, and the comparison is checked
        // after the victory.
        for (int i = 0; i < raises; i++) asset.Raise();
        director.PlayerVictory();
        Assert.Equal(completes, shield.IsCompleted());
    }
}
